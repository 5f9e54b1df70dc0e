namespace SlideOut.Puzzles;

/// <summary>Optimal move counts of one pack's levels, as recomputed by <see cref="PackVerifier"/>.</summary>
public sealed record PackSummary(string Tag, int Levels, int MinMoves, int MedianMoves, int MaxMoves)
{
    public override string ToString() => $"pack={Tag} levels={Levels} min={MinMoves} median={MedianMoves} max={MaxMoves}";
}
