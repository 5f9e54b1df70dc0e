/*
 * Drives the board through its keyboard entry points, KeyArrow and FocusNextBlock, and checks them
 * against the same move counter, undo list and win flag that drags use. The board keeps one
 * focused block. An arrow first makes the focus visible, later arrows along that block's line
 * slide it one cell, and arrows across the line pass the focus on. Tests therefore spend one
 * KeyArrow on showing the main block before the keys that do the work.
 */
using SlideOut.Engine;
using SlideOut.Game;
using static SlideOut.Tests.Game.BoardRig;

namespace SlideOut.Tests.Game;

public class KeyboardBoardTests
{
    // Main block at (0, 3); a vertical 2 at (3, 2) in its way; a horizontal 3 at (3, 0).
    private static readonly string Blocked = LevelText((true, 0, 3, 2, 1), (false, 3, 2, 1, 2), (false, 3, 0, 3, 1));

    /// <summary>
    /// Block 1 goes up 2, to rows 4 and 5, which clears row 3 for the main block.
    /// </summary>
    private static readonly string Sol = Solution((1, 2), (0, 4));

    [Fact]
    public void The_first_key_shows_the_main_block_then_a_key_along_its_line_slides_it_one_cell_as_one_move()
    {
        using var rig = new BoardRig(Mode(0, (Blocked, Sol)));
        rig.Start(0, 0);
        // The key is accepted, yet it only shows the focus: no slide, no move counted.
        Assert.True(rig.Board.KeyArrow(1, 0));
        Assert.Same(rig.Block(0), rig.Board.FocusedBlock);
        Assert.True(rig.Block(0).focusObj!.activeSelf);
        Assert.Equal(0, rig.Game.move);
        Assert.Equal(new Vector3(0, 3, 0), rig.Block(0).transform.position);

        // The main block now covers columns 1 and 2, right against the vertical block in column 3,
        // so the next press to the right is refused.
        Assert.True(rig.Board.KeyArrow(1, 0));
        Assert.Equal(new Vector3(1, 3, 0), rig.Block(0).transform.position);
        Assert.Equal(1, rig.Game.move);
        Assert.Single(rig.Board.undoActions);
        // Against its neighbour nothing moves and nothing is counted.
        Assert.False(rig.Board.KeyArrow(1, 0));
        Assert.Equal((1, 1), (rig.Game.move, rig.Board.undoActions.Count));
        // Undo takes back exactly that cell, and counts as a move, as after a drag.
        rig.Board.UndoGame();
        Assert.Equal(new Vector3(0, 3, 0), rig.Block(0).transform.position);
        Assert.Equal(2, rig.Game.move);
    }

    [Fact]
    public void Keys_across_the_line_move_the_focus_and_tab_goes_through_the_blocks()
    {
        using var rig = new BoardRig(Mode(0, (Blocked, Sol)));
        rig.Start(0, 0);
        rig.Board.KeyArrow(0, -1);
        Assert.Same(rig.Block(0), rig.Board.FocusedBlock);
        // Down from the main block (a horizontal one): the nearest block below is the vertical one.
        Assert.True(rig.Board.KeyArrow(0, -1));
        Assert.Same(rig.Block(1), rig.Board.FocusedBlock);
        Assert.False(rig.Block(0).focusObj!.activeSelf);
        Assert.Equal(0, rig.Game.move);
        // The vertical block slides up and down.
        Assert.True(rig.Board.KeyArrow(0, 1));
        Assert.Equal(new Vector3(3, 3, 0), rig.Block(1).transform.position);
        // Forward order follows the block index and wraps, 1 to 2 to 0; passing true goes
        // backwards, from 0 round to 2.
        rig.Board.FocusNextBlock(false);
        Assert.Same(rig.Block(2), rig.Board.FocusedBlock);
        rig.Board.FocusNextBlock(false);
        Assert.Same(rig.Block(0), rig.Board.FocusedBlock);
        rig.Board.FocusNextBlock(true);
        Assert.Same(rig.Block(2), rig.Board.FocusedBlock);
    }

    [Fact]
    public void Redo_puts_back_what_undo_took_until_a_new_move_is_played()
    {
        using var rig = new BoardRig(Mode(0, (Blocked, Sol)));
        rig.Start(0, 0);
        rig.Board.KeyArrow(0, -1);
        rig.Board.KeyArrow(0, -1); // focus the vertical block
        // Each key press is an undo step of its own, so going from row 2 to row 4 takes two undos
        // to reverse and two redos to restore.
        rig.Board.KeyArrow(0, 1);
        rig.Board.KeyArrow(0, 1);
        Assert.Equal(new Vector3(3, 4, 0), rig.Block(1).transform.position);
        rig.Board.UndoGame();
        rig.Board.UndoGame();
        Assert.Equal(new Vector3(3, 2, 0), rig.Block(1).transform.position);
        Assert.True(rig.Board.RedoGame());
        Assert.Equal(new Vector3(3, 3, 0), rig.Block(1).transform.position);
        Assert.Single(rig.Board.undoActions);
        Assert.True(rig.Board.RedoGame());
        Assert.Equal(new Vector3(3, 4, 0), rig.Block(1).transform.position);
        Assert.False(rig.Board.RedoGame());
        // Leaves one step that could be redone, so the refusal below comes from the new move and
        // not from an empty redo list.
        rig.Board.UndoGame();
        // A new move forgets what could be redone.
        rig.DragBlock(2, -1);
        Assert.False(rig.Board.RedoGame());
        Assert.Equal(new Vector3(3, 3, 0), rig.Block(1).transform.position);
    }

    [Fact]
    public void The_keyboard_wins_the_level()
    {
        using var rig = new BoardRig(Mode(0, (Blocked, Sol)));
        rig.Start(0, 0);
        rig.Board.KeyArrow(0, -1);
        rig.Board.KeyArrow(0, -1);
        rig.Board.KeyArrow(0, 1);
        rig.Board.KeyArrow(0, 1);
        // Two cells tall at row 4, the block covers rows 4 and 5, the top of the six-row board.
        Assert.False(rig.Board.KeyArrow(0, 1)); // at the top of its column
        rig.Board.FocusNextBlock(true);
        Assert.Same(rig.Block(0), rig.Board.FocusedBlock);
        // Row 3 is clear now, and two slides bring the main block to column 2, which wins without
        // the full 4 cells of the solution step.
        rig.Board.KeyArrow(1, 0);
        rig.Board.KeyArrow(1, 0);
        Assert.True(rig.Board.isWinGame);
        Assert.False(rig.Board.TakesKeys);
    }
}
