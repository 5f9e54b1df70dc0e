/*
 * Carries a load from request to callback without blocking the frame. LoadAsset starts or queues
 * the bundle and registers an operation; Update, meant to run once per frame, records finished
 * bundle requests in m_LoadedAssetBundles and then runs the operations, whose ready check is
 * GetLoadedAssetBundle. A bundle missing from the device goes on a wait list until a completion
 * event names it. Released bundles are parked in toDelAsset, where a new request can take them
 * back until CheckUnloadAssetBundle unloads them. The tables are shared without locks, so calls
 * belong on one thread.
 */
using System.Collections;
using SlideOut.Engine;
using SlideOut.Engine.Assets;
using SlideOut.Framework;

namespace SlideOut.Framework.Res;

// The asynchronous half: loads finished by the per-frame update, the ready check of the load operations, the
// limiter of asset requests, the wait list of bundles that must first be downloaded, scenes, and releasing.
public sealed partial class SubAssetLoader
{
    public const string LOAD_FROM_FILE_FAIL = "LoadFromFileFail";

    /// <summary>
    /// A destroyed owner cannot host the unload routine, so the shared instance steps in then, as
    /// it does when no owner was set.
    /// </summary>
    private AssetLoader2 Host => owner != null && !owner.destroyed ? owner : AssetLoader2.Instance;

    // ---- asynchronous asset loads -------------------------------------------------------------------------

    public double LoadAsset(string assetBundleName, string assetName, Type type, LoadAssetCallback callback, object?[]? param)
    {
        // A cached asset is still delivered through the callback, one frame later, so the caller
        // has the return value before the callback runs.
        var cached = AssetsWeakMgr.Instance.getMainAssets(SubName, assetBundleName, assetName, type);
        if (cached != null)
        {
            TimerManager2.CallNextFrame(() => callback(cached, param));
            return 0;
        }
        // These names stand for no asset. Unlike the cached case, the callback runs before this
        // method returns; 0 comes back because no operation was registered.
        if (assetName is "0" or "null" or "" || assetName == null)
        {
            callback(null, param);
            return 0;
        }
        assetBundleName = assetBundleName.ToLowerInvariant();
        // Without a manifest the dependencies are unknown, so the name waits in pendingLoad until
        // LoadPending replays it. With one, a bundle that is not on the device, or has a
        // dependency that is not, waits for the download. The operation is registered in all three
        // cases.
        if (m_Manifest == null) AddPendingLoad(assetBundleName);
        else if (CheckAssetInLocal(assetBundleName)) LoadAssetBundle(assetBundleName, false);
        else AddWaiToLoadBundles(assetBundleName);
        return Add2OperationList(assetBundleName, assetName, type, callback, param);
    }

    public double LoadSpriteAsync(string assetBundleName, string assetName, LoadAssetCallback callback, object?[]? param)
    {
        if (assetName == "null") LoggerHelper.Debug("load null");
        return LoadAsset(assetBundleName, assetName, typeof(Sprite), callback, param);
    }

    /// <summary>
    /// A request joins the asset operation already open for its bundle, whatever asset or type it
    /// wants. The returned id is what RemoveOperationCallBack takes to cancel the request.
    /// </summary>
    private double Add2OperationList(string assetBundleName, string assetName, Type type, LoadAssetCallback callback, object?[]? param)
    {
        foreach (var op in m_InProgressOperations)
            if (op.GetAssetBundleName() == assetBundleName && op is AssetBundleLoadAssetOperationFull)
                return op.AddCallback(callback, assetName, type, param);
        var created = new AssetBundleLoadAssetOperationFull(assetBundleName, SubName) { loader = this };
        var id = created.AddCallback(callback, assetName, type, param);
        // Update walks the list from the front, so a new sprite operation is served before those
        // already waiting. A sprite request that joined an existing operation keeps that
        // operation's place.
        if (type == typeof(Sprite)) m_InProgressOperations.Insert(0, created);
        else m_InProgressOperations.Add(created);
        return id;
    }

    /// <summary>
    /// The index is the id LoadAsset returned. Names are compared exactly and LoadAsset registers
    /// them in lower case, so the bundle name must be passed in lower case too.
    /// </summary>
    public void RemoveOperationCallBack(string bundleName, double index)
    {
        foreach (var op in m_InProgressOperations)
            if (op.GetAssetBundleName() == bundleName) op.RemoveCallBack(index);
    }

    public void AddPendingLoad(string assetBundleName)
    {
        pendingLoad ??= new List<string>();
        pendingLoad.Add(assetBundleName);
    }

    // ---- asynchronous bundle loads ------------------------------------------------------------------------

    public void LoadAssetBundle(string assetBundleName, bool isLoadingAssetBundleManifest)
    {
        // Variants and dependencies can be looked up only once the manifest exists, so the
        // manifest's own bundle is loaded under its plain name and alone.
        if (isLoadingAssetBundleManifest)
        {
            LoadAssetBundleInternal(assetBundleName);
            return;
        }
        var name = RemapVariantName(assetBundleName);
        // The bundle may finish before its dependencies; GetLoadedAssetBundle holds it back until
        // they are settled. LoadDependencies also fills m_Dependencies, which that check reads.
        LoadAssetBundleInternal(name);
        LoadDependencies(name);
    }

    public void LoadAssetBundleInternal(string assetBundleName)
    {
        if (m_LoadedAssetBundles.ContainsKey(assetBundleName) || preloadAssetBundles.ContainsKey(assetBundleName)) return;
        // A parked bundle is still in memory, so moving its entry back avoids opening the file a
        // second time. Its name may remain in toDelAssetBundleList, but the unload routine skips
        // names that have left toDelAsset.
        if (toDelAsset.Remove(assetBundleName, out var released))
        {
            m_LoadedAssetBundles[assetBundleName] = released;
            return;
        }
        // A failed bundle counts as loading here, so it is not requested again until Initialize
        // clears m_DownloadingErrors.
        if (CheckAssetIsInLoadingList(assetBundleName)) return;
        var url = GetAssetUrl(assetBundleName, out _);
        if (string.IsNullOrEmpty(url))
        {
            LoggerHelper.Error("failed to get url:" + assetBundleName);
            return;
        }
        m_abCreateDict[assetBundleName] = AssetBundle.LoadFromFileAsync(url);
    }

    /// <summary>
    /// Dependencies of dependencies are not looked up here, so the manifest's list for the bundle
    /// has to be complete.
    /// </summary>
    public void LoadDependencies(string assetBundleName)
    {
        foreach (var d in DependsToLoad(assetBundleName))
            if (!string.IsNullOrEmpty(d)) LoadAssetBundleInternal(d);
    }

    public void CheckNeedReLoad(string assetBundleName)
    {
        if (!CheckAssetIsInLoadingList(assetBundleName)) LoadAssetBundleInternal(assetBundleName);
    }

    /// <summary>The bundle's asynchronous load is running or has failed.</summary>
    public bool CheckAssetIsInLoadingList(string assetBundleName) =>
        m_abCreateDict.ContainsKey(assetBundleName) || m_DownloadingErrors.ContainsKey(assetBundleName);

    // ---- the ready check of load operations ---------------------------------------------------------------

    public LoadedAssetBundle? GetLoadedAssetBundle(string assetBundleName, out string? error)
    {
        // Null with an error means the load failed, null without one means ask again later, and a
        // bundle means it can be used. The check also acts: it takes back parked bundles and
        // starts missing ones.
        if (m_DownloadingErrors.TryGetValue(assetBundleName, out error)) return null;
        if (!preloadAssetBundles.TryGetValue(assetBundleName, out var bundle) && !m_LoadedAssetBundles.TryGetValue(assetBundleName, out bundle))
        {
            if (toDelAsset.Remove(assetBundleName, out bundle)) m_LoadedAssetBundles[assetBundleName] = bundle;
            else
            {
                CheckNeedReLoad(assetBundleName);
                return null;
            }
        }
        if (!m_Dependencies.TryGetValue(assetBundleName, out var deps)) return bundle;
        foreach (var d in deps)
        {
            if (string.IsNullOrEmpty(d)) continue;
            if (m_DownloadingErrors.TryGetValue(assetBundleName, out error)) return bundle;
            // A failed dependency is passed over. Waiting for it would hold the main bundle back
            // indefinitely, since failed loads are not restarted.
            if (m_DownloadingErrors.ContainsKey(d)) continue;
            if (m_LoadedAssetBundles.ContainsKey(d) || preloadAssetBundles.ContainsKey(d)) continue;
            if (toDelAsset.Remove(d, out var revived))
            {
                m_LoadedAssetBundles[d] = revived;
                continue;
            }
            CheckNeedReLoad(d);
            return null;
        }
        return bundle;
    }

    // ---- the limiter of asset requests --------------------------------------------------------------------

    public AssetBundleRequest? RequestAsyncLoad(AssetBundle bundle, string assetName, Type tp)
    {
        // Null means that all five slots are busy and nothing was started; the caller has to ask
        // again later.
        for (int i = 0; i < asyncLoadList.Length; i++)
        {
            var slot = asyncLoadList[i] ??= new AsyncLoading();
            // A slot is taken over once its request is more than 30 s old, so a request that never
            // reports its end cannot block it for good. Taken at time 10, a slot is busy up to 40
            // and free after that.
            if (slot.used && Time.time - slot.tm <= MAX_ASYNC_LOAD_TIME) continue;
            slot.used = true;
            slot.tm = Time.time;
            LoggerHelper.Debug(StringTools.AppendString("LoadAssetAsync ", bundle.name, ",asset:", assetName, ",", i));
            slot.req = bundle.LoadAssetAsync(assetName, tp);
            return slot.req;
        }
        return null;
    }

    public void AsyncLoadEnd(AssetBundleRequest request)
    {
        foreach (var slot in asyncLoadList)
        {
            // Matching by request, not by slot number, protects a slot that was taken over: the
            // late end of the old request finds no match and leaves the new holder alone.
            if (slot == null || !ReferenceEquals(slot.req, request)) continue;
            slot.used = false;
            slot.req = null;
        }
    }

    /// <summary>Limiter slots in use now (held ones count until they are freed or older than 30 s).</summary>
    public int UsedAsyncSlots => asyncLoadList.Count(s => s != null && s.used && Time.time - s.tm <= MAX_ASYNC_LOAD_TIME);

    // ---- preloading ---------------------------------------------------------------------------------------

    public void PreloadAsync(string assetBundleName, string assetName)
    {
        assetBundleName = assetBundleName.ToLowerInvariant();
        // CheckHasPreload is more than a test: a bundle that is already loaded or parked becomes
        // preloaded right here, and no asset load is needed.
        if (!Host.CheckAssetInLocal(assetBundleName) || CheckHasPreload(assetBundleName)) return;
        LoadAsset(assetBundleName, assetName, typeof(object), OnPreloadAsyncCallBack, new object[] { assetBundleName, assetName });
    }

    /// <summary>
    /// The asset is ignored; it was requested to get the bundle loaded. The move to the preload
    /// table has to wait for this point, because CheckHasPreload can move only bundles that are
    /// already held.
    /// </summary>
    private void OnPreloadAsyncCallBack(object? obj, object?[]? param)
    {
        if (param == null || param.Length == 0 || param[0] is not string name) return;
        CheckHasPreload(name);
        var res = Host.resLoader;
        if (res == null || !res.m_Dependencies.TryGetValue(name, out var deps)) return;
        foreach (var d in deps) CheckHasPreload(d);
    }

    /// <summary>
    /// Moves the bundle to the preload table if it is held elsewhere. From then on
    /// UnloadAssetBundleInternal leaves it alone, and it stays until clearAllAssetBundle.
    /// </summary>
    public bool CheckHasPreload(string assetBundleName)
    {
        if (preloadAssetBundles.ContainsKey(assetBundleName)) return true;
        if (m_LoadedAssetBundles.Remove(assetBundleName, out var lab) || toDelAsset.Remove(assetBundleName, out lab))
        {
            preloadAssetBundles[assetBundleName] = lab;
            return true;
        }
        return false;
    }

    // ---- waiting for a download ---------------------------------------------------------------------------

    public void AddWaiToLoadBundles(string assetBundleName)
    {
        waitToLoadBundles ??= new List<string>();
        if (waitToLoadBundles.Contains(assetBundleName)) return;
        waitToLoadBundles.Add(assetBundleName);
        AddWaitToLoadListen(assetBundleName);
    }

    /// <summary>
    /// Must name the same events as AddWaitToLoadListen, because a listener is removed by event and
    /// id together. Other families have no download event.
    /// </summary>
    private string? CompletionEvent => SubName switch
    {
        "ui" => ResEventType.FIRST_UI_LOAD_COMPLETE,
        "res" => ResEventType.FIRST_LOAD_COMPLETE,
        _ => null,
    };

    public void AddWaitToLoadListen(string assetBundleName)
    {
        // The old listener goes first, so one listener serves the whole wait list however many
        // bundles are added.
        RemoveWaitToLoadListen();
        if (SubName == "ui")
        {
            // Listening starts before the download is requested, so a completion raised during the
            // dispatch is not missed.
            waitLoadAssetListenId = EventDispatcher.AddEventListener(ResEventType.FIRST_UI_LOAD_COMPLETE, OnWaitAssetLoaded);
            EventDispatcher.DispatchEvent(ResEventType.ADD_TO_FIRST_UI_LOAD, new object[] { assetBundleName });
        }
        else if (SubName == "res")
        {
            waitLoadAssetListenId = EventDispatcher.AddEventListener(ResEventType.FIRST_LOAD_COMPLETE, OnWaitAssetLoaded);
            EventDispatcher.DispatchEvent(ResEventType.ADD_TO_FIRST_LOAD, new object[] { assetBundleName });
        }
    }

    public void RemoveWaitToLoadListen()
    {
        if (waitLoadAssetListenId < 0) return;
        if (CompletionEvent is { } ev) EventDispatcher.RemoveEventListener(ev, waitLoadAssetListenId);
        waitLoadAssetListenId = -1;
    }

    private void OnWaitAssetLoaded(object?[] args)
    {
        if (waitToLoadBundles == null || waitToLoadBundles.Count == 0) return;
        // The event's first argument is the finished bundle. Names this loader is not waiting for
        // fail the Remove and are ignored.
        if (args != null && args.Length > 0 && args[0] is string name && waitToLoadBundles.Remove(name)) LoadAssetBundle(name, false);
        if (waitToLoadBundles.Count == 0) RemoveWaitToLoadListen();
    }

    // ---- scenes -------------------------------------------------------------------------------------------

    public void LoadScene(string assetBundleName, string levelName, bool isAdditive, LoadSceneCallback callback, object?[]? param)
    {
        // The name is used as given, without lower-casing or a presence check. The manifest should
        // be in, or the dependencies are left out with an error logged.
        LoadAssetBundle(assetBundleName, false);
        m_InProgressOperations.Add(new AssetBundleLoadLevelOperation(assetBundleName, levelName, isAdditive, callback, param) { loader = this });
    }

    // ---- the per-frame update -----------------------------------------------------------------------------

    public void Update()
    {
        stopWatch.Restart();
        if (m_abCreateDict.Count > 0)
        {
            List<string>? finished = null;
            foreach (var kv in m_abCreateDict)
            {
                var req = kv.Value;
                if (req.isDone && req.progress >= 1.0f)
                {
                    // Names are collected and removed after the loop, because removing entries
                    // while enumerating would break the enumeration.
                    finished ??= new List<string>();
                    if (req.assetBundle == null)
                    {
                        LoggerHelper.Warning(kv.Key + "ab=null");
                        m_DownloadingErrors[kv.Key] = LOAD_FROM_FILE_FAIL;
                        finished.Add(kv.Key);
                        continue;
                    }
                    try { RecordLoaded(kv.Key, req.assetBundle); }
                    catch (Exception) { /* a record that cannot be kept leaves the bundle to the next request */ }
                    finished.Add(kv.Key);
                }
                // The time budget is tested after an entry is handled, so at least one is looked
                // at per frame however slow it is. The rest keep their place for the next frame.
                if (stopWatch.ElapsedTicks > maxLoadTicks) break;
            }
            if (finished != null)
                foreach (var n in finished) m_abCreateDict.Remove(n);
        }

        // Operations run after the bundles are recorded, so a bundle that finished this frame can
        // be used in the same frame.
        for (int i = 0; i < m_InProgressOperations.Count;)
        {
            var op = m_InProgressOperations[i];
            bool keep;
            try { keep = op.Update(); }
            catch (Exception ex)
            {
                LoggerHelper.Error(StringTools.AppendString("operation update", op.GetAssetBundleName(), " error:", ex));
                // An operation that throws is dropped; kept, it could throw again on every frame.
                keep = false;
            }
            if (keep) i++;
            else
            {
                // The operation may have been removed or moved by its own callbacks.
                int at = i < m_InProgressOperations.Count && ReferenceEquals(m_InProgressOperations[i], op) ? i : m_InProgressOperations.IndexOf(op);
                if (at >= 0) m_InProgressOperations.RemoveAt(at);
                // Example: operation A at i = 0 inserts a sprite operation at the front and then
                // finishes. A is found at 1 and removed, and i becomes 1, so A's old successor
                // runs next and the new operation waits for the next frame.
                if (at > i) i++;
            }
        }

        // Names left in toDelAssetBundleList mean an unload run is still under way, and a second
        // routine would work on the same list. With an inactive host the bundles stay parked.
        if (toDelAssetBundleList.Count == 0 && toDelAsset.Count > 0)
        {
            var host = Host;
            if (host.gameObject.activeInHierarchy) host.StartCoroutine(CheckUnloadAssetBundle());
        }
        if (toDelAsset.Count == 0) AssetsWeakMgr.Instance.Urgent = false;
    }

    private void RecordLoaded(string name, AssetBundle bundle)
    {
        // A synchronous load may have taken this name meanwhile; keep that one and free the duplicate.
        if (m_LoadedAssetBundles.ContainsKey(name) || preloadAssetBundles.ContainsKey(name))
        {
            bundle.Unload(false);
            return;
        }
        // The parked copy is kept and the new one freed; the next request takes the parked one
        // back.
        if (toDelAsset.ContainsKey(name))
        {
            bundle.Unload(false);
            return;
        }
        m_LoadedAssetBundles[name] = new LoadedAssetBundle(bundle);
    }

    // ---- releasing and unloading --------------------------------------------------------------------------

    public void UnloadAssetBundle(string assetBundleName, bool isUnloadLoadedAssets) => UnloadAssetBundleInternal(assetBundleName, isUnloadLoadedAssets);

    /// <summary>
    /// Nothing is unloaded here. The bundle is parked with its flag, which OnUnload reads later,
    /// and a request arriving before that revives it. Preloaded bundles and bundles that are not
    /// ready are left as they are.
    /// </summary>
    public void UnloadAssetBundleInternal(string assetBundleName, bool isUnloadLoadedAssets)
    {
        if (preloadAssetBundles.ContainsKey(assetBundleName)) return;
        if (GetLoadedAssetBundle(assetBundleName, out _) == null) return;
        if (!m_LoadedAssetBundles.Remove(assetBundleName, out var lab)) return;
        lab.isUnloadLoadedAssets = isUnloadLoadedAssets;
        toDelAsset[assetBundleName] = lab;
    }

    public LoadedAssetBundle? GetToDelAssetBundle(string assetBundleName) => toDelAsset.TryGetValue(assetBundleName, out var lab) ? lab : null;

    /// <summary>Unloads released bundles one per frame (all at once while the weak asset manager is urgent).</summary>
    public IEnumerator CheckUnloadAssetBundle()
    {
        // The names are a snapshot: bundles released during this run wait for the next one.
        if (toDelAsset.Count > 0) toDelAssetBundleList.AddRange(toDelAsset.Keys);
        while (toDelAssetBundleList.Count > 0)
        {
            var name = toDelAssetBundleList[0];
            // A bundle taken back into use has left toDelAsset, so Remove fails and it is not
            // unloaded.
            if (toDelAsset.Remove(name, out var lab)) lab.OnUnload();
            toDelAssetBundleList.RemoveAt(0);
            if (AssetsWeakMgr.Instance.Urgent) continue;
            yield return null;
        }
    }
}
