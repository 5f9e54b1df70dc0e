/*
 * Checks the game's bookkeeping around a play: level numbering and paging, stars, saved results,
 * unlocking and the step to the next level. Each test builds a BoardRig from modes held in memory;
 * those that play a level call Start first, and the win tests then set the move counter by hand
 * instead of dragging blocks. Results are read from the live Game fields and, for wins, from Prefs
 * as well, so the two must be kept in step. Apart from one text cut short on purpose, the levels
 * share one board and one five-step solution.
 */
using SlideOut.Engine;
using SlideOut.Engine.Storage;
using SlideOut.Engine.UI;
using SlideOut.Game;
using static SlideOut.Tests.Game.BoardRig;

namespace SlideOut.Tests.Game;

public class GameFlowTests
{
    /// <summary>
    /// The main block lies on row 3 and the other on row 0, so nothing stands in the main block's
    /// way.
    /// </summary>
    private static readonly string Easy = LevelText((true, 0, 3, 2, 1), (false, 0, 0, 2, 1));
    /// <summary>
    /// Par is the number of steps, not the distance: the first four cancel out (+1, -1, +1, -1) and
    /// the last moves 4, yet par is 5.
    /// </summary>
    private static readonly string FiveSteps = Solution((0, 1), (0, -1), (0, 1), (0, -1), (0, 4));

    private static (string, string)[] Levels(int count, string solution) =>
        Enumerable.Range(0, count).Select(_ => (Easy, solution)).ToArray();

    [Fact]
    public void A_fresh_store_opens_level_one_of_every_mode_and_numbers_levels_across_modes()
    {
        // 60 + 28 + 27 = 115 levels, at three stars each. Shown numbers run on across modes, so
        // mode 1 starts at 60 + 1 = 61 and mode 2 at 60 + 28 + 1 = 89, while levelStage starts
        // again at 1 in each mode.
        using var rig = new BoardRig(Mode(0, Levels(60, FiveSteps)), Mode(1, Levels(28, FiveSteps)), Mode(2, Levels(27, FiveSteps)));
        Assert.All(rig.Game.gameModeInfors, m => Assert.Equal((1, 0), (m.currentLevel, m.totalStarInMode)));
        Assert.Equal(0, rig.Game.GetTotalStarEarnAllMode);
        Assert.Equal(3 * 115, rig.Game.totalStarAllMode);
        Assert.Equal(61, rig.Game.AllLevels[1][0].levelShowStage);
        Assert.Equal(89, rig.Game.AllLevels[2][0].levelShowStage);
        Assert.Equal((1, 1), (rig.Game.AllLevels[1][0].gameMode, rig.Game.AllLevels[1][0].levelStage));

        // Pages hold nine levels and count from 0: 28 levels fill pages 0 to 2 and leave one on
        // page 3, and a page past the end gives an empty list. The 27 levels of mode 2 fill
        // exactly three pages, with no empty fourth.
        rig.Game.SelectedGameMode(1);
        Assert.Equal(4, rig.Game.GetTotalPageMode());
        Assert.Single(rig.Game.GetListLevelPage(3));
        Assert.Empty(rig.Game.GetListLevelPage(4));
        rig.Game.SelectedGameMode(2);
        Assert.Equal(3, rig.Game.GetTotalPageMode());
        Assert.Equal(9, rig.Game.GetListLevelPage(2).Count);
        Assert.Equal("0/84", rig.Game.TotalStarInGameMode(1));
        Assert.Equal("0/345", rig.Game.TotalStarInAllMode());
    }

    /// <summary>
    /// With par 5, three stars reach up to 6 moves (par + 1), two up to 9 (par + 4), and anything
    /// above gives one. The rows sit on both sides of each limit, and zero moves still gives three.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(6, 3)]
    [InlineData(7, 2)]
    [InlineData(9, 2)]
    [InlineData(10, 1)]
    [InlineData(40, 1)]
    public void Stars_change_at_one_and_four_moves_over_the_solution(int moves, int stars)
    {
        using var rig = new BoardRig(Mode(0, (Easy, FiveSteps)));
        rig.Start(0, 0);
        rig.Game.move = moves;
        Assert.Equal(stars, rig.Game.CaculatorStarLevel());
    }

    [Fact]
    public void Wins_store_the_best_moves_and_stars_raise_the_totals_once_and_unlock_the_next_level()
    {
        using var rig = new BoardRig(Mode(0, Levels(3, FiveSteps)), Mode(1, Levels(2, FiveSteps)));
        var labels = (level: NewLabel(), moves: NewLabel(), best: NewLabel());
        (rig.Game.levelText, rig.Game.moveText, rig.Game.bestMoveText) = labels;
        rig.Start(0, 0);
        // The dash stands in the best place until a win is stored; the 5 is par.
        Assert.Equal(("1", "0", "best_par:—:5"), (labels.level.text, labels.moves.text, labels.best.text));

        // 8 moves are 3 over par, so two stars. The win also opens level 2, in memory and under
        // Mode_0.
        Win(rig, 8);
        Assert.Equal((8, 2), (Prefs.GetInt("Move_0_1"), Prefs.GetInt("Star_0_1")));
        Assert.Equal("best_par:8:5", labels.best.text);
        Assert.Equal((2, 2, 2), (rig.Game.gameModeInfors[0].totalStarInMode, rig.Game.totalStarEarnAllMode, Prefs.GetInt("TotalStar_0")));
        Assert.Equal((2, 2), (rig.Game.gameModeInfors[0].currentLevel, Prefs.GetInt("Mode_0")));

        rig.Start(0, 0);
        Assert.Equal("best_par:8:5", labels.best.text);
        // 12 moves would earn one star, but a worse result must leave the stored best, the stars
        // and the totals alone.
        Win(rig, 12);
        Assert.Equal(8, rig.Game.bestMove);
        Assert.Equal(8, Prefs.GetInt("Move_0_1"));
        Assert.Equal(2, rig.Game.totalStarEarnAllMode);

        rig.Start(0, 0);
        // Going from two stars to three adds only the difference, so the total becomes 3 and not
        // 5. Level 2 was already open, so the current level stays where it is.
        Win(rig, 5);
        Assert.Equal((5, 3, 3), (Prefs.GetInt("Move_0_1"), Prefs.GetInt("Star_0_1"), rig.Game.totalStarEarnAllMode));
        Assert.Equal(2, rig.Game.gameModeInfors[0].currentLevel);

        // The last level of a mode leaves the current level at the count.
        rig.Game.gameModeInfors[1].currentLevel = 2;
        rig.Start(1, 1);
        Win(rig, 5);
        Assert.Equal(2, rig.Game.gameModeInfors[1].currentLevel);
    }

    private static Text NewLabel() => GameObject.CreateUI("label").AddComponent<Text>();

    private static void Win(BoardRig rig, int moves)
    {
        // WinGame takes its result from the move counter, so the counter has to be set first, on a
        // level already started.
        rig.Game.move = moves;
        rig.Game.WinGame();
    }

    [Fact]
    public void Next_level_runs_on_into_the_next_mode_and_wraps_to_the_first()
    {
        var first = Mode(0, Levels(2, FiveSteps));
        var second = Mode(1, Levels(1, FiveSteps));
        // Open packs: a pack that asks for stars the player lacks is not run into.
        first.starRequest = second.starRequest = 0;
        using var rig = new BoardRig(first, second);
        rig.Game.SelectedGameMode(0);
        rig.Start(0, 0);
        rig.Game.NextLevel();
        Assert.Same(rig.Game.AllLevels[0][1], rig.Game.CurrentLevel);
        rig.WaitForInput();
        // Mode 0 has two levels, so the step from its second one crosses into mode 1.
        rig.Game.NextLevel();
        Assert.Same(rig.Game.AllLevels[1][0], rig.Game.CurrentLevel);
        rig.WaitForInput();
        Assert.Equal(2, rig.Board.blockObjsInGame.Count);
        // Mode 1 is the last mode and has a single level, so the next step wraps round to mode 0
        // and levelGameMode must follow.
        rig.Game.NextLevel();
        Assert.Same(rig.Game.AllLevels[0][0], rig.Game.CurrentLevel);
        Assert.Equal(0, rig.Game.levelGameMode);
    }

    [Fact]
    public void Next_level_is_asked_of_the_interface_and_a_locked_next_pack_is_told_instead()
    {
        var first = Mode(0, Levels(2, FiveSteps));
        var second = Mode(1, Levels(1, FiveSteps));
        first.starRequest = 0;
        // A single star requirement above what a fresh store holds is enough to lock the second
        // pack.
        second.starRequest = 99;
        using var rig = new BoardRig(first, second);
        var asked = new List<(int Mode, int Index, bool Opened)>();
        var locked = new List<GameModeInfor>();
        // After the interface's own handlers: what they answered is seen here.
        rig.Game.LevelRequested += (_, request) => asked.Add((request.Mode, request.Index, request.Opened));
        rig.Game.NextPackLocked += locked.Add;
        rig.Game.SelectedGameMode(0);
        rig.Start(0, 0);

        Assert.True(rig.Game.TryNextLevel());
        Assert.Equal(new[] { (0, 1, true) }, asked);
        Assert.Same(rig.Game.AllLevels[0][1], rig.Game.CurrentLevel);
        rig.WaitForInput();

        // The return value is true here too, although no level is opened: the locked pack is
        // reported through NextPackLocked, LevelRequested is not raised again, and the current
        // level stays.
        Assert.True(rig.Game.TryNextLevel());
        Assert.Single(asked);
        Assert.Same(second, Assert.Single(locked));
        Assert.Same(rig.Game.AllLevels[0][1], rig.Game.CurrentLevel);
    }

    [Fact]
    public void A_level_whose_texts_do_not_read_is_not_started_and_the_log_names_it()
    {
        // The text breaks off inside the first record, so it cannot be read as JSON.
        var broken = "{\"private_ad\":[{\"blockMain\":true,\"x\":0,";
        using var rig = new BoardRig(Mode(0, (Easy, FiveSteps), (broken, FiveSteps)));
        var lines = new List<string>();
        EngineConsole.LogCallback listen = (text, _, type) => { if (type == LogType.Error) lines.Add(text); };
        EngineConsole.logMessageReceived += listen;
        try
        {
            rig.Start(0, 0);
            var before = rig.Game.CurrentLevel;
            // A nonzero count shows that the failed step leaves the running play alone and does
            // not reset its moves.
            rig.Game.move = 3;
            rig.Game.NextLevel();
            Assert.Same(before, rig.Game.CurrentLevel);
            Assert.Equal(3, rig.Game.move);
            var line = Assert.Single(lines);
            Assert.StartsWith("mode 0 level 2: level text:", line);
            Assert.Empty(rig.Game.AllLevels[0][1].levelData.blockInfors);
        }
        finally
        {
            // The log event is static, so a handler left on it would outlive this test and collect
            // the errors of others.
            EngineConsole.logMessageReceived -= listen;
        }
    }
}
