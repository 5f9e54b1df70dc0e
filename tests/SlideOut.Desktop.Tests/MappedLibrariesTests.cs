namespace SlideOut.Desktop.Tests;

/// <summary>
/// A library the main screen does not use is not mapped into the running game: each costs resident memory for
/// the whole run. The system's crypto library is needed only to hash (the device's id, digests) and the picture
/// library only to encode or decode a JPEG (a share), which the main screen does not do.
/// </summary>
public class MappedLibrariesTests : IClassFixture<VirtualDisplay>
{
    public MappedLibrariesTests(VirtualDisplay display) => display.Use();

    [Fact]
    public void The_main_screen_maps_neither_the_crypto_nor_the_picture_library()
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
        foreach (var library in new[] { "libcrypto", "libSkiaSharp" })
            Assert.DoesNotContain(maps, line => line.Contains(library, StringComparison.Ordinal));
    }
}
