using System.Collections.Concurrent;
using System.Text.RegularExpressions;

namespace SlideOut.Puzzles;

/// <summary>
/// Checks a folder of pack files: every level and solution text parses, the trailing record is present, the
/// stored solution is legal, ends as soon as the main block has a free way out (where the game ends the level,
/// without counting the slide out) and is as short as the optimum to that point computed afresh; no position
/// appears twice and no level can be reached from another (across all packs); difficulty never decreases
/// within a pack (in a paced pack: along its levels sorted by moves, and the pacing keeps its runs and drops
/// short, <see cref="PackPacing"/>); ids run 0, 1, 2 … in file order and star requirements never fall.
/// </summary>
public static partial class PackVerifier
{
    private sealed record LevelResult(int Moves, int States, UInt128 Key, UInt128 Position);

    [GeneratedRegex("^(?<id>[0-9]+)-(?<tag>[A-Z]+)\\.json$")]
    private static partial Regex FileNamePattern();

    // The stored solutions' lengths, one per level (0 for a text that does not read: that level has its own issue).
    private static int[] SolutionLengths(PackFile pack) => pack.Solutions.Select(s =>
    {
        try
        {
            return LevelTextCodec.ReadSolution(s).Count;
        }
        catch (PuzzleException)
        {
            return 0;
        }
    }).ToArray();

    public static PackReport Verify(string folder, int threads = 0)
    {
        ArgumentNullException.ThrowIfNull(folder);
        if (!Directory.Exists(folder))
        {
            throw new PuzzleException($"pack folder \"{folder}\": does not exist");
        }
        var issues = new List<PackIssue>();
        var packs = new List<(string Tag, PackFile Pack)>();
        foreach (var path in Directory.EnumerateFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileName(path);
            var match = FileNamePattern().Match(name);
            if (!match.Success)
            {
                issues.Add(new PackIssue(name, 0, "file-name", "a pack file is named <id>-<TAG>.json"));
                continue;
            }
            try
            {
                var pack = PackFile.Read(path);
                var tag = match.Groups["tag"].Value;
                if (pack.NameGameMode != tag || pack.IdGameMode.ToString(System.Globalization.CultureInfo.InvariantCulture) != match.Groups["id"].Value)
                {
                    issues.Add(new PackIssue(tag, 0, "file-name", $"the file holds nameGameMode \"{pack.NameGameMode}\" and idGameMode {pack.IdGameMode}"));
                }
                packs.Add((tag, pack));
            }
            catch (PuzzleException e)
            {
                issues.Add(new PackIssue(name, 0, "pack-file", e.Message));
            }
        }
        packs.Sort((a, b) => a.Pack.IdGameMode.CompareTo(b.Pack.IdGameMode));
        var starsBefore = 0;
        var lastRequest = 0;
        for (var k = 0; k < packs.Count; k++)
        {
            var (tag, pack) = packs[k];
            if (pack.IdGameMode != k)
            {
                issues.Add(new PackIssue(tag, 0, "mode-id", $"idGameMode {pack.IdGameMode} at position {k}; ids must equal positions 0, 1, 2 …"));
            }
            if (k == 0 ? pack.StarRequest != 0 : pack.StarRequest < lastRequest || pack.StarRequest > starsBefore)
            {
                issues.Add(new PackIssue(tag, 0, "star-request", $"starRequest {pack.StarRequest}; the first pack needs 0, later ones at least the one before ({lastRequest}) and at most the {starsBefore} stars the earlier packs offer"));
            }
            if (pack.Levels.Count == 0)
            {
                issues.Add(new PackIssue(tag, 0, "empty", "the pack has no levels"));
            }
            lastRequest = pack.StarRequest;
            starsBefore += 3 * pack.Levels.Count;
        }

        var jobs = packs.SelectMany(p => p.Pack.Levels.Select((_, i) => (p.Tag, p.Pack, Index: i))).ToArray();
        var results = new LevelResult?[jobs.Length];
        var levelIssues = new List<PackIssue>?[jobs.Length];
        // Levels grow harder along a pack and packs along the list: hand them out one at a time from the end,
        // so the longest checks start first and the short ones fill the gaps, instead of one core finishing the
        // hardest block alone.
        Parallel.ForEach(Partitioner.Create(Enumerable.Range(0, jobs.Length), EnumerablePartitionerOptions.NoBuffering),
            new ParallelOptions { MaxDegreeOfParallelism = threads > 0 ? threads : Environment.ProcessorCount },
            () => new ClusterExplorer(),
            (n, _, explorer) =>
            {
                var j = jobs.Length - 1 - n;
                var (tag, pack, index) = jobs[j];
                var found = new List<PackIssue>();
                results[j] = Check(tag, index + 1, pack.Levels[index], pack.Solutions[index], explorer, found);
                levelIssues[j] = found;
                return explorer;
            },
            _ => { });
        foreach (var list in levelIssues)
        {
            issues.AddRange(list!);
        }

        var owners = new Dictionary<UInt128, (string Tag, int Level, UInt128 Position)>();
        var summaries = new List<PackSummary>();
        var offset = 0;
        foreach (var (tag, pack) in packs)
        {
            var moves = new List<int>();
            LevelResult? previous = null;
            // A paced pack mixes move counts on purpose; its version-1 order (sorted by moves) is what must rise.
            var paced = pack.OrderVersion >= PackPacing.PacedVersion;
            var played = paced ? PackPacing.PreviousOrder(SolutionLengths(pack)) : Enumerable.Range(0, pack.Levels.Count).ToArray();
            for (var k = 0; k < pack.Levels.Count; k++)
            {
                var i = played[k];
                var r = results[offset + i];
                if (r is null)
                {
                    continue;
                }
                moves.Add(r.Moves);
                if (owners.TryGetValue(r.Key, out var owner))
                {
                    var rule = owner.Position == r.Position ? "duplicate" : "reachable";
                    var what = rule == "duplicate" ? "the same position as" : "reachable from (and reaches)";
                    issues.Add(new PackIssue(tag, i + 1, rule, $"{what} pack={owner.Tag} level={owner.Level}"));
                }
                else
                {
                    owners[r.Key] = (tag, i + 1, r.Position);
                }
                if (previous is not null && new LevelDifficulty(r.Moves, r.States) < new LevelDifficulty(previous.Moves, previous.States))
                {
                    issues.Add(new PackIssue(tag, i + 1, "order", $"difficulty {new LevelDifficulty(r.Moves, r.States)} is below the level before ({new LevelDifficulty(previous.Moves, previous.States)})"));
                }
                previous = r;
            }
            if (paced)
            {
                var (run, drop) = PackPacing.Measure(SolutionLengths(pack));
                if (run > PackPacing.MaxRun + 1 || drop > PackPacing.MaxDrop)
                {
                    issues.Add(new PackIssue(tag, 0, "pacing", $"a paced pack has a run of {run} levels of one move count and a level {drop} moves easier than one before it (at most {PackPacing.MaxRun + 1} and {PackPacing.MaxDrop})"));
                }
            }
            offset += pack.Levels.Count;
            moves.Sort();
            summaries.Add(moves.Count == 0
                ? new PackSummary(tag, pack.Levels.Count, 0, 0, 0)
                : new PackSummary(tag, pack.Levels.Count, moves[0], moves[(moves.Count - 1) / 2], moves[^1]) { Moves = moves });
        }
        return new PackReport(summaries, issues);
    }

    private static LevelResult? Check(string tag, int level, string levelText, string solutionText, ClusterExplorer explorer, List<PackIssue> issues)
    {
        Board board;
        try
        {
            var parsed = LevelTextCodec.ReadLevel(levelText);
            if (!parsed.HasTrailingRecord)
            {
                issues.Add(new PackIssue(tag, level, "trailing-record", $"the last record is {parsed.Last?.ToString() ?? "missing"}, not the trailing record {LevelBlock.Trailing}"));
                return null;
            }
            board = parsed.ToBoard("level text");
            var flags = parsed.Placed.Select((r, i) => r.BlockMain == (i == 0)).All(ok => ok);
            if (!flags)
            {
                issues.Add(new PackIssue(tag, level, "main-flag", "blockMain must be true on record 0 and false on every other record"));
            }
        }
        catch (PuzzleException e)
        {
            issues.Add(new PackIssue(tag, level, "level-text", e.Message));
            return null;
        }
        IReadOnlyList<SolutionStep> steps;
        try
        {
            steps = LevelTextCodec.ReadSolution(solutionText);
        }
        catch (PuzzleException e)
        {
            issues.Add(new PackIssue(tag, level, "solution-text", e.Message));
            return null;
        }
        var replay = board;
        for (var s = 0; s < steps.Count; s++)
        {
            try
            {
                replay = replay.Apply(steps[s].ToMove());
            }
            catch (PuzzleException e)
            {
                issues.Add(new PackIssue(tag, level, "solution-legal", $"step {s + 1}: {e.Message}"));
                return null;
            }
        }
        if (!replay.HasFreeWayOut)
        {
            issues.Add(new PackIssue(tag, level, "solution-goal", $"after {steps.Count} steps the main block at x = {replay.Main.X} has no free way out"));
        }
        // One breadth-first enumeration of the level's set gives its size and key and, from the depth at which
        // the main block first has a free way out, the optimum to check the stored solution against.
        var (states, key, start, optimum) = explorer.Measure(board);
        if (optimum < 0)
        {
            issues.Add(new PackIssue(tag, level, "solvable", "the position has no solution"));
            return null;
        }
        var movesToFree = Math.Max(0, optimum - 1);
        if (movesToFree == 0)
        {
            issues.Add(new PackIssue(tag, level, "trivial", "the main block already has a free way out"));
        }
        if (steps.Count != movesToFree)
        {
            issues.Add(new PackIssue(tag, level, "optimal", $"the stored solution has {steps.Count} moves, the optimum until the main block has a free way out is {movesToFree}"));
        }
        return new LevelResult(optimum, states, key, start);
    }
}
