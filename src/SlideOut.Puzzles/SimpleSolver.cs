namespace SlideOut.Puzzles;

/// <summary>
/// The plain breadth-first solver: positions keyed by their board text in a dictionary, moves found cell by
/// cell on <see cref="Board"/>. Slow but obviously right; it is the reference that checks <see cref="Solver"/>
/// and the baseline it is measured against.
/// </summary>
public static class SimpleSolver
{
    /// <summary>An optimal solution of <paramref name="board"/>, or null when there is none.</summary>
    public static Solution? Solve(Board board)
    {
        ArgumentNullException.ThrowIfNull(board);
        if (board.IsSolved)
        {
            return new Solution([]);
        }
        var cameFrom = new Dictionary<string, (string Parent, Move Move)>();
        var start = board.ToText();
        cameFrom[start] = (string.Empty, default);
        var queue = new Queue<Board>();
        queue.Enqueue(board);
        while (queue.Count > 0)
        {
            var current = queue.Dequeue();
            var key = current.ToText();
            foreach (var move in current.LegalMoves())
            {
                var next = current.Apply(move);
                var nextKey = next.ToText();
                if (cameFrom.ContainsKey(nextKey))
                {
                    continue;
                }
                cameFrom[nextKey] = (key, move);
                if (next.IsSolved)
                {
                    var path = new List<Move>();
                    for (var k = nextKey; k != start; k = cameFrom[k].Parent)
                    {
                        path.Add(cameFrom[k].Move);
                    }
                    path.Reverse();
                    return new Solution(path);
                }
                queue.Enqueue(next);
            }
        }
        return null;
    }
}
