namespace SlideOut.Puzzles;

/// <summary>
/// A generated level: the hardest start of its connected set, its optimal solution, and its difficulty —
/// the optimal move count first, then the size of the connected set (more positions to wander through).
/// </summary>
public sealed record GeneratedLevel(Board Board, Solution Solution, int StateCount, UInt128 Key)
{
    public int Moves => Solution.MoveCount;

    public LevelDifficulty Difficulty => new(Moves, StateCount);
}
