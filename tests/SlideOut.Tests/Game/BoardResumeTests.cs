/*
 * Checks that an unfinished level is kept in a file and restored, and when that file is dropped.
 * The Rig helper gives a fresh board a BoardResume over a temporary file, and a second rig on the
 * same path stands for the next run of the game, sharing nothing else with the first. Level and
 * Other differ in the column of one block, so a kept state can be offered to the wrong level.
 */
using SlideOut.Engine;
using SlideOut.Game;
using static SlideOut.Tests.Game.BoardRig;

namespace SlideOut.Tests.Game;

public class BoardResumeTests
{
    private static readonly string Level = LevelText((true, 0, 3, 2, 1), (false, 3, 2, 1, 2), (false, 3, 0, 3, 1));
    private static readonly string Other = LevelText((true, 0, 3, 2, 1), (false, 4, 2, 1, 2), (false, 3, 0, 3, 1));
    /// <summary>
    /// Solves Level: block 1 goes up two cells and clears row 3, then the main block slides four
    /// cells to the exit.
    /// </summary>
    private static readonly string Sol = Solution((1, 2), (0, 4));

    private sealed class ResumeFile : IDisposable
    {
        /// <summary>
        /// A random name keeps tests that run at the same time off each other's file.
        /// </summary>
        public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "slideout-resume-" + Guid.NewGuid().ToString("N") + ".txt");
        /// <summary>
        /// File.Delete accepts a missing file, which matters when the board has already removed it.
        /// </summary>
        public void Dispose() => File.Delete(Path);
    }

    private static BoardRig Rig(string file, params (string, string)[] levels)
    {
        var rig = new BoardRig(Mode(0, levels));
        // Set before Start, so the first layout can already look for a kept state.
        rig.Board.resume = new BoardResume(file);
        return rig;
    }

    [Fact]
    public void A_level_left_unfinished_comes_back_with_its_cells_moves_and_undo_list()
    {
        using var file = new ResumeFile();
        using (var rig = Rig(file.Path, (Level, Sol)))
        {
            rig.Start(0, 0);
            rig.Board.KeyArrow(1, 0);
            rig.Board.KeyArrow(1, 0);           // main block to (1, 3)
            rig.DragBlock(1, 2);                // the vertical one up to (3, 4)
            rig.DragBlock(2, -2);               // the long one left to (1, 0)
            rig.Board.UndoGame();               // back to (3, 0)
        }
        using (var rig = Rig(file.Path, (Level, Sol)))
        {
            rig.Start(0, 0);
            // The blocks slide in to the kept cells as they would to their start.
            rig.Host.Advance(1.5f);
            Assert.Equal(new Vector3(1, 3, 0), rig.Block(0).transform.position);
            Assert.Equal(new Vector3(3, 4, 0), rig.Block(1).transform.position);
            Assert.Equal(new Vector3(3, 0, 0), rig.Block(2).transform.position);
            // One move for the main block, two for the drags and one for the undo, which counts as
            // well. The undo took its own entry off the list, leaving two.
            Assert.Equal(4, rig.Game.move);
            Assert.Equal(2, rig.Board.undoActions.Count);
            // The undo list goes on where it was: the vertical block's move, then the main block's.
            rig.Board.UndoGame();
            Assert.Equal(new Vector3(3, 2, 0), rig.Block(1).transform.position);
            rig.Board.UndoGame();
            Assert.Equal(new Vector3(0, 3, 0), rig.Block(0).transform.position);
        }
    }

    [Fact]
    public void A_win_a_replay_another_level_or_a_damaged_file_start_afresh()
    {
        using var file = new ResumeFile();
        using (var rig = Rig(file.Path, (Level, Sol), (Other, Sol)))
        {
            rig.Start(0, 0);
            rig.DragBlock(1, 2);
            Assert.True(File.Exists(file.Path));
            // Another level with the same numbers but another text does not take these cells.
            rig.Board.HideAllBlock();
            rig.Start(0, 1);
            // Had the kept cells been used, block 1 would stand at (3, 4).
            Assert.Equal(new Vector3(4, 2, 0), rig.Block(1).transform.position);
            Assert.Equal(0, rig.Game.move);
            rig.Board.HideAllBlock();
            rig.Start(0, 0);
            rig.Host.Advance(1.5f);
            // The visit to the other level did not discard the kept state, so the first level gets
            // its moved block back.
            Assert.Equal(new Vector3(3, 4, 0), rig.Block(1).transform.position);
            rig.Board.ReplayGame(false);
            Assert.False(File.Exists(file.Path));
            rig.WaitForInput();
            rig.DragBlock(1, 2);
            // Finishes the solution; a won level has nothing left to resume, so its file goes.
            rig.DragBlock(0, 4);
            Assert.True(rig.Board.isWinGame);
            Assert.False(File.Exists(file.Path));
        }
        // Content that cannot be restored: the level must open at its starting cells and the file
        // must be removed.
        File.WriteAllText(file.Path, "slideout-resume 1\nlevel=0:x\n");
        using (var rig = Rig(file.Path, (Level, Sol)))
        {
            rig.Start(0, 0);
            Assert.Equal(new Vector3(3, 2, 0), rig.Block(1).transform.position);
            Assert.False(File.Exists(file.Path));
        }
    }
}
