using SlideOut.Puzzles;

namespace SlideOut.Forge;

/// <summary>
/// pace [DIR]: puts the levels of every pack of the folder that is in rising-difficulty order (order version 1)
/// into the paced order (<see cref="PackPacing"/>) and marks it as version 2; a pack already paced is left as it
/// is. Prints, per pack, the longest run of one move count before and after, and the moves of its first 100 levels.
/// </summary>
internal static class PaceCommand
{
    public static int Run(ArgReader args, TextWriter output)
    {
        args.ExpectPositional(0, 1, "at most one DIR");
        var folder = args.Positional.Count == 1 ? args.Positional[0] : ForgeCli.DefaultPackFolder;
        if (!Directory.Exists(folder))
        {
            throw new PuzzleException($"pack folder \"{folder}\": does not exist");
        }
        foreach (var path in Directory.EnumerateFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            var pack = PackFile.Read(path);
            var moves = pack.Solutions.Select((s, i) => LevelTextCodec.ReadSolution(s, $"pack {pack.NameGameMode} level {i + 1}").Count).ToArray();
            var (runBefore, _) = PackPacing.Measure(moves);
            if (pack.OrderVersion < PackPacing.PacedVersion)
            {
                var order = PackPacing.Order(moves);
                pack.Levels = order.Select(i => pack.Levels[i]).ToList();
                pack.Solutions = order.Select(i => pack.Solutions[i]).ToList();
                moves = order.Select(i => moves[i]).ToArray();
                pack.OrderVersion = PackPacing.PacedVersion;
                pack.Write(path);
            }
            var (run, drop) = PackPacing.Measure(moves);
            output.WriteLine($"pack={pack.NameGameMode} levels={moves.Length} longest_run_before={runBefore} longest_run={run} max_drop={drop}");
            output.WriteLine($"first_100={string.Join(',', moves.Take(100))}");
        }
        return 0;
    }
}
