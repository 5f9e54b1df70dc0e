namespace SlideOut.Framework.Res;

/// <summary>A load that its loader updates once per frame until <see cref="Update"/> reports it finished.</summary>
public abstract class AssetBundleLoadOperation
{
    public SubAssetLoader? loader;
    public string m_AssetBundleName = "";
    public object?[]? param;
    public bool isLocal;

    /// <summary>True while the operation must be updated again; false once finished.</summary>
    public abstract bool Update();

    public virtual string GetAssetBundleName() => m_AssetBundleName;

    public virtual double AddCallback(LoadAssetCallback cb, string assetName, Type type, object?[]? param) => 0;

    public virtual void RemoveCallBack(double index) { }
}
