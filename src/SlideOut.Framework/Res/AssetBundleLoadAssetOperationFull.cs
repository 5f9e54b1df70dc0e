/*
 * Gathers callbacks for the assets of one bundle and is driven by Update, which returns true to be
 * called again and false when finished. It first waits until the bundle counts as local, then
 * until the loader hands over the loaded bundle, then requests the assets and delivers them as
 * they complete. AddCallback files items in callbacks, or parks them in delayAddList while
 * isUpdating is set, and CheckDelayAddList moves them over after the loop. With subname "ui" the
 * request step is skipped and syncLoadAsset serves the callbacks directly.
 */
using SlideOut.Engine;
using SlideOut.Engine.Assets;
using SlideOut.Framework;

namespace SlideOut.Framework.Res;

/// <summary>
/// The asset operation of one bundle: every request for the bundle adds a callback with an id; once the bundle is
/// ready each asset name is requested once (through the loader's limiter) and delivered to all its callbacks. A
/// "ui" bundle delivers everything synchronously in the frame it becomes ready.
/// </summary>
public sealed class AssetBundleLoadAssetOperationFull : AssetBundleLoadAssetOperation
{
    // The class's state, one copy per engine scope (the app has one), so test classes run at once never share it.
    private sealed class ScopedState
    {
        /// <summary>
        /// Last id handed out; AddCallback raises it before use, so counting starts at 1.
        /// </summary>
        public double index;
    }

    private static readonly ScopeLocal<ScopedState> Scoped = new(static () => new ScopedState());

    public sealed class CallbackItem
    {
        public double index;
        public LoadAssetCallback? callback;
        public object?[]? param;
        public string assetName = "";
        public Type m_Type = typeof(object);
        /// <summary>
        /// Null until AttachRequest obtains or finds a request; updateLoadAsset tries again on a
        /// later pass while it is null.
        /// </summary>
        public AssetBundleRequest? m_Request;
    }

    public string? m_DownloadingError;
    public bool isLoadedAssetBundle;
    public AssetBundle? assetBundle;
    public string subname;
    // Kept in filing order: callbacks are served in the order they were added, whatever was withdrawn between.
    public OrderedDictionary<double, CallbackItem> callbacks = new();
    /// <summary>
    /// Items added during a pass wait here: put straight into callbacks, they would break the live
    /// foreach in updateLoadAb or be wiped by its Clear in the "ui" branch.
    /// </summary>
    public List<CallbackItem>? delayAddList;
    public static double index
    {
        get => Scoped.Value.index;
        set => Scoped.Value.index = value;
    }
    /// <summary>
    /// Keyed by asset name and kept after completion, so a later callback for the same name picks
    /// up the finished request and is served on the pass after it was attached.
    /// </summary>
    public readonly Dictionary<string, AssetBundleRequest> isLoadingRequest = new();
    public bool isUpdating;

    public AssetBundleLoadAssetOperationFull(string bundleName, string SubName)
    {
        m_AssetBundleName = bundleName;
        subname = SubName;
    }

    public override double AddCallback(LoadAssetCallback cb, string assetName, Type type, object?[]? param)
    {
        index += 1.0;
        var item = new CallbackItem { index = index, callback = cb, assetName = assetName, m_Type = type, param = param };
        if (isUpdating)
        {
            delayAddList ??= new List<CallbackItem>();
            delayAddList.Add(item);
        }
        else callbacks[item.index] = item;
        return item.index;
    }

    public override void RemoveCallBack(double index)
    {
        // Ids start at 1, and 0 is what the base class's AddCallback returns when nothing was
        // filed, so 0 is ignored.
        if (index > 0) callbacks.Remove(index);
    }

    public override bool Update()
    {
        // The frame in which isLocal turns true does no loading; that begins with the next Update.
        // With useInsideUI set, the local check is skipped entirely.
        if (AppConfig.useInsideUI || isLocal) return isLoadedAssetBundle ? updateLoadAsset() : updateLoadAb();
        isLocal = CheckIsLocal();
        return true;
    }

    /// <summary>
    /// A name containing "version" counts as local without asking the loader. Otherwise subname
    /// picks the check, and an unknown subname gives false, so Update keeps waiting.
    /// </summary>
    private bool CheckIsLocal()
    {
        if (string.IsNullOrEmpty(m_AssetBundleName)) return false;
        if (m_AssetBundleName.Contains("version", StringComparison.Ordinal)) return true;
        return subname switch
        {
            "ui" => AssetLoader2.Instance.CheckUIInLocal(m_AssetBundleName),
            "res" => AssetLoader2.Instance.CheckAssetInLocal(m_AssetBundleName),
            _ => false,
        };
    }

    private bool updateLoadAb()
    {
        var lab = loader!.GetLoadedAssetBundle(m_AssetBundleName, out m_DownloadingError);
        if (lab == null) return true;
        if (subname == "ui")
        {
            isUpdating = true;
            foreach (var item in callbacks.Values.ToArray()) syncLoadAsset(lab, item);
            callbacks.Clear();
            // Read before CheckDelayAddList empties the list. If one served callback adds another,
            // the list holds 1 item, moved is true, and the next Update serves that item; with
            // none added the operation ends here.
            bool moved = delayAddList is { Count: > 0 };
            CheckDelayAddList();
            isUpdating = false;
            return moved;
        }
        if (lab.m_AssetBundle == null)
        {
            // The loader has an entry but no bundle in it, so callers are told with a null asset
            // and the operation ends.
            foreach (var item in callbacks.Values.ToArray()) item.callback?.Invoke(null, item.param);
            LoggerHelper.Error("failed to get assetbundle :" + m_AssetBundleName);
            isUpdating = false;
            return false;
        }
        isLoadedAssetBundle = true;
        assetBundle = lab.m_AssetBundle;
        // Nothing to request yet; the next Update goes to updateLoadAsset, which finishes the
        // operation if callbacks is still empty.
        if (callbacks.Count == 0) return true;
        isUpdating = true;
        foreach (var item in callbacks.Values) AttachRequest(item);
        CheckDelayAddList();
        isUpdating = false;
        return true;
    }

    /// <summary>
    /// Two items for "icon" lead to one loader request: the first stores it under the name, the
    /// second finds it there. When the loader returns null nothing is stored, so the item stays
    /// without a request and is retried.
    /// </summary>
    private void AttachRequest(CallbackItem item)
    {
        if (isLoadingRequest.TryGetValue(item.assetName, out var existing))
        {
            item.m_Request = existing;
            return;
        }
        var req = loader!.RequestAsyncLoad(assetBundle!, item.assetName, item.m_Type);
        if (req != null)
        {
            isLoadingRequest[item.assetName] = req;
            item.m_Request = req;
        }
    }

    /// <summary>
    /// Serves the items whose request is done and leaves the rest for later frames. It reports
    /// finished on the pass that starts with no callbacks, so one added after the last delivery is
    /// still served.
    /// </summary>
    private bool updateLoadAsset()
    {
        if (callbacks.Count == 0) return false;
        isUpdating = true;
        List<double>? served = null;
        try
        {
            foreach (var item in callbacks.Values.ToArray())
            {
                // A callback may withdraw a later one while this pass delivers.
                if (!callbacks.ContainsKey(item.index)) continue;
                if (item.m_Request == null)
                {
                    AttachRequest(item);
                    continue;
                }
                if (!item.m_Request.isDone) continue;
                loader!.AsyncLoadEnd(item.m_Request);
                var asset = item.m_Request.asset;
                if (!string.IsNullOrEmpty(subname) && !AppConfig.useInsideUI)
                    AssetsWeakMgr.Instance.setMainAssets(subname, m_AssetBundleName, asset, item.assetName, item.m_Type);
                (served ??= new List<double>()).Add(item.index);
                // The id is already in served, so if this callback throws, the finally block still
                // removes the item and it is not delivered again.
                item.callback?.Invoke(asset, item.param);
            }
        }
        finally
        {
            if (served != null)
                foreach (var id in served) callbacks.Remove(id);
            CheckDelayAddList();
            isUpdating = false;
        }
        return true;
    }

    /// <summary>
    /// Asks AssetsWeakMgr first and loads from the bundle on a miss. The callback runs even when
    /// the asset is null, so a caller must handle null.
    /// </summary>
    private void syncLoadAsset(LoadedAssetBundle lab, CallbackItem item)
    {
        if (lab.m_AssetBundle == null)
        {
            item.callback?.Invoke(null, item.param);
            return;
        }
        var asset = AssetsWeakMgr.Instance.getMainAssets(subname, m_AssetBundleName, item.assetName, item.m_Type);
        if (asset == null)
        {
            asset = lab.m_AssetBundle.LoadAsset(item.assetName, item.m_Type);
            if (!string.IsNullOrEmpty(subname) && !AppConfig.useInsideUI)
                AssetsWeakMgr.Instance.setMainAssets(subname, m_AssetBundleName, asset, item.assetName, item.m_Type);
        }
        if (asset == null) LoggerHelper.Error(StringTools.AppendString("failed to syncLoadAsset:", m_AssetBundleName, ".", item.assetName));
        LoggerHelper.Debug(StringTools.AppendString("loadaynsc success:", m_AssetBundleName, ".", item.assetName, ",", asset));
        item.callback?.Invoke(asset, item.param);
    }

    private void CheckDelayAddList()
    {
        if (delayAddList == null) return;
        foreach (var item in delayAddList) callbacks[item.index] = item;
        delayAddList = new List<CallbackItem>();
    }
}
