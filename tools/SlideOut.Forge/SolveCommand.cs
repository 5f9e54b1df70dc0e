using System.Diagnostics;
using System.Globalization;
using System.Text;
using SlideOut.Puzzles;

namespace SlideOut.Forge;

/// <summary>
/// solve BOARD [--repeat N]: the optimal moves of a board, optionally timed over N solves. "moves=" counts the
/// moves to the exit cell, as published solvers do; "moves_to_free=" the moves until the main block has a free
/// way out, where the game ends the level (the figure a level stores).
/// </summary>
internal static class SolveCommand
{
    private const double WarmUpMs = 50;

    public static int Run(ArgReader args, TextWriter output)
    {
        args.ExpectPositional(1, 1, "one BOARD");
        var board = Board.Parse(args.Positional[0]);
        var repeat = args.Int("repeat", 1, 1_000_000);
        var solver = new Solver();
        var solution = solver.SolveOrThrow(board, $"board \"{TextQuote.Short(args.Positional[0])}\"");
        output.WriteLine($"moves={solution.MoveCount} moves_to_free={solution.MovesToFree} steps={solution.Steps}");
        if (solution.MoveCount > 0)
        {
            var line = new StringBuilder();
            foreach (var m in solution.Moves)
            {
                if (line.Length > 0)
                {
                    line.Append(' ');
                }
                line.Append(board.LetterOf(m.BlockIndex)).Append(m.Distance > 0 ? "+" : "").Append(m.Distance.ToString(CultureInfo.InvariantCulture));
            }
            output.WriteLine(line.ToString());
        }
        if (repeat is int n)
        {
            // The timed solves start warm, as a benchmark's do: caches filled, the solver's buffers grown.
            var warm = Stopwatch.StartNew();
            for (var i = 0; warm.Elapsed.TotalMilliseconds < WarmUpMs && i < 10_000_000; i++)
            {
                solver.Solve(board);
            }
            var watch = Stopwatch.StartNew();
            for (var i = 0; i < n; i++)
            {
                solver.Solve(board);
            }
            var mean = watch.Elapsed.TotalMicroseconds / n;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"solve_us={mean:F1}"));
        }
        return 0;
    }
}
