using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using SlideOut.Engine;
using SlideOut.Engine.Hosting;
using SlideOut.Engine.Storage;
using SlideOut.Engine.UI;
using SlideOut.Puzzles;
using SlideOut.Scene;
using SlideOut.UI;

namespace SlideOut.Bench;

/// <summary>
/// The level editor's answer to a change, on the whole scene under a headless host, against one frame of the game
/// screen with a level on it: a block of the hardest wall-free board (51 moves to the exit, 4,780 positions) moved
/// one cell and back, each change checked, solved, explored (positions reachable) and drawn. Under one frame
/// means the par is on show in the frame of the change.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RuntimeMoniker.Net10_0, launchCount: 1, warmupCount: 5, iterationCount: 20)]
public class EditorBenchmarks
{
    public const string Hardest = "GBBoLoGHIoLMGHIAAMCCCKoMooJKDDEEJFFo";

    private string _data = null!;
    private HeadlessHost _host = null!;
    private EditorScreen _editor = null!;
    private int _dx, _dy;

    [GlobalSetup]
    public void Setup()
    {
        EngineConsole.WriteToStandardError = false;
        _data = Path.Combine(Path.GetTempPath(), "slideout-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_data);
        Prefs.Open(_data);
        Platform.contentPath = BenchContent.WithPacks();
        Platform.persistentDataPath = Path.Combine(_data, "LocalFile");
        _host = new HeadlessHost(540, 960);
        _host.Recorder.Recording = false;
        var context = SlideOutScene.Build(new SceneOptions { LevelMode = "0", Level = 1, Ads = SceneOptions.AdsOff });
        _host.Advance(3f);
        _editor = (EditorScreen)context.Screens.Find(EditorScreen.ScreenId)!;
        // The editor is built but the game screen shows: its frame is the baseline, the editor's change is its work.
        _editor.Load(DatabaseLine.Read(Hardest));
        for (int i = 1; i < _editor.Blocks.Count && _dx == 0 && _dy == 0; i++)
        {
            _editor.Select(i);
            var range = _editor.Board.FreeRange(i);
            if (range.Forward > 0 || range.Back < 0)
            {
                int step = range.Forward > 0 ? 1 : -1;
                (_dx, _dy) = _editor.Blocks[i].Horizontal ? (step, 0) : (0, step);
            }
        }
        if (_dx == 0 && _dy == 0) throw new InvalidOperationException("no block of the board can move");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        Prefs.Close();
        try { Directory.Delete(_data, true); }
        catch (IOException) { }
    }

    [Benchmark(Baseline = true, Description = "game screen frame")]
    public void GameFrame() => _host.Step();

    [Benchmark(Description = "editor: one change of the hardest board (check, solve, positions, draw)")]
    public int EditorChange()
    {
        _editor.MoveSelected(_dx, _dy);
        _dx = -_dx;
        _dy = -_dy;
        return _editor.Par;
    }
}
