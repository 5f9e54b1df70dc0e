using SlideOut.Content;
using SlideOut.Engine.Assets;

namespace SlideOut.Bundler;

/// <summary>SlideOut's own "ui" family: the bundles of content/ui (when present) and the pack banners drawn by the art code.</summary>
public static class UiFamily
{
    public const string ContentFolder = "ui";

    public static List<BundleSource> Sources(string contentDir)
    {
        var list = new List<BundleSource>();
        var ui = Path.Combine(contentDir, ContentFolder);
        if (Directory.Exists(ui)) list.AddRange(BundleBuilder.ReadSourceFolder(ui));
        for (int pack = 1; pack <= PackBannerArt.Count; pack++)
            list.Add(new BundleSource(PackBannerArt.BundleName(pack)).Add(PackBannerArt.AssetName(pack), BundleAssetKind.Texture, PackBannerArt.DrawPng(pack), ".png"));
        return list;
    }

    /// <summary>The platform folder bundles for this machine go to (as the loader looks them up).</summary>
    public static string PlatformFolder() =>
        OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "OSX" : "Linux";
}
