/*
 * Times PackVerifier on the content/modes folder found above the benchmark's own directory, once
 * with a thread count of 1 and once with the processor count.
 */
using BenchmarkDotNet.Attributes;
using SlideOut.Puzzles;

namespace SlideOut.Bench;

/// <summary>Verification of the shipped packs in-process: one thread (the baseline) against every core.</summary>
[ShortRunJob]
public class VerifyBenchmarks
{
    private string _modes = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        // Climbs to the nearest ancestor that holds content/modes. Above the root Parent is null,
        // which ends the loop and makes the assignment below throw.
        while (dir != null && !Directory.Exists(Path.Combine(dir.FullName, "content", "modes")))
        {
            dir = dir.Parent;
        }
        _modes = Path.Combine(dir?.FullName ?? throw new InvalidOperationException("no content/modes above the benchmark"), "content", "modes");
    }

    [Benchmark(Baseline = true)]
    public int OneThread() => Check(PackVerifier.Verify(_modes, 1));

    [Benchmark]
    public int AllThreads() => Check(PackVerifier.Verify(_modes, Environment.ProcessorCount));

    /// <summary>
    /// A failed report throws, so a run over broken packs ends in an error instead of a timing.
    /// </summary>
    private static int Check(PackReport report) =>
        report.Passed ? report.Levels : throw new InvalidOperationException($"verify found {report.Issues.Count} errors: {report.Issues[0]}");
}
