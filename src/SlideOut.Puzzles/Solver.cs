namespace SlideOut.Puzzles;

/// <summary>
/// Exact breadth-first solver in the move metric (one move slides one block any distance). The goal is the main
/// block at x = <see cref="Board.GoalX"/>. An instance keeps its buffers between solves and is not thread-safe:
/// use one per thread.
/// </summary>
public sealed class Solver
{
    private readonly StateTable seen = new();
    private ulong[] queue = new ulong[1 << 12];
    private int[] parent = new int[1 << 12];
    private int[] moveCode = new int[1 << 12];

    /// <summary>States that the last solve visited.</summary>
    public int LastVisited { get; private set; }

    /// <summary>Bytes held by the solver's buffers: the memory a solve of the largest set so far needed.</summary>
    public long BufferBytes => seen.Bytes + queue.LongLength * sizeof(ulong) + parent.LongLength * sizeof(int) + moveCode.LongLength * sizeof(int);

    /// <summary>An optimal solution of <paramref name="board"/>, or null when the main block can never reach the exit.</summary>
    public Solution? Solve(Board board)
    {
        ArgumentNullException.ThrowIfNull(board);
        var layout = new BoardLayout(board);
        var start = layout.Pack(board);
        LastVisited = 1;
        if (BoardLayout.Position(start, 0) == Board.GoalX)
        {
            return new Solution([]);
        }
        seen.Clear();
        seen.AddOrGet(start, 0);
        queue[0] = start;
        parent[0] = -1;
        moveCode[0] = 0;
        var tail = 1;
        Span<ulong> next = stackalloc ulong[BoardLayout.MaxSuccessors];
        Span<int> moves = stackalloc int[BoardLayout.MaxSuccessors];
        // The main block's move to the goal is block 0 moving by GoalX − x; its code is known per state.
        for (var head = 0; head < tail; head++)
        {
            var state = queue[head];
            var goalCode = Board.GoalX - BoardLayout.Position(state, 0) + 8;
            var n = layout.Successors(state, next, moves);
            for (var k = 0; k < n; k++)
            {
                if (moves[k] == goalCode)
                {
                    LastVisited = tail;
                    return Rebuild(head, moves[k]);
                }
                if (seen.AddOrGet(next[k], tail) >= 0)
                {
                    continue;
                }
                if (tail == queue.Length)
                {
                    GrowQueue();
                }
                queue[tail] = next[k];
                parent[tail] = head;
                moveCode[tail] = moves[k];
                tail++;
            }
        }
        LastVisited = tail;
        return null;
    }

    /// <summary>Like <see cref="Solve"/>, but an unsolvable board is an error naming <paramref name="name"/>.</summary>
    public Solution SolveOrThrow(Board board, string name) =>
        Solve(board) ?? throw new PuzzleException($"{name}: the main block can never reach the exit; the position has no solution");

    private Solution Rebuild(int last, int finalMove)
    {
        var path = new List<Move> { BoardLayout.DecodeMove(finalMove) };
        for (var i = last; parent[i] >= 0; i = parent[i])
        {
            path.Add(BoardLayout.DecodeMove(moveCode[i]));
        }
        path.Reverse();
        return new Solution(path);
    }

    private void GrowQueue()
    {
        Array.Resize(ref queue, queue.Length * 2);
        Array.Resize(ref parent, parent.Length * 2);
        Array.Resize(ref moveCode, moveCode.Length * 2);
    }
}
