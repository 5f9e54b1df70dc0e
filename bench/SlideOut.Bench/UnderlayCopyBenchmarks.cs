using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using SlideOut.Desktop;
using SlideOut.Scene;

namespace SlideOut.Bench;

/// <summary>
/// The main screen's first frames over the underlay in a process that has not copied a frame yet: the frame that
/// keeps the ground, the frame that first copies it back and one more, each process measured once (software GL
/// compiles a shader for its first blit each way, so only a fresh process shows it). Baseline: the copies made
/// with framebuffer blits, as they were; against: a read and a texture write, then a textured quad. Needs a
/// display: run under xvfb-run. Wall time.
/// </summary>
[SimpleJob(RunStrategy.ColdStart, RuntimeMoniker.Net10_0, launchCount: 6, warmupCount: 0, iterationCount: 1, invocationCount: 1)]
public class UnderlayFirstCopyBenchmarks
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
        _host.RaylibRenderer.UnderlayEnabled = false;
        // Everything else of the screen drawn and uploaded once, so the measured frames differ only in the copies.
        for (int i = 0; i < 60; i++) _host.Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        BenchStore.Close(_data);
    }

    private void FirstFrames(bool byBlit)
    {
        var r = _host.RaylibRenderer;
        r.UnderlayCopiesByBlit = byBlit;
        r.UnderlayEnabled = true;
        for (int i = 0; i < 3; i++) _host.Frame();
    }

    [Benchmark(Baseline = true, Description = "first 3 frames over the underlay, copies by blit")]
    public void ByBlit() => FirstFrames(true);

    [Benchmark(Description = "first 3 frames over the underlay, read + write in, quad out")]
    public void ByReadAndQuad() => FirstFrames(false);
}

/// <summary>
/// A steady frame of the main screen over the underlay (unpaced, wall time): the ground copied back by a blit, as
/// it was (baseline), against drawn back as one point-sampled quad. Needs a display: run under xvfb-run.
/// </summary>
[SimpleJob(RuntimeMoniker.Net10_0, launchCount: 1, warmupCount: 3, iterationCount: 8)]
public class UnderlaySteadyFrameBenchmarks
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

    [Benchmark(Baseline = true, Description = "main screen frame, underlay copied back by blit")]
    public void ByBlit()
    {
        _host.RaylibRenderer.UnderlayCopiesByBlit = true;
        _host.Frame();
    }

    [Benchmark(Description = "main screen frame, underlay drawn back as a quad")]
    public void ByQuad()
    {
        _host.RaylibRenderer.UnderlayCopiesByBlit = false;
        _host.Frame();
    }
}
