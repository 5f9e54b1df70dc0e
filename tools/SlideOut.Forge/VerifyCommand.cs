using SlideOut.Puzzles;

namespace SlideOut.Forge;

/// <summary>
/// verify [DIR] [--threads T] [--at-least M]: checks every pack of the folder, one summary line per pack and a
/// total; with --at-least, each pack line also counts its levels of M moves or more.
/// </summary>
internal static class VerifyCommand
{
    public static int Run(ArgReader args, TextWriter output, TextWriter error)
    {
        args.ExpectPositional(0, 1, "at most one DIR");
        var folder = args.Positional.Count == 1 ? args.Positional[0] : ForgeCli.DefaultPackFolder;
        var report = PackVerifier.Verify(folder, args.Int("threads", 1, 1024) ?? 0);
        foreach (var issue in report.Issues)
        {
            error.WriteLine($"error: {issue}");
        }
        var atLeast = args.Int("at-least", 1, 1000);
        foreach (var pack in report.Packs)
        {
            output.WriteLine(atLeast is int m ? $"{pack} at_least_{m}={pack.CountAtLeast(m)}" : pack.ToString());
        }
        // A folder without packs verifies nothing: that is a failure, not a pass.
        var errors = report.Issues.Count;
        if (report.Packs.Count == 0)
        {
            error.WriteLine($"error: pack folder \"{folder}\": holds no packs (files named <id>-<TAG>.json)");
            errors++;
        }
        output.WriteLine($"levels={report.Levels} errors={errors}");
        return report.Passed && report.Packs.Count > 0 ? 0 : 1;
    }
}
