using SlideOut.Puzzles;

namespace SlideOut.Forge;

/// <summary>verify [DIR]: checks every pack of the folder, one summary line per pack and a total.</summary>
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
        foreach (var pack in report.Packs)
        {
            output.WriteLine(pack.ToString());
        }
        output.WriteLine($"levels={report.Levels} errors={report.Issues.Count}");
        return report.Passed ? 0 : 1;
    }
}
