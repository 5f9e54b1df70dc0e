namespace SlideOut.Framework.Res;

/// <summary>A dependency bundle in use: held strongly only by the dependency lists of the main assets using it.</summary>
public sealed class BundleAssets
{
    public string subName;
    public string bundleName;

    public BundleAssets(string subName, string bundleName)
    {
        this.subName = subName;
        this.bundleName = bundleName;
    }
}
