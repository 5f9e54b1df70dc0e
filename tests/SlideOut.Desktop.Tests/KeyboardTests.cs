/*
 * Starts the app as its own process, sends it Escape through xdotool and follows the effect in the
 * stats file it writes while running. Each test waits for a known state, presses the key, waits
 * for the state the key should lead to and only then stops the process. That order matters: a key
 * sent too early would meet another screen, and a stop sent too early would leave the final stats
 * without the change.
 */
namespace SlideOut.Desktop.Tests;

/// <summary>Real keyboard input in the window.</summary>
public class KeyboardTests : IClassFixture<VirtualDisplay>
{
    public KeyboardTests(VirtualDisplay display) => display.Use();

    [Fact]
    public void Escape_on_the_game_screen_opens_the_pause_popup()
    {
        AppRunner.RequireDisplay();
        using var tmp = new TempFolder();
        var live = tmp.File("stats.txt");
        // --frames only as a ceiling: the test ends the app with TERM once it saw what it waits for.
        var r = AppRunner.Run(new[] { "--data-dir", tmp.File("data"), "--level", "0:1", "--frames", "3000", "--stats", "--stats-file", live }, whileRunning: p =>
        {
            // The search blocks until the process has a visible window. It may print several ids,
            // one to a line, and the first is used.
            var window = AppRunner.Tool("xdotool", "search", "--sync", "--onlyvisible", "--pid", p.Id.ToString()).Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();
            // Once the level has slid in and the board takes input; press and release back to back, as a quick tap.
            AppRunner.WaitForStats(live, s => s.GetValueOrDefault("board_input") == "open", "the board never opened for input");
            AppRunner.Tool("xdotool", "keydown", "--window", window, "Escape", "keyup", "--window", window, "Escape");
            AppRunner.WaitForStats(live, s => s.GetValueOrDefault("popup") == "pause", "Escape did not pause");
            AppRunner.Stop(p);
        });

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        // Level 1 still being reported shows that the pause lies over the level and did not leave
        // it.
        var stats = r.Stats();
        Assert.Equal("1", stats["level"]);
        Assert.Equal("pause", stats["popup"]);
    }

    [Theory]
    [InlineData("daily")]
    [InlineData("settings")]
    [InlineData("levels:0")]
    public void Escape_goes_back_one_screen(string screen)
    {
        AppRunner.RequireDisplay();
        using var tmp = new TempFolder();
        var live = tmp.File("stats.txt");
        // "levels:0" gives the id "levels" and goes back to "packs"; "daily" has no colon, stays
        // whole and goes back to "main".
        string id = screen.Split(':')[0];
        string back = id == "levels" ? "packs" : "main";
        var r = AppRunner.Run(new[] { "--data-dir", tmp.File("data"), "--screen", screen, "--frames", "3000", "--stats", "--stats-file", live }, whileRunning: p =>
        {
            var window = AppRunner.Tool("xdotool", "search", "--sync", "--onlyvisible", "--pid", p.Id.ToString()).Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();
            AppRunner.WaitForStats(live, s => s.GetValueOrDefault("screen") == id, $"--screen {screen} never showed");
            AppRunner.Tool("xdotool", "keydown", "--window", window, "Escape", "keyup", "--window", window, "Escape");
            AppRunner.WaitForStats(live, s => s.GetValueOrDefault("screen") == back, $"Escape on {id} did not go back to {back}");
            AppRunner.Stop(p);
        });

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        Assert.Equal(back, r.Stats()["screen"]);
    }
}
