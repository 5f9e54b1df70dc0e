/*
 * Keeps the objects of a scene and drives them through a frame in a fixed order. A host calls
 * Step, then Render, then EndFrame; Step advances the clock that the calls inside it read.
 * Components enter through OnComponentAdded, are woken and enabled by Activate, get Start at the
 * next RunStarts and are then called by RunUpdatables. Deferred destruction is queued by
 * DestroyLater and carried out by FlushDestroyed, which also drops dead entries from the lists.
 * Exceptions from components, systems and render passes are logged, so one failure does not end
 * the frame.
 */
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using SlideOut.Engine.Hosting;

namespace SlideOut.Engine;

/// <summary>
/// The running scene: every object, the lifecycle calls of their components, routines, engine systems and
/// render passes. One world is current at a time in each <see cref="EngineScope"/> (the app has one); hosts
/// create it and step it once per frame. The world owns its clock and the input state its host fills.
/// </summary>
public sealed class World
{
    /// <summary>The world new objects belong to.</summary>
    public static World Current => EngineScope.Current.World ?? throw new InvalidOperationException("No world is running: create a host (HeadlessHost or the desktop host) first.");

    public static bool HasCurrent => EngineScope.Current.World != null;

    /// <summary>The current world, or null when none runs.</summary>
    public static World? CurrentOrNull => EngineScope.Current.World;

    private readonly List<GameObject> _objects = new();
    private readonly List<Transform> _roots = new();
    /// <summary>
    /// Sorted by _order, which InsertUpdatable relies on for its binary search. Holds just the
    /// components whose type overrides a per-frame method.
    /// </summary>
    private readonly List<Component> _updatables = new();
    private readonly List<Component> _pendingUpdatables = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<GameObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly List<IRenderPass> _passes = new();
    /// <summary>
    /// Indexed by the numeric value of FramePhase, so a phase added to the enum needs another list
    /// here.
    /// </summary>
    private readonly List<Action>[] _systems = { new(), new(), new() };
    /// <summary>
    /// True while RunUpdatables walks _updatables; additions go to _pendingUpdatables meanwhile.
    /// </summary>
    private bool _iterating;
    private bool _passesDirty;
    private bool _compactUpdatables;
    private bool _compactObjects;
    private long _nextId = 1;
    /// <summary>
    /// Scaled time not yet consumed by fixed steps, carried from frame to frame.
    /// </summary>
    private float _fixedAccumulator;

    internal readonly RoutineRunner Routines = new();

    internal readonly SpriteRendererList SpriteRenderers = new();

    /// <summary>Set when the application asked to quit; the host ends its loop.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>
    /// Creating a world makes it current at once, in place of the one the scope had before.
    /// </summary>
    public World(Func<double> realClock)
    {
        Clock = new WorldClock(realClock);
        EngineScope.Current.World = this;
    }

    /// <summary>The world's clocks, read through <see cref="Time"/>.</summary>
    internal readonly WorldClock Clock;

    /// <summary>The pointer and keyboard as its host sampled them this frame, read through <see cref="Engine.Input"/>.</summary>
    public InputState Input { get; set; } = new();

    /// <summary>Makes this world current again (tests that switch between worlds).</summary>
    public void MakeCurrent() => EngineScope.Current.World = this;

    /// <summary>
    /// A live view, not a copy. Destroyed objects stay in it until FlushDestroyed compacts the
    /// list.
    /// </summary>
    public IReadOnlyList<GameObject> Objects => _objects;

    public IReadOnlyList<Transform> Roots => _roots;

    public int RoutineCount => Routines.Count;

    internal long NextObjectId() => _nextId++;

    /// <summary>
    /// An object starts out as a root; OnParentChanged takes it off the root list once it has a
    /// parent.
    /// </summary>
    internal void Register(GameObject go)
    {
        _objects.Add(go);
        _roots.Add(go.transform);
    }

    internal void OnParentChanged(Transform t)
    {
        if (t._parent == null)
        {
            // The check keeps a transform from being listed twice when it was a root already.
            if (!_roots.Contains(t)) _roots.Add(t);
        }
        else _roots.Remove(t);
    }

    internal int RootIndex(Transform t) => _roots.IndexOf(t);

    // ---- systems and passes -------------------------------------------------------------------------------

    /// <summary>Adds an engine system that runs once per frame at <paramref name="phase"/>, in registration order.</summary>
    public void RegisterSystem(FramePhase phase, Action tick) => _systems[(int)phase].Add(tick);

    public void UnregisterSystem(FramePhase phase, Action tick) => _systems[(int)phase].Remove(tick);

    public void AddRenderPass(IRenderPass pass)
    {
        // Adding a pass twice would draw it twice, so a repeat is ignored. Sorting waits until the
        // next Render.
        if (_passes.Contains(pass)) return;
        _passes.Add(pass);
        _passesDirty = true;
    }

    public void RemoveRenderPass(IRenderPass pass) => _passes.Remove(pass);

    /// <summary>Call when a pass's <see cref="IRenderPass.RenderOrder"/> changed.</summary>
    public void InvalidatePassOrder() => _passesDirty = true;

    public IReadOnlyList<IRenderPass> RenderPasses => _passes;

    // ---- lifecycle ----------------------------------------------------------------------------------------

    private static readonly Dictionary<Type, (bool update, bool late, bool fixedStep)> Overrides = new();

    /// <summary>
    /// Finds by reflection which per-frame methods a component type overrides, so that others need
    /// not be visited each frame. The result is cached per type, under a lock because the static
    /// cache is shared by worlds of different scopes.
    /// </summary>
    private static (bool update, bool late, bool fixedStep) OverridesOf([DynamicallyAccessedMembers(Component.Members)] Type type)
    {
        lock (Overrides)
        {
            if (Overrides.TryGetValue(type, out var o)) return o;
            o = (Declares(type, nameof(Component.Update)), Declares(type, nameof(Component.LateUpdate)), Declares(type, nameof(Component.FixedUpdate)));
            Overrides[type] = o;
            return o;
        }

        static bool Declares([DynamicallyAccessedMembers(Component.Members)] Type t, string method) =>
            t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Component);
    }

    internal void OnComponentAdded(Component c)
    {
        var go = c.gameObject;
        // Orders components by object id, then by place within the object: the second component of
        // object 3 gets 3 * 4096 + 1 = 12289. The object ids decide as long as an object has at
        // most 4096 components.
        c._order = go.Id * 4096 + go._components.IndexOf(c);
        var o = OverridesOf(c.GetType());
        if (o.update || o.late || o.fixedStep)
        {
            // Inserting during a pass would shift the indices under the loop and could run a
            // component twice.
            if (_iterating) _pendingUpdatables.Add(c);
            else InsertUpdatable(c);
        }
        if (go.activeInHierarchy) Activate(c);
    }

    private void InsertUpdatable(Component c)
    {
        int lo = 0, hi = _updatables.Count;
        // A component that sorts after the last entry is appended without a search.
        if (hi > 0 && _updatables[hi - 1]._order < c._order) { _updatables.Add(c); return; }
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (_updatables[mid]._order < c._order) lo = mid + 1; else hi = mid;
        }
        _updatables.Insert(lo, c);
    }

    /// <summary>
    /// Brings a component as far as its state allows: Awake once in its life, even when it is
    /// disabled, then OnEnable at each switch-on. Each flag is set before its call, so a nested
    /// activation does not repeat it.
    /// </summary>
    private void Activate(Component c)
    {
        if (c._destroyed) return;
        if (!c._awoken)
        {
            c._awoken = true;
            Call(c, static x => x.Awake());
            // Awake may have destroyed the component or switched its object off, and OnEnable must
            // not follow then.
            if (c._destroyed || !c.gameObject.activeInHierarchy) return;
        }
        if (c.enabled && !c._enabledCalled)
        {
            c._enabledCalled = true;
            Call(c, static x => x.OnEnable());
            // Switching off and on before the first Start can queue a component twice; RunStarts
            // skips the second entry by its _started flag.
            if (!c._started) _pendingStart.Add(c);
        }
    }

    /// <summary>
    /// Pairs OnDisable with an earlier OnEnable; a component that was not enabled gets no call.
    /// </summary>
    private void Deactivate(Component c)
    {
        if (!c._enabledCalled) return;
        c._enabledCalled = false;
        Call(c, static x => x.OnDisable());
    }

    internal void OnObjectActivated(GameObject go)
    {
        // A component may add others while waking; iterate over a snapshot (rented, so pooled objects switch
        // on without allocating).
        int n = go._components.Count;
        if (n == 1)
        {
            Activate(go._components[0]);
            return;
        }
        var comps = System.Buffers.ArrayPool<Component>.Shared.Rent(n);
        go._components.CopyTo(comps);
        try
        {
            // The rented array can be longer than n, so the loop goes by n and not by the array's
            // length.
            for (int i = 0; i < n; i++)
            {
                // A component may switch the object off while waking, and the rest must then stay
                // asleep.
                if (!go.activeInHierarchy) break;
                Activate(comps[i]);
            }
        }
        finally
        {
            // The shared pool would otherwise keep the components reachable.
            Array.Clear(comps, 0, n);
            System.Buffers.ArrayPool<Component>.Shared.Return(comps);
        }
    }

    internal void OnObjectDeactivated(GameObject go)
    {
        int n = go._components.Count;
        var comps = System.Buffers.ArrayPool<Component>.Shared.Rent(n);
        go._components.CopyTo(comps);
        try
        {
            for (int i = 0; i < n; i++) Deactivate(comps[i]);
        }
        finally
        {
            Array.Clear(comps, 0, n);
            System.Buffers.ArrayPool<Component>.Shared.Return(comps);
        }
        // Stopping comes after the OnDisable calls, so routines started from OnDisable are stopped
        // too.
        Routines.StopAllOf(go);
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        // On an inactive object the new value has no effect yet; OnObjectActivated looks at it
        // later.
        if (!c.gameObject.activeInHierarchy) return;
        if (c.enabled) Activate(c);
        else Deactivate(c);
    }

    private static void Call(Component c, Action<Component> call)
    {
        try { call(c); }
        catch (Exception ex) { EngineConsole.LogException(ex); }
    }

    // ---- destruction --------------------------------------------------------------------------------------

    internal void DestroyLater(GameObject go)
    {
        if (!go._destroyed && !_destroyQueue.Contains(go)) _destroyQueue.Add(go);
    }

    internal void DestroyLater(Component c)
    {
        if (c is Transform) throw new InvalidOperationException("A transform cannot be destroyed on its own; destroy its object.");
        if (!c._destroyed && !_componentDestroyQueue.Contains(c)) _componentDestroyQueue.Add(c);
    }

    /// <summary>
    /// Destroys at once, without the queue. Just the top object is unlinked from its parent or the
    /// root list; its descendants stay attached to it and are marked destroyed with it.
    /// </summary>
    internal void DestroyNow(GameObject go)
    {
        if (go._destroyed) return;
        if (go.activeInHierarchy)
        {
            // Deactivate first so OnDisable runs everywhere before any OnDestroy.
            go.SetActive(false);
        }
        DestroyTree(go);
        go.transform._parent?._children.Remove(go.transform);
        go.transform._parent = null;
        _roots.Remove(go.transform);
    }

    private void DestroyTree(GameObject go)
    {
        // Children go before their parent, so a parent's OnDestroy runs when its descendants are
        // already marked destroyed. The array copy guards against changes to the child list.
        foreach (var child in go.transform._children.ToArray()) DestroyTree(child.gameObject);
        foreach (var c in go._components)
        {
            // A component that was never woken gets no OnDestroy.
            if (c._awoken) Call(c, static x => x.OnDestroy());
            c._destroyed = true;
        }
        go._destroyed = true;
        Routines.StopAllOf(go);
        // Entries are marked here and removed in FlushDestroyed, since a list may be in the middle
        // of a walk.
        _compactObjects = true;
        _compactUpdatables = true;
    }

    private void DestroyComponentNow(Component c)
    {
        if (c._destroyed) return;
        if (c.gameObject.activeInHierarchy) Deactivate(c);
        if (c._awoken) Call(c, static x => x.OnDestroy());
        c._destroyed = true;
        c.gameObject._components.Remove(c);
        Routines.StopAll(c);
        _compactUpdatables = true;
    }

    /// <summary>
    /// Components go before objects, so an object queued by a component's OnDestroy is still
    /// destroyed in this flush. One RemoveAll per list then replaces a separate removal for each
    /// dead entry.
    /// </summary>
    private void FlushDestroyed()
    {
        if (_componentDestroyQueue.Count > 0)
        {
            foreach (var c in _componentDestroyQueue.ToArray()) DestroyComponentNow(c);
            _componentDestroyQueue.Clear();
        }
        if (_destroyQueue.Count > 0)
        {
            foreach (var go in _destroyQueue.ToArray()) DestroyNow(go);
            _destroyQueue.Clear();
        }
        if (_compactUpdatables)
        {
            _updatables.RemoveAll(static c => c._destroyed);
            _compactUpdatables = false;
        }
        if (_compactObjects)
        {
            _objects.RemoveAll(static o => o._destroyed);
            _compactObjects = false;
        }
    }

    // ---- the frame ----------------------------------------------------------------------------------------

    /// <summary>
    /// Runs one frame of <paramref name="unscaledDelta"/> seconds (input must already be sampled): fixed steps,
    /// starts, per-frame calls, routines, systems, late calls and destruction. Drawing and the end of the frame
    /// follow through <see cref="Render"/> and <see cref="EndFrame"/>.
    /// </summary>
    public void Step(float unscaledDelta)
    {
        MakeCurrent();
        if (unscaledDelta < 0 || float.IsNaN(unscaledDelta)) unscaledDelta = 0;
        var clock = Clock;
        clock.frameCount++;
        clock.unscaledDeltaTime = unscaledDelta;
        clock.unscaledTime += unscaledDelta;
        // The cap applies before the time scale and leaves the unscaled clock alone, so a long
        // hitch moves game time less than real time.
        clock.deltaTime = MathF.Min(unscaledDelta, Time.maximumDeltaTime) * clock.timeScale;
        clock.time += clock.deltaTime;

        _fixedAccumulator += clock.deltaTime;
        float step = clock.fixedDeltaTime;
        int steps = 0;
        // Runs as many fixed steps as the time covers: with a step of 0.02 and 0.05 accumulated,
        // two steps run and 0.01 remains. The small tolerance keeps float rounding from delaying a
        // step that is due.
        while (_fixedAccumulator >= step - 1e-6f && steps < 16)
        {
            _fixedAccumulator -= step;
            clock.fixedTime += step;
            steps++;
            RunUpdatables(2);
        }
        // At the limit of 16 steps the backlog is dropped, or slow frames would pile up ever more
        // steps.
        if (steps == 16) _fixedAccumulator = 0;

        RunSystems(FramePhase.EarlyUpdate);
        // Starts come before Update, so a component gets both in the same frame. Its first
        // FixedUpdate waits for a later frame, because the fixed steps have already run.
        RunStarts();
        RunUpdatables(0);
        Routines.Tick(false);
        RunSystems(FramePhase.AfterRoutines);
        RunUpdatables(1);
        // Destroyed objects are gone before the PreRender systems see the scene.
        FlushDestroyed();
        RunSystems(FramePhase.PreRender);
    }

    /// <summary>Draws every render pass in order.</summary>
    public void Render(IRenderer renderer)
    {
        if (_passesDirty)
        {
            // List.Sort is not stable, so passes of equal RenderOrder have no guaranteed order
            // among themselves.
            _passes.Sort(static (a, b) => a.RenderOrder.CompareTo(b.RenderOrder));
            _passesDirty = false;
        }
        for (int i = 0; i < _passes.Count; i++)
        {
            var pass = _passes[i];
            var target = pass.Target;
            try
            {
                if (target == null)
                {
                    pass.Render(renderer);
                    continue;
                }
                target.MarkInUse();
                renderer.BeginTarget(target);
                // EndTarget runs even when the pass throws, so later passes do not draw into this
                // target.
                try { pass.Render(renderer); }
                finally { renderer.EndTarget(); }
            }
            catch (Exception ex) { EngineConsole.LogException(ex); }
        }
    }

    /// <summary>After drawing: end-of-frame routines, then destruction they asked for.</summary>
    public void EndFrame()
    {
        Routines.Tick(true);
        FlushDestroyed();
    }

    private void RunStarts()
    {
        if (_pendingStart.Count == 0) return;
        // Works on a copy, so components activated by a Start call wait for the next frame.
        var batch = _pendingStart.ToArray();
        _pendingStart.Clear();
        foreach (var c in batch)
        {
            // A component that is inactive now leaves the queue; Activate queues it again when it
            // is next enabled.
            if (c._started || !c.isActiveAndEnabled) continue;
            c._started = true;
            Call(c, static x => x.Start());
        }
    }

    /// <summary>
    /// Calls one method on the started, active components: 0 is Update, 1 is LateUpdate, anything
    /// else FixedUpdate. State is checked right before each call, since earlier calls in the pass
    /// may have disabled or destroyed a later component.
    /// </summary>
    private void RunUpdatables(int which)
    {
        _iterating = true;
        var list = _updatables;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c._started || c._destroyed || !c.enabled || !c._gameObject!.activeInHierarchy) continue;
            try
            {
                switch (which)
                {
                    case 0: c.Update(); break;
                    case 1: c.LateUpdate(); break;
                    default: c.FixedUpdate(); break;
                }
            }
            catch (Exception ex) { EngineConsole.LogException(ex); }
        }
        _iterating = false;
        if (_pendingUpdatables.Count > 0)
        {
            foreach (var c in _pendingUpdatables) InsertUpdatable(c);
            _pendingUpdatables.Clear();
        }
    }

    private void RunSystems(FramePhase phase)
    {
        var list = _systems[(int)phase];
        // The count is read anew each turn, so a system registered during its own phase still runs
        // in this frame.
        for (int i = 0; i < list.Count; i++)
        {
            try { list[i](); }
            catch (Exception ex) { EngineConsole.LogException(ex); }
        }
    }

    /// <summary>Asks the host to end the loop; components get <see cref="Component.OnApplicationQuit"/> first.</summary>
    public void Quit()
    {
        // Repeated calls do nothing, which also stops a component from recursing by calling Quit
        // in OnApplicationQuit.
        if (QuitRequested) return;
        QuitRequested = true;
        foreach (var go in _objects.ToArray())
        {
            if (go._destroyed || !go.activeInHierarchy) continue;
            foreach (var c in go._components.ToArray())
                if (c.enabled && c._awoken) Call(c, static x => x.OnApplicationQuit());
        }
    }

    // ---- lookup -------------------------------------------------------------------------------------------

    public GameObject? Find(string nameOrPath)
    {
        // A path starts at an active root: "a/b/c" looks for a root "a" and passes "b/c" to its
        // transform. If several roots share the name, each is tried until one yields an active
        // object.
        if (nameOrPath.Contains('/'))
        {
            var slash = nameOrPath.IndexOf('/');
            var rootName = nameOrPath[..slash];
            foreach (var r in _roots)
            {
                if (r.gameObject.name != rootName || !r.gameObject.activeInHierarchy) continue;
                var t = r.Find(nameOrPath[(slash + 1)..]);
                if (t != null && t.gameObject.activeInHierarchy) return t.gameObject;
            }
            return null;
        }
        // Without a slash, objects at any depth match, and the one registered first wins.
        foreach (var go in _objects)
            if (!go._destroyed && go.activeInHierarchy && go.name == nameOrPath) return go;
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var go in _objects)
            if (!go._destroyed && go.activeInHierarchy && go.tag == tag) return go;
        return null;
    }

    /// <summary>
    /// Returns the first match in registration order, or null. T may be an interface, since the
    /// constraint asks just for a reference type.
    /// </summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var go in _objects)
        {
            if (go._destroyed || (!includeInactive && !go.activeInHierarchy)) continue;
            var c = go.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>
    /// Builds a new list per call, empty when nothing matches. An object with several matching
    /// components adds each of them.
    /// </summary>
    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var go in _objects)
        {
            if (go._destroyed || (!includeInactive && !go.activeInHierarchy)) continue;
            foreach (var c in go._components)
                if (c is T t && !c._destroyed) list.Add(t);
        }
        return list;
    }
}
