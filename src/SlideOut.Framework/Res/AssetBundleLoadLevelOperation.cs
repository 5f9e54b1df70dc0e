/*
 * Drives one scene load through repeated Update calls: it polls the loader for the bundle, starts
 * the scene request once, then polls that request. m_Request marks the stage, being null until the
 * scene load has started. Both endings invoke the callback, with true or false, and give the
 * bundle back through UnloadAssetBundle.
 */
using SlideOut.Engine.Assets;
using SlideOut.Framework;

namespace SlideOut.Framework.Res;

/// <summary>Waits for a scene's bundle, loads the scene, reports it and releases the bundle.</summary>
public sealed class AssetBundleLoadLevelOperation : AssetBundleLoadOperation
{
    public string m_LevelName;
    public bool m_IsAdditive;
    public string? m_DownloadingError;
    public AsyncOperation? m_Request;
    public LoadSceneCallback? callback;

    public AssetBundleLoadLevelOperation(string assetbundleName, string levelName, bool isAdditive, LoadSceneCallback? callback, object?[]? param)
    {
        m_AssetBundleName = assetbundleName;
        m_LevelName = levelName;
        m_IsAdditive = isAdditive;
        this.callback = callback;
        this.param = param;
    }

    public override bool Update()
    {
        if (m_Request == null)
        {
            var lab = loader!.GetLoadedAssetBundle(m_AssetBundleName, out m_DownloadingError);
            // No bundle yet, so m_Request stays null and the next Update asks again.
            if (lab == null) return true;
            m_Request = SceneManager.LoadSceneAsync(m_LevelName, m_IsAdditive ? LoadSceneMode.Additive : LoadSceneMode.Single);
            if (m_Request == null)
            {
                // The scene is unknown: asking again every frame would never succeed.
                LoggerHelper.Error(StringTools.AppendString("load scene failed:", m_AssetBundleName, ",scene:", m_LevelName));
                loader.UnloadAssetBundle(m_AssetBundleName, false);
                callback?.Invoke(false, param);
                return false;
            }
            // Reached once per operation, since m_Request is now set and later updates skip this
            // branch.
            AssetsWeakMgr.Instance.setCurrentSceneDependeces(m_AssetBundleName);
            return true;
        }
        if (m_Request.isDone)
        {
            // The callback runs before the bundle is given back; in the failure branch above the
            // order is reversed.
            callback?.Invoke(true, param);
            loader!.UnloadAssetBundle(m_AssetBundleName, false);
            return false;
        }
        return true;
    }
}
