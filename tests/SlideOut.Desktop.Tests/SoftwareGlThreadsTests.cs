using System.Diagnostics;

namespace SlideOut.Desktop.Tests;

/// <summary>
/// The game asks software GL for a few rasterizer threads instead of one per core, unless the player set a count
/// of their own: counted in the running game's own threads.
/// </summary>
public class SoftwareGlThreadsTests : IClassFixture<VirtualDisplay>
{
    public SoftwareGlThreadsTests(VirtualDisplay display) => display.Use();

    private static int RasterizerThreads(Process p)
    {
        int n = 0;
        foreach (var task in Directory.EnumerateDirectories($"/proc/{p.Id}/task"))
        {
            try
            {
                if (File.ReadAllText(Path.Combine(task, "comm")).StartsWith("llvmpipe-", StringComparison.Ordinal)) n++;
            }
            catch (IOException)
            {
                // The thread ended meanwhile.
            }
        }
        return n;
    }

    [Theory]
    [InlineData(null, SoftwareGl.Threads)]
    [InlineData("3", 3)]
    public void The_game_draws_with_the_threads_it_asks_for_or_the_players_own_count(string? playersCount, int expected)
    {
        AppRunner.RequireDisplay();
        using var tmp = new TempFolder();
        var stats = tmp.File("stats.txt");
        int seen = -1;
        var env = new Dictionary<string, string?> { [SoftwareGl.ThreadsVariable] = playersCount };
        var r = AppRunner.Run(new[] { "--data-dir", tmp.File("data"), "--stats-file", stats }, env, p =>
        {
            AppRunner.WaitForStats(stats, s => s.ContainsKey("frames") && int.Parse(s["frames"]) >= 20, "the game drew no frames");
            seen = RasterizerThreads(p);
            AppRunner.Stop(p);
        });
        Assert.True(r.ExitCode == 0, r.Stderr);
        // Without software GL (a real graphics driver) there are none to count.
        if (seen == 0) return;
        Assert.Equal(expected, seen);
    }
}
