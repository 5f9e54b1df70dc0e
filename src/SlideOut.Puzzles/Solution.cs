namespace SlideOut.Puzzles;

/// <summary>
/// An optimal solution: the moves in order, to the main block standing at the exit. <see cref="Steps"/> counts
/// the cells moved in all.
/// </summary>
/// <remarks>
/// The game ends a level as soon as the main block has a free way out, without counting the slide out, so the
/// stored solution of a level (its hint and its par) is <see cref="FreeingMoves"/>: all moves but that last slide.
/// </remarks>
public sealed class Solution
{
    public Solution(IReadOnlyList<Move> moves)
    {
        ArgumentNullException.ThrowIfNull(moves);
        Moves = moves;
        var steps = 0;
        for (var i = 0; i < moves.Count; i++)
        {
            steps += Math.Abs(moves[i].Distance);
        }
        Steps = steps;
    }

    public IReadOnlyList<Move> Moves { get; }

    /// <summary>Moves to the exit cell: the figure published solvers give, so results stay comparable.</summary>
    public int MoveCount => Moves.Count;

    public int Steps { get; }

    /// <summary>Moves until the main block has a free way out: one less than <see cref="MoveCount"/>, 0 for a solved board.</summary>
    public int MovesToFree => Moves.Count > 0 && Moves[^1].BlockIndex == 0 ? Moves.Count - 1 : Moves.Count;

    /// <summary>The first <see cref="MovesToFree"/> moves: after them the main block's way out is free.</summary>
    public IReadOnlyList<Move> FreeingMoves => Moves.Take(MovesToFree).ToArray();

    /// <summary>The solution as solution-text steps: block record index and signed distance.</summary>
    public IReadOnlyList<SolutionStep> ToSteps() => Moves.Select(m => new SolutionStep(m.BlockIndex, m.Distance)).ToArray();

    /// <summary>The steps a level stores: those of <see cref="FreeingMoves"/>, ending with the move that frees the way.</summary>
    public IReadOnlyList<SolutionStep> ToFreeingSteps() => FreeingMoves.Select(m => new SolutionStep(m.BlockIndex, m.Distance)).ToArray();
}
