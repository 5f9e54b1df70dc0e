using System.Runtime.CompilerServices;

namespace SlideOut.Engine.Assets;

/// <summary>
/// Loads named scenes (<see cref="SceneRegistry"/>) additively or in place of the loaded ones. Replacing destroys
/// every root object of the world except those marked with <see cref="DontDestroyOnLoad"/> (and unwoken templates).
/// </summary>
public static class SceneManager
{
    // The scenes loaded in the current scope (the app has one set) and who hears of new ones.
    private sealed class State
    {
        public readonly List<Scene> Loaded = new();
        public Action<Scene, LoadSceneMode>? SceneLoaded;
    }

    private static readonly ScopeLocal<State> Scoped = new(static () => new State());
    private static readonly ConditionalWeakTable<GameObject, object> Kept = new();
    private static int _nextHandle;

    private static List<Scene> Loaded => Scoped.Value.Loaded;

    /// <summary>Raised after a scene was built, with the mode it was loaded in.</summary>
    public static event Action<Scene, LoadSceneMode>? sceneLoaded
    {
        add => Scoped.Value.SceneLoaded += value;
        remove => Scoped.Value.SceneLoaded -= value;
    }

    public static int sceneCount => Loaded.Count;

    public static Scene GetSceneAt(int index) => Loaded[index];

    /// <summary>The scene loaded last, or none.</summary>
    public static Scene? GetActiveScene() => Loaded.Count > 0 ? Loaded[^1] : null;

    public static Scene? GetSceneByName(string name) => Loaded.LastOrDefault(s => s.name == name);

    /// <summary>Keeps a root object (and its children) alive when a scene replaces the loaded ones.</summary>
    public static void DontDestroyOnLoad(GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        var root = go.transform.root.gameObject;
        Kept.AddOrUpdate(root, Kept);
    }

    public static bool IsKeptOnLoad(GameObject go) => Kept.TryGetValue(go.transform.root.gameObject, out _);

    /// <summary>Builds the scene now; false (with an error line) when no scene of that name is registered.</summary>
    public static bool LoadScene(string sceneName, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var build = SceneRegistry.Get(sceneName ?? "");
        if (build == null)
        {
            EngineConsole.LogError($"Scene '{sceneName}' couldn't be loaded because it has not been registered.");
            return false;
        }
        var world = World.Current;
        if (mode == LoadSceneMode.Single)
        {
            foreach (var root in world.Roots.ToArray())
            {
                var go = root.gameObject;
                if (go.destroyed || go._constructing || IsKeptOnLoad(go)) continue;
                GameObject.Destroy(go);
            }
            foreach (var s in Loaded) s.isLoaded = false;
            Loaded.Clear();
        }
        var scene = new Scene(sceneName!, Interlocked.Increment(ref _nextHandle));
        var before = new HashSet<Transform>(world.Roots);
        try { build(scene); }
        catch (Exception ex) { EngineConsole.LogException(ex); }
        foreach (var r in world.Roots)
            if (!before.Contains(r) && !r.gameObject._constructing) scene._roots.Add(r.gameObject);
        scene.isLoaded = true;
        Loaded.Add(scene);
        try { Scoped.Value.SceneLoaded?.Invoke(scene, mode); }
        catch (Exception ex) { EngineConsole.LogException(ex); }
        return true;
    }

    /// <summary>Starts a scene load; it is built in a later frame. None (with an error line) for an unknown name.</summary>
    public static AsyncOperation? LoadSceneAsync(string sceneName, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!SceneRegistry.IsRegistered(sceneName ?? ""))
        {
            EngineConsole.LogError($"Scene '{sceneName}' couldn't be loaded because it has not been registered.");
            return null;
        }
        var op = new SceneLoadOperation(sceneName!, mode);
        op.Schedule();
        return op;
    }

    /// <summary>Forgets the loaded scenes (a new world starts empty).</summary>
    public static void Reset()
    {
        Loaded.Clear();
    }

    private sealed class SceneLoadOperation : AsyncOperation
    {
        private readonly string _name;
        private readonly LoadSceneMode _mode;

        public SceneLoadOperation(string name, LoadSceneMode mode)
        {
            _name = name;
            _mode = mode;
        }

        internal override void Execute() => LoadScene(_name, _mode);
    }
}
