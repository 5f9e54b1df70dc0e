using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using SlideOut.Content;
using SlideOut.Desktop;
using SlideOut.Engine;
using SlideOut.Engine.Storage;
using SlideOut.Engine.UI;
using SlideOut.Scene;

namespace SlideOut.Bench;

/// <summary>
/// A whole frame of the main screen and of the game screen in the real window, drawn every frame straight to the
/// window, unpaced: every picture from a texture of its own with the calls sent in the order they were recorded
/// (the way frames were drawn before: one batch per change of texture) against the painted pictures on shared
/// texture pages with the calls grouped by texture. Each case runs in a process of its own (pictures go on pages
/// when first uploaded). Needs a display: run under xvfb-run. Wall time, GL's waits included.
/// </summary>
[SimpleJob(RuntimeMoniker.Net10_0, launchCount: 1, warmupCount: 3, iterationCount: 8)]
public class TexturePageFrameBenchmarks
{
    private DesktopHost _host = null!;
    private string _data = "";

    [Params("main", "level")]
    public string Screen { get; set; } = "main";

    private void Open(bool pages)
    {
        _host = DesktopHost.Open(540, 960);
        _host.Paced = false;
        _host.DrawEveryFrame = true;
        var r = _host.RaylibRenderer;
        r.CanvasEnabled = false;
        r.UsePages = pages;
        r.GroupByTexture = pages;
        _data = BenchStore.Open();
        SlideOutScene.Build(Screen == "level" ? new SceneOptions { LevelMode = "3", Level = 1 } : new SceneOptions());
        for (int i = 0; i < 180; i++) _host.Frame();
    }

    [GlobalSetup(Target = nameof(OwnTextures))]
    public void SetupOwn() => Open(pages: false);

    [GlobalSetup(Target = nameof(SharedPages))]
    public void SetupPages() => Open(pages: true);

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        BenchStore.Close(_data);
    }

    [Benchmark(Baseline = true, Description = "frame, a texture per picture, calls in recorded order")]
    public void OwnTextures() => _host.Frame();

    [Benchmark(Description = "frame, pictures on shared pages, calls grouped by texture")]
    public void SharedPages() => _host.Frame();
}

/// <summary>
/// Opening a screen of new pictures: 31 block-sized pictures (256 × 128 … 128 × 384, what a level and the level
/// pages draw), painted the way the game's blocks are (shadow, faces, glows, gloss), new and unpainted each
/// time, put on screen in the real window. Before: the first frame that draws them paints each
/// one, builds its mipmap chain and uploads it as a texture of its own, all on the drawing thread, in that one
/// frame. Now: frames are held back while the pictures are painted and their chains built on other cores, and
/// they go onto shared pages within an upload budget per frame. Timed: from asking for the screen until the frame
/// that shows it is drawn (frames unpaced); the longest single frame of each way is what the frame figures show.
/// </summary>
[SimpleJob(RuntimeMoniker.Net10_0, launchCount: 1, warmupCount: 2, iterationCount: 10, invocationCount: 1)]
public class ScreenOpeningBenchmarks
{
    private DesktopHost _host = null!;
    private GameObject? _screen;
    private GameObject _canvas = null!;

    private void Open(bool ahead)
    {
        _host = DesktopHost.Open(540, 960);
        _host.Paced = false;
        var r = _host.RaylibRenderer;
        r.CanvasEnabled = false;
        r.UsePages = ahead;
        r.GroupByTexture = ahead;
        r.PaintOffThread = ahead;
        _canvas = GameObject.CreateUI("Canvas");
        _canvas.AddComponent<Canvas>();
        var ground = GameObject.CreateUI("Ground", _canvas.transform).rectTransform!;
        ground.anchorMin = Vector2.Zero;
        ground.anchorMax = Vector2.One;
        ground.sizeDelta = Vector2.Zero;
        ground.gameObject.AddComponent<Image>().color = new Color(0.3f, 0.3f, 0.6f, 1);
        _host.Frame();
    }

    [GlobalSetup(Target = nameof(PaintedInTheFrame))]
    public void SetupBefore() => Open(ahead: false);

    [GlobalSetup(Target = nameof(PaintedAhead))]
    public void SetupAhead() => Open(ahead: true);

    [IterationSetup]
    public void NewScreen()
    {
        if (_screen != null) GameObject.DestroyImmediate(_screen);
        _host.Frame();
        _screen = GameObject.CreateUI("Screen", _canvas.transform);
        // New pictures each time, not painted yet (the game's own block pictures are cached for the run).
        for (int n = 0; n < 31; n++)
        {
            var (w, h) = (n % 4) switch { 0 => (256, 128), 1 => (384, 128), 2 => (128, 256), _ => (128, 384) };
            var rt = GameObject.CreateUI("Block", _screen.transform).rectTransform!;
            rt.sizeDelta = new Vector2(w / 4f, h / 4f);
            rt.anchoredPosition = new Vector2(-220 + n % 6 * 80, 400 - n / 6 * 110);
            rt.gameObject.AddComponent<Image>().sprite = Block(w, h, n);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    private static Color Shade(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);

    private static Sprite Block(int w, int h, int n)
    {
        var p = new Painter(w, h);
        var colour = Color.Lerp(Color.FromHex(0x2EC4B6), Color.FromHex(0xFFBF1F), n / 31f);
        var r = new Rect(8, 8, w - 16, h - 16);
        var body = Shape.RoundedRect(r, 24);
        p.Shadow(body, new Color(0, 0, 0, 0.38f), 5.6f, 0, 3.2f);
        p.Fill(body, Brush.Vertical(r.yMax - 19, Shade(colour, 0.7f), r.yMax, Shade(colour, 0.55f)));
        var face = Shape.RoundedRect(new Rect(r.x, r.y, r.width, r.height - 10), 24);
        p.Fill(face, Brush.Vertical(r.y, colour, r.yMax - 10, Shade(colour, 0.96f)));
        p.InnerGlow(face, new Color(1, 1, 1, 0.5f), 7, 0, 4);
        p.InnerGlow(face, new Color(0, 0, 0, 0.12f), 6, 0, -3);
        p.Fill(face.Grow(-6).Intersect(Shape.RoundedRect(r.x, r.y, r.width, r.height * 0.46f, 4)), Brush.Vertical(r.y, new Color(1, 1, 1, 0.3f), r.y + r.height * 0.46f, new Color(1, 1, 1, 0.05f)));
        return Sprite.Create(p.ToTexture("bench-block"), 128);
    }

    private void UntilDrawn()
    {
        _host.Frame();
        while (!_host.RaylibRenderer.LastFrameDrawn) _host.Frame();
    }

    [Benchmark(Baseline = true, Description = "31 new pictures: painted, chained, uploaded in the frame")]
    public void PaintedInTheFrame() => UntilDrawn();

    [Benchmark(Description = "31 new pictures: painted ahead on other cores, frames held, pages")]
    public void PaintedAhead() => UntilDrawn();
}
