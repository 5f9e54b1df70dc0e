using SlideOut.Engine.Assets;

namespace SlideOut.Framework.Res;

/// <summary>A bundle a sub-loader holds, and whether its final unload also destroys the objects loaded from it.</summary>
public sealed class LoadedAssetBundle
{
    public AssetBundle? m_AssetBundle;
    public bool isUnloadLoadedAssets;

    public LoadedAssetBundle(AssetBundle? assetBundle)
    {
        m_AssetBundle = assetBundle;
    }

    public void OnUnload() => m_AssetBundle?.Unload(isUnloadLoadedAssets);
}
