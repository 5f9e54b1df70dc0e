using SlideOut.Puzzles;

namespace SlideOut.Puzzles.Tests;

public class GeneratorTests
{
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
            Assert.True(keys.Add(cluster.Key), $"{level.Board} shares its connected set with an earlier level");
            Assert.Equal(cluster.MaxDistance, cluster.StartDistance);
            Assert.Equal(cluster.StateCount, level.StateCount);
            Assert.Equal(solver.Solve(level.Board)!.MoveCount, level.Moves);
            Assert.True(level.Solution.Moves.Aggregate(level.Board, (b, m) => b.Apply(m)).IsSolved);
            Assert.True(previous is null || previous.Value <= level.Difficulty);
            previous = level.Difficulty;
        }
        // Every level's start is the hardest of its set, so no level is a middle stage of another: check it directly too.
        var starts = levels.Select(l => l.Board.ToText()).ToHashSet();
        foreach (var level in levels)
        {
            var cluster = explorer.Explore(level.Board);
            var reached = Enumerable.Range(1, cluster.StateCount - 1).Select(i => cluster.StateAt(i).ToText());
            Assert.DoesNotContain(reached, starts.Contains);
        }
    }

    [Fact]
    public void The_same_seed_gives_the_same_levels_on_any_number_of_threads()
    {
        var one = Generator.Generate(Options(1)).Select(l => l.Board.ToText());
        var many = Generator.Generate(Options(6)).Select(l => l.Board.ToText());
        var other = Generator.Generate(Options(6) with { Seed = 100 }).Select(l => l.Board.ToText());

        Assert.Equal(one, many);
        Assert.NotEqual(one, other);
    }

    [Fact]
    public void Climbs_can_start_from_given_boards()
    {
        var start = Board.Parse(".DD.../..B.../AAB.../..C.../..C.../......");
        var hardest = new ClusterExplorer().Explore(start);

        var levels = Generator.Generate(Options(2) with
        {
            MinMoves = hardest.MaxDistance, MaxMoves = hardest.MaxDistance, Count = 1, MaxClimbs = 1, ClimbSteps = 0,
            MinBlocks = 2, StartBoards = [start],
        });

        Assert.Equal(hardest.Key, Assert.Single(levels).Key);
        Assert.Equal(hardest.MaxDistance, levels[0].Moves);
    }

    [Fact]
    public void Too_few_climbs_is_a_clear_error()
    {
        var e = Assert.Throws<PuzzleException>(() => Generator.Generate(Options(2) with { MinMoves = 60, MaxMoves = 70, MaxClimbs = 4 }));

        Assert.Contains("found only 0 of 24 levels of 60..70 moves", e.Message);
    }
}
