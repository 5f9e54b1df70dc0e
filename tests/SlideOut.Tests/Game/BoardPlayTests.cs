/*
 * Plays levels on a headless BoardRig and checks block layout, pooling, dragging, flicking and
 * undo. A test builds level texts, wraps them with Mode, calls Start to lay one out and then sends
 * pointer gestures in world units, where one cell is 1 and a block's position is its lower left
 * cell. Blocks are numbered by their record in the level text, and gridInGame is indexed by row,
 * then column. The host's clock moves only when stepped, so waits are exact amounts of simulated
 * time.
 */
using SlideOut.Engine;
using SlideOut.Game;
using static SlideOut.Tests.Game.BoardRig;

namespace SlideOut.Tests.Game;

// Alone: its warm board counts every byte its thread allocates while levels are laid out, and with other test
// classes running at once a few bytes a level sometimes appear (not from the real clock: a slow loop stays at zero).
[Collection(RunsAlone.Name)]
public class BoardPlayTests
{
    // Block 2 (horizontal 2 at (1, 2)) sits between a covered (0, 2) and a covered (4, 2).
    private static readonly string Limits = LevelText(
        (true, 0, 3, 2, 1), (false, 0, 1, 1, 2), (false, 1, 2, 2, 1), (false, 4, 1, 1, 2), (false, 3, 0, 3, 1));

    // A lone horizontal block on row 0 with the whole row free, and the main block far from the exit's column 2.
    private static readonly string Open = LevelText((true, 0, 3, 2, 1), (false, 0, 0, 2, 1), (false, 3, 4, 1, 2));

    /// <summary>
    /// Serves every level here, whatever its blocks, because these tests move blocks themselves and
    /// do not follow the solution.
    /// </summary>
    private static readonly string Sol2 = Solution((1, 1), (0, 4));

    [Fact]
    public void Set_up_places_all_but_the_last_record_slides_them_in_and_opens_input_after_the_wait()
    {
        // Record 0 is not flagged main and record 1 lies beyond the board. No level text may say so (the reader
        // refuses it), so the records are handed to the level as parsed, as the set-up would find them.
        var text = LevelText((false, 0, 3, 2, 1), (false, 5, 4, 1, 2), (false, 0, 0, 3, 1));
        using var rig = new BoardRig(Mode(0, (text, Sol2)));
        // Filled before Start, so the set-up works on these records. There are four: the three
        // above and the trailing one from LevelText, which gets no block.
        var given = rig.Game.AllLevels[0][0].levelData.blockInfors;
        given.AddRange(SlideOut.Game.JsonHelper.FromJson<BlockInfor>(text));
        given[1].x = 7;
        given[1].y = 9;
        rig.Start(0, 0, waitForInput: false);
        // Just past the 0.06 s set-up wait that Start passes to the board: blocks exist but are
        // still off to the side.
        rig.Host.Advance(0.07f);
        Assert.Equal(new[] { "Block_0", "Block_1", "Block_2" }, rig.Board.blockObjsInGame.Select(b => b.name));
        var records = rig.Game.CurrentLevel!.levelData.blockInfors;
        Assert.True(records[0].blockMain);
        // (7, 9) is pulled back to the last column and row of the 6 by 6 board.
        Assert.Equal((5, 5), (records[1].x, records[1].y));
        Assert.Same(rig.Board.blockSpecial, rig.Block(0));
        Assert.Equal(10f, rig.Block(0).transform.position.X, 3);
        // A cell counts as covered once its block has arrived, not while it slides in.
        Assert.Null(rig.Board.gridInGame[3].grids[0]);

        // Aims at block 0 where it waits at x = 10; with input still closed the press must not
        // select it.
        rig.Tap(new Vector2(10.5f, 3.5f));
        Assert.Null(rig.Board.selectedBlock);
        Assert.False(rig.Board.isMoveBeginGame);

        // Four records: input opens 4 / 1.7 × 0.45 s after the set-up; the last block has arrived after 1.1 s.
        rig.Host.Advance(1.5f);
        Assert.Equal(new Vector3(0, 3, 0), rig.Block(0).transform.position);
        Assert.NotNull(rig.Board.gridInGame[3].grids[1]);
        Assert.Equal("Grid_3_1", rig.Board.gridInGame[3].grids[1]!.name);
        rig.WaitForInput();
        Assert.True(rig.Board.isMoveBeginGame);
    }

    [Fact]
    public void A_new_level_reuses_the_pooled_blocks_and_leaves_no_cells_of_the_old_one()
    {
        var second = LevelText((true, 1, 3, 2, 1), (false, 5, 0, 1, 3));
        using var rig = new BoardRig(Mode(0, (Limits, Sol2), (second, Sol2), (Limits, Sol2)));
        rig.Start(0, 0);
        // Hands the blocks back to their pools before the next layout; the later counts rely on
        // it.
        rig.Board.HideAllBlock();
        rig.Start(0, 1);
        var pools = (rig.Board.blockObjsWidth2.Count, rig.Board.blockObjsWidth3.Count, rig.Board.blockObjsHeight2.Count, rig.Board.blockObjsHeight3.Count);
        // Limits needs one wide 2, one wide 3 and two tall 2 blocks, and the second level adds one
        // tall 3. The main block is in none of these pools, or the first count would be 2.
        Assert.Equal((1, 1, 2, 1), pools);
        int objects = rig.Host.World.Objects.Count;
        rig.Board.HideAllBlock();
        rig.Start(0, 2);
        // The third level repeats the first, so the pools already hold what it needs and no object
        // may be added.
        Assert.Equal(objects, rig.Host.World.Objects.Count);
        Assert.Equal(pools, (rig.Board.blockObjsWidth2.Count, rig.Board.blockObjsWidth3.Count, rig.Board.blockObjsHeight2.Count, rig.Board.blockObjsHeight3.Count));

        rig.Board.HideAllBlock();
        rig.Start(0, 1);
        // With three records the input opens (0.79 s) before the last block has arrived (0.96 s).
        rig.Host.Advance(0.3f);
        int covered = rig.Board.gridInGame.Sum(r => r.grids.Count(g => g != null));
        // The main block's 2 cells and the tall block's 3. A higher sum would mean cells left over
        // from Limits, whose block 2 covered row 2, column 1.
        Assert.Equal(2 + 3, covered);
        Assert.Null(rig.Board.gridInGame[2].grids[1]);
    }

    [Fact]
    public void A_warm_board_lays_levels_out_with_no_garbage()
    {
        using var rig = new BoardRig(Mode(0, (Limits, Sol2), (Open, Sol2)));
        // Recorded draw calls would allocate and be counted against the board.
        rig.Host.Recorder.Recording = false;
        // Lays each level out twice, so pools and lazily made objects exist before counting. The
        // last round leaves Open as the current level, and the measured loop repeats that one.
        for (int i = 0; i < 4; i++)
        {
            rig.Start(0, i % 2);
            rig.Board.HideAllBlock();
        }
        int objects = rig.Host.World.Objects.Count;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            // Calls the board directly, because rig.Start would also load the level and count that
            // work.
            rig.Board.PlayGame(0f);
            // Long enough for the slide-in and the input wait to end, as in play.
            rig.Host.Advance(3f);
            rig.Board.HideAllBlock();
        }
        // Whole-number division: the result is the average per layout, rounded down.
        long perLevel = (GC.GetAllocatedBytesForCurrentThread() - before) / 10;
        Assert.Equal(objects, rig.Host.World.Objects.Count);
        Assert.Equal(0, perLevel);
    }

    [Theory]
    [InlineData(2, true, 2)]
    [InlineData(2, false, 1)]
    [InlineData(4, true, 3)]
    [InlineData(4, false, 0)]
    [InlineData(1, true, 1)]
    [InlineData(1, false, 0)]
    [InlineData(0, true, 4)]
    [InlineData(3, false, 1)]
    public void Free_range_stops_at_neighbours_and_the_board_edge(int block, bool max, int expected)
    {
        using var rig = new BoardRig(Mode(0, (Limits, Sol2)));
        rig.Start(0, 0);
        // The result is the furthest coordinate the block can take, not a distance: block 2 at x =
        // 1 has one free cell to its right and gives 2, and with none to its left gives 1.
        Assert.Equal(expected, rig.Block(block).PointCanMoveInLine(max));
    }

    [Fact]
    public void A_drag_follows_the_pointer_along_the_axis_only_and_stops_at_the_neighbour()
    {
        using var rig = new BoardRig(Mode(0, (Limits, Sol2)));
        rig.Start(0, 0);
        var b = rig.Block(2);
        rig.Host.Pointer.Press(Screen(new Vector2(1.5f, 2.5f)));
        rig.Host.Step();
        rig.Host.Pointer.Move(Screen(new Vector2(1.9f, 4.5f)));
        rig.Host.Step();
        // Gripped at 1.5 and moved to 1.9, the block goes from 1 to 1.4; the pointer's two cells
        // upward are ignored.
        Assert.Equal(1.4f, b.transform.position.X, 4);
        Assert.Equal(2f, b.transform.position.Y);
        rig.Host.Pointer.Move(Screen(new Vector2(4.5f, 2.5f)));
        rig.Host.Step();
        Assert.Equal(new Vector3(2f, 2f, 0f), b.transform.position);
        rig.Host.Pointer.Move(Screen(new Vector2(-3f, 2.5f)));
        rig.Host.Step();
        Assert.Equal(new Vector3(1f, 2f, 0f), b.transform.position);
        // Holding on for sixty frames keeps the release from counting as a flick.
        rig.Host.Step(60);
        rig.Host.Pointer.Release(Screen(new Vector2(-3f, 2.5f)));
        rig.Host.Step();
        // The block ends on the cell it started from, so neither a move nor an undo entry is made.
        Assert.Equal(0, rig.Game.move);
        Assert.Empty(rig.Board.undoActions);
    }

    [Fact]
    public void The_held_block_is_drawn_under_the_pointer_in_the_frame_the_pointer_moved()
    {
        using var rig = new BoardRig(Mode(0, (Open, Sol2)));
        rig.Start(0, 0);
        var block = rig.Block(1);
        var texture = block.image!.sprite!.texture;
        rig.Host.Pointer.Press(Screen(new Vector2(0.5f, 0.5f)));
        rig.Host.Step();
        rig.Host.Pointer.Move(Screen(new Vector2(1.8f, 0.5f)));
        rig.Host.Step();
        // Single also fails if the block's texture is drawn twice or not at all in that frame.
        var drawn = rig.Host.Recorder.Calls.Single(c => c.texture == texture);
        // The pointer went 1.3 cells from the grip, so the block's left edge must be drawn at 1.3
        // in this same frame, not the next.
        Assert.Equal(Screen(new Vector2(1.3f, 0f)).X, drawn.dest.x, 2);
    }

    [Theory]
    [InlineData(1.4f, 1f, 1)]
    [InlineData(0.4f, 0f, 0)]
    [InlineData(0.5f, 0f, 0)]
    [InlineData(1.5f, 2f, 1)]
    [InlineData(2.5f, 2f, 1)]
    [InlineData(3.5f, 4f, 1)]
    [InlineData(9f, 4f, 1)]
    public void A_slow_release_snaps_to_the_nearest_cell_halves_to_even(float dx, float x, int moves)
    {
        using var rig = new BoardRig(Mode(0, (Open, Sol2)));
        rig.Start(0, 0);
        // Sixty frames make the drag too slow for a flick. 0.5 falls back to 0 and counts no move,
        // 1.5 and 2.5 both land on 2, and 9 stops at 4, the last place for a block two cells wide.
        rig.DragBlock(1, dx);
        Assert.Equal(new Vector3(x, 0, 0), rig.Block(1).transform.position);
        Assert.Equal(moves, rig.Game.move);
        Assert.Equal(moves, rig.Board.undoActions.Count);
        if (moves > 0) Assert.Equal(Vector3.Zero, rig.Board.undoActions[0].prevPosition);
    }

    /// <summary>
    /// Presses in the middle of the block's first cell and releases after the given time. With 0.2
    /// s at 0.01 s a frame there are 20 frames: 19 moves, then the release at the full distance.
    /// The frame count is rounded because the float division may fall just short of a whole number.
    /// </summary>
    private static void Flick(BoardRig rig, int index, float dx, float seconds, float delta = 0.01f)
    {
        var b = rig.Block(index);
        var grip = new Vector2(b.transform.position.X + 0.5f, b.transform.position.Y + 0.5f);
        int frames = (int)MathF.Round(seconds / delta);
        rig.Host.Pointer.Press(Screen(grip));
        rig.Host.Step(1, delta);
        for (int i = 1; i < frames; i++)
        {
            rig.Host.Pointer.Move(Screen(grip + new Vector2(dx * i / frames, 0)));
            rig.Host.Step(1, delta);
        }
        rig.Host.Pointer.Release(Screen(grip + new Vector2(dx, 0)));
        rig.Host.Step(1, delta);
    }

    [Theory]
    [InlineData(1.2f, 2f)]
    [InlineData(1.25f, 2f)]
    [InlineData(0.75f, 2f)]
    [InlineData(1.75f, 4f)]
    [InlineData(2.5f, 4f)]
    public void A_quick_release_throws_the_block_by_the_pointer_distance_again(float dx, float x)
    {
        using var rig = new BoardRig(Mode(0, (Open, Sol2)));
        rig.Start(0, 0);
        // The drag distance is applied a second time, then snapped: 1.2 gives 2.4 and lands on 2,
        // 1.25 gives 2.5 and goes to the even 2, 1.75 gives 3.5 and lands on 4, and 2.5 gives 5,
        // held at 4.
        Flick(rig, 1, dx, 0.2f);
        Assert.True(rig.Board.autoMoveBlock);
        // The move is counted when the glide has ended, not at the release.
        Assert.Equal(0, rig.Game.move);
        rig.Host.Advance(0.35f);
        Assert.False(rig.Board.triggerAutoMoveBlock);
        Assert.Equal(new Vector3(x, 0, 0), rig.Block(1).transform.position);
        Assert.Equal(1, rig.Game.move);
    }

    [Theory]
    [InlineData(0.1f, true)]
    [InlineData(0.25f, true)]
    [InlineData(0.26f, false)]
    [InlineData(0.05f, false)]
    public void The_flick_window_includes_both_ends(float seconds, bool flick)
    {
        using var rig = new BoardRig(Mode(0, (Open, Sol2)));
        rig.Start(0, 0);
        // The window runs from 0.1 to 0.25 s. Outside it, shorter or longer, the block snaps to
        // the nearest cell: 1.2 gives 1, where a flick gives 2.
        Flick(rig, 1, 1.2f, seconds);
        Assert.Equal(flick, rig.Board.autoMoveBlock);
        rig.Host.Advance(0.4f);
        Assert.Equal(new Vector3(flick ? 2 : 1, 0, 0), rig.Block(1).transform.position);
    }

    [Fact]
    public void Undo_takes_back_the_last_move_and_counts_as_a_move()
    {
        using var rig = new BoardRig(Mode(0, (Open, Sol2)));
        rig.Start(0, 0);
        var undo = rig.Board.buttonsInGame[2];
        rig.DragBlock(1, 2f);
        Assert.True(undo.interactable);
        rig.DragBlock(2, -2f);
        rig.DragBlock(1, 1f);
        // Block 1 went to 2, block 2 down two cells, then block 1 on to 3, so undo has to bring
        // back 2 and not the starting 0.
        Assert.Equal(3, rig.Game.move);
        rig.Board.UndoGame();
        Assert.Equal(new Vector3(2, 0, 0), rig.Block(1).transform.position);
        Assert.Equal(4, rig.Game.move);
        Assert.Equal("Grid_0_2", rig.Board.gridInGame[0].grids[2]!.name);
        // Back at x = 2 the block covers columns 2 and 3, so column 4 must have been released.
        Assert.Null(rig.Board.gridInGame[0].grids[4]);
        rig.Board.UndoGame();
        rig.Board.UndoGame();
        Assert.False(undo.interactable);
        Assert.Equal(6, rig.Game.move);
        // With the list empty, undo does nothing and adds no move.
        rig.Board.UndoGame();
        Assert.Equal(6, rig.Game.move);
        Assert.False(undo.interactable);
    }
}
