/*
 * Prints one level of a pack as board text. Run locates the pack file through PackLocator, checks
 * the level number against the number of levels read from it, then decodes that level and prints
 * it.
 */
using SlideOut.Puzzles;

namespace SlideOut.Forge;

/// <summary>render PACK LEVEL: a level of a pack as the board text; LEVEL counts from 1.</summary>
internal static class RenderCommand
{
    public static int Run(ArgReader args, TextWriter output)
    {
        args.ExpectPositional(2, 2, "PACK and LEVEL");
        var path = PackLocator.Find(args.Text("dir") ?? ForgeCli.DefaultPackFolder, args.Positional[0]);
        var pack = PackFile.Read(path);
        // NumberStyles.None admits digits only, so signs and spaces are rejected along with
        // numbers out of range.
        if (!int.TryParse(args.Positional[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var level)
            || level < 1 || level > pack.Levels.Count)
        {
            throw new PuzzleException($"render: level \"{args.Positional[1]}\" is not a number from 1 to {pack.Levels.Count} in pack {pack.NameGameMode}");
        }
        // Levels count from 1 for the user and from 0 in the list.
        var board = LevelTextCodec.ReadLevel(pack.Levels[level - 1], $"pack {pack.NameGameMode} level {level}")
            .ToBoard($"pack {pack.NameGameMode} level {level}");
        output.WriteLine(board.ToText());
        return 0;
    }
}
