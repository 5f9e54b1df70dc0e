/*
 * Checks that Solver finds shortest solutions and that reusing one instance doesn't change its
 * answers. Known boards fix exact move lines, and random boards are compared with SimpleSolver and
 * then replayed with Board.Apply to confirm that the moves reach the exit. Two lengths matter
 * throughout: MoveCount goes to the exit, while MovesToFree stops once the main block's way is
 * clear. The last tests pin that second measure and the board property it depends on.
 */
using SlideOut.Puzzles;

namespace SlideOut.Puzzles.Tests;

public class SolverTests
{
    /// <summary>
    /// Moves are written as a block letter and a signed distance, where plus is right or up and
    /// minus is left or down. In the fourth board D moves 1 left, which lets B go 1 up out of the
    /// main block's row, and A then slides 4 to the exit. A main block already at the exit gives no
    /// moves.
    /// </summary>
    [Theory]
    [InlineData("....../....../AA..../....../....../......", 1, "A+4")]
    [InlineData("....../....../....AA/....../....../......", 0, "")]
    [InlineData("..B.../..B.../AAB.../....../....../......", 2, "B-3 A+4")]
    [InlineData(".DD.../..B.../AAB.../..C.../..C.../......", 3, "D-1 B+1 A+4")]
    public void Solves_small_boards_optimally(string text, int moves, string line)
    {
        var board = Board.Parse(text);

        var solution = new Solver().Solve(board)!;

        Assert.Equal(moves, solution.MoveCount);
        Assert.Equal(line, string.Join(' ', solution.Moves.Select(m => $"{board.LetterOf(m.BlockIndex)}{(m.Distance > 0 ? "+" : "")}{m.Distance}")));
        // Steps counts cells, not moves: B-3 A+4 is 2 moves but 3 + 4 = 7 steps.
        Assert.Equal(solution.Moves.Sum(m => Math.Abs(m.Distance)), solution.Steps);
    }

    // Sparse boards have large sets to search; dense ones (up to 18 blocks) exercise the long packed states.
    [Theory]
    [InlineData(17, 11, 300, 100)]
    [InlineData(23, 18, 300, 20)]
    public void Matches_the_plain_solver_on_random_boards(int seed, int maxBlocks, int boards, int minSolvable)
    {
        var solver = new Solver();
        var solvable = 0;
        foreach (var board in TestBoards.Random(boards, seed, maxBlocks))
        {
            var fast = solver.Solve(board);
            var plain = SimpleSolver.Solve(board);
            // Compares lengths only, since a board can have several shortest solutions. When both
            // solvers find none, both sides are null and count as equal.
            Assert.Equal(plain?.MoveCount, fast?.MoveCount);
            if (fast is null)
            {
                continue;
            }
            solvable++;
            var end = fast.Moves.Aggregate(board, (b, m) => b.Apply(m));
            Assert.True(end.IsSolved, $"solution of {board} does not reach the exit");
        }
        // Guards against a test that passes because nearly all boards were skipped as unsolvable.
        Assert.True(solvable >= minSolvable, $"only {solvable} of the random boards were solvable");
    }

    [Fact]
    public void A_solver_holds_no_search_buffers_until_a_board_needs_a_search()
    {
        var solver = new Solver();
        Assert.Equal(0, solver.BufferBytes);

        // One slide solves this board, so no search is needed and nothing is allocated. The
        // three-move board below does need one, and the buffers stay with the solver after Solve
        // returns.
        Assert.Equal(1, solver.Solve(Board.Parse("....../....../AA..../....../....../......"))!.MoveCount);
        Assert.Equal(0, solver.BufferBytes);

        Assert.Equal(3, solver.Solve(Board.Parse(".DD.../..B.../AAB.../..C.../..C.../......"))!.MoveCount);
        Assert.True(solver.BufferBytes > 0);
    }

    [Fact]
    public void Unsolvable_positions_are_reported_as_such()
    {
        // A horizontal block to the right of the main block on its row can never leave that row.
        var board = Board.Parse("....../....../AA.BB./....../....../......");

        Assert.Null(new Solver().Solve(board));
        Assert.Null(SimpleSolver.Solve(board));
        var e = Assert.Throws<PuzzleException>(() => new Solver().SolveOrThrow(board, "level 3"));
        Assert.Contains("level 3", e.Message);
        Assert.Contains("no solution", e.Message);
    }

    [Fact]
    public void A_reused_solver_gives_the_same_answers_as_fresh_ones()
    {
        var shared = new Solver();
        foreach (var board in TestBoards.Random(60, 5, 13))
        {
            // Compares the move lists and not just their lengths, so leftovers from an earlier
            // board may not even change which shortest solution is chosen.
            Assert.Equal(new Solver().Solve(board)?.Moves, shared.Solve(board)?.Moves);
        }
    }

    [Fact]
    public void A_reused_solver_stays_right_past_the_wipe_of_its_state_table()
    {
        // The set of seen states starts each solve on a new stamp and is wiped once every 1,023 solves; run past
        // two wipes, with large searches between small ones so that stale entries lie in every probe chain.
        var boards = TestBoards.Random(40, 8, 12).Where(b => SimpleSolver.Solve(b) is not null).ToList();
        var expected = boards.Select(b => new Solver().Solve(b)!.Moves).ToList();
        var shared = new Solver();
        // Two wipes need 2 x 1,023 = 2,046 solves, so 2,100 leaves 54 more solves after the second
        // one.
        for (var i = 0; i < 2100; i++)
        {
            var k = i % boards.Count;
            Assert.Equal(expected[k], shared.Solve(boards[k])!.Moves);
        }
    }

    /// <summary>
    /// In these boards the count to a free way is one less than the full count, as the final slide
    /// is left out: 49 gives 48. The exception is the board already at the exit, where both are 0.
    /// </summary>
    [Theory]
    [InlineData("....../....../AA..../....../....../......", 1, 0)]
    [InlineData("....../....../....AA/....../....../......", 0, 0)]
    [InlineData("..B.../..B.../AAB.../....../....../......", 2, 1)]
    [InlineData(".DD.../..B.../AAB.../..C.../..C.../......", 3, 2)]
    [InlineData("BBBCDE/FGGCDE/F.AADE/HHI.../.JIKK./.JLLMM", 49, 48)]
    public void MovesToFree_StopWhereTheMainBlockHasAFreeWayOut(string text, int moves, int toFree)
    {
        var board = Board.Parse(text);

        var solution = new Solver().Solve(board)!;

        Assert.Equal((moves, toFree), (solution.MoveCount, solution.MovesToFree));
        var freed = solution.FreeingMoves.Aggregate(board, (b, m) => b.Apply(m));
        Assert.True(freed.HasFreeWayOut, $"{freed} after the freeing moves of {board}");
        // Every earlier position still had its way out blocked, so no shorter count exists along the solution.
        var before = solution.FreeingMoves.SkipLast(1).Aggregate(board, (b, m) => b.Apply(m));
        // With toFree at 0 there is no last move to leave out, so before is the starting board,
        // whose way is already free; the first condition lets that case pass.
        Assert.True(toFree == 0 || !before.HasFreeWayOut);
        Assert.Equal(solution.FreeingMoves.Select(m => new SolutionStep(m.BlockIndex, m.Distance)), solution.ToFreeingSteps());
    }

    /// <summary>
    /// A block counts only if it lies in the main block's row on the exit side. The B to the left
    /// of AA doesn't block the way, while one in the last column does, even with empty cells
    /// between.
    /// </summary>
    [Theory]
    [InlineData("....../....../AA..../....../....../......", true)]
    [InlineData("....../....../..AA../....../....../......", true)]
    [InlineData("....../....../AA...B/.....B/....../......", false)]
    [InlineData("....../B...../BAA.../....../....../......", true)]
    [InlineData("....../....C./AA..C./....../....../......", false)]
    public void HasFreeWayOut_LooksOnlyBetweenTheMainBlockAndTheExit(string text, bool free)
    {
        Assert.Equal(free, Board.Parse(text).HasFreeWayOut);
    }
}
