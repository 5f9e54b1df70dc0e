/*
 * Checks Generator.Generate against results worked out separately with ClusterExplorer, Solver and
 * a brute-force search. Levels must have the requested number of moves, come in order of
 * difficulty and belong to different connected sets, each starting at a hardest state of its set.
 * The output must depend on the seed and not on the thread count. One test builds all neighbours
 * of a small board by hand and expects the generator to find the same sets.
 */
using SlideOut.Puzzles;

namespace SlideOut.Puzzles.Tests;

public class GeneratorTests
{
    /// <summary>
    /// Small enough to run quickly; the tests adapt it using with expressions. Up to 400 climbs
    /// have to yield 24 levels of 4 to 9 moves.
    /// </summary>
    private static GeneratorOptions Options(int threads) => new()
    {
        MinMoves = 4,
        MaxMoves = 9,
        Count = 24,
        Seed = 99,
        MinBlocks = 4,
        MaxBlocks = 9,
        ClimbSteps = 15,
        BatchSize = 16,
        MaxClimbs = 400,
        Threads = threads,
    };

    [Fact]
    public void Levels_are_optimal_ordered_and_never_reachable_from_one_another()
    {
        var levels = Generator.Generate(Options(4));
        var explorer = new ClusterExplorer();
        var solver = new Solver();

        Assert.Equal(24, levels.Count);
        var keys = new HashSet<UInt128>();
        LevelDifficulty? previous = null;
        foreach (var level in levels)
        {
            Assert.InRange(level.Moves, 4, 9);
            var cluster = explorer.Explore(level.Board);
            // Add returns false for a key seen before, which would mean that two levels can be
            // turned into each other by sliding.
            Assert.True(keys.Add(cluster.Key), $"{level.Board} shares its connected set with an earlier level");
            Assert.Equal(cluster.MaxDistance, cluster.StartDistance);
            Assert.Equal(cluster.StateCount, level.StateCount);
            Assert.Equal(solver.Solve(level.Board)!.MoveCount, level.Moves);
            // Replays the stored solution move by move; Apply throws on an illegal move, so this
            // checks every step and not just the end.
            Assert.True(level.Solution.Moves.Aggregate(level.Board, (b, m) => b.Apply(m)).IsSolved);
            // Equal difficulties may follow one another; only a drop is an error.
            Assert.True(previous is null || previous.Value <= level.Difficulty);
            previous = level.Difficulty;
        }
        // Every level's start is the hardest of its set, so no level is a middle stage of another: check it directly too.
        var starts = levels.Select(l => l.Board.ToText()).ToHashSet();
        foreach (var level in levels)
        {
            var cluster = explorer.Explore(level.Board);
            // Index 0 is the explored board itself, which is one of the starts, so the search
            // begins at 1.
            var reached = Enumerable.Range(1, cluster.StateCount - 1).Select(i => cluster.StateAt(i).ToText());
            Assert.DoesNotContain(reached, starts.Contains);
        }
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 3)]
    [InlineData(3, 1)]
    public void The_same_seed_gives_the_same_levels_on_any_number_of_threads(int reach, int spread)
    {
        // Expansions stay at 0 for reach 1 and are 6 for the larger reaches, so both ways of
        // searching are compared.
        GeneratorOptions With(int threads) => Options(threads) with { Reach = reach, Spread = spread, Expansions = reach == 1 ? 0 : 6 };
        // Two threads already share the work out; one would only take longer to show the same.
        var two = Generator.Generate(With(2)).Select(l => l.Board.ToText());
        var many = Generator.Generate(With(6)).Select(l => l.Board.ToText());
        var other = Generator.Generate(With(6) with { Seed = 100 }).Select(l => l.Board.ToText());

        // Compares the sequences element by element, so the order must agree as well as the choice
        // of levels.
        Assert.Equal(two, many);
        Assert.NotEqual(two, other);
    }

    [Fact]
    public void Climbs_can_start_from_given_boards()
    {
        var start = Board.Parse(".DD.../..B.../AAB.../..C.../..C.../......");
        var hardest = new ClusterExplorer().Explore(start);

        // One climb without steps and a range of exactly one move count leave the set of the given
        // board as the only possible level.
        var levels = Generator.Generate(Options(2) with
        {
            MinMoves = hardest.MaxDistance, MaxMoves = hardest.MaxDistance, Count = 1, MaxClimbs = 1, ClimbSteps = 0,
            MinBlocks = 2, StartBoards = [start],
        });

        Assert.Equal(hardest.Key, Assert.Single(levels).Key);
        Assert.Equal(hardest.MaxDistance, levels[0].Moves);
    }

    [Fact]
    public void The_whole_neighbourhood_holds_every_set_one_change_from_any_state()
    {
        var start = Board.Parse("..BCC./..B..D/AAB..D/.EE..D/...F../...F..");
        var explorer = new ClusterExplorer();
        // Keys of the sets the generator should find; a set reached by several changes counts
        // once.
        var expected = new HashSet<UInt128>();
        // Every state of every set explored so far: a board found there belongs to a set already counted (or
        // already left out), so it need not be explored again.
        var explored = new HashSet<Board>();
        Cluster Explore(Board board)
        {
            var c = explorer.Explore(board);
            for (var i = 0; i < c.StateCount; i++)
            {
                explored.Add(c.StateAt(i));
            }
            return c;
        }
        void Add(IEnumerable<PuzzleBlock> blocks)
        {
            var board = Board.Create(blocks);
            if (explored.Contains(board))
            {
                return;
            }
            var c = Explore(board);
            // Unsolvable sets have -1 and sets with nothing left to solve have 0, so both stay
            // out, in line with MinMoves = 1 below.
            if (c.MaxDistance >= 1)
            {
                expected.Add(c.Key);
            }
        }
        // Adding must be tried from every state, because a block may fit on cells that are covered
        // in the starting position.
        void AddEachBlockMore(Cluster set)
        {
            for (var i = 0; i < set.StateCount; i++)
            {
                var state = set.StateAt(i);
                foreach (var block in Fitting(state))
                {
                    Add(state.Blocks.Append(block));
                }
            }
        }
        var own = Explore(start);
        expected.Add(own.Key);
        AddEachBlockMore(own);
        for (var i = 0; i < own.StateCount; i++)
        {
            // The main block lifted anywhere along its row.
            var state = own.StateAt(i);
            for (var x = 0; x <= Board.GoalX; x++)
            {
                var main = state.Main with { X = x };
                // The main block may land beyond others that it could not slide past, which leads
                // to a different set; its present x would change nothing.
                if (x != state.Main.X && state.Blocks.Skip(1).All(b => !Overlap(b, main)))
                {
                    Add(state.Blocks.Skip(1).Prepend(main));
                }
            }
        }
        // Starts at 1 because the main block cannot be removed. Removing from the start alone is
        // enough: with one block fewer the slides of the others stay legal, so every state without
        // that block lies in the same set.
        for (var i = 1; i < start.Count; i++)
        {
            var without = Explore(Board.Create(start.Blocks.Where((_, k) => k != i)));
            if (without.MaxDistance >= 1)
            {
                expected.Add(without.Key);
            }
            // Removing one block and then adding one covers a block that is moved, turned, resized
            // or exchanged.
            AddEachBlockMore(without);
        }

        // Count equals the number of expected sets, and a single climb without steps leaves one
        // expansion around the start as the source of all levels.
        var levels = Generator.Generate(new GeneratorOptions
        {
            MinMoves = 1, MaxMoves = 99, Count = expected.Count, MinBlocks = 2, MaxBlocks = 15, ClimbSteps = 0,
            MaxClimbs = 1, StartBoards = [start], KeepHardest = true, Reach = 3, Expansions = 1, Threads = 3,
        });

        // Guards against a start with so few neighbours that the comparison would show little.
        Assert.True(expected.Count > 50, $"{expected.Count} sets");
        // Levels arrive by difficulty and the set has no order, so both sides are sorted by key.
        Assert.Equal(expected.Order(), levels.Select(l => l.Key).Order());
    }

    /// <summary>Every block that fits on the free cells; on the main block's row only to its left.</summary>
    private static IEnumerable<PuzzleBlock> Fitting(Board board)
    {
        for (var length = 2; length <= 3; length++)
        {
            for (var lane = 0; lane < Board.Size; lane++)
            {
                for (var along = 0; along + length <= Board.Size; along++)
                {
                    // The lane is the column of a vertical block but the row of a horizontal one.
                    var vertical = new PuzzleBlock(lane, along, length, false);
                    var horizontal = new PuzzleBlock(along, lane, length, true);
                    if (board.Blocks.All(b => !Overlap(b, vertical)))
                    {
                        yield return vertical;
                    }
                    // A horizontal block to the right of the main block could never leave its row
                    // and would make the board unsolvable. With the main block at x = 2, only
                    // length 2 at x = 0 fits to its left.
                    if ((lane != Board.MainRow || along + length <= board.Main.X) && board.Blocks.All(b => !Overlap(b, horizontal)))
                    {
                        yield return horizontal;
                    }
                }
            }
        }
    }

    /// <summary>
    /// Walks the cells of a and asks b about each one; a single shared cell is enough.
    /// </summary>
    private static bool Overlap(PuzzleBlock a, PuzzleBlock b) =>
        Enumerable.Range(0, a.Length).Any(k => b.Covers(a.Horizontal ? a.X + k : a.X, a.Horizontal ? a.Y : a.Y + k));

    [Fact]
    public void Too_few_climbs_is_a_clear_error()
    {
        // Four climbs are not expected to reach 60 moves, so the message must state both the
        // number found and the 24 requested.
        var e = Assert.Throws<PuzzleException>(() => Generator.Generate(Options(2) with { MinMoves = 60, MaxMoves = 70, MaxClimbs = 4 }));

        Assert.Contains("found only 0 of 24 levels of 60..70 moves", e.Message);
    }
}
