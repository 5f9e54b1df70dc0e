using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using SlideOut.Desktop;
using SlideOut.Engine;
using SlideOut.Engine.Storage;
using SlideOut.Scene;

namespace SlideOut.Bench;

/// <summary>
/// One frame of the main screen in the real window (its drifting blocks, bobbing emblem and breathing Play control
/// change about a third of the window every frame), from input to the buffer swap, unpaced: the backdrop copied
/// from the underlay and every layer drawn (the frame as it was, the baseline), drawn whole with its backdrop, and
/// only the changed places redrawn in the window over the last frame. Needs a display: run under xvfb-run. Wall
/// time, so software GL's threads count only as far as the frame waits for them.
/// </summary>
[SimpleJob(RuntimeMoniker.Net10_0, launchCount: 1, warmupCount: 3, iterationCount: 8)]
public class MainScreenFrameBenchmarks
{
    private DesktopHost _host = null!;
    private string _data = "";

    [GlobalSetup]
    public void Setup()
    {
        _host = DesktopHost.Open(540, 960);
        _host.Paced = false;
        _data = BenchStore.Open();
        SlideOutScene.Build(new SceneOptions());
        for (int i = 0; i < 180; i++) _host.Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        BenchStore.Close(_data);
    }

    [Benchmark(Description = "main screen frame, backdrop drawn every frame")]
    public void BackdropDrawn()
    {
        Use(damage: false, underlay: false);
        _host.Frame();
    }

    [Benchmark(Baseline = true, Description = "main screen frame, backdrop copied from the underlay")]
    public void BackdropCopied()
    {
        Use(damage: false, underlay: true);
        _host.Frame();
    }

    [Benchmark(Description = "main screen frame, changed places redrawn in the window")]
    public void ChangesInWindow()
    {
        Use(damage: true, underlay: true);
        _host.Frame();
    }

    private void Use(bool damage, bool underlay)
    {
        _host.RaylibRenderer.WindowDamageEnabled = damage;
        _host.RaylibRenderer.UnderlayEnabled = underlay;
    }
}
