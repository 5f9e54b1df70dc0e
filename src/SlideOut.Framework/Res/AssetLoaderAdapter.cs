/*
 * Lets code that knows only the IAssetLoader interface use the shared loader. Each call looks up
 * AssetLoader2.Instance afresh and keeps no reference to it, so the adapter goes on working after
 * the loader was disposed and replaced; the price is that even a simple query can create the
 * loader object.
 */
using SlideOut.Engine;

namespace SlideOut.Framework.Res;

/// <summary>Forwards the asset-loading service to the shared loader façade.</summary>
public sealed class AssetLoaderAdapter : IAssetLoader
{
    // The class's state, one copy per engine scope (the app has one), so test classes run at once never share it.
    private sealed class ScopedState
    {
        public AssetLoaderAdapter? _instance;
    }

    private static readonly ScopeLocal<ScopedState> Scoped = new(static () => new ScopedState());

    private static AssetLoaderAdapter? _instance
    {
        get => Scoped.Value._instance;
        set => Scoped.Value._instance = value;
    }

    public static AssetLoaderAdapter Instance => _instance ??= new AssetLoaderAdapter();

    /// <summary>
    /// The id that the loader returns is dropped here. A bundle that is not on the device is parked
    /// until its download is reported, so the callback may come much later.
    /// </summary>
    public void LoadAsset(string assetBundleName, string assetName, Type type, LoadAssetCallback callback, object?[]? param) =>
        AssetLoader2.Instance.LoadAsset(assetBundleName, assetName, type, callback, param);

    /// <summary>
    /// Reads from the interface sub-loader, whereas LoadAsset above uses the resource one.
    /// </summary>
    public object? LoadAssetSync(string assetBundleName, string assetName, Type type) => AssetLoader2.Instance.LoadAssetSync(assetBundleName, assetName, type);

    /// <summary>
    /// Takes the direct route, which neither checks for the bundle nor waits for a download.
    /// </summary>
    public void LoadScene(string assetBundleName, string levelName, bool isAdditive, LoadSceneCallback callback, object?[]? param) =>
        AssetLoader2.Instance.LoadScene(assetBundleName, levelName, isAdditive, callback, param);

    public Sprite? LoadUISprite(string assetBundleName, string assetName) => AssetLoader2.Instance.LoadUISprite(assetBundleName, assetName);

    public GameObject? LoadUI(string assetBundleName, string assetName, Type type) => AssetLoader2.Instance.LoadUI(assetBundleName, assetName, type);

    public object? loadUIObject(string assetBundleName, string assetName, Type type) => AssetLoader2.Instance.loadUIObject(assetBundleName, assetName, type);

    public void ReplaceShader(GameObject go) => AssetLoader2.Instance.ReplaceShader(go);

    public void UnloadUnusedAssets() => AssetLoader2.Instance.UnloadUnusedAssets();

    public bool CheckAssetInLocal(string assetBundleName) => AssetLoader2.Instance.CheckAssetInLocal(assetBundleName);
}
