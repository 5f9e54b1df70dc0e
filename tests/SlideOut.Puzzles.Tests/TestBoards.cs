/*
 * Makes repeatable puzzle boards for comparing solvers, and finds or creates the folders tests
 * work in. Random places a block on the main row first, then drops further blocks into free cells
 * and yields each board as it is asked for. The two path helpers share no state with it.
 */
using SlideOut.Puzzles;

namespace SlideOut.Puzzles.Tests;

/// <summary>Seeded random boards for comparing the solvers, and paths shared by the tests.</summary>
internal static class TestBoards
{
    public static IEnumerable<Board> Random(int count, int seed, int maxBlocks)
    {
        var rng = new Random(seed);
        var made = 0;
        while (made < count)
        {
            var blocks = new List<PuzzleBlock> { new(rng.Next(0, 4), Board.MainRow, 2, true) };
            var target = rng.Next(2, maxBlocks + 1);
            // An overlapping try is dropped, so a crowded board can end below target; the cap
            // keeps the loop finite.
            for (var tries = 0; tries < 100 && blocks.Count < target; tries++)
            {
                var horizontal = rng.Next(2) == 0;
                var length = rng.Next(3) == 0 ? 3 : 2;
                var lane = rng.Next(6);
                // Keeps the block within cells 0 to 5: length 3 starts at 3 at most and ends at 5.
                var along = rng.Next(7 - length);
                var b = horizontal ? new PuzzleBlock(along, lane, length, true) : new PuzzleBlock(lane, along, length, false);
                var cells = Enumerable.Range(0, length).Select(k => horizontal ? (b.X + k, b.Y) : (b.X, b.Y + k));
                if (!cells.Any(c => blocks.Any(o => o.Covers(c.Item1, c.Item2))))
                {
                    blocks.Add(b);
                }
            }
            made++;
            yield return Board.Create(blocks);
        }
    }

    public static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "SlideOut.sln")))
            {
                return dir.FullName;
            }
        }
        throw new InvalidOperationException("the repository root (SlideOut.sln) is not above the test folder");
    }

    /// <summary>
    /// Each call makes a new folder, and removing it is left to the caller.
    /// </summary>
    public static string TempFolder()
    {
        var path = Path.Combine(Path.GetTempPath(), "slideout-puzzles-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        return path;
    }
}
