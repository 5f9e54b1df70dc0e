namespace SlideOut.Puzzles;

/// <summary>
/// Optimal move counts of one pack's levels, as recomputed by <see cref="PackVerifier"/>: moves to the exit cell,
/// the figure every published solver gives. The stored solutions were checked against the game's own count, the
/// moves until the main block has a free way out (one less), which the line says as "stored=moves_to_free".
/// </summary>
public sealed record PackSummary(string Tag, int Levels, int MinMoves, int MedianMoves, int MaxMoves)
{
    /// <summary>Moves to the exit cell of every level checked, in ascending order.</summary>
    public IReadOnlyList<int> Moves { get; init; } = [];

    /// <summary>How many levels take at least <paramref name="moves"/> moves to the exit cell.</summary>
    public int CountAtLeast(int moves) => Moves.Count(m => m >= moves);

    public override string ToString() => $"pack={Tag} levels={Levels} min={MinMoves} median={MedianMoves} max={MaxMoves} stored=moves_to_free";
}
