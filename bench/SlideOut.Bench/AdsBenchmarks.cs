using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using SlideOut.Ads;
using SlideOut.Engine;
using SlideOut.Engine.Hosting;
using SlideOut.Engine.PlatformServices;
using SlideOut.Engine.Storage;
using SlideOut.Scene;
using SlideOut.Services.Toasts;

namespace SlideOut.Bench;

/// <summary>
/// Frames of the game screen under a headless host (update and draw submission), each case in a scene of its own:
/// without ads (the baseline), with the banner up and the three ad sources idle, with a rewarded video
/// animating its board and counting down, and with a toast rising and fading.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RuntimeMoniker.Net10_0, launchCount: 1, warmupCount: 3, iterationCount: 8)]
public class AdsBenchmarks
{
    private const string ToastText = "No video is available right now.";

    private string _data = null!;
    private HeadlessHost _host = null!;
    private FlowingTipsScript _toast = null!;

    [GlobalSetup(Target = nameof(GameScreenWithoutAds))]
    public void SetupWithoutAds() => Build(SceneOptions.AdsOff);

    [GlobalSetup(Target = nameof(GameScreenWithBanner))]
    public void SetupBanner()
    {
        Build(SceneOptions.AdsOn);
        if (!((DemoAdPresenter)AdNetwork.Shared.Presenter!).BannerShown) throw new InvalidOperationException("The banner never came up.");
    }

    [GlobalSetup(Target = nameof(RewardedVideoFrame))]
    public void SetupRewarded()
    {
        Build(SceneOptions.AdsOn);
        var presenter = (DemoAdPresenter)AdNetwork.Shared.Presenter!;
        // A countdown that never ends, so every measured frame animates the video.
        presenter.videoSeconds = float.MaxValue;
        AdManagement.getInstance.UserChoseToWatchAd("HINT", null);
        Settle();
        if (presenter.ShowingReward == null) throw new InvalidOperationException("The rewarded video never came up.");
        _host.Advance(1f);
    }

    [GlobalSetup(Target = nameof(ToastFrame))]
    public void SetupToast()
    {
        Build(SceneOptions.AdsOff);
        _toast = FlowingTipsScript.Instance!;
        FlowingTipsScript.Show(ToastText);
        _host.Step(10);
    }

    private void Build(string ads)
    {
        EngineConsole.WriteToStandardError = false;
        var content = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, FindContent()));
        _data = Path.Combine(Path.GetTempPath(), "slideout-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_data);
        Prefs.Open(_data);
        Platform.contentPath = content;
        Platform.persistentDataPath = Path.Combine(_data, "LocalFile");
        _host = new HeadlessHost(540, 960);
        _host.Recorder.Recording = false;
        SlideOutScene.Build(new SceneOptions { LevelMode = "0", Level = 1, Ads = ads, AdLatencyMs = 0 });
        _host.Advance(5f);
        Settle();
        _host.Advance(1f);
    }

    private void Settle()
    {
        for (int i = 0; i < 2000 && AdNetwork.Shared.PendingCalls > 0; i++) Thread.Sleep(1);
        _host.Step(3);
    }

    private static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var content = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(content, "language"))) return content;
        }
        throw new InvalidOperationException("No content folder found above " + AppContext.BaseDirectory);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        Prefs.Close();
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    [Benchmark(Baseline = true, Description = "game screen, no ads")]
    public void GameScreenWithoutAds() => _host.Step();

    [Benchmark(Description = "game screen, banner up")]
    public void GameScreenWithBanner() => _host.Step();

    [Benchmark(Description = "rewarded video animating")]
    public void RewardedVideoFrame() => _host.Step();

    [Benchmark(Description = "toast rising")]
    public void ToastFrame()
    {
        // Restart the line whenever it has finished, so every frame moves it.
        if (!_toast.mNeedMove) _toast.showTips(ToastText);
        _host.Step();
    }
}
