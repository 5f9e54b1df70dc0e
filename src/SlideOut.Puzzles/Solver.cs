using System.Runtime.CompilerServices;

namespace SlideOut.Puzzles;

/// <summary>
/// Exact breadth-first solver in the move metric (one move slides one block any distance). The goal is the main
/// block at x = <see cref="Board.GoalX"/>. An instance keeps its buffers between solves and is not thread-safe:
/// use one per thread.
/// </summary>
/// <remarks>
/// A solve's fixed cost does not grow with the buffers: the layout's tables are refilled in place and the set of
/// states seen starts afresh by a new stamp, not by clearing it (see <see cref="StateSet"/>). The search is
/// compiled fully optimised at once, so that solvers on many threads do not contend on tiered compilation's
/// profiling counters.
/// </remarks>
public sealed class Solver
{
    // Sized for the hardest positions (some 20,000 states searched), so that a new solver rarely grows its buffers.
    private const int InitialStates = 1 << 15;

    // The buffers are made by the first solve that searches: the game keeps solvers for boards the player may
    // never bring (codes, the editor), and 1.3 MB each held from start-up is memory no frame uses.
    private StateSet? _seen;
    private readonly BoardLayout _layout = new();
    private ulong[] _queue = [];
    private ulong[] _occupancy = [];
    private int[] _parent = [];
    private int[] _moveCode = [];

    /// <summary>States that the last solve visited.</summary>
    public int LastVisited { get; private set; }

    /// <summary>Bytes held by the solver's buffers: the memory a solve of the largest set so far needed.</summary>
    public long BufferBytes => (_seen?.Bytes ?? 0) + (_queue.LongLength + _occupancy.LongLength) * sizeof(ulong) + _parent.LongLength * sizeof(int) + _moveCode.LongLength * sizeof(int);

    /// <summary>
    /// An optimal solution of <paramref name="board"/> to the exit cell, or null when the main block can never reach
    /// the exit. Its last move is always the main block's slide out; <see cref="Solution.MovesToFree"/> counts the
    /// moves before it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Solution? Solve(Board board)
    {
        ArgumentNullException.ThrowIfNull(board);
        _layout.Load(board);
        var start = _layout.Pack(board);
        LastVisited = 1;
        if (BoardLayout.Position(start, 0) == Board.GoalX)
        {
            return new Solution([]);
        }
        // A state whose main block has a free run to the exit is one move from the goal. Testing states as they
        // are found, rather than when they are expanded, ends the search a whole layer earlier; it stays optimal
        // because every state nearer the start was found, and tested, before.
        var exitRun = BoardLayout.ExitRuns;
        var startOccupied = _layout.Occupancy(start);
        var startMain = BoardLayout.Position(start, 0);
        if ((startOccupied & exitRun[startMain]) == 0)
        {
            return new Solution([new Move(0, Board.GoalX - startMain)]);
        }
        if (_seen == null)
        {
            _seen = new StateSet(2 * InitialStates);
            _queue = new ulong[InitialStates];
            _occupancy = new ulong[InitialStates];
            _parent = new int[InitialStates];
            _moveCode = new int[InitialStates];
        }
        var seen = _seen;
        seen.Clear();
        seen.Add(start);
        _queue[0] = start;
        _occupancy[0] = startOccupied;
        _parent[0] = -1;
        _moveCode[0] = 0;
        var tail = 1;
        var count = _layout.Count;
        var masks = _layout.Masks;
        var laneCells = _layout.LaneCells;
        var lengths = _layout.Length;
        var maxPositions = _layout.MaxPosition;
        // Successors are made inline with the occupancy carried along, which is most of the solver's time.
        for (var head = 0; head < tail; head++)
        {
            var state = _queue[head];
            var occupied = _occupancy[head];
            // The block that made this state has the same free run as in its parent, which already produced
            // every position it can reach; only the start state has no such block.
            var lastMoved = head == 0 ? -1 : _moveCode[head] >> 4;
            for (var i = 0; i < count; i++)
            {
                if (i == lastMoved)
                {
                    continue;
                }
                var shift = 3 * i;
                var p = (int)(state >> shift) & 7;
                var b = i * 8;
                var cleared = state & ~(7UL << shift);
                var others = occupied & ~masks[b + p];
                for (var q = p - 1; q >= 0 && (occupied & laneCells[b + q]) == 0; q--)
                {
                    var next = cleared | ((ulong)q << shift);
                    if (seen.Add(next))
                    {
                        var nextOccupied = others | masks[b + q];
                        Push(ref tail, next, nextOccupied, head, (i << 4) | (q - p + 8));
                        var main = (int)next & 7;
                        if ((nextOccupied & exitRun[main]) == 0)
                        {
                            LastVisited = tail;
                            return Rebuild(tail - 1, Board.GoalX - main + 8);
                        }
                    }
                }
                var length = lengths[i];
                var max = maxPositions[i];
                for (var q = p + 1; q <= max && (occupied & laneCells[b + q + length - 1]) == 0; q++)
                {
                    var next = cleared | ((ulong)q << shift);
                    if (seen.Add(next))
                    {
                        var nextOccupied = others | masks[b + q];
                        Push(ref tail, next, nextOccupied, head, (i << 4) | (q - p + 8));
                        var main = (int)next & 7;
                        if ((nextOccupied & exitRun[main]) == 0)
                        {
                            LastVisited = tail;
                            return Rebuild(tail - 1, Board.GoalX - main + 8);
                        }
                    }
                }
            }
        }
        LastVisited = tail;
        return null;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Push(ref int tail, ulong state, ulong occupied, int from, int code)
    {
        if (tail == _queue.Length)
        {
            GrowQueue();
        }
        _queue[tail] = state;
        _occupancy[tail] = occupied;
        _parent[tail] = from;
        _moveCode[tail] = code;
        tail++;
    }

    /// <summary>Like <see cref="Solve"/>, but an unsolvable board is an error naming <paramref name="name"/>.</summary>
    public Solution SolveOrThrow(Board board, string name) =>
        Solve(board) ?? throw new PuzzleException($"{name}: the main block can never reach the exit; the position has no solution");

    private Solution Rebuild(int last, int finalMove)
    {
        var path = new List<Move> { BoardLayout.DecodeMove(finalMove) };
        for (var i = last; _parent[i] >= 0; i = _parent[i])
        {
            path.Add(BoardLayout.DecodeMove(_moveCode[i]));
        }
        path.Reverse();
        return new Solution(path);
    }

    private void GrowQueue()
    {
        Array.Resize(ref _queue, _queue.Length * 2);
        Array.Resize(ref _occupancy, _occupancy.Length * 2);
        Array.Resize(ref _parent, _parent.Length * 2);
        Array.Resize(ref _moveCode, _moveCode.Length * 2);
    }
}
