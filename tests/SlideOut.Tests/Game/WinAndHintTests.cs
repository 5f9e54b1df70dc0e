/*
 * Checks when a level counts as won and how the hint leads a player through a stored solution, by
 * playing levels with simulated pointer input. Small boards are written as level text, with
 * solution steps given as block index and signed distance; one test plays the shipped levels
 * instead. A BoardRig opens the levels and must be started before its blocks are read. Taps and
 * drags then run through the host's frames, after which the board, the move counter and the hint
 * hand are asserted. The hand is reached through the static HandMove.instance, not through the
 * rig.
 */
using SlideOut.Engine;
using SlideOut.Game;
using static SlideOut.Tests.Game.BoardRig;

namespace SlideOut.Tests.Game;

public class WinAndHintTests
{
    /// <summary>
    /// The tuples give main flag, column, row, width and height, and a block extends right and up
    /// from its position. Here the main block covers columns 2 and 3 of row 3 and nothing stands to
    /// its right, so its way out is open from the start.
    /// </summary>
    private static readonly string MainAtTwo = LevelText((true, 2, 3, 2, 1), (false, 0, 0, 2, 1));
    /// <summary>
    /// Block 1 stands in column 2 but only on rows 0 and 1, so row 3 is clear; the main block
    /// merely starts short of column 2.
    /// </summary>
    private static readonly string MainAtZero = LevelText((true, 0, 3, 2, 1), (false, 2, 0, 1, 2));
    /// <summary>
    /// Block 1 covers rows 2 and 3 of column 5 and so closes row 3. Lowered by 2 it covers rows 0
    /// and 1, and the way is open.
    /// </summary>
    private static readonly string Blocked = LevelText((true, 2, 3, 2, 1), (false, 5, 2, 1, 2), (false, 0, 0, 2, 1));

    // Three steps: block 1 down by 2, block 2 down by 2, then the main block out.
    private static readonly string ThreeSteps = LevelText((true, 0, 3, 2, 1), (false, 2, 3, 1, 2), (false, 4, 2, 1, 3), (false, 0, 0, 2, 1));
    /// <summary>
    /// Each pair is a block index and a signed number of cells along that block's own axis, so -2
    /// lowers an upright block and 4 takes the main block from column 0 to column 4.
    /// </summary>
    private static readonly string ThreeStepSolution = Solution((1, -2), (2, -2), (0, 4));

    /// <summary>
    /// Aims at the middle of the block's lowest left cell, which belongs to the block whatever its
    /// width or height.
    /// </summary>
    private static Vector2 Grip(BlockObj b) => new(b.transform.position.X + 0.5f, b.transform.position.Y + 0.5f);

    [Fact]
    public void Touching_a_main_block_with_a_clear_way_wins_without_a_move_and_the_board_empties_a_second_later()
    {
        // A second level is needed so that the mode's currentLevel has somewhere to advance to,
        // from the first level to 2, once the win is recorded.
        using var rig = new BoardRig(Mode(0, (MainAtTwo, Solution((0, 4))), (MainAtZero, Solution((0, 4)))));
        rig.Start(0, 0);
        rig.Tap(Grip(rig.Block(0)));
        Assert.True(rig.Board.isWinGame);
        Assert.False(rig.Board.arrowImage!.activeSelf);
        Assert.Equal(0, rig.Game.move);
        Assert.Empty(rig.Board.undoActions);
        // The two advances straddle the one-second mark: at 0.5 the main block is still gliding
        // and active, at 1.1 every block has been switched off.
        rig.Host.Advance(0.5f);
        Assert.True(rig.Block(0).transform.position.X > 2.5f, "the main block glides out");
        Assert.True(rig.Block(0).gameObject.activeSelf);
        rig.Host.Advance(0.6f);
        Assert.All(rig.Board.blockObjsInGame, b => Assert.False(b.gameObject.activeSelf));
        Assert.All(rig.Board.buttonsInGame, b => Assert.False(b.interactable));
        Assert.Equal(3, rig.Game.CurrentLevel!.GetStar());
        Assert.Equal(2, rig.Game.gameModeInfors[0].currentLevel);
    }

    [Fact]
    public void Dragging_the_main_block_wins_as_its_x_reaches_two_and_that_drag_counts_no_move()
    {
        using var rig = new BoardRig(Mode(0, (MainAtZero, Solution((0, 4)))));
        rig.Start(0, 0);
        var main = rig.Block(0);
        rig.Host.Pointer.Press(Screen(Grip(main)));
        rig.Host.Step();
        rig.Host.Pointer.Move(Screen(Grip(main) + new Vector2(1.9f, 0)));
        rig.Host.Step();
        Assert.False(rig.Board.isWinGame);
        // The target is written out because the main block has moved since the press, so
        // Grip(main) would now lie further right. The press was at x 0.5, so 2.5 puts the block at
        // exactly 2, where the step before stopped at 1.9.
        rig.Host.Pointer.Move(Screen(new Vector2(2.5f, 3.5f)));
        rig.Host.Step();
        Assert.True(rig.Board.isWinGame);
        rig.Host.Pointer.Release(Screen(new Vector2(2.5f, 3.5f)));
        rig.Host.Step();
        Assert.Equal(0, rig.Game.move);
        Assert.Null(rig.Board.selectedBlock);
    }

    [Fact]
    public void A_blocked_exit_never_wins_and_clearing_it_wins_only_when_the_main_block_is_touched_again()
    {
        using var rig = new BoardRig(Mode(0, (Blocked, Solution((1, -2), (0, 4)))));
        rig.Start(0, 0);
        rig.Tap(Grip(rig.Block(0)));
        // The two-cell-wide main block stops at column 3, since its right cell is then in column 4
        // and block 1 holds column 5. It has passed column 2 without winning, and the shift from 2
        // to 3 counts as the first move.
        rig.DragBlock(0, 2f);
        Assert.False(rig.Board.isWinGame);
        Assert.Equal(new Vector3(3, 3, 0), rig.Block(0).transform.position);

        rig.DragBlock(1, -2f);
        Assert.Equal(new Vector3(5, 0, 0), rig.Block(1).transform.position);
        Assert.False(rig.Board.isWinGame);
        Assert.Equal(2, rig.Game.move);

        // Clearing the way was the second move. The touch that wins adds none, so the counter
        // stays at 2.
        rig.Tap(Grip(rig.Block(0)));
        Assert.True(rig.Board.isWinGame);
        Assert.Equal(2, rig.Game.move);
    }

    [Fact]
    public void A_released_drag_short_of_column_two_that_rounds_onto_it_counts_its_move_and_then_wins()
    {
        using var rig = new BoardRig(Mode(0, (MainAtZero, Solution((0, 4)))));
        rig.Start(0, 0);
        // The drag itself ends at 1.6, below the winning column, and the release rounds it to 2.
        // The win therefore comes after the move was counted, unlike a drag that reaches 2 while
        // held.
        rig.DragBlock(0, 1.6f);
        Assert.True(rig.Board.isWinGame);
        Assert.Equal(1, rig.Game.move);
    }

    [Fact]
    public void A_hint_dims_all_but_the_hinted_block_outlines_its_target_and_moves_the_hand()
    {
        using var rig = new BoardRig(Mode(0, (ThreeSteps, ThreeStepSolution)));
        rig.Start(0, 0);
        // Moves a block the solution doesn't use, so that the reset made by HintGame is visible:
        // the move count, the undo list and this block's position must all go back.
        rig.DragBlock(3, 2f);
        Assert.Equal(1, rig.Game.move);

        rig.Board.HintGame();
        Assert.True(rig.Board.isHint);
        Assert.Equal(0, rig.Game.move);
        Assert.Empty(rig.Board.undoActions);
        Assert.Equal(Vector3.Zero, rig.Block(3).transform.position);
        Assert.False(rig.Board.buttonsInGame[1].interactable);
        Assert.False(rig.Board.buttonsInGame[2].interactable);
        AssertStep(rig, hinted: 1, outline: new Vector3(2, 1, 0));

        var hand = HandMove.instance!;
        Assert.True(hand.isUpdate);
        Assert.Equal(rig.Block(1).transform.position, hand.from);
        rig.Host.Step(10);
        Assert.True(hand.transform.position.Y < 3f, "the hand slides towards the outline");

        // One cell short: sent back, counted.
        rig.DragBlock(1, -1f);
        Assert.Equal(new Vector3(2, 3, 0), rig.Block(1).transform.position);
        Assert.Equal(1, rig.Game.move);
        Assert.Equal(0, rig.Board.countHint);

        rig.DragBlock(1, -2f);
        Assert.Equal(new Vector3(2, 1, 0), rig.Block(1).transform.position);
        Assert.Equal(1, rig.Board.countHint);
        AssertStep(rig, hinted: 2, outline: new Vector3(4, 0, 0));

        rig.DragBlock(2, -2f);
        AssertStep(rig, hinted: 0, outline: new Vector3(4, 3, 0));
        Assert.Equal("Block_Shadow_Block_0", rig.Board.shadowBlock!.name);

        // The last step drives the main block out: the level is won during the drag.
        rig.DragBlock(0, 4f);
        Assert.True(rig.Board.isWinGame);
        // The short drag of block 1, its full drag and the drag of block 2 make three; the winning
        // drag of the main block isn't counted.
        Assert.Equal(3, rig.Game.move);
    }

    /// <summary>
    /// Checks one hint step as a whole: the hinted block alone is undimmed and shows its boxes, the
    /// shadow shows nothing but its hint outline, and the hand heads for the same position as that
    /// outline. Pass the target position, not the distance.
    /// </summary>
    private static void AssertStep(BoardRig rig, int hinted, Vector3 outline)
    {
        for (int i = 0; i < rig.Board.blockObjsInGame.Count; i++)
        {
            var b = rig.Block(i);
            Assert.Equal(i != hinted, b.fadeObj!.activeSelf);
            Assert.Equal(i == hinted, b.boxsObj!.activeSelf);
        }
        var shadow = rig.Board.shadowBlock!;
        Assert.True(shadow.gameObject.activeSelf);
        Assert.True(shadow.hintObj!.activeSelf);
        Assert.False(shadow.boxsObj!.activeSelf);
        Assert.False(shadow.image!.gameObject.activeSelf);
        Assert.Equal(outline, shadow.transform.position);
        Assert.Equal(outline, HandMove.instance!.to);
    }

    [Fact]
    public void Following_the_hint_of_a_shipped_level_of_every_mode_wins_it_in_the_solution_moves()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !Directory.Exists(Path.Combine(dir.FullName, "content", "modes"))) dir = dir.Parent;
        var modes = SlideOut.Game.GameModesData.Load(Path.Combine(dir!.FullName, "content"));
        using var rig = new BoardRig(modes.ToArray());
        for (int k = 0; k < modes.Count; k++)
        {
            rig.Start(k, 0);
            var hints = rig.Game.CurrentLevel!.hintContainer.hints;
            rig.Board.HintGame();
            for (int s = 0; s < hints.Count; s++)
            {
                Assert.False(rig.Board.isWinGame, $"mode {k}: won before the hint's step {s}");
                Assert.Equal(s, rig.Board.countHint);
                // Steps are replayed with the index and distance stored in the level, so countHint
                // must equal s before each one; a step that missed its target would leave it
                // behind.
                rig.DragBlock(hints[s].blockIndex, hints[s].numberMove, frames: 30);
            }
            // The stored solution ends with the move that frees the way: the hint is over, the main block's way is
            // open, and its slide out wins without being counted, so the level is won in exactly the par.
            Assert.False(rig.Board.isHint, $"mode {k}: the hint did not end after its last step");
            Assert.False(rig.Board.isWinGame, $"mode {k}: won before the main block moved");
            // Drags by whatever remains to column 4, as the main block's column differs between
            // levels: from column 1 the distance is 3.
            rig.DragBlock(0, 4 - rig.Block(0).transform.position.X, frames: 30);
            Assert.True(rig.Board.isWinGame, $"mode {k}: the hint did not free the way out");
            Assert.Equal(hints.Count, rig.Game.move);
            Assert.Equal(3, rig.Game.CaculatorStarLevel());
            // Lets the second after the win run out, so the next mode doesn't start on a board
            // that is still finishing.
            rig.Host.Advance(1.1f);
        }
    }

    [Fact]
    public void Only_the_hinted_block_can_be_taken()
    {
        using var rig = new BoardRig(Mode(0, (ThreeSteps, ThreeStepSolution)));
        rig.Start(0, 0);
        rig.Board.HintGame();
        // Block 3 has free cells to its right, so only the running hint can be what holds it in
        // place.
        rig.DragBlock(3, 2f);
        Assert.Equal(Vector3.Zero, rig.Block(3).transform.position);
        Assert.Equal(0, rig.Game.move);
    }

    [Fact]
    public void A_replay_ends_a_running_hint_and_parks_the_hand()
    {
        using var rig = new BoardRig(Mode(0, (ThreeSteps, ThreeStepSolution)));
        rig.Start(0, 0);
        rig.Board.HintGame();
        // Kept in a local because the replay sets the board's shadowBlock to null, and the old
        // object must still be checked for being hidden.
        var shadow = rig.Board.shadowBlock!;
        rig.Board.ReplayGame(true);
        Assert.False(rig.Board.isHint);
        Assert.False(shadow.gameObject.activeSelf);
        Assert.Null(rig.Board.shadowBlock);
        Assert.False(HandMove.instance!.isUpdate);
        Assert.Equal(HandMove.ParkedPosition, HandMove.instance.transform.position);
        rig.WaitForInput();
        Assert.All(rig.Board.blockObjsInGame, b => Assert.False(b.fadeObj!.activeSelf));
        Assert.Equal(new Vector3(2, 3, 0), rig.Block(1).transform.position);
    }

    [Fact]
    public void A_hint_target_is_the_step_distance_along_the_block_axis()
    {
        using var rig = new BoardRig(Mode(0, (ThreeSteps, ThreeStepSolution)));
        rig.Start(0, 0);
        Assert.Equal(new Vector3(4, 0, 0), rig.Block(2).GetHintPosition(-2));
        Assert.Equal(new Vector3(3, 3, 0), rig.Block(0).GetHintPosition(3));
        // Moves the block by hand to show that the target is computed from the current position,
        // not the starting one: row 3 less 2 gives row 1.
        rig.Block(2).transform.position = new Vector3(4, 3, 0);
        Assert.Equal(new Vector3(4, 1, 0), rig.Block(2).GetHintPosition(-2));
    }

    [Fact]
    public void A_level_won_during_a_hint_leaves_no_hand_moving_on_the_next_level()
    {
        var easy = LevelText((true, 0, 3, 2, 1), (false, 0, 0, 2, 1));
        using var rig = new BoardRig(Mode(0, (easy, Solution((0, 4))), (easy, Solution((0, 4)))));
        rig.Start(0, 0);
        rig.Board.HintGame();
        rig.DragBlock(0, 4f);
        Assert.True(rig.Board.isWinGame);
        // The hand is still moving at the moment of the win, which makes the later check
        // meaningful: it must be stopped by the time the next level takes input.
        Assert.True(HandMove.instance!.isUpdate);
        rig.Host.Advance(1.1f);
        rig.Game.NextLevel();
        rig.WaitForInput();
        Assert.False(HandMove.instance.isUpdate);
        Assert.False(rig.Board.isHint);
        Assert.Same(rig.Game.AllLevels[0][1], rig.Game.CurrentLevel);
    }

    [Fact]
    public void Level_WithASolutionNamingAnUnplacedBlock_PlaysWithItsHintOff()
    {
        // Block 7 does not exist: the level is played, only its hint is off.
        using var rig = new BoardRig(Mode(0, (MainAtZero, Solution((7, 1), (0, 4)))));
        rig.Start(0, 0);
        Assert.Equal(2, rig.Board.blockObjsInGame.Count);
        Assert.False(rig.Board.buttonsInGame[PlayingManager.HintControl].interactable);
        Assert.True(rig.Board.buttonsInGame[PlayingManager.ReplayControl].interactable);
        // Calls the hint directly, past the disabled button, to show that the board refuses it as
        // well and creates no shadow.
        rig.Board.HintGame();
        Assert.False(rig.Board.isHint);
        Assert.Null(rig.Board.shadowBlock);
        rig.DragBlock(1, 2f);
        Assert.Equal(1, rig.Game.move);
    }
}
