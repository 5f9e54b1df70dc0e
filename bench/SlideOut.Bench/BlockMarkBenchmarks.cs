using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using SlideOut.Content;
using SlideOut.Engine;
using SlideOut.Engine.Hosting;
using SlideOut.Engine.Storage;
using SlideOut.Scene;
using SlideOut.UI;

namespace SlideOut.Bench;

/// <summary>
/// One frame of the game screen on a fourteen-block level (update plus draw submission, headless renderer with
/// recording off), with the blocks as they were first drawn (the first colours, no marks) against the default
/// colour-safe set with every block's mark. Each benchmark runs in its own process with its own scene.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RuntimeMoniker.Net10_0, launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class BlockMarkBenchmarks
{
    private HeadlessHost _host = null!;
    private string _data = "";

    [GlobalSetup(Target = nameof(PlainBlocksFrame))]
    public void SetupPlain() => Setup(ColourSet.Classic, marks: false);

    [GlobalSetup(Target = nameof(MarkedBlocksFrame))]
    public void SetupMarked() => Setup(ColourSet.Default, marks: true);

    private void Setup(ColourSet set, bool marks)
    {
        _host = new HeadlessHost(540, 960);
        _host.Recorder.Recording = false;
        _data = BenchStore.Open();
        var context = SlideOutScene.Build(new SceneOptions());
        context.Look.Use(set, marks);
        // Level 11 of the HARD pack has fourteen blocks.
        if (!GameEntry.OpenLevel(3, 10)) throw new InvalidOperationException("the fourteen-block level did not open");
        _host.Step(300);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        BenchStore.Close(_data);
    }

    [Benchmark(Baseline = true, Description = "game frame, plain blocks")]
    public void PlainBlocksFrame()
    {
        _host.World.MakeCurrent();
        _host.Step();
    }

    [Benchmark(Description = "game frame, marked colour-safe blocks")]
    public void MarkedBlocksFrame()
    {
        _host.World.MakeCurrent();
        _host.Step();
    }
}
