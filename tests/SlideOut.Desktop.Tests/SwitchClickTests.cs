using static SlideOut.Desktop.Tests.WindowInput;

namespace SlideOut.Desktop.Tests;

/// <summary>Real pointer input: xdotool clicks the window's sound and music switches.</summary>
public class SwitchClickTests : IClassFixture<VirtualDisplay>
{
    public SwitchClickTests(VirtualDisplay display) => display.Use();

    [Theory]
    [InlineData(200, 795, "Sound", 1L, "sound_toggle", "off")] // effects start on; a click mutes them
    [InlineData(340, 795, "Music", 0L, "music_toggle", "on")] // music starts muted; a click turns it on
    public void A_click_on_a_switch_flips_it_and_stores_the_choice(int x, int y, string key, long stored, string statKey, string shown)
    {
        AppRunner.RequireDisplay();
        using var tmp = new TempFolder();
        var data = tmp.File("data");
        var db = Path.Combine(data, "prefs.db");
        var live = tmp.File("stats.txt");
        bool flipped = false;

        // --frames only as a ceiling: the run ends with TERM once the switch shows the stored choice.
        var r = AppRunner.Run(new[] { "--data-dir", data, "--frames", "3000", "--stats", "--stats-file", live }, whileRunning: p =>
        {
            var window = AppRunner.Tool("xdotool", "search", "--sync", "--onlyvisible", "--pid", p.Id.ToString()).Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();
            // The window opens before the scene is built; a click that arrives too early changes nothing, so
            // click again until the store shows the new choice (one effective click, never two).
            for (int attempt = 0; attempt < 20 && !flipped && !p.HasExited; attempt++)
            {
                // Press and release a few frames apart: a press and release between two frames would be one
                // unchanged button state to the game, as with any real finger.
                AppRunner.Tool("xdotool", "mousemove", "--window", window, x.ToString(), y.ToString(), "mousedown", "1");
                Thread.Sleep(80);
                AppRunner.Tool("xdotool", "mouseup", "1");
                for (int wait = 0; wait < 10 && !flipped; wait++)
                {
                    Thread.Sleep(50);
                    flipped = StoredInt(db, key) == stored;
                }
            }
            AppRunner.WaitForStats(live, st => st.GetValueOrDefault(statKey) == shown, $"the switch never showed {statKey}={shown}");
            AppRunner.Stop(p);
        });

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        Assert.True(flipped, $"clicking at ({x}, {y}) never stored {key}={stored}");
        Assert.Equal(shown, r.Stats()[statKey]);
        Assert.Equal(stored, StoredInt(db, key));
    }
}
