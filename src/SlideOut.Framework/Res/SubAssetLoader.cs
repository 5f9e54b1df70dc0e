/*
 * Finds bundle files, reads the manifest that lists their dependencies, and loads bundles and
 * assets at once on the calling thread. Initialize must come first: it sets the folder bases the
 * path lookups use, then reads the manifest and replays loads queued before it. LoadAssetSync
 * tries the weak asset cache, then the bundle tables, then the file, with dependencies loaded
 * ahead of the bundle. The asynchronous methods share these tables: m_LoadedAssetBundles for
 * bundles in use, preloadAssetBundles for those exempt from release, and toDelAsset for released
 * ones still in memory.
 */
using System.Diagnostics;
using SlideOut.Engine;
using SlideOut.Engine.Assets;
using SlideOut.Framework;

namespace SlideOut.Framework.Res;

/// <summary>
/// The loader of one bundle family ("ui" or "res"): finds bundle files on the device or in the package, reads the
/// family's manifest, loads bundles with their dependencies and assets out of them, synchronously here and
/// asynchronously (with the per-frame update and the release of bundles) in the second half of the class.
/// </summary>
public sealed partial class SubAssetLoader
{
    /// <summary>One slot of the limiter of asynchronous asset requests.</summary>
    public sealed class AsyncLoading
    {
        public bool used;
        public AssetBundleRequest? req;
        /// <summary>
        /// Game time at which the slot was taken; RequestAsyncLoad measures the 30 s limit from it.
        /// </summary>
        public float tm;
    }

    public const string kAssetBundlesPath = "AssetBundles/";
    public const string MANIFEST_ASSET = "AssetBundleManifest";
    public const string SHADER_BUNDLE = "shader/shaders.abpak";
    public const string NO_MANIFEST_ERROR = "Please initialize AssetBundleManifest by calling AssetBundleManager.Initialize()";

    public string pkgResBase = "";
    public string pkgFileBase = "";
    public string localResBase = "";
    public string localFileBase = "";
    public AssetBundleManifest? m_Manifest;
    /// <summary>
    /// When set, VerMgr resolves bundle paths instead of the folder bases above.
    /// </summary>
    public bool encryptPath;
    public readonly Dictionary<string, LoadedAssetBundle> preloadAssetBundles = new();
    public readonly Dictionary<string, LoadedAssetBundle> m_LoadedAssetBundles = new();
    /// <summary>
    /// Running file loads in the order they were started, which is also the order in which Update
    /// looks at them.
    /// </summary>
    public readonly OrderedDictionary<string, AssetBundleCreateRequest> m_abCreateDict = new();
    /// <summary>
    /// Failed asynchronous loads by bundle name. An entry blocks further asynchronous attempts; the
    /// synchronous path does not consult it.
    /// </summary>
    public readonly Dictionary<string, string> m_DownloadingErrors = new();
    public readonly List<AssetBundleLoadOperation> m_InProgressOperations = new();
    /// <summary>
    /// Dependency lists by bundle name, already remapped to variants. Bundles without dependencies
    /// get no entry.
    /// </summary>
    public readonly Dictionary<string, string[]> m_Dependencies = new();
    public readonly Dictionary<string, LoadedAssetBundle> toDelAsset = new();
    public List<string>? pendingLoad;
    /// <summary>
    /// Active variants in order of preference: RemapVariantName picks the one with the lowest
    /// index.
    /// </summary>
    public string[] m_Variants = Array.Empty<string>();
    public string SubName = "";
    private readonly Stopwatch stopWatch = new();
    public const float MAX_LOAD_TIME = 0.02f;
    /// <summary>
    /// Counted in Stopwatch ticks, the unit of ElapsedTicks: at a frequency of 10,000,000 the 0.02
    /// s budget is about 200,000 ticks.
    /// </summary>
    internal long maxLoadTicks = (long)(Stopwatch.Frequency * MAX_LOAD_TIME);
    public Dictionary<string, Shader>? preloadShaders;
    public const int MAX_ASYNC_LOAD = 5;
    public const float MAX_ASYNC_LOAD_TIME = 30.0f;
    public readonly AsyncLoading?[] asyncLoadList = new AsyncLoading?[MAX_ASYNC_LOAD];
    public List<string>? waitToLoadBundles;
    /// <summary>
    /// Id of the download listener; a negative value means that none is registered.
    /// </summary>
    public double waitLoadAssetListenId = -1;
    public readonly List<string> toDelAssetBundleList = new();
    /// <summary>
    /// Names found present. Absent ones are not stored, so a bundle downloaded later is noticed at
    /// the next check.
    /// </summary>
    public Dictionary<string, bool>? inLocalDict;

    /// <summary>The façade component that hosts the unload routine; the shared façade when not set.</summary>
    public AssetLoader2? owner;

    // ---- set-up and teardown ------------------------------------------------------------------------------

    public void Initialize()
    {
        m_Manifest = null;
        m_DownloadingErrors.Clear();
        clearAllAssetBundle();
        // The bases must be set before LoadManifest, which finds its file through GetAssetUrl.
        // SubName has to be set before either, as both build on it.
        preparePath();
        LoadManifest();
    }

    public void Dispose()
    {
        // Running requests are forgotten first, so a later Update cannot put their bundles into
        // the emptied tables.
        m_abCreateDict.Clear();
        clearAllAssetBundle();
        RemoveWaitToLoadListen();
    }

    /// <summary>
    /// Unload(false) frees the bundles but leaves the objects loaded from them alive, whatever
    /// isUnloadLoadedAssets says.
    /// </summary>
    public void clearAllAssetBundle()
    {
        foreach (var table in new[] { toDelAsset, m_LoadedAssetBundles, preloadAssetBundles })
        {
            foreach (var lab in table.Values) lab.m_AssetBundle?.Unload(false);
            table.Clear();
        }
    }

    /// <summary>
    /// For SubName "ui" the local base ends in "/res/ui/" and the package base in "/ui/" below the
    /// platform folder. The closing slash is required, because ResPath.TryJoin appends the name
    /// directly to the root.
    /// </summary>
    private void preparePath()
    {
        var platformFolder = VerHelper.Instance.GetPlatformFolderForAssetBundles(Platform.platform);
        pkgResBase = StringTools.AppendString(FileUtilNew.GetStreamingPath(), "/", kAssetBundlesPath, platformFolder, "/", SubName, "/");
        pkgFileBase = pkgResBase;
        localResBase = StringTools.AppendString(FileUtilNew.GetPersisitPath(), "/res/", SubName, "/");
        localFileBase = localResBase;
    }

    private void LoadManifest()
    {
        // The manifest's bundle has the same name as its family, so "ui" is looked up inside the
        // ui folder. If no path comes back, m_Manifest stays null and asynchronous asset requests
        // keep collecting in pendingLoad.
        var url = GetAssetUrl(SubName, out _);
        if (string.IsNullOrEmpty(url)) return;
        var bundle = AssetBundle.LoadFromFile(url);
        if (bundle == null)
        {
            LoggerHelper.Error(StringTools.AppendString("LoadManifest fail:", SubName, ",", url));
            return;
        }
        var asset = bundle.LoadAsset(MANIFEST_ASSET, typeof(object));
        // The manifest object stays usable, because Unload(false) does not destroy what was
        // loaded.
        bundle.Unload(false);
        if (asset is not AssetBundleManifest manifest)
        {
            LoggerHelper.Error(StringTools.AppendString("LoadManifest loadasset fail:", SubName, ",", url));
            return;
        }
        // Set before the event and LoadPending, since the queued loads need it for variants and
        // dependencies.
        m_Manifest = manifest;
        EventDispatcher.DispatchEventMainThread(AssetLoader2.LOAD_MANIFEST_READY, new object[] { SubName });
        LoadPending();
    }

    /// <summary>The callback form of the manifest load.</summary>
    public void OnLoadManifest(object? obj, object?[]? param)
    {
        if (obj is not AssetBundleManifest manifest)
        {
            LoggerHelper.Error("load manifest error");
            return;
        }
        m_Manifest = manifest;
        EventDispatcher.DispatchEvent(AssetLoader2.LOAD_MANIFEST_READY, new object[] { SubName });
        LoadPending();
    }

    private void LoadPending()
    {
        if (pendingLoad == null) return;
        // The list is copied and cleared before the loads start, so a name queued meanwhile
        // neither disturbs the loop nor gets lost.
        var names = pendingLoad.ToArray();
        pendingLoad.Clear();
        foreach (var n in names) LoadAssetBundle(n, false);
    }

    // ---- paths and presence -------------------------------------------------------------------------------

    public string GetAssetUrl(string assetBundleName, out VerData.ResPos pos)
    {
        // An empty result means that the name was refused or could not be resolved. The debug
        // folder goes first, then VerMgr if encryptPath is set, then the local copy, then the
        // package.
        pos = VerData.ResPos.ORIG;
        if (!ResPath.IsSafeName(assetBundleName))
        {
            LoggerHelper.Error(StringTools.AppendString("refused resource name '", assetBundleName, "': it resolves outside the bundle folders of ", SubName));
            return "";
        }
        if (AssetLoader2.debugRes)
        {
            if (ResPath.TryJoin(StringTools.AppendString(FileUtilNew.GetPersisitPath(), "/", SubName, "/"), assetBundleName, out var path))
            {
                LoggerHelper.Debug("try read local file:" + path);
                if (File.Exists(path))
                {
                    LoggerHelper.Debug("read local file:" + path);
                    pos = VerData.ResPos.LOCAL;
                    return path;
                }
            }
        }
        if (encryptPath) return VerMgr.Instance.GetAssetUrl(SubName, assetBundleName, out pos);
        pos = VerData.ResPos.ORIG;
        if (!ResPath.TryJoin(localFileBase, assetBundleName, out var local) || !ResPath.TryJoin(pkgResBase, assetBundleName, out var pkg)) return "";
        // A local copy wins over the packaged one. The package path is returned without a check,
        // so a missing file shows up only when the load fails.
        return File.Exists(local) ? localResBase + assetBundleName : pkg;
    }

    public string GetSyncAssetUrl(string assetBundleName, out VerData.ResPos pos)
    {
        pos = VerData.ResPos.ORIG;
        if (!ResPath.IsSafeName(assetBundleName))
        {
            LoggerHelper.Error(StringTools.AppendString("refused resource name '", assetBundleName, "': it resolves outside the bundle folders of ", SubName));
            return "";
        }
        // In debug mode a file in the local folder wins even when encryptPath is set, and VerMgr
        // is not asked.
        if (AssetLoader2.debugRes
            && ResPath.TryJoin(StringTools.AppendString(FileUtilNew.GetPersisitPath(), "/res/", SubName, "/"), assetBundleName, out var path)
            && File.Exists(path))
        {
            LoggerHelper.Debug("read local file:" + path);
            pos = VerData.ResPos.LOCAL;
            return path;
        }
        if (encryptPath) return VerMgr.Instance.GetSyncAssetUrl(SubName, assetBundleName, out pos);
        if (!ResPath.TryJoin(localFileBase, assetBundleName, out var local) || !ResPath.TryJoin(pkgFileBase, assetBundleName, out var pkg)) return "";
        return File.Exists(local) ? local : pkg;
    }

    public bool GetIsInLocal(string assetBundleName)
    {
        // An empty name counts as present, so an empty dependency entry does not hold a bundle
        // back.
        if (string.IsNullOrEmpty(assetBundleName)) return true;
        if (inLocalDict != null && inLocalDict.ContainsKey(assetBundleName)) return true;
        var p = VerMgr.Instance.GetResPos(SubName, assetBundleName);
        if (p is VerData.ResPos.REMOTE_RES or VerData.ResPos.REMOTE_DATA or VerData.ResPos.NULL) return false;
        Add2LocalDict(assetBundleName);
        return true;
    }

    public void Add2LocalDict(string assetBundleName)
    {
        inLocalDict ??= new Dictionary<string, bool>();
        inLocalDict[assetBundleName] = true;
    }

    /// <summary>
    /// One missing dependency makes the whole bundle count as missing, which sends LoadAsset to the
    /// wait list. When GetDepends returns null, the bundle's own presence decides.
    /// </summary>
    public bool CheckAssetInLocal(string assetBundleName)
    {
        if (!GetIsInLocal(assetBundleName)) return false;
        var deps = GetDepends(assetBundleName);
        if (deps == null) return true;
        foreach (var d in deps)
            if (!GetIsInLocal(d)) return false;
        return true;
    }

    // ---- dependencies -------------------------------------------------------------------------------------

    public string[]? GetDepends(string assetBundleName)
    {
        if (m_Dependencies.TryGetValue(assetBundleName, out var cached)) return cached;
        // Without a manifest nothing is known yet; the answer is not cached.
        if (m_Manifest == null) return null;
        var deps = m_Manifest.GetAllDependencies(assetBundleName);
        // Null also stands for "no dependencies", so callers cannot tell that from a missing
        // manifest by the result alone.
        if (deps.Length == 0) return null;
        // Names are remapped before caching, so they match the keys under which the bundles are
        // recorded.
        for (int i = 0; i < deps.Length; i++) deps[i] = RemapVariantName(deps[i]);
        m_Dependencies[assetBundleName] = deps;
        return deps;
    }

    /// <summary>The bundles to load before <paramref name="assetBundleName"/>; none, with an error logged, before the manifest is in.</summary>
    private string[] DependsToLoad(string assetBundleName)
    {
        if (m_Manifest == null)
        {
            LoggerHelper.Error(NO_MANIFEST_ERROR);
            return [];
        }
        return GetDepends(assetBundleName) ?? [];
    }

    /// <summary>
    /// Example: the manifest has "icons.hd" and "icons.sd", and m_Variants is "sd", "hd". Asked for
    /// "icons.hd", the loop finds "hd" at index 1, then "sd" at index 0, which is lower, and
    /// returns "icons.sd". A name that is not in the variant list comes back unchanged.
    /// </summary>
    public string RemapVariantName(string assetBundleName)
    {
        if (m_Manifest == null) return assetBundleName;
        var withVariant = m_Manifest.GetAllAssetBundlesWithVariant();
        if (Array.IndexOf(withVariant, assetBundleName) < 0) return assetBundleName;
        var baseName = assetBundleName.Split('.')[0];
        int best = int.MaxValue, bestIndex = -1;
        for (int i = 0; i < withVariant.Length; i++)
        {
            var parts = withVariant[i].Split('.');
            // Only the text before the first dot and the part right after it are compared.
            if (parts[0] != baseName || parts.Length < 2) continue;
            int found = Array.IndexOf(m_Variants, parts[1]);
            if (found != -1 && found < best)
            {
                best = found;
                bestIndex = i;
            }
        }
        // If no active variant fits, the requested name is kept.
        return bestIndex >= 0 ? withVariant[bestIndex] : assetBundleName;
    }

    // ---- synchronous loading ------------------------------------------------------------------------------

    public object? LoadAssetSync(string assetBundleName, string assetName, Type type)
    {
        var cached = AssetsWeakMgr.Instance.getMainAssets(SubName, assetBundleName, assetName, type);
        if (cached != null) return cached;
        LoggerHelper.Debug(StringTools.AppendString("LoadAssetSync  ab:", assetBundleName, ",", Time.frameCount));
        // Nothing is queued here, unlike in LoadAsset: before the manifest is in, the caller gets
        // null and has to try again.
        if (m_Manifest == null) return null;
        // Dropping a running request keeps Update from recording a second copy. Operations waiting
        // for the bundle find the one loaded below.
        RemoveFromWWWList(assetBundleName);
        var sw = Stopwatch.StartNew();
        var bundle = LoadAssetBundleInternalSync(RemapVariantName(assetBundleName), true);
        long t1 = sw.ElapsedMilliseconds;
        // On this path the asset is returned without being recorded in the weak asset cache.
        if (string.IsNullOrEmpty(SubName) || AppConfig.useInsideUI) return bundle?.LoadAsset(assetName, type);
        if (bundle == null) return null;
        var result = bundle.LoadAsset(assetName, type);
        long t2 = sw.ElapsedMilliseconds;
        // t2 includes t1: with t1 at 80 and t2 at 120, the bundle took 80 ms and the asset 40 ms.
        if (t2 > 100)
            LoggerHelper.Debug(StringTools.AppendString("long load  :", assetBundleName, ",", assetName, ",t1:", t1, ",t2:", t2));
        // Stored under the name the caller gave, not the remapped one, because the lookup at the
        // top uses that name.
        AssetsWeakMgr.Instance.setMainAssets(SubName, assetBundleName, result, assetName, type);
        if (result == null) LoggerHelper.Error(StringTools.AppendString("load sprite failed:", assetBundleName, ",sprite:", assetName));
        return result;
    }

    public Sprite? LoadSpriteSync(string assetBundleName, string assetName)
    {
        LoggerHelper.Debug("LoadAssetSync  sp2:" + assetBundleName);
        return LoadAssetSync(assetBundleName, assetName, typeof(Sprite)) as Sprite;
    }

    /// <summary>
    /// The asset name comes from the bundle name: "icon/hero.abpak" asks for "hero".
    /// </summary>
    public Sprite? LoadSpriteSync(string assetBundleName)
    {
        LoggerHelper.Debug("LoadAssetSync  sp:" + assetBundleName);
        return LoadAssetSync(assetBundleName, AssetNameOf(assetBundleName), typeof(Sprite)) as Sprite;
    }

    /// <summary>
    /// Despite the name, it requests and returns a Sprite, just as the one-argument LoadSpriteSync
    /// does.
    /// </summary>
    public Sprite? LoadTextureSync(string assetBundleName)
    {
        LoggerHelper.Debug("LoadAssetSync  texture:" + assetBundleName);
        return LoadAssetSync(assetBundleName, AssetNameOf(assetBundleName), typeof(Sprite)) as Sprite;
    }

    /// <summary>The asset named like the bundle file: no folder, no extension.</summary>
    private static string AssetNameOf(string assetBundleName) =>
        FilePathHelper.RemoveExName(FilePathHelper.GetFileName(assetBundleName) ?? assetBundleName) ?? assetBundleName;

    public object[]? LoadAllAssetSync(string assetBundleName, Type tp)
    {
        if (m_Manifest == null) return null;
        var bundle = LoadAssetBundleInternalSync(RemapVariantName(assetBundleName), true);
        if (bundle == null)
        {
            LoggerHelper.Error("failed to load bundle:" + assetBundleName);
            return null;
        }
        var assets = bundle.LoadAllAssets(tp);
        // Released with false, so the returned objects outlive the bundle. A preloaded bundle is
        // not affected.
        UnloadAssetBundleInternal(assetBundleName, false);
        return assets;
    }

    public AssetBundle? LoadAssetBundleSync(string assetBundleName) => LoadAssetBundleInternalSync(RemapVariantName(assetBundleName), true);

    public AssetBundle? PreloadSync(string assetbundle)
    {
        if (!CheckAssetInLocal(assetbundle)) return null;
        var bundle = LoadAssetBundleInternalSync(RemapVariantName(assetbundle), true);
        var name = RemapVariantName(assetbundle);
        // Only this bundle's entry moves; its dependencies stay in m_LoadedAssetBundles. On a
        // repeated call the bundle is already in the preload table and nothing moves.
        if (bundle != null && m_LoadedAssetBundles.Remove(name, out var lab)) preloadAssetBundles[name] = lab;
        return bundle;
    }

    public void PreLoadSync(List<string> names)
    {
        foreach (var n in names) PreloadSync(n.ToLowerInvariant());
    }

    /// <summary>
    /// Expects a name already remapped to its variant. A failure is logged but not remembered, so
    /// the next call tries the file again. A bundle already in use or preloaded is returned without
    /// looking at its dependencies.
    /// </summary>
    public AssetBundle? LoadAssetBundleInternalSync(string assetBundleName, bool loadDepend)
    {
        LoggerHelper.Debug("LoadAssetSync  internal:" + assetBundleName);
        if (m_LoadedAssetBundles.TryGetValue(assetBundleName, out var loaded)) return loaded.m_AssetBundle;
        if (preloadAssetBundles.TryGetValue(assetBundleName, out var pre)) return pre.m_AssetBundle;
        if (toDelAsset.Remove(assetBundleName, out var released))
        {
            m_LoadedAssetBundles[assetBundleName] = released;
            // The dependencies may have been released and unloaded separately while this bundle
            // was parked, so they are loaded again if needed.
            if (loadDepend) LoadDependenciesSync(assetBundleName);
            return released.m_AssetBundle;
        }
        if (loadDepend) LoadDependenciesSync(assetBundleName);
        var path = GetSyncAssetUrl(assetBundleName, out _);
        if (string.IsNullOrEmpty(path))
        {
            LoggerHelper.Error(StringTools.AppendString("failed to get url:", assetBundleName, ",url:", path));
            return null;
        }
        var bundle = AssetBundle.LoadFromFile(path);
        if (bundle == null)
        {
            LoggerHelper.Error("failed to load assetbundle from file:" + path);
            return null;
        }
        m_LoadedAssetBundles[assetBundleName] = new LoadedAssetBundle(bundle);
        return bundle;
    }

    public void LoadDependenciesSync(string assetBundleName)
    {
        // Skipping the bundle itself matters: its caller has already passed the table checks, so
        // loading it here would open the same file twice. False is passed because the list is
        // taken as complete.
        foreach (var d in DependsToLoad(assetBundleName))
            if (d != assetBundleName) LoadAssetBundleInternalSync(d, false);
    }

    /// <summary>A synchronous load takes over from a running asynchronous one of the same bundle.</summary>
    public void RemoveFromWWWList(string assetBundleName) => m_abCreateDict.Remove(assetBundleName);

    // ---- shaders ------------------------------------------------------------------------------------------

    public void loaderShader()
    {
        // Created before the load, so a failed load leaves an empty table and not the shaders of
        // an earlier call.
        preloadShaders = new Dictionary<string, Shader>();
        var bundle = LoadAssetBundleInternalSync(RemapVariantName(SHADER_BUNDLE), true);
        if (bundle == null) return;
        var sw = Stopwatch.StartNew();
        var shaders = bundle.LoadAllAssets(typeof(Shader));
        LoggerHelper.Debug(StringTools.AppendString("load shader tm:", sw.ElapsedMilliseconds, ",", Time.frameCount));
        foreach (var o in shaders)
            if (o is Shader s) preloadShaders.TryAdd(s.name, s);
        // The preload entry exempts the shader bundle from release. It is filed under the plain
        // name, so if a variant was loaded, that name is not among the loaded bundles and a new
        // record is made.
        preloadAssetBundles[SHADER_BUNDLE] = m_LoadedAssetBundles.TryGetValue(SHADER_BUNDLE, out var lab) ? lab : new LoadedAssetBundle(bundle);
    }

    /// <summary>
    /// Gives null both for an unknown name and before loaderShader has run.
    /// </summary>
    public Shader? GetPreloadShader(string n) => preloadShaders != null && preloadShaders.TryGetValue(n, out var s) ? s : null;
}
