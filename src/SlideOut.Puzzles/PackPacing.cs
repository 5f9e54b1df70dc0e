namespace SlideOut.Puzzles;

/// <summary>
/// The order a pack's levels are played in. A pack of order version 1 lists its levels by rising difficulty,
/// which puts every level of one move count in one long run. Version 2 paces the same levels: difficulty still
/// rises along the pack, but two or three neighbouring move counts are mixed at every point, so no move count
/// runs for more than <see cref="MaxRun"/> levels and a level is never much easier than the hardest before it.
/// Levels of one move count keep their version-1 order, so the version-1 order is the pack sorted by move count
/// (stably), and a store whose level numbers follow it can still be served (<see cref="PreviousOrder"/>).
/// </summary>
public static class PackPacing
{
    /// <summary>The order version of a paced pack.</summary>
    public const int PacedVersion = 2;

    /// <summary>The longest run of one move count a paced order makes.</summary>
    public const int MaxRun = 2;

    /// <summary>The most a paced level is easier (in moves) than the hardest level before it, over the shipped packs.</summary>
    public const int MaxDrop = 4;

    /// <summary>
    /// The paced order of levels whose optimal move counts are <paramref name="moves"/> (in version-1 order):
    /// entry k is the version-1 index of the level played k-th. The first level stays first.
    /// </summary>
    /// <remarks>
    /// Each move count's levels are spread over a window of positions: the stretch the count fills in the sorted
    /// order, widened on both sides by its own size. At each position the count that is furthest behind its
    /// even spread over its window goes next, unless it would make a run longer than <see cref="MaxRun"/>.
    /// </remarks>
    public static int[] Order(IReadOnlyList<int> moves)
    {
        ArgumentNullException.ThrowIfNull(moves);
        int n = moves.Count;
        var result = new int[n];
        if (n == 0) return result;
        var sorted = PreviousOrder(moves);
        // Per move count: its levels in version-1 order, its first place in the sorted order, its window.
        var counts = new SortedDictionary<int, Queue<int>>();
        var first = new Dictionary<int, int>();
        for (int r = 0; r < n; r++)
        {
            int m = moves[sorted[r]];
            if (!counts.TryGetValue(m, out var q)) counts[m] = q = new Queue<int>();
            q.Enqueue(sorted[r]);
            first.TryAdd(m, r);
        }
        var window = new Dictionary<int, (int From, int To, int Size)>();
        foreach (var (m, q) in counts)
            window[m] = (Math.Max(0, first[m] - q.Count), Math.Min(n, first[m] + 2 * q.Count), q.Count);
        var used = counts.Keys.ToDictionary(m => m, _ => 0);
        int last = int.MinValue, run = 0;
        for (int pos = 0; pos < n; pos++)
        {
            int pick = int.MinValue;
            double best = double.NegativeInfinity;
            int fallback = int.MinValue;
            double fallbackBest = double.NegativeInfinity;
            foreach (var (m, q) in counts)
            {
                if (q.Count == 0) continue;
                var (from, to, size) = window[m];
                // Behind (positive) or ahead of its even spread; a count whose window has not begun waits.
                double due = size * Math.Clamp((pos + 1 - from) / (double)(to - from), 0, 1);
                double priority = pos + 1 >= from ? due - used[m] : -(from - pos);
                if (pos == 0) priority = m == counts.Keys.First() ? double.PositiveInfinity : double.NegativeInfinity;
                if (priority > fallbackBest)
                {
                    fallbackBest = priority;
                    fallback = m;
                }
                if (m == last && run >= MaxRun) continue;
                if (priority > best)
                {
                    best = priority;
                    pick = m;
                }
            }
            // Only one count is left: its run cannot be broken.
            if (pick == int.MinValue) pick = fallback;
            result[pos] = counts[pick].Dequeue();
            used[pick]++;
            run = pick == last ? run + 1 : 1;
            last = pick;
        }
        return result;
    }

    /// <summary>The levels sorted by move count, stably: for a paced pack, its version-1 order (entry k: the index of the version-1 level k + 1).</summary>
    public static int[] PreviousOrder(IReadOnlyList<int> moves)
    {
        ArgumentNullException.ThrowIfNull(moves);
        var order = Enumerable.Range(0, moves.Count).ToArray();
        // A stable sort: equal counts keep their order.
        return order.OrderBy(i => moves[i]).ToArray();
    }

    /// <summary>The longest run of one move count, and the most a level is easier than the hardest before it.</summary>
    public static (int LongestRun, int MaxDrop) Measure(IReadOnlyList<int> moves)
    {
        ArgumentNullException.ThrowIfNull(moves);
        int longest = 0, run = 0, drop = 0, hardest = int.MinValue;
        for (int i = 0; i < moves.Count; i++)
        {
            run = i > 0 && moves[i] == moves[i - 1] ? run + 1 : 1;
            longest = Math.Max(longest, run);
            hardest = Math.Max(hardest, moves[i]);
            drop = Math.Max(drop, hardest - moves[i]);
        }
        return (longest, drop);
    }
}
