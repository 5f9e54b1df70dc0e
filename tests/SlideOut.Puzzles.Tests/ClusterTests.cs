/*
 * Checks the sets of positions that ClusterExplorer.Explore collects by sliding the blocks of one
 * board. Each state carries its smallest number of moves to a solution, which Solver confirms
 * separately. The key depends on the set and not on the state or block order that led to it, and
 * one explorer must give the same answers however often it is reused.
 */
using SlideOut.Puzzles;

namespace SlideOut.Puzzles.Tests;

public class ClusterTests
{
    private const string Sample = "..BCC./..B..D/AAB..D/.EE..D/...F../...F..";

    [Fact]
    public void Every_state_knows_its_optimal_distance()
    {
        var cluster = new ClusterExplorer().Explore(Board.Parse(Sample));
        var solver = new Solver();

        // More than 50 states ensure that the loop below, which samples every seventh, checks at
        // least eight.
        Assert.True(cluster.StateCount > 50);
        for (var i = 0; i < cluster.StateCount; i += 7)
        {
            // Solve returns null for a state without solution, which the cluster records as -1.
            Assert.Equal(solver.Solve(cluster.StateAt(i))?.MoveCount ?? -1, cluster.DistanceAt(i));
        }
        Assert.Equal(Enumerable.Range(0, cluster.StateCount).Max(cluster.DistanceAt), cluster.MaxDistance);
        Assert.All(cluster.FarthestStates, b => Assert.Equal(cluster.MaxDistance, solver.Solve(b)!.MoveCount));
        Assert.Equal(cluster.MaxDistance, solver.Solve(cluster.Farthest!)!.MoveCount);
    }

    [Fact]
    public void The_key_names_the_set_whatever_state_or_record_order()
    {
        var explorer = new ClusterExplorer();
        var board = Board.Parse(Sample);
        var cluster = explorer.Explore(board);
        // Only the other blocks are reversed, because the main block must stay first in the list.
        var reordered = Board.Create(board.Blocks.Take(1).Concat(board.Blocks.Skip(1).Reverse()));
        var elsewhere = cluster.StateAt(cluster.StateCount / 2);
        // The sample without its block F, hence a different set.
        var other = Board.Parse("..BCC./..B..D/AAB..D/.EE..D/....../......");

        Assert.Equal(cluster.Key, explorer.Explore(reordered).Key);
        Assert.Equal(cluster.Key, explorer.Explore(elsewhere).Key);
        Assert.NotEqual(cluster.Key, explorer.Explore(other).Key);
        Assert.Equal(cluster.Farthest!.ToText(), explorer.Explore(elsewhere).Farthest!.ToText());
    }

    [Fact]
    public void A_reused_explorer_matches_fresh_ones_past_the_wipe_of_its_table()
    {
        // Small sets after a large one, and more explorations than the table has stamps (1,023).
        var boards = new[] { Board.Parse("BBBCDE/FGGCDE/F.AADE/HHI.../.JIKK./.JLLMM") }.Concat(TestBoards.Random(12, 3, 10)).ToList();
        var expected = boards.Select(b => new ClusterExplorer().Explore(b)).Select(c => (c.Key, c.StateCount, c.MaxDistance)).ToList();
        var shared = new ClusterExplorer();
        for (var i = 0; i < 1100; i++)
        {
            // The first 100 rounds include the large board at index 0; later ones start at index 1
            // and skip it, which keeps 1,100 rounds affordable.
            var k = i < 100 ? i % boards.Count : 1 + i % (boards.Count - 1);
            var c = shared.Explore(boards[k]);
            Assert.Equal(expected[k], (c.Key, c.StateCount, c.MaxDistance));
        }
    }

    [Fact]
    public void An_unsolvable_set_has_no_distances()
    {
        // BB shares the row of the main block and slides only along it, so AA can never get past.
        var cluster = new ClusterExplorer().Explore(Board.Parse("....../....../AA.BB./....../....../......"));

        Assert.False(cluster.IsSolvable);
        Assert.Equal(-1, cluster.MaxDistance);
        Assert.Equal(-1, cluster.StartDistance);
        Assert.Empty(cluster.FarthestStates);
        Assert.Null(cluster.Farthest);
    }
}
