using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using SlideOut.Engine;
using SlideOut.Engine.Hosting;
using SlideOut.Engine.Storage;
using SlideOut.Game;
using SlideOut.Puzzles;
using SlideOut.Scene;
using SlideOut.UI;

namespace SlideOut.Bench;

/// <summary>
/// Puzzle play on the whole scene under a headless host, over the packs of the repository's content folder (or
/// the folder named by SLIDEOUT_CONTENT):
/// - parse: every level and solution text of every pack, as the level list parses them, against the puzzle
///   model's own level-text codec;
/// - layout: laying a level out from the pools (set-up, pool look-ups, slide-in tweens) and taking it down,
///   against an idle frame; the memory column shows what a level costs once the pools are warm;
/// - drag: one frame (update and draw submission) with a block held and the pointer moving, against an idle
///   frame of the same scene.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
[SimpleJob(RuntimeMoniker.Net10_0, launchCount: 1, warmupCount: 3, iterationCount: 8)]
public class GameBenchmarks
{
    private List<GameModeInfor> _modes = null!;
    private string _data = null!;
    private HeadlessHost _host = null!;
    private int _dragFrame;
    private Vector2 _grip;
    private BlockObj _dragged = null!;

    [GlobalSetup]
    public void Setup()
    {
        EngineConsole.WriteToStandardError = false;
        var content = BenchContent.WithPacks();
        _modes = GameModesData.Load(content);
        _data = Path.Combine(Path.GetTempPath(), "slideout-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_data);
        Prefs.Open(_data);
        Platform.contentPath = content;
        Platform.persistentDataPath = Path.Combine(_data, "LocalFile");
        _host = new HeadlessHost(540, 960);
        _host.Recorder.Recording = false;
        SlideOutScene.Build(new SceneOptions { LevelMode = "0", Level = 1 });
        _host.Advance(5f);
        var board = PlayingManager.instance!;
        // Warm the pools with a few levels, as a player would have after a few minutes.
        for (int i = 0; i < Math.Min(6, GameManager.instance!.AllLevels[0].Count); i++) LayOut(i);
        LayOut(0);
        _host.Advance(4f);
        _dragged = FirstMovable(board);
        _grip = new Vector2(_dragged.transform.position.X + 0.5f, _dragged.transform.position.Y + 0.5f);
        _host.Pointer.Press(HeadlessHost.WorldToScreen(_grip));
        _host.Step();
        if (board.selectedBlock != _dragged.gameObject) throw new InvalidOperationException("The press did not take the block to drag.");
    }

    private static BlockObj FirstMovable(PlayingManager board)
    {
        foreach (var b in board.blockObjsInGame)
            if (!b.blockSpecial && (b.PointCanMoveInLine(true) != b.PointCanMoveInLine(false))) return b;
        throw new InvalidOperationException("The first level has no block that can move.");
    }

    private void LayOut(int index)
    {
        var game = GameManager.instance!;
        var level = game.AllLevels[0][index];
        level.Load();
        game.CurrentLevel = level;
        game.PlayGame();
        PlayingManager.instance!.HideAllBlock();
        PlayingManager.instance.PlayGame(0f);
        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        Prefs.Close();
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    [Benchmark(Baseline = true, Description = "codec: parse all packs")]
    [BenchmarkCategory("parse")]
    public int ParseWithCodec()
    {
        int n = 0;
        foreach (var mode in _modes)
            for (int i = 0; i < mode.datas.Count; i++)
                n += LevelTextCodec.ReadLevel(mode.datas[i]).Records.Count + LevelTextCodec.ReadSolution(mode.hintsData[i]).Count;
        return n;
    }

    [Benchmark(Description = "game: parse all packs")]
    [BenchmarkCategory("parse")]
    public int ParseAllLevels()
    {
        int n = 0;
        foreach (var mode in _modes)
            for (int i = 0; i < mode.datas.Count; i++)
            {
                var level = new Level { data = mode.datas[i], hintData = mode.hintsData[i] };
                level.Load();
                n += level.levelData.blockInfors.Count + level.hintContainer.hints.Count;
            }
        return n;
    }

    [Benchmark(Baseline = true, Description = "idle frame")]
    [BenchmarkCategory("layout")]
    public void IdleFrameForLayout() => _host.Step();

    [Benchmark(Description = "lay out a level and take it down")]
    [BenchmarkCategory("layout")]
    public void LayOutLevel()
    {
        var board = PlayingManager.instance!;
        board.PlayGame(0f);
        _host.Step();
        board.HideAllBlock();
        // Ends the input wait this level left pending, as the time a level is played would.
        SlideOut.Game.Timer.StopSchedule(board);
    }

    [Benchmark(Baseline = true, Description = "idle frame")]
    [BenchmarkCategory("drag")]
    public void IdleFrameForDrag() => _host.Step();

    [Benchmark(Description = "frame of a drag")]
    [BenchmarkCategory("drag")]
    public void DragFrame()
    {
        // Back and forth across the block's free range, so every frame moves it.
        float offset = (_dragFrame++ & 31) / 32f;
        _host.Pointer.Move(HeadlessHost.WorldToScreen(_grip + (_dragged.horizontal ? new Vector2(offset, 0) : new Vector2(0, offset))));
        _host.Step();
    }
}
