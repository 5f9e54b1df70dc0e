using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using SlideOut.Desktop;
using SlideOut.Scene;

namespace SlideOut.Bench;

/// <summary>
/// Start-up to the first frame in the real window, in both orders: the window opened first and the scene built
/// after it on the window's thread (the order before), against the scene built on another thread while the window
/// opens. Each invocation makes a new data folder and store (on another thread, as the game does), opens the
/// window, builds the main screen's scene, draws one frame and closes everything. The pictures are painted by the
/// first invocation only (they are kept for the process), so this times the window, the build and the frame.
/// Needs a display: run under xvfb-run. Wall time.
/// </summary>
[SimpleJob(RuntimeMoniker.Net10_0, launchCount: 1, warmupCount: 2, iterationCount: 12, invocationCount: 1)]
public class StartupOrderBenchmarks
{
    [Benchmark(Baseline = true, Description = "start-up: the window, then the scene on its thread")]
    public void SceneAfterWindow()
    {
        var store = Task.Run(BenchStore.Open);
        var host = DesktopHost.Open(540, 960);
        var data = store.GetAwaiter().GetResult();
        SlideOutScene.Build(new SceneOptions());
        host.Frame();
        Close(host, data);
    }

    [Benchmark(Description = "start-up: the scene built while the window opens")]
    public void SceneWhileWindowOpens()
    {
        var store = Task.Run(BenchStore.Open);
        string data = "";
        var host = DesktopHost.OpenWhile(() =>
        {
            data = store.GetAwaiter().GetResult();
            SlideOutScene.Build(new SceneOptions());
            return [];
        }, 540, 960);
        host.Frame();
        Close(host, data);
    }

    private static void Close(DesktopHost host, string data)
    {
        host.Dispose();
        BenchStore.Close(data);
    }
}
