namespace SlideOut.Puzzles;

/// <summary>
/// A board, level text, solution text or pack that breaks a rule of the puzzle. The message names the input
/// and the problem.
/// </summary>
public sealed class PuzzleException : Exception
{
    public PuzzleException(string message) : base(message)
    {
    }

    public PuzzleException(string message, Exception inner) : base(message, inner)
    {
    }
}
