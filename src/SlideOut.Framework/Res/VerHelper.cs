using SlideOut.Engine;

namespace SlideOut.Framework.Res;

/// <summary>The platform folder under which a platform's bundles are laid out.</summary>
public sealed class VerHelper
{
    // The class's state, one copy per engine scope (the app has one), so test classes run at once never share it.
    private sealed class ScopedState
    {
        public VerHelper? _instance;
    }

    private static readonly ScopeLocal<ScopedState> Scoped = new(static () => new ScopedState());

    private static VerHelper? _instance
    {
        get => Scoped.Value._instance;
        set => Scoped.Value._instance = value;
    }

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
