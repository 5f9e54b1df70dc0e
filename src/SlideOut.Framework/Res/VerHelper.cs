using SlideOut.Engine;

namespace SlideOut.Framework.Res;

/// <summary>The platform folder under which a platform's bundles are laid out.</summary>
public sealed class VerHelper
{
    private static VerHelper? _instance;

    public static VerHelper Instance => _instance ??= new VerHelper();

    public string? GetPlatformFolderForAssetBundles(RuntimePlatform platform) => platform switch
    {
        RuntimePlatform.Android => "Android",
        RuntimePlatform.IPhonePlayer => "iOS",
        RuntimePlatform.OSXPlayer => "OSX",
        RuntimePlatform.WindowsPlayer => "Windows",
        RuntimePlatform.LinuxPlayer => "Linux",
        _ => null,
    };

    public string? GetPlatformFolder() => GetPlatformFolderForAssetBundles(Platform.platform);
}
