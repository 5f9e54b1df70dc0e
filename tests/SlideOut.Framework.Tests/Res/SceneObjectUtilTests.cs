/*
 * Exercises the frame-driven timers and the scene-object helpers inside a ResRig, which each test
 * creates first and disposes last. The timer tests set up a VethTimer or a TimerSchedule task,
 * move simulated time on with rig.Host.Advance and count the callbacks, so no real waiting is
 * involved. The helper test takes one template through copying, parking, layer changes and
 * disposal, with rig.Step giving deferred destruction a frame to happen. RecordingPool lets
 * disposal be judged by a log of pool calls.
 */
using SlideOut.Engine;
using SlideOut.Engine.Assets;
using SlideOut.Framework;

namespace SlideOut.Framework.Tests.Res;

public class SceneObjectUtilTests
{
    /// <summary>
    /// Logs Despawn and OnDestroy in call order and ignores the rest. Spawn returns null, so this
    /// pool suits tests that hand objects back, not ones that take them out.
    /// </summary>
    private sealed class RecordingPool : IGameObjectPool
    {
        public readonly List<string> Calls = new();
        public GameObject? Spawn(string id) => null;
        public void AddTemplate(string id, GameObject template) { }
        public void Despawn(GameObject go) => Calls.Add("despawn " + go.name);
        public void OnDestroy(GameObject go) => Calls.Add("destroyed " + go.name);
        public void Clear() { }
        public event Action<GameObject>? Spawned { add { } remove { } }
        public event Action<GameObject>? Despawned { add { } remove { } }
    }

    [Fact]
    public void A_step_timer_with_a_delay_fires_on_fixed_steps_after_the_delay_then_every_interval()
    {
        using var rig = new ResRig();
        var timer = new GameObject("t").AddComponent<VethTimer>();
        // A newly added timer is disabled, so the first second advanced below must pass without a
        // firing; counting starts at reStart.
        Assert.False(timer.enabled);
        timer.delay = 2.5f;
        timer.interval = 1f;
        var fired = new List<float>();
        timer.onIntervalCall = t => fired.Add(t.currentTime);
        rig.Host.Advance(1f);
        Assert.Empty(fired);
        timer.reStart();
        // The first firing comes at the delay itself, not at delay plus interval. 4.6 s therefore
        // covers 2.5, 3.5 and 4.5 and stops short of 5.5.
        rig.Host.Advance(4.6f);
        // Firings fall on the fixed steps (0.02 s) at 2.5 s, 3.5 s and 4.5 s: the step times, with no drift.
        Assert.Equal(3, fired.Count);
        Assert.InRange(fired[0], 2.5f - 1e-4f, 2.5f + 1e-4f);
        Assert.InRange(fired[1], 3.5f - 1e-4f, 3.5f + 1e-4f);
        Assert.InRange(fired[2], 4.5f - 1e-4f, 4.5f + 1e-4f);
    }

    [Fact]
    public void A_counted_timer_completes_without_an_interval_call_and_a_restart_in_completion_keeps_it()
    {
        using var rig = new ResRig();
        var go = new GameObject("t");
        var once = go.AddComponent<VethTimer>();
        once.repeatCount = 1;
        int intervals = 0, completions = 0;
        once.onIntervalCall = _ => intervals++;
        once.onCompleteCall = _ => completions++;
        once.resume();
        // With repeatCount 1 the only round is also the last, and the last is reported through
        // onCompleteCall instead of onIntervalCall, hence (0, 1).
        rig.Host.Advance(1.5f);
        Assert.Equal((0, 1), (intervals, completions));
        Assert.True(once.destroyed);

        var again = go.AddComponent<VethTimer>();
        again.repeatCount = 2;
        again.interval = 0.5f;
        int rounds = 0;
        // A round lasts 2 x 0.5 = 1 s. Rounds 1 and 2 restart the timer from its own completion,
        // which must cancel its removal; round 3 does not, so it is destroyed at about 3 s, inside
        // the 3.2 s advanced.
        again.onCompleteEvent.Add(t => { if (++rounds < 3) t.reStart(); });
        again.resume();
        rig.Host.Advance(3.2f);
        Assert.Equal(3, rounds);
        Assert.True(again.destroyed);
    }

    [Fact]
    public void A_scheduled_task_runs_once_after_its_delay_on_the_given_component()
    {
        using var rig = new ResRig();
        var owner = new GameObject("owner").AddComponent<PrefabReference>();
        int runs = 0;
        TimerSchedule.Schedule(owner, 0.5f, () => runs++);
        Assert.Same(owner, TimerSchedule.behaviour);
        rig.Host.Advance(0.3f);
        Assert.Equal(0, runs);
        // 0.3 s leaves the task 0.2 s short; 0.4 s more takes it past 0.5 s, and the further
        // second would expose a repeat.
        rig.Host.Advance(0.4f);
        rig.Host.Advance(1f);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void Object_helpers_copy_park_dispose_and_re_layer()
    {
        using var rig = new ResRig();
        var template = new GameObject("Tmpl");
        new GameObject("Leaf").transform.SetParent(template.transform);
        var copy = GameObjectUtil.Instantiate(template, new Vector3(2, 3, 0), 90f);
        Assert.Same(template, copy.GetComponent<PrefabReference>()!.prefab);
        Assert.Equal(new Vector3(2, 3, 0), copy.transform.position);

        GameObjectUtil.AddToNoDestroy(copy);
        // The copy is kept across scene loads through its parent: the flag sits on the park
        // object, not on the copy.
        var park = copy.transform.parent!.gameObject;
        Assert.Equal("nodestroy", park.name);
        Assert.True(SceneManager.IsKeptOnLoad(park));
        Assert.Equal("/nodestroy/Tmpl(Clone)/Leaf", GameObjectUtil.GetObjectPath(copy.transform.GetChild(0).gameObject));
        Assert.Equal("/Tmpl", GameObjectUtil.GetObjectPath(template));
        Assert.Equal("", GameObjectUtil.GetObjectPath(null));

        var canvasChild = new GameObject("ui", true);
        canvasChild.AddComponent<SlideOut.Engine.UI.Canvas>();
        canvasChild.transform.SetParent(template.transform);
        GameObjectUtil.ChangeCanvasLayers(template, 5);
        // Only the object carrying a Canvas changes layer. Child 0 is Leaf, which was parented
        // first, and it stays at 0 like the root, whereas ChangeLayers below reaches the whole
        // tree.
        Assert.Equal((0, 5, 0), (template.layer, canvasChild.layer, template.transform.GetChild(0).gameObject.layer));
        GameObjectUtil.ChangeLayers(template, 3);
        Assert.All(template.GetComponentsInChildren<Transform>(true), t => Assert.Equal(3, t.gameObject.layer));

        var pool = new RecordingPool();
        var pooled = new GameObject("pooled");
        var handle = pooled.AddComponent<PoolGameObject>();
        handle.pool = pool;
        bool handled = false;
        // The flag is set from the negated argument, so a handler called with true would leave it
        // false and fail the test.
        handle.disposeHandler = (p, b) => handled = !b;
        GameObjectUtil.DisposeGameObject(pooled);
        // The frame gives a deferred destroy time to take effect; surviving it shows that an
        // object with a pool is handed back instead of destroyed.
        rig.Step();
        Assert.False(pooled.destroyed);
        Assert.Equal(new[] { "despawn pooled" }, pool.Calls);
        Assert.True(handled);

        var plain = new GameObject("plain");
        GameObjectUtil.DisposeGameObject(plain);
        rig.Step();
        Assert.True(plain.destroyed);
        // plain has just been asserted destroyed, so the new object x is used, and since it has no
        // PrefabReference yet the component has to be added.
        var existing = GameObjectUtil.GetOrAddComponent(typeof(PrefabReference), plain.destroyed ? new GameObject("x") : plain, false);
        Assert.IsType<PrefabReference>(existing);
    }
}
