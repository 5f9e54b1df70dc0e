namespace SlideOut.Puzzles;

/// <summary>
/// A level read from a code, a database line or a share text, proven solvable: its board, an optimal solution,
/// its par (the moves until the main block has a free way out, as the packs store it), its code, and the moves of
/// a win when the text carried them.
/// </summary>
public sealed record ImportedLevel(Board Board, Solution Solution, string Code, IReadOnlyList<Move>? WinMoves)
{
    public int Par => Solution.MovesToFree;

    /// <summary>How many moves the shared win took, when the text said.</summary>
    public int? WonIn { get; init; }
}
