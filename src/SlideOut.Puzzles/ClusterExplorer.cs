using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace SlideOut.Puzzles;

/// <summary>
/// Explores the connected set of a position: every state reachable from it (moves are reversible, so every
/// state of the set reaches every other), the distance of each from the goal, and the farthest states — the
/// hardest starts the set offers. An instance keeps its buffers between explorations and is not thread-safe.
/// </summary>
/// <remarks>
/// A set is enumerated breadth-first from the position; each state's index is found in a hash table, or, for
/// boards whose blocks have few positions in all, directly by the state's rank (the positions read as one
/// mixed-radix number), which spares small sets the hashing. The hot loops are compiled fully optimised at once:
/// the counters that tiered compilation's profiling writes from every thread would otherwise make parallel
/// explorations (generator, verifier) contend for cache lines.
/// </remarks>
public sealed class ClusterExplorer
{
    // Boards with at most this many rankings of their block positions are indexed directly.
    private const int DenseLimit = 1 << 15;

    private readonly StateTable _seen = new();
    private readonly BoardLayout _layout = new();
    private readonly int[] _strides = new int[Board.MaxBlocks];
    private uint[] _dense = [];
    private uint _denseStamp;
    private ulong[] _states = new ulong[1 << 12];
    private ulong[] _occupancy = new ulong[1 << 12];
    private int[] _ranks = new int[1 << 12];
    private int[] _moved = new int[1 << 12];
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

    /// <summary>
    /// Explores the set of <paramref name="board"/> and returns a self-contained description of it. Its key and
    /// farthest boards are worked out when first asked for, so that a caller who needs only distances does not pay
    /// for them.
    /// </summary>
    public Cluster Explore(Board board)
    {
        ArgumentNullException.ThrowIfNull(board);
        _layout.Load(board);
        Run(_layout, _layout.Pack(board));
        return new Cluster(board, _states.AsSpan(0, Count).ToArray(), _distance.AsSpan(0, Count).ToArray(), GoalCount, MaxDistance);
    }

    /// <summary>
    /// Size and key of the set of <paramref name="board"/>, and the optimal moves to the exit cell from the board
    /// (−1 when none): one breadth-first enumeration from the board, without distances from the goal, for checks
    /// that need only to tell sets apart and to know the optimum of their starts.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal (int States, UInt128 Key, UInt128 Start, int Optimum) Measure(Board board)
    {
        _layout.Load(board);
        var start = _layout.Pack(board);
        var freeDepth = Enumerate(_layout, start, edges: false);
        MaxDistance = -1;
        GoalCount = 0;
        var optimum = freeDepth < 0 ? -1 : BoardLayout.Position(start, 0) == Board.GoalX ? 0 : freeDepth + 1;
        return (Count, KeyOf(_layout, States), _layout.Describe(start), optimum);
    }

    /// <summary>The order-free key of the explored set: the smallest description over its states.</summary>
    internal UInt128 Key(BoardLayout layout) => KeyOf(layout, States);

    /// <summary>Among the farthest states, the one with the smallest description, so the choice does not depend on record order.</summary>
    internal int FarthestIndex(BoardLayout layout) => FarthestIndexOf(layout, States, Distances, MaxDistance);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static UInt128 KeyOf(BoardLayout layout, ReadOnlySpan<ulong> states)
    {
        var best = UInt128.MaxValue;
        foreach (var state in states)
        {
            var d = layout.Describe(state);
            if (d < best)
            {
                best = d;
            }
        }
        return best;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static int FarthestIndexOf(BoardLayout layout, ReadOnlySpan<ulong> states, ReadOnlySpan<int> distances, int maxDistance)
    {
        var best = UInt128.MaxValue;
        var index = -1;
        for (var i = 0; i < states.Length; i++)
        {
            if (distances[i] != maxDistance)
            {
                continue;
            }
            var d = layout.Describe(states[i]);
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
        Enumerate(layout, start, edges: true);
        var tail = Count;
        var states = _states;
        var distance = _distance;
        var frontier = _frontier;
        var edgeStart = _edgeStart;
        var edges = _edges;
        var frontierCount = 0;
        for (var i = 0; i < tail; i++)
        {
            if (BoardLayout.Position(states[i], 0) == Board.GoalX)
            {
                distance[i] = 0;
                frontier[frontierCount++] = i;
            }
            else
            {
                distance[i] = -1;
            }
        }
        GoalCount = frontierCount;
        var maxDistance = frontierCount > 0 ? 0 : -1;
        for (var head = 0; head < frontierCount; head++)
        {
            var i = frontier[head];
            var d = distance[i] + 1;
            var end = edgeStart[i + 1];
            for (var e = edgeStart[i]; e < end; e++)
            {
                var j = edges[e];
                if (distance[j] < 0)
                {
                    distance[j] = d;
                    frontier[frontierCount++] = j;
                    maxDistance = d;
                }
            }
        }
        MaxDistance = maxDistance;
    }

    /// <summary>
    /// Lists the set breadth-first from <paramref name="start"/> into the state buffers (and, with
    /// <paramref name="edges"/>, each state's neighbours); returns the depth of the first state whose main block
    /// has a free way out, −1 when none has.
    /// </summary>
    private int Enumerate(BoardLayout layout, ulong start, bool edges)
    {
        long rankings = 1;
        for (var i = 0; i < layout.Count && rankings <= DenseLimit; i++)
        {
            _strides[i] = (int)rankings;
            rankings *= layout.MaxPosition[i] + 1;
        }
        if (rankings <= DenseLimit)
        {
            if (_dense.Length < rankings)
            {
                _dense = new uint[DenseLimit];
                _denseStamp = 0;
            }
            if (++_denseStamp > ushort.MaxValue)
            {
                Array.Clear(_dense);
                _denseStamp = 1;
            }
            var dense = new DenseIndex(_dense, _denseStamp << 16);
            return edges ? Enumerate<DenseIndex, WithEdges>(layout, start, dense) : Enumerate<DenseIndex, WithoutEdges>(layout, start, dense);
        }
        _seen.Clear();
        var hashed = new HashedIndex(_seen, this);
        return edges ? Enumerate<HashedIndex, WithEdges>(layout, start, hashed) : Enumerate<HashedIndex, WithoutEdges>(layout, start, hashed);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int Enumerate<TIndex, TEdges>(BoardLayout layout, ulong start, TIndex index)
        where TIndex : struct, IStateIndex
        where TEdges : struct, IEdgeMode
    {
        var count = layout.Count;
        var strides = _strides;
        var startRank = 0;
        if (TIndex.UsesRank)
        {
            for (var i = 0; i < count; i++)
            {
                startRank += BoardLayout.Position(start, i) * strides[i];
            }
        }
        index.AddOrGet(start, startRank, 0);
        _states[0] = start;
        _occupancy[0] = layout.Occupancy(start);
        _ranks[0] = startRank;
        _moved[0] = -1;
        var exitRun = BoardLayout.ExitRuns;
        var freeDepth = (_occupancy[0] & exitRun[BoardLayout.Position(start, 0)]) == 0 ? 0 : -1;
        var tail = 1;
        var edgeCount = 0;
        ref var masks = ref MemoryMarshal.GetArrayDataReference(layout.Masks);
        ref var back = ref MemoryMarshal.GetArrayDataReference(layout.EnteredBack);
        ref var forward = ref MemoryMarshal.GetArrayDataReference(layout.EnteredForward);
        var depth = 0;
        var layerEnd = 1;
        // Successors are made inline with the occupancy carried along: this loop is nearly all of an exploration.
        // The scans stop at the walls of the entered-cell tables, so they test nothing but the occupancy.
        for (var head = 0; head < tail; head++)
        {
            if (head == layerEnd)
            {
                depth++;
                layerEnd = tail;
            }
            if (TEdges.Listed && edgeCount + BoardLayout.MaxSuccessors > _edges.Length)
            {
                Array.Resize(ref _edges, _edges.Length * 2);
            }
            if (tail + BoardLayout.MaxSuccessors > _states.Length)
            {
                GrowStates();
            }
            // The buffers have room for every successor of this state (checked above), and the tables cover every
            // position a scan reaches before its wall: the loop indexes without bounds checks.
            ref var states = ref MemoryMarshal.GetArrayDataReference(_states);
            ref var occupancy = ref MemoryMarshal.GetArrayDataReference(_occupancy);
            ref var ranks = ref MemoryMarshal.GetArrayDataReference(_ranks);
            ref var moved = ref MemoryMarshal.GetArrayDataReference(_moved);
            ref var edges = ref MemoryMarshal.GetArrayDataReference(_edges);
            var state = Unsafe.Add(ref states, head);
            var occupied = Unsafe.Add(ref occupancy, head);
            var rank = TIndex.UsesRank ? Unsafe.Add(ref ranks, head) : 0;
            // Without edges, the block that made a state can be passed over: its parent already met every
            // position that block reaches, as the other blocks are where they were.
            var skip = TEdges.Listed ? -1 : Unsafe.Add(ref moved, head);
            if (TEdges.Listed)
            {
                _edgeStart[head] = edgeCount;
            }
            var tailBefore = tail;
            for (var i = 0; i < count; i++)
            {
                if (!TEdges.Listed && i == skip)
                {
                    continue;
                }
                var shift = 3 * i;
                var p = (int)(state >> shift) & 7;
                var b = i * 8;
                var cleared = state & ~(7UL << shift);
                var others = occupied & ~Unsafe.Add(ref masks, b + p);
                var stride = TIndex.UsesRank ? strides[i] : 0;
                for (var q = p - 1; (occupied & Unsafe.Add(ref back, b + q + 1)) == 0; q--)
                {
                    var next = cleared | ((ulong)q << shift);
                    var nextRank = rank + (q - p) * stride;
                    var found = index.AddOrGet(next, nextRank, tail);
                    if (found < 0)
                    {
                        found = tail;
                        Unsafe.Add(ref states, tail) = next;
                        if (TIndex.UsesRank)
                        {
                            Unsafe.Add(ref ranks, tail) = nextRank;
                        }
                        if (!TEdges.Listed)
                        {
                            Unsafe.Add(ref moved, tail) = i;
                        }
                        Unsafe.Add(ref occupancy, tail++) = others | Unsafe.Add(ref masks, b + q);
                    }
                    if (TEdges.Listed)
                    {
                        Unsafe.Add(ref edges, edgeCount++) = found;
                    }
                }
                for (var q = p + 1; (occupied & Unsafe.Add(ref forward, b + q)) == 0; q++)
                {
                    var next = cleared | ((ulong)q << shift);
                    var nextRank = rank + (q - p) * stride;
                    var found = index.AddOrGet(next, nextRank, tail);
                    if (found < 0)
                    {
                        found = tail;
                        Unsafe.Add(ref states, tail) = next;
                        if (TIndex.UsesRank)
                        {
                            Unsafe.Add(ref ranks, tail) = nextRank;
                        }
                        if (!TEdges.Listed)
                        {
                            Unsafe.Add(ref moved, tail) = i;
                        }
                        Unsafe.Add(ref occupancy, tail++) = others | Unsafe.Add(ref masks, b + q);
                    }
                    if (TEdges.Listed)
                    {
                        Unsafe.Add(ref edges, edgeCount++) = found;
                    }
                }
            }
            if (freeDepth < 0)
            {
                for (var k = tailBefore; k < tail; k++)
                {
                    if ((Unsafe.Add(ref occupancy, k) & exitRun[(int)Unsafe.Add(ref states, k) & 7]) == 0)
                    {
                        freeDepth = depth + 1;
                        break;
                    }
                }
            }
        }
        if (TEdges.Listed)
        {
            _edgeStart[tail] = edgeCount;
        }
        Count = tail;
        return freeDepth;
    }

    private void GrowStates()
    {
        var size = _states.Length * 2;
        Array.Resize(ref _states, size);
        Array.Resize(ref _occupancy, size);
        Array.Resize(ref _ranks, size);
        Array.Resize(ref _moved, size);
        Array.Resize(ref _distance, size);
        Array.Resize(ref _frontier, size);
        Array.Resize(ref _edgeStart, size + 1);
    }

    /// <summary>How the enumeration finds a state's index: by its packed form or by its rank.</summary>
    private interface IStateIndex
    {
        static abstract bool UsesRank { get; }

        /// <summary>Stores <paramref name="value"/> for the state and returns −1, or returns the index it already has.</summary>
        int AddOrGet(ulong state, int rank, int value);
    }

    /// <summary>Whether the enumeration lists each state's neighbours, fixed per compiled loop.</summary>
    private interface IEdgeMode
    {
        static abstract bool Listed { get; }
    }

    private readonly struct WithEdges : IEdgeMode
    {
        public static bool Listed => true;
    }

    private readonly struct WithoutEdges : IEdgeMode
    {
        public static bool Listed => false;
    }

    private readonly struct HashedIndex(StateTable table, ClusterExplorer owner) : IStateIndex
    {
        public static bool UsesRank => false;

        // The states are read from the owner's list, which grows (to a new array) as the search goes.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public int AddOrGet(ulong state, int rank, int value) => table.AddOrGet(state, value, owner._states);
    }

    /// <summary>Slot per rank: the search's stamp in the high 16 bits, the index in the low 16 (a dense set has fewer states than rankings).</summary>
    private readonly struct DenseIndex(uint[] slots, uint stamp) : IStateIndex
    {
        public static bool UsesRank => true;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public int AddOrGet(ulong state, int rank, int value)
        {
            var slot = slots[rank];
            if ((slot & 0xFFFF0000u) == stamp)
            {
                return (int)(slot & 0xFFFF);
            }
            slots[rank] = stamp | (uint)value;
            return -1;
        }
    }
}
