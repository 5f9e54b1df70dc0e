/*
 * Plays one three-step level under a running hint to check what the hint costs and how undo moves
 * it. Rig puts the level and its solution into the first pack and opens it, DragBlock makes the
 * moves, and AssertOnStep compares the hint's counter, fade, outline and hand with the step
 * expected. A hint is charged once when it starts and then advances by the player's own drags. The
 * tests therefore depend on the exact order of drags and undos.
 */
using SlideOut.Engine;
using SlideOut.Engine.Hosting;
using SlideOut.Game;
using SlideOut.Tests.Game;
using SlideOut.UI;

namespace SlideOut.Tests.UI;

/// <summary>What a hint costs while one is running, and what an undo does to it.</summary>
public class HintBoosterTests
{
    // Three steps: block 1 down by 2, block 2 down by 2, then the main block out.
    private static readonly string ThreeSteps = BoardRig.LevelText((true, 0, 3, 2, 1), (false, 2, 3, 1, 2), (false, 4, 2, 1, 3), (false, 0, 0, 2, 1));
    /// <summary>
    /// Pairs of block index and cells, positive to the right or up. Block 1 goes from (2, 3) to (2,
    /// 1) and block 2 from (4, 2) to (4, 0), which clears row 3. The main block then slides from
    /// (0, 3) to (4, 3).
    /// </summary>
    private static readonly string ThreeStepSolution = BoardRig.Solution((1, -2), (2, -2), (0, 4));

    /// <summary>
    /// The level and its solution must be replaced together, since the hint follows the solution on
    /// this board. The rig comes back open and ready for input, and the caller disposes of it.
    /// </summary>
    private static SceneRig Rig()
    {
        var rig = new SceneRig(editPacks: packs =>
        {
            packs[0].Levels[0] = ThreeSteps;
            packs[0].Solutions[0] = ThreeStepSolution;
        });
        Assert.True(GameEntry.OpenLevel(0, 0));
        rig.WaitForInput();
        return rig;
    }

    /// <summary>
    /// Drags along the block's own axis only: a negative number of cells goes left or down. Forty
    /// small moves follow the path as a hand would, and the two steps after the release let the
    /// drop and the hint settle.
    /// </summary>
    private static void DragBlock(SceneRig rig, int index, float cells)
    {
        var b = rig.Board.blockObjsInGame[index];
        var grip = new Vector2(b.transform.position.X + 0.5f, b.transform.position.Y + 0.5f);
        var to = grip + (b.horizontal ? new Vector2(cells, 0) : new Vector2(0, cells));
        rig.Host.Pointer.Press(HeadlessHost.WorldToScreen(grip));
        rig.Host.Step();
        for (int i = 1; i <= 40; i++)
        {
            rig.Host.Pointer.Move(HeadlessHost.WorldToScreen(Vector2.Lerp(grip, to, i / 40f)));
            rig.Host.Step();
        }
        rig.Host.Pointer.Release(HeadlessHost.WorldToScreen(to));
        rig.Host.Step(2);
    }

    /// <summary>
    /// The step counts from 0 and equals the number of hint moves already done. The block asked for
    /// is the one without a fade, and the outline and the hand must point at the same target cell.
    /// </summary>
    private static void AssertOnStep(SceneRig rig, int step, int hinted, Vector3 outline)
    {
        Assert.True(rig.Board.isHint);
        Assert.Equal(step, rig.Board.countHint);
        Assert.False(rig.Board.blockObjsInGame[hinted].fadeObj!.activeSelf);
        Assert.Equal(outline, rig.Board.shadowBlock!.transform.position);
        Assert.Equal(outline, HandMove.instance!.to);
    }

    [Fact]
    public void A_press_of_the_hint_during_a_running_hint_costs_nothing_and_keeps_its_step()
    {
        using var rig = Rig();
        var boosters = BoosterManager.instance!;
        // Brings the stock to exactly 3 whatever it started with, so the numbers 2 below are
        // fixed.
        boosters.AddHint(3 - boosters.hintNumber);
        var hint = rig.Board.buttonsInGame[PlayingManager.HintControl];
        rig.Click(hint);
        Assert.Equal(2, boosters.hintNumber);
        rig.WaitForInput();
        // Past the board's input wait, which opens its controls again.
        rig.Host.Advance(2f);
        DragBlock(rig, 1, -2f);
        AssertOnStep(rig, 1, hinted: 2, outline: new Vector3(4, 0, 0));

        // The control says it has nothing to give now, and neither a click nor the key charges or restarts.
        Assert.False(hint.IsInteractable());
        rig.Click(hint);
        rig.Host.PressKey(KeyCode.H);
        rig.Host.Step(2);
        // Goes past the button, whose disabled state would stop a click, so the manager itself has
        // to refuse a second charge.
        boosters.OnEventHint();
        Assert.Equal(2, boosters.hintNumber);
        Assert.Equal("2", boosters.hintText!.text);
        AssertOnStep(rig, 1, hinted: 2, outline: new Vector3(4, 0, 0));
    }

    [Fact]
    public void An_undo_during_a_hint_takes_the_hint_back_one_step_with_the_move()
    {
        using var rig = Rig();
        var boosters = BoosterManager.instance!;
        // The stock is remembered rather than set, because the end of the test needs only the
        // difference of one.
        int stock = boosters.hintNumber;
        rig.Click(rig.Board.buttonsInGame[PlayingManager.HintControl]);
        rig.WaitForInput();
        var undo = rig.Board.buttonsInGame[PlayingManager.UndoControl];
        // Nothing to take back yet.
        Assert.False(undo.IsInteractable());
        DragBlock(rig, 1, -2f);
        DragBlock(rig, 2, -2f);
        // Both blockers are down, so the last step asks for the main block, with its outline four
        // cells to the right.
        AssertOnStep(rig, 2, hinted: 0, outline: new Vector3(4, 3, 0));

        Assert.True(undo.IsInteractable());
        rig.Click(undo);
        // The undo lifts block 2 from (4, 0) back to (4, 2), and the hint returns to asking for
        // that same drop.
        Assert.Equal(new Vector3(4, 2, 0), rig.Board.blockObjsInGame[2].transform.position);
        AssertOnStep(rig, 1, hinted: 2, outline: new Vector3(4, 0, 0));
        Assert.True(rig.Board.blockObjsInGame[1].fadeObj!.activeSelf);

        // A drop the hint sent back is taken back without moving the hint.
        DragBlock(rig, 2, -1f);
        AssertOnStep(rig, 1, hinted: 2, outline: new Vector3(4, 0, 0));
        rig.Click(undo);
        AssertOnStep(rig, 1, hinted: 2, outline: new Vector3(4, 0, 0));

        // The wrong drop used up the undo before this one. This one reaches block 1's move, so
        // block and hint both go back to the start and nothing is left to undo.
        rig.Click(undo);
        Assert.Equal(new Vector3(2, 3, 0), rig.Board.blockObjsInGame[1].transform.position);
        AssertOnStep(rig, 0, hinted: 1, outline: new Vector3(2, 1, 0));
        Assert.False(undo.IsInteractable());

        // The paid hint goes on to the end.
        DragBlock(rig, 1, -2f);
        DragBlock(rig, 2, -2f);
        DragBlock(rig, 0, 4f);
        Assert.True(rig.Board.isWinGame);
        // One hint was paid for the whole run, although its steps were undone and played again.
        Assert.Equal(stock - 1, boosters.hintNumber);
    }
}
