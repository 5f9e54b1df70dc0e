/*
 * Decides when bundles may be unloaded, using weak references to loaded assets and a count of
 * users for each dependency bundle. Registering an asset or a scene records its dependencies as
 * tokens: the token table holds them weakly, the list of each user holds them strongly. A timer
 * runs the check, which first drops users whose asset was collected, lowering the counts, and then
 * unloads dependencies that are left without a user. Everything is kept per family, "ui" or "res",
 * and bundles are released through the matching sub-loader of the running AssetLoader2.
 */
using SlideOut.Engine;
using SlideOut.Engine.Assets;
using SlideOut.Framework;

namespace SlideOut.Framework.Res;

/// <summary>
/// Remembers loaded assets through weak references only, so a live asset is served again without its bundle and
/// a bundle whose assets were all collected can be released; counts how many main assets (and the current scene)
/// use each dependency bundle, and a periodic check releases what is no longer used.
/// </summary>
public sealed class AssetsWeakMgr
{
    // The class's state, one copy per engine scope (the app has one), so test classes run at once never share it.
    private sealed class ScopedState
    {
        public AssetsWeakMgr? _instance;
    }

    private static readonly ScopeLocal<ScopedState> Scoped = new(static () => new ScopedState());

    public const string UI = "ui";
    public const string RES = "res";
    public const uint CHECK_INTERVAL_LOW_MEMORY_MS = 20000;
    public const uint CHECK_INTERVAL_MS = 60000;

    private static AssetsWeakMgr? _instance
    {
        get => Scoped.Value._instance;
        set => Scoped.Value._instance = value;
    }

    /// <summary>
    /// Family, then lower-case bundle name, then the asset. A bundle has one slot here, whichever
    /// asset of it was registered last.
    /// </summary>
    public Dictionary<string, Dictionary<string, WeakReference>> assetsMap = new();
    public Dictionary<string, Dictionary<string, WeakReference>> assetsSpriteMap = new();
    /// <summary>
    /// Keyed by atlas name, underscore and asset name, so each picture of an atlas is followed
    /// separately: "atlas/x" with "a" becomes "atlas/x_a".
    /// </summary>
    public Dictionary<string, WeakReference> atlasDic = new();
    public Dictionary<string, Dictionary<string, WeakReference>> dependenciesDic = new();
    /// <summary>
    /// The only tables with strong references to the tokens. Removing a user's list is what allows
    /// its tokens to be collected. A user is a main bundle, an atlas picture key or the current
    /// scene's bundle.
    /// </summary>
    public Dictionary<string, List<BundleAssets>> mainAssetDependences = new();
    /// <summary>
    /// True while a check runs; a check requested meanwhile is dropped, not queued.
    /// </summary>
    public bool isCheckGCIng;
    private bool _urgent;
    public bool isUnloadLoadedAssets;
    public HashSet<string> dynamicSceneAssetBundleName = new();
    /// <summary>
    /// User counts by family and dependency bundle. An entry may stay behind with the value 0,
    /// which means the same as no entry.
    /// </summary>
    public Dictionary<string, Dictionary<string, int>> dependenceReferenceAccount = new();
    public List<string> gameObjectNameLists = new();
    public string? currentSceneAssetbundleName;

    /// <summary>The period of the check in milliseconds (chosen from the device memory at creation).</summary>
    public uint checkInterval { get; }

    /// <summary>
    /// The same delegate object is kept for the manager's lifetime because it is handed to the
    /// timer both to register and to cancel.
    /// </summary>
    private readonly Action _checkHandler;
    private bool _timerRunning;

    public static AssetsWeakMgr Instance => _instance ??= new AssetsWeakMgr();

    /// <summary>Whether a manager exists now (without creating one).</summary>
    public static bool HasInstance => _instance != null;

    public bool Urgent
    {
        get => _urgent;
        set => _urgent = value;
    }

    private AssetsWeakMgr()
    {
        CreateTables();
        isUnloadLoadedAssets = true;
        addGameObjectName("nodestroy");
        addGameObjectName("UIRoot");
        // Devices at or above the memory limit are checked every 60 seconds, those below it every
        // 20.
        checkInterval = DeviceMemory.SizeMb >= DeviceMemory.LowMemoryMb ? CHECK_INTERVAL_MS : CHECK_INTERVAL_LOW_MEMORY_MS;
        _checkHandler = checkGCWrap;
        TimerManager2.AddTimer(checkInterval, (int)checkInterval, _checkHandler);
        _timerRunning = true;
    }

    /// <summary>
    /// Both families must be present from the start, since several methods index these tables by
    /// "ui" or "res" without testing for the key. Sprites have only a "ui" table.
    /// </summary>
    private void CreateTables()
    {
        assetsMap = new() { [UI] = new(), [RES] = new() };
        assetsSpriteMap = new() { [UI] = new() };
        atlasDic = new();
        dependenciesDic = new() { [UI] = new(), [RES] = new() };
        mainAssetDependences = new();
        dependenceReferenceAccount = new() { [UI] = new(), [RES] = new() };
        dynamicSceneAssetBundleName = new();
    }

    // ---- lookups and registrations ------------------------------------------------------------------------

    public object? getMainAssets(string? subName, string bundleName, string assetName, Type assetType)
    {
        if (string.IsNullOrEmpty(subName) || bundleName == null) return null;
        bundleName = bundleName.ToLowerInvariant();
        if (bundleName.Contains("atlas/", StringComparison.Ordinal)) return getAtlas(bundleName, assetName);
        Dictionary<string, WeakReference>? table;
        if (assetType == typeof(Sprite)) assetsSpriteMap.TryGetValue(UI, out table);
        else assetsMap.TryGetValue(subName, out table);
        if (table == null || !table.TryGetValue(bundleName, out var w) || !isWeakAssetAlive(w)) return null;
        return w.Target;
    }

    public void setMainAssets(string? subName, string bundleName, object? loadedAsset, string assetName, Type assetType)
    {
        if (string.IsNullOrEmpty(subName) || bundleName == null) return;
        bundleName = bundleName.ToLowerInvariant();
        if (bundleName.Contains("atlas/", StringComparison.Ordinal))
        {
            setAtlas(bundleName, loadedAsset, assetName, assetType);
            return;
        }
        if (assetType == typeof(Sprite))
        {
            assetsSpriteMap[UI][bundleName] = new WeakReference(loadedAsset);
            // A sprite is remembered in its own table, but the bundle's lifetime follows the
            // sprite's texture, which is what goes into the main table. If the object is not a
            // sprite this gives null, and the entry counts as dead at the next check.
            loadedAsset = (loadedAsset as Sprite)?.texture;
        }
        if (!assetsMap.TryGetValue(subName, out var table)) return;
        table[bundleName] = new WeakReference(loadedAsset);

        // Each registration counts once more. Registering a bundle twice raises each dependency to
        // 2 and puts its token in the list twice, so removing the list later takes both away
        // again.
        HoldDependencies(subName, bundleName);
    }

    public void setAtlas(string atlasName, object? loadedAsset, string assetName, Type assetType)
    {
        var key = atlasName + "_" + assetName;
        atlasDic[key] = new WeakReference(loadedAsset);
        var tokens = dependenciesDic[UI];
        // The atlas bundle is treated as a dependency of each picture taken from it. With pictures
        // "a" and "b" loaded from "atlas/x" its count is 2, and the bundle stays until both have
        // been collected.
        if (!tokens.TryGetValue(atlasName, out var w) || !isWeakAssetAlive(w)) tokens[atlasName] = new WeakReference(new BundleAssets(UI, atlasName));
        if (!mainAssetDependences.ContainsKey(key)) mainAssetDependences[key] = new List<BundleAssets>();
        addDependencesAndplusRefereceCount(key, UI, atlasName);
    }

    public object? getAtlas(string atlasName, string assetName) =>
        atlasDic.TryGetValue(atlasName + "_" + assetName, out var w) && isWeakAssetAlive(w) ? w.Target : null;

    public void setCurrentSceneDependeces(string bundleName)
    {
        // The old scene lets go before the new one takes hold. A dependency shared by both goes
        // from 1 to 0 and back to 1 within this call, and since no check runs in between it is not
        // unloaded.
        if (currentSceneAssetbundleName != null && currentSceneAssetbundleName != bundleName)
            removeDependencesAndminusRefereceCount(currentSceneAssetbundleName);
        currentSceneAssetbundleName = bundleName;
        HoldDependencies(RES, bundleName);
    }

    /// <summary>
    /// Makes sure each bundle <paramref name="bundleName"/> depends on in <paramref name="family"/> has a live token,
    /// and counts one reference from <paramref name="bundleName"/> to each.
    /// </summary>
    private void HoldDependencies(string family, string bundleName)
    {
        var loader = LoaderOf(family);
        if (loader == null || !loader.m_Dependencies.TryGetValue(bundleName, out var deps)) return;
        var tokens = dependenciesDic[family];
        foreach (var d in deps)
            if (!tokens.TryGetValue(d, out var w) || !isWeakAssetAlive(w)) tokens[d] = new WeakReference(new BundleAssets(family, d));
        if (!mainAssetDependences.ContainsKey(bundleName)) mainAssetDependences[bundleName] = new List<BundleAssets>();
        // Liveness is tested again because a new token is held only weakly until the counting call
        // puts it into the user's list.
        foreach (var d in deps)
            if (tokens.TryGetValue(d, out var w) && isWeakAssetAlive(w)) addDependencesAndplusRefereceCount(bundleName, family, d);
    }

    // ---- counting -----------------------------------------------------------------------------------------

    public void addDependencesAndplusRefereceCount(string mainBundleName, string subName, string depencebundleName)
    {
        // The pattern variable holds the token strongly from here on, so it cannot be collected
        // before it is added to the list.
        if (!dependenciesDic.TryGetValue(subName, out var tokens) || !tokens.TryGetValue(depencebundleName, out var w) || w.Target is not BundleAssets token)
            return;
        if (!mainAssetDependences.TryGetValue(mainBundleName, out var list)) mainAssetDependences[mainBundleName] = list = new List<BundleAssets>();
        list.Add(token);
        var counts = dependenceReferenceAccount[subName];
        counts[depencebundleName] = (counts.TryGetValue(depencebundleName, out var c) ? c : 0) + 1;
    }

    public void removeDependencesAndminusRefereceCount(string mainBundleName)
    {
        // Taking the list out first makes a repeated call harmless: the second finds nothing and
        // lowers no count.
        if (!mainAssetDependences.Remove(mainBundleName, out var list)) return;
        foreach (var token in list)
            if (dependenceReferenceAccount.TryGetValue(token.subName, out var counts) && counts.TryGetValue(token.bundleName, out var c))
                counts[token.bundleName] = c - 1;
    }

    public bool isDependenceReferenceAccountZero(string subName, string bundleName) =>
        !dependenceReferenceAccount.TryGetValue(subName, out var counts) || !counts.TryGetValue(bundleName, out var c) || c <= 0;

    public void clearDependenceReferenceAccount(string subName, string bundleName)
    {
        // The token is removed along with the count, so the next user of this bundle gets a fresh
        // token and starts again from 1.
        if (dependenceReferenceAccount.TryGetValue(subName, out var counts) && counts.ContainsKey(bundleName)) counts[bundleName] = 0;
        if (dependenciesDic.TryGetValue(subName, out var tokens)) tokens.Remove(bundleName);
    }

    /// <summary>The reference count of a dependency bundle (0 when none is kept).</summary>
    public int GetDependenceReferenceCount(string subName, string bundleName) =>
        dependenceReferenceAccount.TryGetValue(subName, out var counts) && counts.TryGetValue(bundleName, out var c) ? c : 0;

    // ---- the check ----------------------------------------------------------------------------------------

    public void checkGC(bool urgent)
    {
        Urgent = urgent;
        if (!isCheckGCIng) checkGCFun();
    }

    public void checkGCWrap()
    {
        // A manager that was disposed has no tables and no loaders to release into.
        if (!ReferenceEquals(_instance, this)) return;
        Urgent = false;
        if (!isCheckGCIng) checkGCFun();
    }

    private void checkGCFun()
    {
        isCheckGCIng = true;
        try
        {
            if (AppConfig.isLowMemroy) Resources.UnloadUnusedAssets();
            // Order matters: dead main assets and atlas pictures are removed first because that
            // lowers the counts which the dependency step reads. When the last picture of an atlas
            // is gone, its count falls from 1 to 0 and the atlas bundle is released in the same
            // pass.
            ReleaseDeadMains(UI);
            ReleaseDeadMains(RES);
            foreach (var kv in atlasDic.ToArray())
            {
                if (isWeakAssetAlive(kv.Value)) continue;
                atlasDic.Remove(kv.Key);
                removeDependencesAndminusRefereceCount(kv.Key);
            }
            ReleaseUnusedDependencies(UI);
            ReleaseUnusedDependencies(RES);
        }
        finally
        {
            // Reset even if a release throws; otherwise all later checks would be skipped.
            isCheckGCIng = false;
        }
    }

    private void ReleaseDeadMains(string family)
    {
        if (!assetsMap.TryGetValue(family, out var table)) return;
        var loader = LoaderOf(family);
        var tokens = dependenciesDic[family];
        // Walks a copy, because entries are removed from the table during the loop.
        foreach (var kv in table.ToArray())
        {
            if (isWeakAssetAlive(kv.Value)) continue;
            bool isLiveDependency = tokens.TryGetValue(kv.Key, out var w) && isWeakAssetAlive(w);
            // A bundle that others still hold as a dependency is only struck off as a main asset
            // here; unloading it is left to ReleaseUnusedDependencies, which looks at the count.
            if (!isLiveDependency) loader?.UnloadAssetBundleInternal(kv.Key, isUnloadLoadedAssets);
            table.Remove(kv.Key);
            removeDependencesAndminusRefereceCount(kv.Key);
        }
    }

    private void ReleaseUnusedDependencies(string family)
    {
        var loader = LoaderOf(family);
        foreach (var kv in dependenciesDic[family].ToArray())
        {
            // Either condition is enough to release: a collected token, or a count of zero even
            // though the token has not been collected yet.
            if (isWeakAssetAlive(kv.Value) && !isDependenceReferenceAccountZero(family, kv.Key)) continue;
            clearDependenceReferenceAccount(family, kv.Key);
            loader?.UnloadAssetBundleInternal(kv.Key, isUnloadLoadedAssets);
        }
    }

    private static SubAssetLoader? LoaderOf(string family)
    {
        // Asks for Current, not Instance, so that a timer check cannot create a loader. Without
        // one the tables are still tidied, but no bundle is unloaded.
        var facade = AssetLoader2.Current;
        if (facade == null) return null;
        return family switch
        {
            UI => facade.uiLoader,
            RES => facade.resLoader,
            _ => null,
        };
    }

    /// <summary>
    /// Follows the garbage collector only: Target is compared as a plain object, so an engine
    /// object that was destroyed but is still referenced somewhere counts as alive.
    /// </summary>
    public static bool isWeakAssetAlive(WeakReference? w) => w != null && w.IsAlive && w.Target != null;

    // ---- low memory ---------------------------------------------------------------------------------------

    public void addGameObjectName(string name)
    {
        if (!gameObjectNameLists.Contains(name)) gameObjectNameLists.Add(name);
    }

    public void addDynamicSceneAssetBundleName(string name)
    {
        if (AppConfig.isLowMemroy) dynamicSceneAssetBundleName.Add(name);
    }

    public void clearAllMainResAssetByHandle()
    {
        if (!AppConfig.isLowMemroy) return;
        // Marks the noted scene bundles as dead whether or not they are in use, then tests the
        // remaining main assets one by one. Nothing is unloaded here; the next check finds the
        // dead entries and releases their bundles.
        foreach (var n in dynamicSceneAssetBundleName) setMainAssetsToNullByHandle(RES, n);
        dynamicSceneAssetBundleName.Clear();
        clearUnusedMainAssetByHandle(RES);
    }

    public void clearUnusedMainAssetByHandle(string family)
    {
        if (!assetsMap.TryGetValue(family, out var table)) return;
        foreach (var kv in table.ToArray())
        {
            // Only game objects can be looked for in the scene by name; textures, sounds and other
            // assets are left as they are.
            if (!isWeakAssetAlive(kv.Value) || kv.Value.Target is not GameObject go) continue;
            LoggerHelper.Debug(StringTools.AppendString("memory-assetname:clearUnusedMainAssetByHandle：", family, " ", go.name));
            if (FindInAnyScene(go.name) == null)
            {
                // The entry is replaced by a dead reference rather than removed, because the check
                // finds bundles to unload by walking this table. Its dependency counts are given
                // back at once, and the check's own attempt to do so then has no effect.
                table[kv.Key] = new WeakReference(null);
                removeDependencesAndminusRefereceCount(kv.Key);
            }
            else LoggerHelper.Debug("memory-assetname-findGameObject：" + go.name);
        }
    }

    public void setMainAssetsToNullByHandle(string subName, string bundleName)
    {
        if (assetsMap.TryGetValue(subName, out var table) && table.ContainsKey(bundleName)) table[bundleName] = new WeakReference(null);
    }

    /// <summary>
    /// Searches only below the roots named in gameObjectNameLists, at first "nodestroy" and
    /// "UIRoot". An object under any other root is not found, and its asset then counts as unused.
    /// </summary>
    public GameObject? FindInAnyScene(string name)
    {
        foreach (var root in gameObjectNameLists)
        {
            var found = findInObject(root, name);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>The last object named <paramref name="objectName"/> (or its copy) at or below the named root; none when the root is missing.</summary>
    public GameObject? findInObject(string parentName, string objectName)
    {
        if (!World.HasCurrent) return null;
        GameObject? parent = null;
        foreach (var r in World.Current.Roots)
            if (r.gameObject.name == parentName && !r.gameObject.destroyed) { parent = r.gameObject; break; }
        if (parent == null) return null;
        GameObject? last = null;
        Walk(parent.transform);
        return last;

        void Walk(Transform t)
        {
            var n = t.gameObject.name;
            // For "Tree" both "Tree" and "Tree(Clone)" match, but "Tree (1)" does not.
            if (n == objectName || n == objectName + "(Clone)") last = t.gameObject;
            foreach (var c in t.children) Walk(c);
        }
    }

    // ---- lifetime -----------------------------------------------------------------------------------------

    public void clearAllAssets()
    {
        CreateTables();
        isCheckGCIng = false;
        currentSceneAssetbundleName = null;
    }

    /// <summary>Drops the manager; its periodic check is stopped, and the next use creates a fresh one.</summary>
    public static void DisposeClass()
    {
        var old = _instance;
        if (old == null) return;
        old.clearAllAssets();
        if (old._timerRunning)
        {
            // Without this the timer would go on holding the handler, and through it the old
            // manager.
            TimerManager2.DelTimer(old._checkHandler);
            old._timerRunning = false;
        }
        _instance = null;
    }
}
