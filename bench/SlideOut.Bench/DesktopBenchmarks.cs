using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using SlideOut.Content;
using SlideOut.Engine;
using SlideOut.Engine.Hosting;
using SlideOut.Engine.Storage;
using SlideOut.Scene;

namespace SlideOut.Bench;

/// <summary>
/// One frame of the whole scene on the main screen (update plus draw submission, through the headless host's
/// renderer with recording off) against a frame of an empty world, and the rasterizer's tiled fill against
/// the straightforward fill that measures the distance at every pixel (both into a new 512 × 512 canvas).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RuntimeMoniker.Net10_0, launchCount: 1, warmupCount: 3, iterationCount: 8)]
public class DesktopBenchmarks
{
    private HeadlessHost _scene = null!;
    private HeadlessHost _empty = null!;
    private Shape _card = null!;
    private string _data = "";

    [GlobalSetup]
    public void Setup()
    {
        _empty = new HeadlessHost(540, 960);
        _empty.Recorder.Recording = false;
        _empty.Step(10);

        _scene = new HeadlessHost(540, 960);
        _scene.Recorder.Recording = false;
        _data = BenchStore.Open();
        SlideOutScene.Build(new SceneOptions());
        _scene.Step(120);

        _card = Shape.RoundedRect(16, 12, 480, 480, 60);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _scene.Dispose();
        _empty.Dispose();
        BenchStore.Close(_data);
    }

    [Benchmark(Baseline = true, Description = "empty world frame")]
    public void EmptyFrame()
    {
        _empty.World.MakeCurrent();
        _empty.Step();
    }

    [Benchmark(Description = "main screen frame")]
    public void MainScreenFrame()
    {
        _scene.World.MakeCurrent();
        _scene.Step();
    }

    [Benchmark(Description = "fill 512px card, per-pixel distance")]
    public float[] PlainFill()
    {
        var px = new float[512 * 512 * 4];
        for (int y = 0; y < 512; y++)
            for (int x = 0; x < 512; x++)
            {
                float cov = Math.Clamp(0.5f - _card.Distance(x + 0.5f, y + 0.5f), 0f, 1f);
                if (cov <= 0) continue;
                int i = (y * 512 + x) * 4;
                float k = 1 - cov;
                px[i] = 0.9f * cov + px[i] * k;
                px[i + 1] = 0.3f * cov + px[i + 1] * k;
                px[i + 2] = 0.2f * cov + px[i + 2] * k;
                px[i + 3] = cov + px[i + 3] * k;
            }
        return px;
    }

    [Benchmark(Description = "fill 512px card, Painter")]
    public Painter PainterFill() => new Painter(512, 512).Fill(_card, new Color(0.9f, 0.3f, 0.2f));
}
