namespace SlideOut.Desktop.Tests;

/// <summary>The real audio path (sounds, aliases of overlapping one-shots, the streamed music loop) on an output
/// that discards what it is given: ALSA's null device, chosen through the user's ALSA configuration.</summary>
public class AudioDeviceTests : IClassFixture<VirtualDisplay>
{
    public AudioDeviceTests(VirtualDisplay display) => display.Use();

    [Fact]
    public void A_level_plays_through_a_real_audio_device()
    {
        AppRunner.RequireDisplay();
        if (!File.Exists("/usr/lib/x86_64-linux-gnu/libasound.so.2") && !File.Exists("/usr/lib/aarch64-linux-gnu/libasound.so.2"))
            Assert.Fail("ALSA (libasound2) is missing; the audio device test needs its null output.");
        using var tmp = new TempFolder();
        var home = tmp.File("home");
        Directory.CreateDirectory(home);
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");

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
