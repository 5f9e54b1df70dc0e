/*
 * Exercises the level editor in a full scene by keys, by direct calls and by pointer. Each test
 * opens the screen with Open, changes the board, and compares Blocks, Par or Refusal with the
 * expected result. Blocks[0] is the main block, which is there from the start, and added blocks
 * follow it. Positions count columns from the left and rows from the bottom, both from zero.
 */
using SlideOut.Engine;
using SlideOut.Engine.UI;
using SlideOut.Game;
using SlideOut.Puzzles;
using SlideOut.Scene;
using SlideOut.UI;

namespace SlideOut.Tests.UI;

public class EditorScreenTests
{
    /// <summary>
    /// Goes through the start screens as a player would, and checks that the editor is the current
    /// screen before handing it out.
    /// </summary>
    private static EditorScreen Open(SceneRig rig)
    {
        rig.Context.StartScreens.Open(EditorScreen.ScreenId);
        rig.Host.Step(5);
        Assert.Equal(EditorScreen.ScreenId, rig.Screens.CurrentId);
        return (EditorScreen)rig.Screens.Find(EditorScreen.ScreenId)!;
    }

    [Fact]
    public void Keys_build_a_three_block_level_whose_par_and_positions_follow_every_change()
    {
        using var rig = new SceneRig();
        var editor = Open(rig);
        Assert.Single(editor.Blocks);
        Assert.Equal(0, editor.Par);

        // A short block, walked cell by cell to the bottom row: right, down past the main block's row, left.
        rig.Context.Keys.Offer(EditorScreen.AddActions[0]);
        Assert.Equal(new PuzzleBlock(0, 5, 2, true), editor.Blocks[1]);
        Assert.Equal(0, editor.Par);
        for (int i = 0; i < 4; i++) rig.Context.Keys.Offer(KeyActions.FocusRight);
        // Row 5 is five steps above row 0, so one of the six presses has no effect at the edge.
        // The column ends at 0 + 4 - 3 = 1.
        for (int i = 0; i < 6; i++) rig.Context.Keys.Offer(KeyActions.FocusDown);
        for (int i = 0; i < 3; i++) rig.Context.Keys.Offer(KeyActions.FocusLeft);
        Assert.Equal(new PuzzleBlock(1, 0, 2, true), editor.Blocks[1]);
        // A tall block in the main block's way lands at the first place it fits: column 2, rows 3 to 5. It cannot go
        // down far enough until the short one moves.
        int before = editor.Analyses;
        rig.Context.Keys.Offer(EditorScreen.AddActions[3]);
        // One change must cost one analysis, as the counter shows.
        Assert.Equal(before + 1, editor.Analyses);
        Assert.Equal(new PuzzleBlock(2, 3, 3, false), editor.Blocks[2]);
        Assert.Equal(3, editor.Blocks.Count);
        Assert.Equal(SimpleSolver.Solve(editor.Board)!.MovesToFree, editor.Par);
        // The two moves are the short block left to column 0, out of column 2, and then the tall
        // block down to rows 0 to 2, which clears the main block's row 3.
        Assert.Equal(2, editor.Par);
        Assert.Equal(new ClusterExplorer().Explore(editor.Board).StateCount, editor.Positions);
        Assert.Equal(SlideOut.Engine.Localization.LocalizationTables.Format("editor_solvable:{0}:{1}", "2", editor.Positions.ToString(System.Globalization.CultureInfo.InvariantCulture)), editor.statusText!.text);
    }

    [Theory]
    [InlineData("up", "row 3")]
    [InlineData("turn", "row 3")]
    [InlineData("remove", "main block always stays")]
    [InlineData("overlap", "overlap")]
    [InlineData("off", "leaves the 6 × 6 board")]
    public void What_the_forge_refuses_is_refused_with_the_reason_and_the_board_stays(string what, string reason)
    {
        using var rig = new SceneRig();
        var editor = Open(rig);
        // The tall block becomes Blocks[1] and stands in rows 3 to 5, so one step up leaves the
        // board.
        editor.Add(3);
        var before = editor.Board;
        switch (what)
        {
            case "up": editor.Select(0); editor.MoveSelected(0, 1); break;
            case "turn": editor.Select(0); editor.TurnSelected(); break;
            case "remove": editor.Select(0); editor.RemoveSelected(); break;
            case "overlap": editor.Select(1); editor.MoveSelected(-1, 0); break;
            case "off": editor.Select(1); editor.MoveSelected(0, 1); break;
        }
        Assert.Contains(reason, editor.Refusal);
        Assert.Contains(reason, editor.reasonText!.text);
        Assert.Equal(before, editor.Board);
    }

    [Fact]
    public void Saving_keeps_the_level_in_my_levels_with_its_par_and_a_pasted_code_opens_it_again()
    {
        using var rig = new SceneRig();
        var editor = Open(rig);
        // The main block alone has nothing in its way, so there is no puzzle to save and Save
        // returns -1.
        Assert.Equal(-1, editor.Save());
        Assert.Contains("free way out", editor.Refusal);
        editor.Add(3);
        editor.Add(0);

        int index = editor.Save();

        var position = PlayerPack.Position(rig.Game);
        var level = rig.Game.AllLevels[position][index];
        level.Load();
        // The saved level carries one hint for each move of the solution, so their number equals
        // the par.
        Assert.Equal(editor.Par, level.hintContainer.hints.Count);
        var code = LevelCode.Encode(editor.Board);
        editor.Clear();
        Assert.True(editor.Paste(code));
        Assert.Equal(LevelTextCodec.ReadLevel(level.data).ToBoard("saved"), editor.Board);
        Assert.False(editor.Paste("K3MQX"));
        Assert.Contains("check character", editor.Refusal);

        // The board still equals the saved one after the refused paste, so Play opens that same
        // level and the pack keeps a single entry.
        Assert.True(editor.Play());
        rig.Host.Step(5);
        Assert.Equal(GameScreen.ScreenId, rig.Screens.CurrentId);
        Assert.Same(level, rig.Game.CurrentLevel);
        Assert.Single(rig.Game.AllLevels[position]);
    }

    [Fact]
    public void A_drag_moves_the_block_under_the_pointer_and_a_second_press_turns_it()
    {
        using var rig = new SceneRig();
        var editor = Open(rig);
        editor.Add(0);
        Assert.Equal(new PuzzleBlock(0, 5, 2, true), editor.Blocks[1]);
        var r = Canvas.ScreenRectOf(editor.boardArea!);
        float cell = r.width / 6;
        // Turns a cell into the screen point at its centre; the half cell keeps the pointer off
        // the borders between cells.
        Vector2 At(float x, float y) => new(r.x + (x + 0.5f) * cell, r.y + (y + 0.5f) * cell);

        // Grabs the block by its left cell, so its position moves by the same three columns and
        // four rows as the pointer.
        rig.Host.Drag(At(0, 5), At(3, 1));
        rig.Host.Step(2);
        Assert.Equal(new PuzzleBlock(3, 1, 2, true), editor.Blocks[1]);
        // The drag has left the block selected, so this click counts as the second press: the cell
        // stays and the direction flips.
        rig.Host.Click(At(3, 1));
        rig.Host.Step(2);
        Assert.Equal(new PuzzleBlock(3, 1, 2, false), editor.Blocks[1]);
    }
}
