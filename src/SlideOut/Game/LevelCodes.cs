using System.Runtime.CompilerServices;
using SlideOut.Puzzles;

namespace SlideOut.Game;

/// <summary>
/// The code and proven par of a level record, as the copy key, the share picture and the statistics show them;
/// worked out once per level (one parse and one solve) and kept with it.
/// </summary>
public static class LevelCodes
{
    private static readonly ConditionalWeakTable<Level, ImportedLevel> Known = new();

    [ThreadStatic]
    private static Solver? _solver;

    /// <summary>The level's board, code and optimal solution; null when its text is not a playable board or it has no solution.</summary>
    public static ImportedLevel? Of(Level level)
    {
        ArgumentNullException.ThrowIfNull(level);
        if (Known.TryGetValue(level, out var known)) return known;
        try
        {
            var board = LevelTextCodec.ReadLevel(level.data).ToBoard("level text");
            var solution = (_solver ??= new Solver()).Solve(board);
            if (solution == null) return null;
            var made = new ImportedLevel(board, solution, LevelCode.Encode(board), null);
            Known.AddOrUpdate(level, made);
            return made;
        }
        catch (PuzzleException)
        {
            return null;
        }
    }
}
