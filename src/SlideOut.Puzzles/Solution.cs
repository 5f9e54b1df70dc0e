namespace SlideOut.Puzzles;

/// <summary>An optimal solution: the moves in order. <see cref="Steps"/> counts the cells moved in all.</summary>
public sealed class Solution
{
    public Solution(IReadOnlyList<Move> moves)
    {
        Moves = moves;
        Steps = moves.Sum(m => Math.Abs(m.Distance));
    }

    public IReadOnlyList<Move> Moves { get; }

    public int MoveCount => Moves.Count;

    public int Steps { get; }

    /// <summary>The solution as solution-text steps: block record index and signed distance.</summary>
    public IReadOnlyList<SolutionStep> ToSteps() => Moves.Select(m => new SolutionStep(m.BlockIndex, m.Distance)).ToArray();
}
