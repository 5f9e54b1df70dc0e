namespace SlideOut.Desktop.Tests;

/// <summary>
/// A library the main screen does not use is not mapped into the running game: each costs resident memory for
/// the whole run. The system's crypto library is needed only to hash (the device's id, digests), which the main
/// screen does not do.
/// </summary>
public class MappedLibrariesTests : IClassFixture<VirtualDisplay>
{
    public MappedLibrariesTests(VirtualDisplay display) => display.Use();

    [Fact]
    public void The_main_screen_does_not_map_the_crypto_library()
    {
        AppRunner.RequireDisplay();
        using var tmp = new TempFolder();
        var stats = tmp.File("stats.txt");
        string[] maps = [];
        var r = AppRunner.Run(new[] { "--data-dir", tmp.File("data"), "--stats-file", stats }, null, p =>
        {
            AppRunner.WaitForStats(stats, s => s.ContainsKey("frames") && int.Parse(s["frames"]) >= 60, "the game drew no frames");
            maps = File.ReadAllLines($"/proc/{p.Id}/maps");
            AppRunner.Stop(p);
        });
        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.NotEmpty(maps);
        Assert.DoesNotContain(maps, line => line.Contains("libcrypto", StringComparison.Ordinal));
    }
}
