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
/// The first showing of the settings and the records screens (their rows or totals built and three frames drawn),
/// on the whole scene under a headless host over the shipped packs, against the first showing of a mode's level
/// pages. Each invocation runs on a scene of its own, as a first showing happens once per scene.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RuntimeMoniker.Net10_0, launchCount: 1, warmupCount: 2, iterationCount: 10, invocationCount: 1)]
public class DesktopScreensBenchmarks
{
    private string _data = null!;
    private HeadlessHost? _host;

    [GlobalSetup]
    public void Setup()
    {
        EngineConsole.WriteToStandardError = false;
        _data = Path.Combine(Path.GetTempPath(), "slideout-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_data);
        Prefs.Open(_data);
        Platform.contentPath = BenchContent.WithPacks();
        Platform.persistentDataPath = Path.Combine(_data, "LocalFile");
    }

    [IterationSetup]
    public void FreshScene()
    {
        _host?.Dispose();
        _host = new HeadlessHost(540, 960);
        _host.Recorder.Recording = false;
        SlideOutScene.Build(new SceneOptions { Ads = SceneOptions.AdsOff });
        _host.Advance(2f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        Prefs.Close();
        try { Directory.Delete(_data, true); }
        catch (IOException) { }
    }

    [Benchmark(Baseline = true, Description = "first showing of the level pages")]
    public void LevelPages()
    {
        LevelScreen.ShowMode(0);
        _host!.Step(3);
    }

    [Benchmark(Description = "first showing of the settings")]
    public void Settings() => Show(SettingsScreen.ScreenId);

    [Benchmark(Description = "first showing of the records")]
    public void Records() => Show(RecordsScreen.ScreenId);

    private void Show(string id)
    {
        ServiceRegistry.Of(World.Current).Get<ScreenManager>().Show(id);
        _host!.Step(3);
    }
}
