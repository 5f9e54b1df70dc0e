namespace SlideOut.Puzzles;

/// <summary>
/// The puzzle of a day, from the date alone: the same on every machine, with nothing stored or fetched. The pool
/// is a list of levels in rising difficulty (the packaged packs in order); it is cut into seven bands, Monday's
/// the easiest and Sunday's the hardest, and each week takes the next level of every band, so a band of n levels
/// repeats only after n weeks. The day's board is not the pack's own position but another start of the same
/// connected set, as many moves from the exit, so a player meets a new position of a known difficulty.
/// </summary>
public static class DailyPuzzle
{
    public const int Bands = 7;

    // A Monday: weeks are counted from it.
    private static readonly DateOnly FirstMonday = new(2024, 1, 1);

    /// <summary>0 for Monday … 6 for Sunday.</summary>
    public static int Band(DateOnly date) => ((int)date.DayOfWeek + 6) % 7;

    /// <summary>The index among <paramref name="poolSize"/> levels of the level behind <paramref name="date"/>'s puzzle.</summary>
    public static int PoolIndex(DateOnly date, int poolSize)
    {
        if (poolSize < 1) throw new ArgumentOutOfRangeException(nameof(poolSize), poolSize, "the pool has no levels");
        if (poolSize < Bands)
        {
            // Too few levels for a band a weekday: one after the other, day by day.
            return (int)(((long)date.DayNumber % poolSize + poolSize) % poolSize);
        }
        var band = Band(date);
        var start = band * poolSize / Bands;
        var size = (band + 1) * poolSize / Bands - start;
        var week = (long)Math.Floor((date.DayNumber - FirstMonday.DayNumber) / 7.0);
        return start + (int)(((week % size) + size) % size);
    }

    /// <summary>
    /// The board of <paramref name="date"/>'s puzzle drawn from <paramref name="pool"/>: of the states of the pool
    /// level's set that are as far from the exit as the level, the one with the smallest code other than the level
    /// itself; when the level is alone at its distance, the same from the next level of the pool.
    /// </summary>
    public static Board Choose(DateOnly date, IReadOnlyList<Board> pool, ClusterExplorer explorer)
    {
        ArgumentNullException.ThrowIfNull(pool);
        ArgumentNullException.ThrowIfNull(explorer);
        var index = PoolIndex(date, pool.Count);
        // A level alone at its distance has no other start: the next level of the pool (as hard, or a little
        // harder) gives the day's board instead, so the day never repeats a packaged position.
        for (var k = 0; k < pool.Count; k++)
        {
            var found = OtherStart(pool[(index + k) % pool.Count], explorer);
            if (found != null)
            {
                return found;
            }
        }
        return pool[index];
    }

    private static Board? OtherStart(Board level, ClusterExplorer explorer)
    {
        var cluster = explorer.Explore(level);
        var distance = cluster.StartDistance;
        Board? best = null;
        string? bestCode = null;
        for (var i = 1; i < cluster.StateCount; i++)
        {
            if (cluster.DistanceAt(i) != distance)
            {
                continue;
            }
            var board = cluster.StateAt(i);
            var code = LevelCode.Encode(board);
            if (bestCode is null || string.CompareOrdinal(code, bestCode) < 0)
            {
                (best, bestCode) = (board, code);
            }
        }
        return best;
    }
}
