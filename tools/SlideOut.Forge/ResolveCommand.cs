using SlideOut.Puzzles;

namespace SlideOut.Forge;

/// <summary>
/// resolve [DIR]: solves every level of every pack of the folder afresh and stores its shortest solution until the
/// main block has a free way out (where the game ends a level). The levels themselves stay as they are; a pack
/// whose level does not parse or has no solution is left untouched and the command fails naming it.
/// </summary>
internal static class ResolveCommand
{
    public static int Run(ArgReader args, TextWriter output)
    {
        args.ExpectPositional(0, 1, "at most one DIR");
        var folder = args.Positional.Count == 1 ? args.Positional[0] : ForgeCli.DefaultPackFolder;
        if (!Directory.Exists(folder))
        {
            throw new PuzzleException($"pack folder \"{folder}\": does not exist");
        }
        var solver = new Solver();
        foreach (var path in Directory.EnumerateFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            var pack = PackFile.Read(path);
            var solutions = new List<string>(pack.Levels.Count);
            var changed = 0;
            for (var i = 0; i < pack.Levels.Count; i++)
            {
                var name = $"pack {pack.NameGameMode} level {i + 1}";
                var board = LevelTextCodec.ReadLevel(pack.Levels[i], name).ToBoard(name);
                var text = LevelTextCodec.WriteSolution(solver.SolveOrThrow(board, name).ToFreeingSteps());
                if (text != pack.Solutions[i])
                {
                    changed++;
                }
                solutions.Add(text);
            }
            pack.Solutions = solutions;
            pack.Write(path);
            output.WriteLine($"pack={pack.NameGameMode} levels={pack.Levels.Count} rewritten={changed}");
        }
        return 0;
    }
}
