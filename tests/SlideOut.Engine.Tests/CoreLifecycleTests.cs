/*
 * Checks the component life cycle, template copying, coroutines, delayed calls, fixed steps, error
 * isolation and quitting. Small private components record or count the callbacks they receive, and
 * each test drives them by stepping or advancing a HeadlessHost, then compares the records. Time
 * moves only through those host calls, which makes the expected counts predictable. Several tests
 * deactivate an object midway, because that state decides which callbacks and pending work go on.
 */
using System.Collections;
using SlideOut.Engine;
using SlideOut.Engine.Hosting;

namespace SlideOut.Engine.Tests;

public class CoreLifecycleTests
{
    /// <summary>
    /// Logs its callbacks in order and carries one field for each copying case: a reference inside
    /// the tree, one outside it, a mixed list, a plain value and private state.
    /// </summary>
    private sealed class Probe : Component
    {
        public readonly List<string> Log = new();
        public GameObject? inner;
        public Probe? innerProbe;
        public GameObject? outer;
        public List<GameObject> list = new();
        public int counter;
        private int _runtimeOnly = 7;
        public int RuntimeOnly => _runtimeOnly;

        public void SetRuntime(int v) => _runtimeOnly = v;

        protected internal override void Awake() => Log.Add("Awake");
        protected internal override void OnEnable() => Log.Add("OnEnable");
        protected internal override void Start() => Log.Add("Start");
        protected internal override void Update() => Log.Add("Update");
        protected internal override void OnDisable() => Log.Add("OnDisable");
        protected internal override void OnDestroy() => Log.Add("OnDestroy");
    }

    private sealed class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    private sealed class Counter : Component
    {
        public int updates;
        public int fixedSteps;
        protected internal override void Update() => updates++;
        protected internal override void FixedUpdate() => fixedSteps++;
    }

    private sealed class QuitCounter : Component
    {
        public int quits;
        protected internal override void OnApplicationQuit() => quits++;
    }

    /// <summary>
    /// Its routine never ends by itself, so only the engine can stop it.
    /// </summary>
    private sealed class RoutineOwner : Component
    {
        public int ticks;

        public IEnumerator Every(float seconds)
        {
            while (true)
            {
                yield return new WaitForSeconds(seconds);
                ticks++;
            }
        }
    }

    [Fact]
    public void Lifecycle_calls_arrive_in_order_and_stop_when_inactive()
    {
        EngineConsole.WriteToStandardError = false;
        using var host = new HeadlessHost();
        var go = new GameObject("a");
        var p = go.AddComponent<Probe>();
        // Awake and OnEnable run inside AddComponent, while Start waits for the first step and
        // comes just before the first Update.
        Assert.Equal(new[] { "Awake", "OnEnable" }, p.Log);
        host.Step(2);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "Update" }, p.Log);
        go.SetActive(false);
        host.Step(3);
        Assert.Equal("OnDisable", p.Log[^1]);
        go.SetActive(true);
        host.Step();
        // The first five entries were checked above. After them come one OnDisable, no Update for
        // the three inactive steps, then OnEnable and Update without a second Awake or Start.
        Assert.Equal(new[] { "OnDisable", "OnEnable", "Update" }, p.Log.Skip(5));
        GameObject.Destroy(go);
        host.Step();
        Assert.Equal(new[] { "OnDisable", "OnDestroy" }, p.Log.TakeLast(2));
        Assert.True(go.destroyed);
    }

    /// <summary>
    /// The child's own flag stays on; its inactive parent alone holds back Awake until the parent
    /// is activated.
    /// </summary>
    [Fact]
    public void Components_of_an_object_created_inactive_wake_on_activation()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent");
        parent.SetActive(false);
        var child = new GameObject("child");
        child.transform.SetParent(parent.transform, false);
        var p = child.AddComponent<Probe>();
        Assert.Empty(p.Log);
        parent.SetActive(true);
        Assert.Equal(new[] { "Awake", "OnEnable" }, p.Log);
    }

    /// <summary>
    /// References to objects inside the template must lead to their copies, or the copy would act
    /// on the template; references to objects outside it stay shared.
    /// </summary>
    [Fact]
    public void Template_copy_repoints_inner_references_and_keeps_outer_ones()
    {
        using var host = new HeadlessHost();
        var outer = new GameObject("outer");
        var template = new GameObject("template");
        template.SetActive(false);
        var child = new GameObject("child");
        child.transform.SetParent(template.transform, false);
        child.transform.localPosition = new Vector3(2, 3, 0);
        var childProbe = child.AddComponent<Probe>();
        var probe = template.AddComponent<Probe>();
        probe.inner = child;
        probe.innerProbe = childProbe;
        probe.outer = outer;
        probe.list.Add(child);
        // One inner and one outer entry in the same list show that the choice is made per element,
        // in a new list that keeps the order.
        probe.list.Add(outer);
        probe.counter = 42;
        probe.SetRuntime(99);

        var copy = GameObject.Instantiate(template);
        var cp = copy.GetComponent<Probe>()!;
        var copiedChild = copy.transform.Find("child")!.gameObject;

        Assert.NotSame(template, copy);
        Assert.False(copy.activeSelf);
        Assert.Same(copiedChild, cp.inner);
        Assert.Same(copiedChild.GetComponent<Probe>(), cp.innerProbe);
        Assert.Same(outer, cp.outer);
        Assert.NotSame(probe.list, cp.list);
        Assert.Equal(new[] { copiedChild, outer }, cp.list);
        Assert.Equal(42, cp.counter);
        Assert.Equal(7, cp.RuntimeOnly); // private runtime state is not copied
        Assert.Equal(new Vector3(2, 3, 0), copiedChild.transform.localPosition);
        Assert.Empty(cp.Log); // inactive copy is not woken
        copy.SetActive(true);
        Assert.Equal(new[] { "Awake", "OnEnable" }, cp.Log);
    }

    [Fact]
    public void Routine_stops_when_its_owner_is_deactivated()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("owner");
        var owner = go.AddComponent<RoutineOwner>();
        owner.StartCoroutine(owner.Every(0.1f));
        // Five waits of 0.1 s fit into 0.55 s, with half a wait to spare against rounding to
        // frames.
        host.Advance(0.55f);
        Assert.Equal(5, owner.ticks);
        go.SetActive(false);
        host.Advance(1f);
        // Reactivating must not revive the routine: the tick count stays at 5 and the world holds
        // no routine any more.
        go.SetActive(true);
        host.Advance(1f);
        Assert.Equal(5, owner.ticks);
        Assert.Equal(0, host.World.RoutineCount);
    }

    [Fact]
    public void A_throwing_component_leaves_the_others_running()
    {
        EngineConsole.WriteToStandardError = false;
        var errors = new List<string>();
        // The delegate is kept in a variable so that the finally block can remove the same one
        // from the static event.
        EngineConsole.LogCallback cb = (m, _, t) => { if (t == LogType.Exception) errors.Add(m); };
        EngineConsole.logMessageReceived += cb;
        try
        {
            using var host = new HeadlessHost();
            new GameObject("bad").AddComponent<Thrower>();
            var good = new GameObject("good").AddComponent<Counter>();
            host.Step(3);
            Assert.Equal(3, good.updates);
            // One error per step shows that the thrower is called again on each frame and not
            // switched off after its first failure.
            Assert.Equal(3, errors.Count);
            Assert.Contains("boom", errors[0]);
        }
        finally
        {
            EngineConsole.logMessageReceived -= cb;
        }
    }

    [Fact]
    public void Fixed_steps_follow_game_time_at_fifty_per_second()
    {
        using var host = new HeadlessHost();
        var c = new GameObject("c").AddComponent<Counter>();
        // Sixty frames of 1/60 s make one second, thus about 50 fixed steps; the range allows one
        // either way for float rounding.
        host.Step(60, 1f / 60f);
        Assert.InRange(c.fixedSteps, 49, 51);
        Time.timeScale = 0;
        // At time scale 0 frames still run but game time stands still, so the count must stay in
        // the same range.
        host.Step(30);
        Assert.InRange(c.fixedSteps, 49, 51);
    }

    [Fact]
    public void Delayed_calls_wait_in_game_time_and_die_with_their_owner()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("owner");
        var owner = go.AddComponent<Counter>();
        var fired = new List<object?>();
        // One delegate is made here and reused. Passing fired.Add at each call would allocate a
        // new one and spoil the allocation check below.
        Action<object?> record = fired.Add;
        owner.StartDelayedCall(0.5f, record, "a");
        owner.StartDelayedCall(0.5f, record, "b");
        // Nothing may fire at 0.4 s; by 0.6 s both calls have, in the order they were scheduled.
        host.Advance(0.4f);
        Assert.Empty(fired);
        host.Advance(0.2f);
        Assert.Equal(new object?[] { "a", "b" }, fired);

        owner.StartDelayedCall(0.1f, record, "never");
        // Switching the owner off and on again drops the first pending call, and StopAllCoroutines
        // drops the second. Half a second then passes both 0.1 s delays, and the count stays at 2.
        go.SetActive(false);
        go.SetActive(true);
        owner.StartDelayedCall(0.1f, record, "stopped");
        owner.StopAllCoroutines();
        host.Advance(0.5f);
        Assert.Equal(2, fired.Count);

        // Warm pool: scheduling and firing allocate nothing.
        owner.StartDelayedCall(0f, record, "warm");
        host.Step(2);
        fired.Clear();
        // Room for eight entries keeps the five adds in the measured loop from growing the list,
        // which would count as an allocation.
        fired.Capacity = 8;
        // The counter covers only this thread, so allocations made elsewhere do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++)
        {
            owner.StartDelayedCall(0f, record, "x");
            host.Step(2);
        }
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.Equal(5, fired.Count);
    }

    /// <summary>
    /// The routes to the end of a run; each finishes with Dispose, which must not repeat quit
    /// callbacks already made.
    /// </summary>
    public enum WayOut
    {
        HostEnds,
        QuitThenHostEnds,
        ApplicationAsksThenHostEnds,
    }

    [Theory]
    [InlineData(WayOut.HostEnds)]
    [InlineData(WayOut.QuitThenHostEnds)]
    [InlineData(WayOut.ApplicationAsksThenHostEnds)]
    public void Quit_EveryWayOut_RunsTheApplicationQuitCallsOnce(WayOut way)
    {
        EngineConsole.WriteToStandardError = false;
        // There is no using here because Dispose is itself part of what is tested and is called at
        // a chosen point.
        var host = new HeadlessHost();
        var active = new GameObject("active").AddComponent<QuitCounter>();
        var off = new GameObject("off").AddComponent<QuitCounter>();
        off.gameObject.SetActive(false);
        host.Step(2);
        switch (way)
        {
            case WayOut.QuitThenHostEnds:
                // The second call checks that a repeated quit does not notify components again.
                host.Quit();
                host.Quit();
                break;
            case WayOut.ApplicationAsksThenHostEnds:
                Platform.Quit();
                host.Step();
                break;
        }
        host.Dispose();
        Assert.Equal(1, active.quits);
        // An object that is inactive at the end gets no quit callback.
        Assert.Equal(0, off.quits);
        Assert.True(host.World.QuitRequested);
    }
}
