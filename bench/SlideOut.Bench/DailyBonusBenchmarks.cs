using BenchmarkDotNet.Attributes;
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
/// The daily bonus screen's fixed steps while its countdown runs: one headless frame of 0.02 s holds one step.
/// The baseline is the same frame without the screen; the figure that matters is the allocation, zero once the
/// texts are set (the countdown's text changes once a second).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RuntimeMoniker.Net10_0, launchCount: 1, warmupCount: 3, iterationCount: 8)]
public class DailyBonusBenchmarks
{
    private HeadlessHost _host = null!;
    private GameObject _screenObj = null!;
    private string _folder = "";

    [GlobalSetup]
    public void Setup()
    {
        EngineConsole.WriteToStandardError = false;
        _folder = Path.Combine(Path.GetTempPath(), "slideout-bench-daily-" + Guid.NewGuid().ToString("N"));
        Prefs.Open(_folder);
        _host = new HeadlessHost(540, 960);
        _host.Recorder.Recording = false;
        var game = GameManagerInstaller.Build(null, new List<GameModeInfor>());
        game.totalStarEarnAllMode = 20;
        var canvas = GameObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        _screenObj = GameObject.CreateUI("Daily", canvas.transform);
        _screenObj.SetActive(false);
        var screen = _screenObj.AddComponent<DailyBonusScreen>();
        screen.gameManager = game;
        screen.dailyBonusReward = new[] { 1, 1, 2, 2, 3, 3, 4, 4, 8 };
        screen.txtRemainTime = GameObject.CreateUI("Remain", _screenObj.transform).AddComponent<Text>();
        _screenObj.SetActive(true);
        _host.Step(2, 0.02f);
        // Collected: the countdown to the next day runs.
        screen.CompleteEarnReward(false);
        _host.Step(60, 0.02f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        Prefs.Close();
        try { Directory.Delete(_folder, true); }
        catch (IOException) { }
    }

    [Benchmark(Baseline = true)]
    public void FrameWithoutScreen()
    {
        _screenObj.SetActive(false);
        _host.Step(1, 0.02f);
    }

    [Benchmark]
    public void FrameWithCountdown()
    {
        if (!_screenObj.activeSelf) _screenObj.SetActive(true);
        _host.Step(1, 0.02f);
    }
}
