namespace SlideOut.Desktop.Tests;

/// <summary>The real audio path (sounds, aliases of overlapping one-shots, the streamed music loop) on an output
/// that discards what it is given: ALSA's null device, chosen through the user's ALSA configuration.</summary>
public class AudioDeviceTests : IClassFixture<VirtualDisplay>
{
    public AudioDeviceTests(VirtualDisplay display) => display.Use();

    private static string NullOutputHome(TempFolder tmp)
    {
        if (!File.Exists("/usr/lib/x86_64-linux-gnu/libasound.so.2") && !File.Exists("/usr/lib/aarch64-linux-gnu/libasound.so.2"))
            Assert.Fail("ALSA (libasound2) is missing; the audio device test needs its null output.");
        var home = tmp.File("home");
        Directory.CreateDirectory(home);
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        return home;
    }

    [Fact]
    public void The_music_the_scene_starts_while_the_window_opens_plays_on_the_device_the_window_opened()
    {
        AppRunner.RequireDisplay();
        using var tmp = new TempFolder();
        var home = NullOutputHome(tmp);

        // The main screen's music starts as its source is enabled, while the scene is built: muted, it still streams.
        var r = AppRunner.Run(new[] { "--data-dir", tmp.File("data"), "--frames", "30", "--stats" }, new Dictionary<string, string?> { ["HOME"] = home });

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        var stats = r.Stats();
        Assert.Equal("device", stats["audio"]);
        Assert.Equal("main", stats["screen"]);
        Assert.True(int.Parse(stats["audio_voices"], System.Globalization.CultureInfo.InvariantCulture) >= 1, "no voice plays on the device: audio_voices=" + stats["audio_voices"]);
    }

    [Fact]
    public void A_level_plays_through_a_real_audio_device()
    {
        AppRunner.RequireDisplay();
        using var tmp = new TempFolder();
        var home = NullOutputHome(tmp);

        // Muted music keeps streaming at volume 0, beside the one-shots of the slide-in.
        var data = tmp.File("data");
        var env = new Dictionary<string, string?> { ["HOME"] = home };
        var r = AppRunner.Run(new[] { "--data-dir", data, "--level", "0:1", "--frames", "240", "--stats" }, env);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        var stats = r.Stats();
        Assert.Equal("device", stats["audio"]);
        Assert.Equal("1", stats["level"]);
    }
}
