/*
 * Lets framework code load assets, scenes and UI objects by bundle name plus asset or level name,
 * without depending on a loader class; LoadAsset and LoadScene take a callback, while the other
 * loading calls return their result directly, and it may be null.
 */
using SlideOut.Engine;

namespace SlideOut.Framework;

/// <summary>The asset-loading service as framework users see it.</summary>
public interface IAssetLoader
{
    void LoadAsset(string assetBundleName, string assetName, Type type, LoadAssetCallback callback, object?[]? param);
    object? LoadAssetSync(string assetBundleName, string assetName, Type type);
    void LoadScene(string assetBundleName, string levelName, bool isAdditive, LoadSceneCallback callback, object?[]? param);
    Sprite? LoadUISprite(string assetBundleName, string assetName);
    GameObject? LoadUI(string assetBundleName, string assetName, Type type);
    object? loadUIObject(string assetBundleName, string assetName, Type type);
    void ReplaceShader(GameObject go);
    void UnloadUnusedAssets();
    bool CheckAssetInLocal(string assetBundleName);
}
