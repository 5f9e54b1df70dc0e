using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using SlideOut.Engine;
using SlideOut.Engine.Hosting;
using SlideOut.Engine.Storage;
using SlideOut.Engine.UI;
using SlideOut.Game;
using SlideOut.Scene;
using SlideOut.UI;

namespace SlideOut.Bench;

/// <summary>
/// The level pages on the whole scene under a headless host, over the shipped packs (300 levels a mode), against
/// the game screen's own frame with a level on it:
/// - show: the first showing of a mode's pages (three pages of nine items and their pictures built, three frames
///   so the pictures are laid out) and a later showing (the pages filled again), against one game-screen frame;
/// - swipe: 40 frames of a swipe to the next or previous page with the pointer (eight frames of drag, then the
///   glide and the page moved across), against 40 game-screen frames; the memory column is what a swipe costs;
/// - glide: 40 frames of a glide to the next or previous page (the arrow keys' move), the pages drawn from their
///   pictures, against the same glide drawn piece by piece (the pictures switched off). Headless, so this is
///   the engine's side of drawing only: the walk over the pages and the calls handed to the renderer.
/// Each invocation is measured alone, as a first showing can happen only once per mode and scene.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
[SimpleJob(RuntimeMoniker.Net10_0, launchCount: 1, warmupCount: 3, iterationCount: 15, invocationCount: 1)]
public class MenuBenchmarks
{
    public const int SwipeFrames = 40;

    private string _data = null!;
    private HeadlessHost? _host;
    private int _mode;
    private bool _forward = true;

    private HeadlessHost Host => _host!;

    [GlobalSetup]
    public void Setup()
    {
        EngineConsole.WriteToStandardError = false;
        var content = BenchContent.WithPacks();
        _data = Path.Combine(Path.GetTempPath(), "slideout-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_data);
        Prefs.Open(_data);
        Platform.contentPath = content;
        Platform.persistentDataPath = Path.Combine(_data, "LocalFile");
        FreshScene();
    }

    // A new scene on the game screen, its level laid out; the level pages of mode 0 already shown once.
    private void FreshScene()
    {
        _host?.Dispose();
        _host = new HeadlessHost(540, 960);
        _host.Recorder.Recording = false;
        SlideOutScene.Build(new SceneOptions { LevelMode = "0", Level = 1, Ads = SceneOptions.AdsOff });
        _host.Advance(3f);
        LevelScreen.ShowMode(0);
        _host.Advance(1f);
        GameEntry.OpenLevel(0, 0);
        _host.Advance(3f);
        _mode = 1;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        Prefs.Close();
        try { Directory.Delete(_data, true); }
        catch (IOException) { }
    }

    [IterationSetup(Targets = new[] { nameof(FirstShowing) })]
    public void NextUnseenMode()
    {
        // Five modes can each be shown for the first time once per scene.
        if (_mode >= GameManager.instance!.gameModeInfors.Count) FreshScene();
    }

    [IterationSetup(Targets = new[] { nameof(SwipeFramesOnThePages) })]
    public void OnThePages()
    {
        if (ScreenManager.instance!.CurrentId == LevelScreen.ScreenId) return;
        LevelScreen.ShowMode(0);
        Host.Advance(1f);
    }

    [IterationSetup(Targets = new[] { nameof(GlideFramesLive) })]
    public void OnThePagesLive() => PagesAndPictures(false);

    [IterationSetup(Targets = new[] { nameof(GlideFramesFromPictures) })]
    public void OnThePagesWithPictures() => PagesAndPictures(true);

    private void PagesAndPictures(bool pictures)
    {
        OnThePages();
        foreach (var c in FindLevels().levelPageContainers)
            foreach (var p in c.pages)
                if (p.cache != null) p.cache.enabled = pictures;
    }

    private static LevelScreen FindLevels() => (LevelScreen)ScreenManager.instance!.Find(LevelScreen.ScreenId)!;

    [IterationSetup(Targets = new[] { nameof(GameFrame), nameof(GameFrames), nameof(LaterShowing) })]
    public void OnTheGame()
    {
        if (ScreenManager.instance!.CurrentId == GameScreen.ScreenId) return;
        GameEntry.OpenLevel(0, 0);
        Host.Advance(3f);
    }

    [Benchmark(Baseline = true, Description = "game screen frame")]
    [BenchmarkCategory("show")]
    public void GameFrame() => Host.Step();

    [Benchmark(Description = "first showing of a mode's level pages")]
    [BenchmarkCategory("show")]
    public void FirstShowing()
    {
        LevelScreen.ShowMode(_mode++);
        Host.Step(3);
    }

    [Benchmark(Description = "later showing of the level pages")]
    [BenchmarkCategory("show")]
    public void LaterShowing()
    {
        ScreenManager.instance!.Show(LevelScreen.ScreenId, back: true);
        Host.Step(3);
    }

    [Benchmark(Baseline = true, Description = "40 game screen frames")]
    [BenchmarkCategory("swipe")]
    public void GameFrames() => Host.Step(SwipeFrames);

    [Benchmark(Description = "40 frames of a page swipe")]
    [BenchmarkCategory("swipe")]
    public void SwipeFramesOnThePages()
    {
        // Leftward pulls the next page in; go back and forth so the pages keep moving across.
        float dx = _forward ? -240 : 240;
        _forward = !_forward;
        var from = new Vector2(_forward ? 150 : 390, 480);
        Host.Pointer.Press(from);
        Host.Step();
        for (int i = 1; i <= 8; i++)
        {
            Host.Pointer.Move(from + new Vector2(dx * i / 8, 0));
            Host.Step();
        }
        Host.Pointer.Release();
        Host.Step(SwipeFrames - 9);
    }

    [Benchmark(Baseline = true, Description = "40 frames of a glide drawn piece by piece")]
    [BenchmarkCategory("glide")]
    public void GlideFramesLive() => Glide();

    [Benchmark(Description = "40 frames of a glide drawn from the pages' pictures")]
    [BenchmarkCategory("glide")]
    public void GlideFramesFromPictures() => Glide();

    private void Glide()
    {
        var snap = FindLevels().CurrentSnap!;
        if (_forward) snap.NextScreen();
        else snap.PreviousScreen();
        _forward = !_forward;
        Host.Step(SwipeFrames);
    }
}
