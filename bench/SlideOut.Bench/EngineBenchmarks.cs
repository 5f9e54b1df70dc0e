/*
 * Compares the engine's per-frame component dispatch with bare virtual dispatch doing the same
 * arithmetic. Setup fills a headless world with spinning objects and, apart from it, an array of
 * plain objects of the same size; each benchmark method then advances one of the two sets. Neither
 * method resets its angles, so they carry over from one invocation to the next.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using SlideOut.Engine;
using SlideOut.Engine.Hosting;

namespace SlideOut.Bench;

/// <summary>
/// One headless frame with 2,000 active objects, each with a per-frame component, against the floor of
/// calling 2,000 virtual methods in a plain loop. The memory column shows the steady-state frame allocates
/// nothing.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RuntimeMoniker.Net10_0, launchCount: 1, warmupCount: 3, iterationCount: 8)]
public class EngineBenchmarks
{
    public const int ObjectCount = 2000;

    private HeadlessHost _host = null!;
    private PlainUpdater[] _plain = null!;

    public sealed class Spinner : Component
    {
        public float speed = 30f;

        protected override void Update() => transform.localRotation += speed * Time.deltaTime;
    }

    public abstract class PlainBase
    {
        public abstract void Tick(float dt);
    }

    public sealed class PlainUpdater : PlainBase
    {
        public float angle;
        public float speed = 30f;

        public override void Tick(float dt) => angle += speed * dt;
    }

    [GlobalSetup]
    public void Setup()
    {
        EngineConsole.WriteToStandardError = false;
        _host = new HeadlessHost();
        _host.Recorder.Recording = false;
        for (int i = 0; i < ObjectCount; i++) new GameObject("spinner " + i).AddComponent<Spinner>();
        _host.Step(10); // starts done, lists settled
        _plain = new PlainUpdater[ObjectCount];
        for (int i = 0; i < ObjectCount; i++) _plain[i] = new PlainUpdater();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true, Description = "2,000 virtual calls in a loop")]
    public float VirtualCallLoop()
    {
        // Typing the array as PlainBase keeps the call site virtual. Through the sealed
        // PlainUpdater the JIT could call Tick directly or inline it, and the floor would no
        // longer measure dispatch. Each call adds 30 × 1/60 = 0.5 to an angle.
        PlainBase[] items = _plain;
        for (int i = 0; i < items.Length; i++) items[i].Tick(1f / 60f);
        return _plain[0].angle;
    }

    [Benchmark(Description = "Headless frame, 2,000 objects with Update")]
    public void HeadlessFrame() => _host.Step(1);
}
