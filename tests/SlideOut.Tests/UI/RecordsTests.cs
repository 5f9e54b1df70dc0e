/*
 * Checks the play records kept for each level: what a win writes, how a later win changes it, and
 * how the saved text is read back. The first test plays one level twice by keyboard and then reads
 * the totals on the records screen; the others work on PlayRecords.Entry alone.
 */
using SlideOut.Engine;
using SlideOut.Engine.Storage;
using SlideOut.Game;
using SlideOut.UI;

namespace SlideOut.Tests.UI;

public class RecordsTests
{
    [Fact]
    public void A_win_records_moves_times_attempts_and_undos_and_the_screen_shows_them()
    {
        using var rig = new SceneRig();
        SlideOut.UI.GameEntry.OpenLevel(0, 1);
        rig.WaitForInput();
        rig.Board.KeyArrow(1, 0);          // shows the focus
        rig.Board.FocusNextBlock(false);   // the other block, on row 0
        rig.Board.KeyArrow(1, 0);
        rig.Board.UndoGame();
        // These two seconds pass before the win, which is why the first time must be at least 2.
        rig.Host.Advance(2f);
        rig.Board.FocusNextBlock(false);
        rig.Board.KeyArrow(1, 0);          // the main block out: a win in 3 moves (a move, its undo, the win)
        Assert.True(rig.Board.isWinGame);
        rig.Host.Advance(3f);

        var e = PlayRecords.Of(rig.Game.CurrentLevel!);
        // In order: best moves, attempts, hints, undos. The solution takes a single move, so 3
        // moves are not at par.
        Assert.Equal((3, 1, 0, 1), (e.BestMoves, e.Attempts, e.Hints, e.Undos));
        Assert.True(e.FirstWinSeconds >= 2 && e.BestSeconds == e.FirstWinSeconds, $"first {e.FirstWinSeconds}, best {e.BestSeconds}");
        Assert.False(e.AtPar);
        // A second, quicker attempt keeps the first win's time and betters the best.
        rig.Popups.Hide(PopupWin.PopupId);
        rig.Board.ReplayGame(false);
        rig.WaitForInput();
        // The first key press only shows the focus, already on the main block; the second slides
        // it out, a win in 1 move.
        rig.Board.KeyArrow(1, 0);
        rig.Board.KeyArrow(1, 0);
        rig.Host.Advance(3f);
        var again = PlayRecords.Of(rig.Game.CurrentLevel!);
        Assert.Equal((1, 2, true), (again.BestMoves, again.Attempts, again.AtPar));
        Assert.Equal(e.FirstWinSeconds, again.FirstWinSeconds);
        Assert.True(again.BestSeconds < e.BestSeconds);

        rig.Popups.Hide(PopupWin.PopupId);
        rig.Screens.Show(RecordsScreen.ScreenId);
        rig.Host.Advance(0.5f);
        var screen = (RecordsScreen)rig.Screens.Find(RecordsScreen.ScreenId)!;
        Assert.Contains("1 levels won, 1 at par", screen.overall!.text);
        Assert.Contains("best 1 moves", screen.lastLevel!.text);
        Assert.Contains("2 attempts", screen.lastLevel.text);
    }

    /// <summary>
    /// In order: nothing saved, six fields where seven are needed, a move count that is no number,
    /// a negative one, and a time that is NaN.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("3|1|1|1|0|0")]
    [InlineData("x|1|1|1|0|0|1")]
    [InlineData("-3|1|1|1|0|0|1")]
    [InlineData("3|NaN|1|1|0|0|1")]
    public void A_damaged_record_counts_as_none(string saved) =>
        Assert.Equal(PlayRecords.Entry.None, PlayRecords.Entry.Parse(saved, "Rec_0_1"));

    [Fact]
    public void A_record_reads_back_what_it_saved()
    {
        // The six numbers all differ, so two fields swapped between saving and parsing would break
        // the equality.
        var e = new PlayRecords.Entry(12, 61.5, 40.25, 3, 1, 4, true);
        Assert.Equal(e, PlayRecords.Entry.Parse(e.Save(), "Rec_0_1"));
    }
}
