/*
 * Routes asset requests to two sub-loaders, one for interface bundles and one for all other
 * resources, and holds back requests whose bundle is not yet on the device. Awake creates the
 * sub-loaders and Initialize records the component as the running instance; from then on Update
 * drives both sub-loaders and the message queue, so asynchronous work moves on only while frames
 * run. A request for a missing bundle is parked, announced through the event dispatcher and
 * replayed when FIRST_LOAD_COMPLETE names that bundle. After Dispose the sub-loaders are null, and
 * calls that go through them yield null, false or -1 instead of throwing.
 */
using SlideOut.Engine;
using SlideOut.Engine.Assets;
using SlideOut.Framework;

namespace SlideOut.Framework.Res;

/// <summary>
/// The one component through which assets are loaded: it owns the "ui" and "res" sub-loaders, drives them once
/// per frame and hosts their unload routine, and adds loads that wait for a first download, scenes with a
/// download notice, shaders, raw textures from the package, audio by URL and data-file paths.
/// </summary>
public sealed partial class AssetLoader2 : Component
{
    // The class's state, one copy per engine scope (the app has one), so test classes run at once never share it.
    private sealed class ScopedState
    {
        public bool debugRes;
        public AssetLoader2? _instance;
    }

    private static readonly ScopeLocal<ScopedState> Scoped = new(static () => new ScopedState());

    public const string kAssetBundlesPath = "/";
    public const string kResPath = "res";
    public const string kUIPath = "ui";
    public const string LOAD_MANIFEST_READY = "assetloader.load.manifest.ready";
    public const string OBJECT_NAME = "Assetloader";

    /// <summary>
    /// Null before Awake or Initialize and again after Dispose, which is why callers in this class
    /// reach both sub-loaders through a null check.
    /// </summary>
    public SubAssetLoader? uiLoader;
    public SubAssetLoader? resLoader;
    public static bool debugRes
    {
        get => Scoped.Value.debugRes;
        set => Scoped.Value.debugRes = value;
    }
    /// <summary>
    /// One-shot permission for UnloadUnusedAssets: it must be set before each call that is to have
    /// an effect, since that call clears it.
    /// </summary>
    public bool canUnloadUnusedAssets;
    public string appPath = "";
    public List<string> uiLoadAb = new();
    /// <summary>
    /// Decoded images by file name, held by strong references, so an entry stays in memory as long
    /// as this component does. Created on first use and left null while memory is low.
    /// </summary>
    public Dictionary<string, Texture2D>? outsideRawTextureDict;
    /// <summary>
    /// Parked requests by bundle name, spelled exactly as the caller gave it. Two requests for the
    /// same bundle share one key with two entries, and a single completion event replays both in
    /// the order they came.
    /// </summary>
    public Dictionary<string, List<CheckLoadAssetData>>? firstLoadDataDict;
    /// <summary>
    /// Listener id for the parked requests; a negative value means that no listener is registered.
    /// </summary>
    public double firstLoadListenId = -1;
    public LinkedList<LoadMsg> loadQueue = new();
    public Dictionary<string, Shader?> shaders = new();
    /// <summary>
    /// The scene asked for last. Only this one is compared with finished downloads, so a newer
    /// request replaces an older one that is still waiting.
    /// </summary>
    public LoadSceneData? curLoadSceneData;
    public double listenSceneDownloadId = -1;
    public bool encryptPath = true;
    private static AssetLoader2? _instance
    {
        get => Scoped.Value._instance;
        set => Scoped.Value._instance = value;
    }

    /// <summary>The façade: the running one, one found in the scene, or a new object "Assetloader" kept across scene loads.</summary>
    public static AssetLoader2 Instance
    {
        // Looks in three places, cheapest first, and has a side effect when the first two fail: it
        // creates a game object. Use Current where a mere question must not bring a loader to
        // life, for example during shutdown.
        get
        {
            if (Current is { } running) return running;
            var found = World.Current.FindObjectOfType<AssetLoader2>(includeInactive: true);
            if (found != null) return _instance = found;
            var go = new GameObject(OBJECT_NAME);
            SceneManager.DontDestroyOnLoad(go);
            return go.AddComponent<AssetLoader2>();
        }
    }

    /// <summary>The running façade, without creating one.</summary>
    public static AssetLoader2? Current =>
        _instance != null && !_instance.destroyed && World.HasCurrent && ReferenceEquals(_instance.gameObject.World, World.Current) ? _instance : null;

    // ---- life cycle ---------------------------------------------------------------------------------------

    protected override void Awake()
    {
        uiLoader = new SubAssetLoader { SubName = kUIPath, owner = this };
        resLoader = new SubAssetLoader { SubName = kResPath, owner = this };
        Initialize();
    }

    /// <summary>
    /// Can be called again: existing sub-loaders are kept and only missing ones are created, while
    /// the names, the running instance and the data path are set each time.
    /// </summary>
    public void Initialize()
    {
        _instance = this;
        uiLoader ??= new SubAssetLoader { owner = this };
        resLoader ??= new SubAssetLoader { owner = this };
        uiLoader.SubName = kUIPath;
        resLoader.SubName = kResPath;
        uiLoader.Initialize();
        appPath = Platform.dataPath;
    }

    protected override void Update()
    {
        uiLoader?.Update();
        resLoader?.Update();
        PumpLoadQueue();
    }

    // Nothing else works off the queue: each message is checked once per frame and, once ended, delivered and dropped.
    private void PumpLoadQueue()
    {
        var node = loadQueue.First;
        while (node != null)
        {
            // The successor is read before the node can be removed, because a removed linked-list
            // node loses its Next and the walk would stop there.
            var next = node.Next;
            var msg = node.Value;
            LoadStatus status;
            try { status = msg.CheckDone(); }
            catch (Exception ex)
            {
                LoggerHelper.Error(StringTools.AppendString("load message error:", ex));
                // A message whose check throws is treated as ended; left in the queue, it would
                // fail and log again on each frame.
                status = LoadStatus.END;
            }
            if (status == LoadStatus.END)
            {
                // Removal comes before the notification and disposal sits in a finally block, so a
                // callback that throws still leaves the message out of the queue and disposed. The
                // exception then leaves this method, and the messages behind it wait for the next
                // frame.
                loadQueue.Remove(node);
                try { msg.NotifyEnd(); }
                finally { msg.Dispose(); }
            }
            node = next;
        }
    }

    protected override void OnDestroy()
    {
        // Only the recorded instance may tear down the shared state. A duplicate component
        // releases just its own sub-loaders, so destroying it leaves the running loader and the
        // weak-reference manager untouched.
        if (ReferenceEquals(_instance, this)) Dispose();
        else
        {
            uiLoader?.Dispose();
            resLoader?.Dispose();
        }
    }

    /// <summary>
    /// Stops coroutines and releases the sub-loaders first, then withdraws both download listeners
    /// so that the dispatcher no longer calls into this instance. The weak-reference manager is
    /// dropped even when no loader is recorded, which also ends its periodic check.
    /// </summary>
    public static void Dispose()
    {
        var inst = _instance;
        if (inst != null)
        {
            inst.StopAllCoroutines();
            inst.uiLoader?.Dispose();
            inst.resLoader?.Dispose();
            inst.uiLoader = null;
            inst.resLoader = null;
            inst.RemoveFirstLoadListen();
            inst.RemoveSceneListen();
        }
        _instance = null;
        AssetsWeakMgr.DisposeClass();
    }

    // ---- presence and dependencies ------------------------------------------------------------------------

    public bool CheckAssetInLocal(string assetBundleName)
    {
        // Resources taken from outside, and an empty name, count as present, so callers go
        // straight on to load instead of waiting for a download. Without a sub-loader the answer
        // is false.
        if (AppConfig.useOutsideResource || string.IsNullOrEmpty(assetBundleName)) return true;
        return resLoader?.CheckAssetInLocal(assetBundleName.ToLowerInvariant()) ?? false;
    }

    public bool CheckUIInLocal(string assetBundleName)
    {
        if (AppConfig.useOutsideResource || string.IsNullOrEmpty(assetBundleName)) return true;
        return uiLoader?.CheckAssetInLocal(assetBundleName.ToLowerInvariant()) ?? false;
    }

    public VerData.ResPos GetResPos(string subName, string assetBundleName) => VerMgr.Instance.GetResPos(subName, assetBundleName);

    public string[]? GetResDepends(string assetBundleName) => resLoader?.GetDepends(assetBundleName.ToLowerInvariant());

    public string[]? GetUIDepends(string assetBundleName) => uiLoader?.GetDepends(assetBundleName.ToLowerInvariant());

    // ---- loading ------------------------------------------------------------------------------------------

    public object? LoadAssetSync(string assetBundleName, string assetName, Type type) => uiLoader?.LoadAssetSync(assetBundleName, assetName, type);

    public object? LoadAssetResSync(string assetBundleName, string assetName, Type type) => resLoader?.LoadAssetSync(assetBundleName, assetName, type);

    public object? loadUIObject(string assetBundleName, string assetName, Type type) => uiLoader?.LoadAssetSync(assetBundleName, assetName, type);

    public GameObject? LoadUI(string assetBundleName, string assetName, Type type, Transform? parent)
    {
        // The type pattern covers both a failed load (null) and an asset of another type. The
        // loaded object serves only as a template; the caller receives a new copy of it.
        if (uiLoader?.LoadAssetSync(assetBundleName, assetName, type) is not GameObject template) return null;
        return parent != null ? GameObjectUtil.Instantiate(template, parent, false) : GameObjectUtil.Instantiate(template);
    }

    public GameObject? LoadUI(string assetBundleName, string assetName, Type type) => LoadUI(assetBundleName, assetName, type, null);

    public GameObject? LuaLoadUI(string assetBundleName, string assetName, Transform? parent) => LoadUI(assetBundleName, assetName, typeof(GameObject), parent);

    /// <summary>
    /// Hands back the loaded template itself, unlike LuaLoadUI, which returns an instantiated copy;
    /// changes made to it therefore reach copies made from it later. Unless the interface is built
    /// in, a bundle that is not on the device gives null without an attempt to load.
    /// </summary>
    public GameObject? LuaLoadUIGameObject(string assetBundleName, string assetName)
    {
        if (!AppConfig.useInsideUI && !CheckUIInLocal(assetBundleName)) return null;
        return loadUIObject(assetBundleName, assetName, typeof(GameObject)) as GameObject;
    }

    public string? LuaLoadText(string assetBundleName, string assetName) => (LoadAssetSync(assetBundleName, assetName, typeof(TextAsset)) as TextAsset)?.text;

    public Sprite? LoadUISprite(string assetBundleName, string assetName) => uiLoader?.LoadSpriteSync(assetBundleName.ToLowerInvariant(), assetName);

    public Sprite? LoadUISprite(string assetBundleName) => uiLoader?.LoadSpriteSync(assetBundleName.ToLowerInvariant());

    public Sprite? LoadUITexture(string assetBundleName) => uiLoader?.LoadTextureSync(assetBundleName.ToLowerInvariant());

    public double LoadUIAsync(string assetBundleName, string assetName, Type type, LoadAssetCallback callback, object?[]? param) =>
        uiLoader?.LoadAsset(assetBundleName, assetName, type, callback, param) ?? -1;

    public double LoadUISpriteAsync(string assetBundleName, string assetName, LoadAssetCallback callback, object?[]? param) =>
        uiLoader?.LoadSpriteAsync(assetBundleName.ToLowerInvariant(), assetName, callback, param) ?? -1;

    public double LoadAsset(string assetBundleName, string assetName, Type type, LoadAssetCallback callback, object?[]? param) =>
        LoadAssetCheckLocal(assetBundleName, assetName, type, callback, param);

    public void LuaLoadAsset(string assetBundleName, string assetName, LoadAssetCallback callback, object?[]? param) =>
        LoadAssetCheckLocal(assetBundleName, assetName, typeof(GameObject), callback, param);

    /// <summary>
    /// Goes straight to the resource sub-loader without the presence check that LoadAsset makes, so
    /// the caller has to know that the bundle is there.
    /// </summary>
    public double LoadAssetFun(string assetBundleName, string assetName, Type type, LoadAssetCallback callback, object?[]? param) =>
        resLoader?.LoadAsset(assetBundleName, assetName, type, callback, param) ?? -1;

    public void RemoveUICallBack(string assetBundleName, double index) => uiLoader?.RemoveOperationCallBack(assetBundleName.ToLowerInvariant(), index);

    public void RemoveResCallBack(string assetBundleName, double index) => resLoader?.RemoveOperationCallBack(assetBundleName.ToLowerInvariant(), index);

    public void PreLoadUI(List<string> names)
    {
        if (!AppConfig.useInsideUI) uiLoader?.PreLoadSync(names);
    }

    public void PreLoadRes(string assetBundleName, string assetName) => resLoader?.PreloadAsync(assetBundleName, assetName);

    public void UnloadResAssetBundle(string assetBundleName) => resLoader?.UnloadAssetBundle(assetBundleName, false);

    public void LoadShader() => resLoader?.loaderShader();

    public Shader? GetPreloadShader(string name) => resLoader?.GetPreloadShader(name);

    /// <summary>
    /// Starts the load at once, with no download notice and no waiting; the overload that takes
    /// LoadSceneData adds both.
    /// </summary>
    public void LoadScene(string assetBundleName, string levelName, bool isAdditive, LoadSceneCallback callback, object?[]? param) =>
        resLoader?.LoadScene(assetBundleName, levelName, isAdditive, callback, param);

    // ---- loads that wait for a first download -------------------------------------------------------------

    public double LoadAssetCheckLocal(string assetBundleName, string assetName, Type type, LoadAssetCallback callback, object?[]? param)
    {
        if (string.IsNullOrEmpty(assetBundleName) || string.IsNullOrEmpty(assetName)) return -1;
        if (CheckAssetInLocal(assetBundleName)) return resLoader?.LoadAsset(assetBundleName, assetName, type, callback, param) ?? -1;
        Add2FirstLoadList(assetBundleName, assetName, type, callback, param);
        return -1;
    }

    public void Add2FirstLoadList(string assetBundleName, string assetName, Type type, LoadAssetCallback callback, object?[]? param)
    {
        firstLoadDataDict ??= new Dictionary<string, List<CheckLoadAssetData>>();
        if (!firstLoadDataDict.TryGetValue(assetBundleName, out var list)) firstLoadDataDict[assetBundleName] = list = new List<CheckLoadAssetData>();
        // The entry is stored before the listener is set up and the download announced, so that a
        // completion event raised during that very dispatch already finds it.
        list.Add(new CheckLoadAssetData { assetBundleName = assetBundleName, assetName = assetName, type = type, callback = callback, param = param });
        AddFirstLoadListen(assetBundleName);
    }

    private void AddFirstLoadListen(string assetBundleName)
    {
        // One listener serves the whole table. Registering a second without removing the first
        // would overwrite the stored id and leave the older listener with no way to withdraw it.
        RemoveFirstLoadListen();
        firstLoadListenId = EventDispatcher.AddEventListener(ResEventType.FIRST_LOAD_COMPLETE, OnFirstLoaded);
        EventDispatcher.DispatchEvent(ResEventType.ADD_TO_FIRST_LOAD, new object[] { assetBundleName });
    }

    private void RemoveFirstLoadListen()
    {
        if (firstLoadListenId < 0) return;
        EventDispatcher.RemoveEventListener(ResEventType.FIRST_LOAD_COMPLETE, firstLoadListenId);
        firstLoadListenId = -1;
    }

    private void OnFirstLoaded(object?[] args)
    {
        // With nothing parked, the event serves only to withdraw the listener. The replay that
        // empties the table does not do this itself; the next completion event does.
        if (firstLoadDataDict == null || firstLoadDataDict.Count == 0)
        {
            RemoveFirstLoadListen();
            return;
        }
        if (args == null || args.Length == 0 || args[0] is not string name) return;
        // The list is taken out of the table before it is replayed, so a callback that parks the
        // same bundle again starts a new list instead of changing the one being walked. The match
        // is case-sensitive, and events for other bundles are ignored.
        if (!firstLoadDataDict.Remove(name, out var list)) return;
        foreach (var d in list) resLoader?.LoadAsset(d.assetBundleName, d.assetName, d.type, d.callback!, d.param);
    }

    // ---- scenes -------------------------------------------------------------------------------------------

    public void LoadScene(LoadSceneData data)
    {
        curLoadSceneData = data;
        if (CheckAssetInLocal(data.assetBundleName))
        {
            LoadSceneFun(data);
            return;
        }
        EventDispatcher.DispatchEventMainThread(UIEventType.SHOW_DOWNLOAD_MAP_TIPS, new object[] { data.assetBundleName });
        LoggerHelper.Debug("LoadScene:地图文件没有在本地，需要下载:" + data.assetBundleName);
        RemoveSceneListen();
        listenSceneDownloadId = EventDispatcher.AddEventListener(ResEventType.FIRST_LOAD_COMPLETE, OnSceneDownloaded);
        LoggerHelper.Debug("LoadScene add end");
    }

    private void RemoveSceneListen()
    {
        if (listenSceneDownloadId < 0) return;
        EventDispatcher.RemoveEventListener(ResEventType.FIRST_LOAD_COMPLETE, listenSceneDownloadId);
        listenSceneDownloadId = -1;
    }

    private void LoadSceneFun(LoadSceneData data) =>
        resLoader?.LoadScene(data.assetBundleName, data.sceneName, data.isAddtive, OnLoadScene, new object[] { data });

    private void OnSceneDownloaded(object?[] args)
    {
        // Completion events for other bundles pass by with the listener still in place; it is
        // withdrawn only once the awaited scene's own bundle is reported.
        if (curLoadSceneData == null || args == null || args.Length == 0 || args[0] is not string name || name != curLoadSceneData.assetBundleName) return;
        RemoveSceneListen();
        LoadSceneFun(curLoadSceneData);
    }

    private void OnLoadScene(bool success, object?[]? param)
    {
        // The request travels through the load as the first callback parameter, so listeners learn
        // which scene ended even if curLoadSceneData has changed since. The event is sent on
        // failure too, with success set to false.
        var data = param != null && param.Length > 0 ? param[0] as LoadSceneData : null;
        EventDispatcher.DispatchEventMainThread(ResEventType.LOAD_SCENE_COMPLETE, new object?[] { success, data });
    }

    // ---- raw textures and data paths ----------------------------------------------------------------------

    /// <summary>A PNG or JPEG of the packaged content, decoded once and kept (unless memory is low).</summary>
    public Texture2D? LoadUIRawTextureOutSide(string fileName)
    {
        if (outsideRawTextureDict != null && outsideRawTextureDict.TryGetValue(fileName, out var known)) return known;
        // Checked before any read, so a name that resolves outside the content folder never
        // reaches the package reader.
        if (!ResPath.IsSafeName(fileName))
        {
            LoggerHelper.Error(StringTools.AppendString("refused resource name '", fileName, "': it resolves outside the content folder"));
            return null;
        }
        var bytes = AndroidUtil.GetStreamAssetByte(fileName);
        if (bytes == null) return null;
        // The 1 by 1 size is only a starting value; LoadImage gives the texture the size of the
        // decoded picture.
        var tex = new Texture2D(1, 1) { name = fileName };
        if (!tex.LoadImage(bytes))
        {
            LoggerHelper.Error("raw texture is not a PNG or JPEG image:" + fileName);
            return null;
        }
        tex.Apply();
        // On low memory the texture is returned but not kept, so each further call for the same
        // file decodes it again and gives a separate texture. Failed loads are not remembered
        // either and are tried afresh.
        if (AppConfig.isLowMemroy) return tex;
        outsideRawTextureDict ??= new Dictionary<string, Texture2D>();
        outsideRawTextureDict[fileName] = tex;
        return tex;
    }

    public string GetDataRealPath(string name) => GetDataRealPath(name, out _);

    public string GetDataRealPath(string name, out VerData.ResPos pos)
    {
        pos = VerData.ResPos.LOCAL;
        // An outside file wins only if the option is on, the name can be joined to the folder and
        // the file exists. Otherwise the version manager supplies both the path and its position,
        // replacing the LOCAL set above.
        if (AppConfig.useOutsideData && ResPath.TryJoin(FileUtilNew.GetPersisitPath() + "/res/", name, out var path) && File.Exists(path)) return path;
        return VerMgr.Instance.GetRealPath(name, out pos);
    }

    public string GetLuaRealPath(string name, out VerData.ResPos pos)
    {
        if (!AppConfig.useOutsideLua) return VerMgr.Instance.GetRealPath(name, out pos);
        pos = VerData.ResPos.LOCAL;
        if (!ResPath.TryJoin(FileUtilNew.GetPersisitPath() + "/res/", name, out var path)) return VerMgr.Instance.GetRealPath(name, out pos);
        bool exists = File.Exists(path);
        LoggerHelper.Debug(StringTools.AppendString("get outside lua:", path, ",exist:", exists ? "True" : "False"));
        return exists ? path : VerMgr.Instance.GetRealPath(name);
    }

    // ---- audio --------------------------------------------------------------------------------------------

    public void LoadAudio(string path, LoadAssetCallback? callback, object?[]? param) =>
        loadQueue.AddLast(new LoadDynamicAudioMsg(path, this, callback, param));

    // ---- other --------------------------------------------------------------------------------------------

    public void UnloadUnusedAssets()
    {
        if (!canUnloadUnusedAssets) return;
        Resources.UnloadUnusedAssets();
        canUnloadUnusedAssets = false;
    }

    public void DumpUIAsset()
    {
        // Rewrites the file on each call, one entry of uiLoadAb per line, in the folder that
        // Initialize stored in appPath.
        using var w = new StreamWriter(Path.Combine(appPath, "uidata.txt"), false);
        foreach (var n in uiLoadAb) w.WriteLine(n);
    }
}
