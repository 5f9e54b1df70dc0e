namespace SlideOut.Framework.Res;

/// <summary>A scene request: the bundle, the scene, additive or replacing.</summary>
public sealed class LoadSceneData
{
    public string assetBundleName = "";
    public string sceneName = "";
    public bool isAddtive;
    public bool loadOnly;
}
