/*
 * Dispatches the first argument to a command class and gives it an ArgReader built from the
 * remaining arguments. Commands signal bad input by throwing PuzzleException, which is turned here
 * into an error line and exit code 2; otherwise the command's own return value is passed on.
 */
using SlideOut.Puzzles;

namespace SlideOut.Forge;

/// <summary>
/// The level forge: solve a board, generate a pack, verify the packs, render a level. Every command writes its
/// results to <c>output</c>, its errors to <c>error</c>, and returns the process exit code: 0 on success, 1 when
/// verification finds broken rules, 2 for bad input.
/// </summary>
public static class ForgeCli
{
    /// <summary>
    /// A relative path, so it is resolved against the current directory of the process.
    /// </summary>
    public const string DefaultPackFolder = "content/modes";

    private const string Usage = """
        usage:
          solve BOARD [--repeat N]
          generate --pack TAG --count N --seed S [--min M --max M] [--threads T] [--climbs C] [--steps K] [--dir DIR | --out FILE] [--star-request R] [--from PACKFILE] [--expansions E] [--reach 1|2|3] [--spread S] [--time-limit SECONDS]
          verify [DIR] [--threads T] [--at-least M]
          resolve [DIR]
          pace [DIR]
          render PACK LEVEL [--dir DIR]
        solve prints moves= (to the exit cell) and moves_to_free= (until the main block has a free way out, where
        the game ends a level); packs store the latter, which resolve rewrites for every level of a folder.
        BOARD: six rows of six characters, top row first, separated by '/'; '.' empty, 'A' the main block, other capitals one block each.
        """;

    /// <summary>
    /// Returns the exit code and does not end the process, and the writers are passed in, so it can
    /// be called from other code.
    /// </summary>
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (args.Length == 0)
        {
            error.WriteLine(Usage);
            return 2;
        }
        var rest = args.Skip(1);
        try
        {
            // The strings after the rest are the options a command accepts. An option newly read
            // by a command must be added here too, or the reader rejects it as unknown. The
            // readers are built inside the try block so that their errors are caught as well.
            return args[0] switch
            {
                "solve" => SolveCommand.Run(new ArgReader("solve", rest, "repeat"), output),
                "generate" => GenerateCommand.Run(new ArgReader("generate", rest, "pack", "count", "seed", "min", "max", "threads", "climbs", "steps", "dir", "out", "star-request", "time-limit", "expansions", "from", "reach", "spread"), output, error),
                "verify" => VerifyCommand.Run(new ArgReader("verify", rest, "threads", "at-least"), output, error),
                "resolve" => ResolveCommand.Run(new ArgReader("resolve", rest), output),
                "pace" => PaceCommand.Run(new ArgReader("pace", rest), output),
                "render" => RenderCommand.Run(new ArgReader("render", rest, "dir"), output),
                _ => Fail(error, $"unknown command \"{args[0]}\"\n{Usage}"),
            };
        }
        catch (PuzzleException e)
        {
            // Only PuzzleException is translated; other exceptions reach the caller.
            return Fail(error, e.Message);
        }
    }

    /// <summary>
    /// Returns the code so that it can serve as a switch arm.
    /// </summary>
    private static int Fail(TextWriter error, string message)
    {
        error.WriteLine($"error: {message}");
        return 2;
    }
}
