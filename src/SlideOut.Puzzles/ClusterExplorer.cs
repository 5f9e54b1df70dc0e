using System.Runtime.CompilerServices;

namespace SlideOut.Puzzles;

/// <summary>
/// Explores the connected set of a position: every state reachable from it (moves are reversible, so every
/// state of the set reaches every other), the distance of each from the goal, and the farthest states — the
/// hardest starts the set offers. An instance keeps its buffers between explorations and is not thread-safe.
/// </summary>
/// <remarks>
/// The hot loops are compiled fully optimised at once: the counters that tiered compilation's profiling writes
/// from every thread would otherwise make parallel explorations (generator, verifier) contend for cache lines.
/// </remarks>
public sealed class ClusterExplorer
{
    private readonly StateTable _seen = new();
    private ulong[] _states = new ulong[1 << 12];
    private int[] _distance = new int[1 << 12];
    private int[] _edgeStart = new int[(1 << 12) + 1];
    private int[] _edges = new int[1 << 15];
    private int[] _frontier = new int[1 << 12];

    internal int Count { get; private set; }

    internal int GoalCount { get; private set; }

    /// <summary>Largest distance in the set, −1 when no state of it is solved.</summary>
    internal int MaxDistance { get; private set; }

    internal ReadOnlySpan<ulong> States => _states.AsSpan(0, Count);

    internal ReadOnlySpan<int> Distances => _distance.AsSpan(0, Count);

    /// <summary>Explores the set of <paramref name="board"/> and returns a self-contained description of it.</summary>
    public Cluster Explore(Board board)
    {
        ArgumentNullException.ThrowIfNull(board);
        var layout = new BoardLayout(board);
        Run(layout, layout.Pack(board));
        var farthest = new List<Board>();
        var farthestIndex = -1;
        if (MaxDistance >= 0)
        {
            for (var i = 0; i < Count; i++)
            {
                if (_distance[i] == MaxDistance)
                {
                    farthest.Add(layout.Unpack(_states[i]));
                }
            }
            farthestIndex = FarthestIndex(layout);
        }
        return new Cluster(
            layout,
            _states.AsSpan(0, Count).ToArray(),
            _distance.AsSpan(0, Count).ToArray(),
            GoalCount,
            MaxDistance,
            farthest,
            farthestIndex,
            Key(layout));
    }

    /// <summary>
    /// Size and key of the set of <paramref name="board"/> without distances: a plain enumeration, for checks
    /// that need only to tell sets apart.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal (int States, UInt128 Key, UInt128 Start) Measure(Board board)
    {
        var layout = new BoardLayout(board);
        var start = layout.Pack(board);
        _seen.Clear();
        _seen.AddOrGet(start, 0);
        _states[0] = start;
        var tail = 1;
        Span<ulong> next = stackalloc ulong[BoardLayout.MaxSuccessors];
        Span<int> moves = stackalloc int[BoardLayout.MaxSuccessors];
        var best = UInt128.MaxValue;
        for (var head = 0; head < tail; head++)
        {
            var state = _states[head];
            var d = layout.Describe(state);
            if (d < best)
            {
                best = d;
            }
            var n = layout.Successors(state, next, moves);
            for (var k = 0; k < n; k++)
            {
                if (_seen.AddOrGet(next[k], tail) < 0)
                {
                    if (tail == _states.Length)
                    {
                        GrowStates();
                    }
                    _states[tail++] = next[k];
                }
            }
        }
        Count = tail;
        MaxDistance = -1;
        GoalCount = 0;
        return (tail, best, layout.Describe(start));
    }

    /// <summary>The order-free key of the explored set: the smallest description over its states.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal UInt128 Key(BoardLayout layout)
    {
        var best = UInt128.MaxValue;
        for (var i = 0; i < Count; i++)
        {
            var d = layout.Describe(_states[i]);
            if (d < best)
            {
                best = d;
            }
        }
        return best;
    }

    /// <summary>Among the farthest states, the one with the smallest description, so the choice does not depend on record order.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal int FarthestIndex(BoardLayout layout)
    {
        var best = UInt128.MaxValue;
        var index = -1;
        for (var i = 0; i < Count; i++)
        {
            if (_distance[i] != MaxDistance)
            {
                continue;
            }
            var d = layout.Describe(_states[i]);
            if (d < best)
            {
                best = d;
                index = i;
            }
        }
        return index;
    }

    /// <summary>Enumerates the set from <paramref name="start"/> (index 0), then measures distances from the goal states.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Run(BoardLayout layout, ulong start)
    {
        _seen.Clear();
        _seen.AddOrGet(start, 0);
        _states[0] = start;
        var tail = 1;
        var edgeCount = 0;
        Span<ulong> next = stackalloc ulong[BoardLayout.MaxSuccessors];
        Span<int> moves = stackalloc int[BoardLayout.MaxSuccessors];
        for (var head = 0; head < tail; head++)
        {
            var n = layout.Successors(_states[head], next, moves);
            if (edgeCount + n > _edges.Length)
            {
                Array.Resize(ref _edges, _edges.Length * 2);
            }
            _edgeStart[head] = edgeCount;
            for (var k = 0; k < n; k++)
            {
                var index = _seen.AddOrGet(next[k], tail);
                if (index < 0)
                {
                    if (tail == _states.Length)
                    {
                        GrowStates();
                    }
                    index = tail;
                    _states[tail++] = next[k];
                }
                _edges[edgeCount++] = index;
            }
        }
        _edgeStart[tail] = edgeCount;
        Count = tail;

        var frontierCount = 0;
        for (var i = 0; i < tail; i++)
        {
            if (BoardLayout.Position(_states[i], 0) == Board.GoalX)
            {
                _distance[i] = 0;
                _frontier[frontierCount++] = i;
            }
            else
            {
                _distance[i] = -1;
            }
        }
        GoalCount = frontierCount;
        MaxDistance = frontierCount > 0 ? 0 : -1;
        for (var head = 0; head < frontierCount; head++)
        {
            var i = _frontier[head];
            var d = _distance[i] + 1;
            for (var e = _edgeStart[i]; e < _edgeStart[i + 1]; e++)
            {
                var j = _edges[e];
                if (_distance[j] < 0)
                {
                    _distance[j] = d;
                    _frontier[frontierCount++] = j;
                    MaxDistance = d;
                }
            }
        }
    }

    private void GrowStates()
    {
        var size = _states.Length * 2;
        Array.Resize(ref _states, size);
        Array.Resize(ref _distance, size);
        Array.Resize(ref _frontier, size);
        Array.Resize(ref _edgeStart, size + 1);
    }
}
