/*
 * Generates the levels of one pack and writes them with their solutions to a pack file. Run merges
 * command line values with the defaults of the pack's profile, settles the target path and star
 * request, runs the generator, writes the pack and prints one summary line. StartBoards and
 * StarsBefore supply inputs that come from existing pack files.
 */
using System.Diagnostics;
using SlideOut.Puzzles;

namespace SlideOut.Forge;

/// <summary>generate --pack TAG --count N --seed S [--min M --max M] …: writes a pack file of generated levels.</summary>
internal static class GenerateCommand
{
    // The machine is shared; generation leaves cores to others unless asked for more.
    private const int DefaultThreads = 8;

    public static int Run(ArgReader args, TextWriter output, TextWriter error)
    {
        args.ExpectPositional(0, 0, "options only");
        var profile = PackProfile.Find(args.Text("pack") ?? throw new PuzzleException("generate: --pack TAG is required"));
        // Count and seed have no default; a missing one ends the command before any work is done.
        var count = args.Int("count", 1, 100_000) ?? throw new PuzzleException("generate: --count N is required");
        var seed = args.ULong("seed") ?? throw new PuzzleException("generate: --seed S is required");
        // A given option overrides the profile's value or the fixed default. Threads default to
        // the smaller of 8 and the processor count: 4 on a 4-processor machine, 8 on a
        // 16-processor one.
        var options = GeneratorOptions.For(profile, count, seed) with
        {
            MinMoves = args.Int("min", 1, 200) ?? profile.MinMoves,
            MaxMoves = args.Int("max", 1, 200) ?? profile.MaxMoves,
            Threads = args.Int("threads", 1, 1024) ?? Math.Min(DefaultThreads, Environment.ProcessorCount),
            MaxClimbs = args.Int("climbs", 1, 100_000_000) ?? 4096,
            ClimbSteps = args.Int("steps", 0, 1_000_000) ?? profile.ClimbSteps,
            Expansions = args.Int("expansions", 0, 100_000_000) ?? 0,
            Reach = args.Int("reach", 1, 3) ?? 1,
            Spread = args.Int("spread", 1, 100_000) ?? 1,
            StartBoards = args.Text("from") is string from ? StartBoards(from) : [],
            TimeLimit = args.Int("time-limit", 1, 1_000_000) is int seconds ? TimeSpan.FromSeconds(seconds) : null,
        };
        // Checked before generating, so a contradictory command line does not cost a long run.
        if (args.Text("dir") is not null && args.Text("out") is not null)
        {
            throw new PuzzleException("generate: give --dir or --out, not both");
        }
        // With --out this is still the default folder, and StarsBefore looks there for the earlier
        // packs.
        var folder = args.Text("dir") ?? ForgeCli.DefaultPackFolder;
        var path = args.Text("out") ?? Path.Combine(folder, profile.FileName);
        // Worked out before generating, so an earlier pack that cannot be read fails the command
        // early.
        var starRequest = args.Int("star-request", 0, int.MaxValue) ?? PackProfile.StarRequestFor(StarsBefore(folder, profile, count));

        var watch = Stopwatch.StartNew();
        // Progress goes to the error writer, which leaves only the summary line on the output.
        var levels = Generator.Generate(options, line => error.WriteLine($"generate {profile.Tag}: {line}"));
        // Levels and Solutions are matched by index, so both are built from the same list in the
        // same order. The solutions stop where the main block is free.
        var pack = new PackFile
        {
            NameGameMode = profile.Tag,
            IdGameMode = profile.Id,
            StarRequest = starRequest,
            Levels = levels.Select(l => LevelTextCodec.WriteLevel(l.Board)).ToList(),
            Solutions = levels.Select(l => LevelTextCodec.WriteSolution(l.Solution.ToFreeingSteps())).ToList(),
        };
        pack.Write(path);
        // A sorted copy for the summary; the pack keeps the generator's order. For an even count
        // the median is the lower middle value: 4 levels use index 1, 5 levels index 2.
        var moves = levels.Select(l => l.Moves).Order().ToList();
        output.WriteLine($"pack={profile.Tag} levels={levels.Count} min={moves[0]} median={moves[(moves.Count - 1) / 2]} max={moves[^1]} file={path} elapsed_s={watch.Elapsed.TotalSeconds:F0}");
        return 0;
    }

    /// <summary>The levels of an earlier pack file, hardest first, as starting boards of the climbs.</summary>
    private static IReadOnlyList<Board> StartBoards(string path)
    {
        // The reversal gives hardest first only for a pack stored in rising difficulty. Level
        // numbers are taken before it, so error messages name the position in the file.
        var pack = PackFile.Read(path);
        return pack.Levels
            .Select((text, i) => LevelTextCodec.ReadLevel(text, $"{path} level {i + 1}").ToBoard($"{path} level {i + 1}"))
            .Reverse()
            .ToList();
    }

    /// <summary>Stars offered by the packs before this one: read from the folder where they exist, else assumed as large as this one.</summary>
    private static int StarsBefore(string folder, PackProfile profile, int count)
    {
        // Counts 3 stars per level. With a count of 500 and two earlier packs, one on disk with
        // 400 levels and one missing, the sum is 1200 + 1500 = 2700.
        var stars = 0;
        foreach (var earlier in PackProfile.All.Where(p => p.Id < profile.Id))
        {
            var file = Path.Combine(folder, earlier.FileName);
            stars += 3 * (File.Exists(file) ? PackFile.Read(file).Levels.Count : count);
        }
        return stars;
    }
}
