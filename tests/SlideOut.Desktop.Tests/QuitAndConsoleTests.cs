using SlideOut.Framework.Startup;

namespace SlideOut.Desktop.Tests;

/// <summary>How the game ends and what it prints on the terminal it was started from.</summary>
public class QuitAndConsoleTests : IClassFixture<VirtualDisplay>
{
    public QuitAndConsoleTests(VirtualDisplay display) => display.Use();

    public enum WayOut
    {
        FrameLimit,
        TerminateSignal,
    }

    /// <summary>
    /// The quit-time clean-up deletes log files older than a day. A stale log written while the game runs (the
    /// start-up clean-up has passed by then) is gone after the game ends only if the quit path ran.
    /// </summary>
    [Trait(LongTestsFirst.Trait, LongTestsFirst.Long)]
    [Theory]
    [InlineData(WayOut.FrameLimit)]
    [InlineData(WayOut.TerminateSignal)]
    public void Game_EndingEitherWay_RunsTheQuitTimeLogCleanUp(WayOut way)
    {
        AppRunner.RequireDisplay();
        using var tmp = new TempFolder();
        var data = tmp.File("data");
        var stale = Path.Combine(data, "LocalFile", "log", "log_20200101.txt");
        var live = tmp.File("stats.txt");
        var args = new List<string> { "--data-dir", data, "--stats-file", live };
        if (way == WayOut.FrameLimit) args.AddRange(new[] { "--frames", "360" });
        var r = AppRunner.Run(args, whileRunning: p =>
        {
            AppRunner.Tool("xdotool", "search", "--sync", "--onlyvisible", "--pid", p.Id.ToString());
            // The scene runs (its figures are written): the start-up clean-up is behind.
            AppRunner.WaitForStats(live, s => s.ContainsKey("screen"), "the scene never ran");
            Assert.False(p.HasExited, "the game ended before the stale log was written");
            Directory.CreateDirectory(Path.GetDirectoryName(stale)!);
            File.WriteAllText(stale, "old lines\n");
            File.SetLastWriteTime(stale, DateTime.Now.AddDays(-3));
            if (way == WayOut.TerminateSignal) AppRunner.Tool("kill", "-TERM", p.Id.ToString());
        });

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        Assert.False(File.Exists(stale), "the quit-time clean-up did not run");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Terminal_ShowsWarningsAndErrorsOnlyUnlessVerbose_AndTheLogFileKeepsItsLines(bool verbose)
    {
        AppRunner.RequireDisplay();
        using var tmp = new TempFolder();
        var data = tmp.File("data");
        var args = new List<string> { "--data-dir", data, "--level", "0:1", "--frames", "90" };
        if (verbose) args.Add("--verbose");
        var r = AppRunner.Run(args);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        // Developer lines of the start-up configuration and of the block pools.
        Assert.Equal(verbose, r.Stderr.Contains("testload", StringComparison.Ordinal));
        Assert.Equal(verbose, r.Stderr.Contains("[log] ", StringComparison.Ordinal));
        // The ad network's ordinary events (the interstitial's load at start) are not errors either.
        Assert.Equal(verbose, r.Stderr.Contains("OnExpressInterstitial--CreateAndLoadAd", StringComparison.Ordinal));
        var log = Directory.GetFiles(Path.Combine(data, "LocalFile", "log"), "log_*.txt").Single();
        Assert.Contains("testload  InitConfig start", File.ReadAllText(log));
    }
}
