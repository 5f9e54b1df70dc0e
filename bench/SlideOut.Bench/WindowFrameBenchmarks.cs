using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using SlideOut.Desktop;
using SlideOut.Engine;
using SlideOut.Engine.Storage;
using SlideOut.Scene;

namespace SlideOut.Bench;

/// <summary>
/// One frame of the game screen in the real window (a level with its bobbing exit arrow), from input to the buffer
/// swap, unpaced: drawn whole straight to the window every frame (the way every frame was drawn before) against
/// the window's own choice (an unchanged frame not drawn, a frame that changed a little drawn only where it changed,
/// over the canvas). Needs a display: run under xvfb-run. Wall time, so software GL's threads count only as far as
/// the frame waits for them.
/// </summary>
[SimpleJob(RuntimeMoniker.Net10_0, launchCount: 1, warmupCount: 3, iterationCount: 8)]
public class WindowFrameBenchmarks
{
    private DesktopHost _host = null!;
    private string _data = "";

    [GlobalSetup]
    public void Setup()
    {
        _host = DesktopHost.Open(540, 960);
        _host.Paced = false;
        _data = BenchStore.Open();
        SlideOutScene.Build(new SceneOptions { LevelMode = "3", Level = 1 });
        for (int i = 0; i < 180; i++) _host.Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        BenchStore.Close(_data);
    }

    [Benchmark(Baseline = true, Description = "game screen frame, drawn whole every frame")]
    public void DrawnWhole()
    {
        _host.DrawEveryFrame = true;
        _host.RaylibRenderer.CanvasEnabled = false;
        _host.Frame();
    }

    [Benchmark(Description = "game screen frame, drawn where it changed")]
    public void DrawnWhereChanged()
    {
        _host.DrawEveryFrame = false;
        _host.RaylibRenderer.CanvasEnabled = true;
        _host.Frame();
    }
}
