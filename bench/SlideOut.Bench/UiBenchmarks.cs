/*
 * Builds one menu screen in a headless host and times three ways of running it. Setup makes the
 * widget tree, runs ten frames and then caches the graphics, and the three benchmarks share that
 * host. NaiveWalk goes over the cached list and draws without stepping, while IdleFrame and
 * HoverFrame go through the host's Step, HoverFrame after moving the pointer. Host and pointer
 * position carry over from one call to the next, so a benchmark that changed the tree would
 * distort the later timings.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using SlideOut.Engine;
using SlideOut.Engine.Hosting;
using SlideOut.Engine.UI;

namespace SlideOut.Bench;

/// <summary>
/// A menu-like canvas (a grid of 36 buttons with labels and icons inside a scroll view, a header, a popup) drawn
/// in idle headless frames: pointer routing, layout checks and drawing. The baseline is the straightforward
/// walk that computes every element's world rectangle through its transform chain and submits one rectangle
/// for it, without any routing, text or layout work.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RuntimeMoniker.Net10_0, launchCount: 1, warmupCount: 3, iterationCount: 8)]
public class UiBenchmarks
{
    private HeadlessHost _host = null!;
    private List<Graphic> _graphics = null!;
    private Vector2 _pointer;

    [GlobalSetup]
    public void Setup()
    {
        EngineConsole.WriteToStandardError = false;
        _host = new HeadlessHost(540, 960);
        _host.Recorder.Recording = false;
        var canvasObj = new GameObject("Canvas", true);
        canvasObj.AddComponent<CanvasScaler>();
        canvasObj.AddComponent<Canvas>();
        var root = canvasObj.transform;
        var header = GameObject.CreateUI("Header", root);
        var hrt = header.rectTransform!;
        hrt.anchorMin = new Vector2(0, 1);
        hrt.anchorMax = Vector2.One;
        hrt.pivot = new Vector2(0.5f, 1);
        hrt.sizeDelta = new Vector2(0, 200);
        header.AddComponent<Image>();
        var title = GameObject.CreateUI("Title", header.transform);
        title.rectTransform!.Stretch();
        var t = title.AddComponent<Text>();
        t.text = "Select a level";
        t.fontSize = 80;
        t.alignment = TextAnchor.MiddleCenter;

        var view = GameObject.CreateUI("Scroll", root);
        view.rectTransform!.Stretch(0, 0, 0, 200);
        view.AddComponent<Image>();
        view.AddComponent<RectMask2D>();
        var content = GameObject.CreateUI("Content", view.transform);
        var crt = content.rectTransform!;
        crt.anchorMin = new Vector2(0, 1);
        crt.anchorMax = Vector2.One;
        crt.pivot = new Vector2(0.5f, 1);
        var grid = content.AddComponent<GridLayoutGroup>();
        // Three columns of 300 with two gaps of 30 span 960 units, and 36 cells make 12 rows, so
        // the cells and gaps come to 12 * 300 + 11 * 30 = 3930 units in height.
        grid.cellSize = new Vector2(300, 300);
        grid.spacing = new Vector2(30, 30);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 3;
        content.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var scroll = view.AddComponent<ScrollRect>();
        scroll.content = crt;
        scroll.horizontal = false;
        for (int i = 0; i < 36; i++)
        {
            var item = GameObject.CreateUI("Level" + i, content.transform);
            item.AddComponent<Image>();
            item.AddComponent<Button>().onClick.AddListener(() => { });
            var label = GameObject.CreateUI("Number", item.transform);
            label.rectTransform!.Stretch(0, 100, 0, 0);
            var lt = label.AddComponent<Text>();
            lt.text = (i + 1).ToString();
            lt.fontSize = 90;
            lt.alignment = TextAnchor.MiddleCenter;
            var icon = GameObject.CreateUI("Stars", item.transform);
            icon.rectTransform!.Stretch(20, 10, 20, 220);
            icon.AddComponent<Image>();
        }
        // The first frames run here, so that their one-time work is not charged to a benchmark and
        // the list below comes from a tree that has already been stepped.
        _host.Step(10);
        // Taken once: a graphic added after this point would be drawn by Step but missed by
        // NaiveWalk.
        _graphics = _host.World.FindObjectsOfType<Graphic>();
        _pointer = new Vector2(100, 100);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true, Description = "naive walk: world rect per element + one rect")]
    public float NaiveWalk()
    {
        var r = _host.Renderer;
        float sum = 0;
        for (int i = 0; i < _graphics.Count; i++)
        {
            var g = _graphics[i];
            if (!g.isActiveAndEnabled) continue;
            var w = g.rectTransform.WorldRect;
            // WorldRect counts y upwards and DrawRect takes the top edge counted downwards, so y
            // is flipped: on a 960 high screen, a yMax of 900 becomes 60.
            r.DrawRect(new Rect(w.x, Screen.height - w.yMax, w.width, w.height), g.color);
            sum += w.width;
        }
        // Returning the sum gives BenchmarkDotNet a result to consume, so the rectangle reads
        // cannot be dropped as dead code.
        return sum;
    }

    [Benchmark(Description = "idle UI frame (routing, layout check, draw)")]
    public void IdleFrame() => _host.Step();

    [Benchmark(Description = "UI frame, pointer moving (hover hit test)")]
    public void HoverFrame()
    {
        // Moves 3 to the right per call and wraps after passing 500: from 499 it goes to 502, and
        // the next call returns to 100. The position therefore changes on each call, while y stays
        // at 100.
        _pointer.X = _pointer.X > 500 ? 100 : _pointer.X + 3;
        _host.Pointer.Move(_pointer);
        _host.Step();
    }
}
