/*
 * Compares what a control shows through IsInteractable with what a press on it does, in a full
 * scene. Undo is tried after a replay, back and pause during the win glide, and the page arrows on
 * a first, a middle and a last page. The board tests wait for input and then advance two more
 * seconds, so that the controls have settled before their state is read.
 */
using SlideOut.Engine;
using SlideOut.Engine.Hosting;
using SlideOut.Engine.UI;
using SlideOut.Game;
using SlideOut.Scene;
using SlideOut.UI;

namespace SlideOut.Tests.UI;

/// <summary>A control that looks available does something when pressed, and one that does nothing looks unavailable.</summary>
public class ControlStateTests
{
    /// <summary>
    /// Adds half a cell to the block's position on both axes, which lands inside its first cell
    /// whatever its length. Press and release each get a step of their own, so the host handles
    /// them as two events.
    /// </summary>
    private static void Tap(SceneRig rig, BlockObj block)
    {
        var p = block.transform.position;
        var at = HeadlessHost.WorldToScreen(new Vector2(p.X + 0.5f, p.Y + 0.5f));
        rig.Host.Pointer.Press(at);
        rig.Host.Step();
        rig.Host.Pointer.Release(at);
        rig.Host.Step();
    }

    [Fact]
    public void After_a_replay_the_undo_control_is_off_until_there_is_a_move_to_take_back()
    {
        using var rig = SceneRig.WithLevels(3);
        Assert.True(GameEntry.OpenLevel(0, 0));
        rig.WaitForInput();
        rig.Host.Advance(2f);
        var undo = rig.Board.buttonsInGame[PlayingManager.UndoControl];
        Assert.False(undo.IsInteractable());
        rig.Click(rig.Board.buttonsInGame[PlayingManager.ReplayControl]);
        rig.WaitForInput();
        // Past the board's input wait, which opens its controls again.
        rig.Host.Advance(2f);
        Assert.True(rig.Board.buttonsInGame[PlayingManager.ReplayControl].IsInteractable());
        Assert.False(undo.IsInteractable());
        // The key does not go through the button, so a disabled button alone would not prove that
        // undo does nothing.
        rig.Host.PressKey(KeyCode.U);
        rig.Host.Step(2);
        Assert.Equal(0, rig.Game.move);
    }

    [Fact]
    public void During_the_win_glide_back_and_pause_look_off_and_do_nothing()
    {
        using var rig = SceneRig.WithLevels(3);
        Assert.True(GameEntry.OpenLevel(0, 0));
        rig.WaitForInput();
        rig.Host.Advance(2f);
        // One tap wins this level. The win flag is set before the popup shows, and the test works
        // in the gap between the two.
        Tap(rig, rig.Board.blockObjsInGame[0]);
        Assert.True(rig.Board.isWinGame);
        foreach (int control in new[] { PlayingManager.BackControl, PlayingManager.PauseControl })
        {
            var button = rig.Board.buttonsInGame[control];
            Assert.False(button.IsInteractable());
            rig.Click(button);
        }
        rig.Host.PressKey(KeyCode.Escape);
        rig.Host.Step();
        Assert.Equal(GameScreen.ScreenId, rig.Screens.CurrentId);
        Assert.False(rig.Popups.IsShowing(PopupPause.PopupId));
        // After the glide the popup still has to come, which shows that the refused presses did
        // not disturb the win.
        rig.Host.Advance(1.2f);
        Assert.True(rig.Popups.IsShowing(PopupWin.PopupId));
    }

    [Theory]
    [InlineData(1, false, true)] // the first page: nothing before it
    [InlineData(10, true, true)]
    [InlineData(28, true, false)] // the last page: nothing after it
    public void The_page_arrows_are_on_only_where_there_is_a_page_to_go_to(int current, bool previous, bool next)
    {
        using var rig = SceneRig.WithLevels(30);
        var screen = rig.OpenLevels(current);
        var prev = rig.Find<Button>("PreviousPage");
        var nxt = rig.Find<Button>("NextPage");
        Assert.Equal(previous, prev.IsInteractable());
        Assert.Equal(next, nxt.IsInteractable());
        int page = screen.CurrentSnap!.GetCurrentPage;
        foreach (var (arrow, on, step) in new[] { (prev, previous, -1), (nxt, next, 1) })
        {
            rig.Click(arrow);
            rig.Host.Advance(1f);
            Assert.Equal(on ? page + step : page, screen.CurrentSnap.GetCurrentPage);
            // Puts the screen back on the starting page, so that the second arrow is judged from
            // there and not from where the first one led.
            screen.CurrentSnap.SetPage(page);
            screen.ResetAllPage();
        }
    }
}
