namespace SlideOut.Desktop.Tests;

/// <summary>Real keyboard input in the window.</summary>
public class KeyboardTests
{
    [Fact]
    public void Escape_on_the_game_screen_opens_the_pause_popup()
    {
        AppRunner.RequireDisplay();
        using var tmp = new TempFolder();
        var r = AppRunner.Run(new[] { "--data-dir", tmp.File("data"), "--level", "0:1", "--frames", "600", "--stats" }, whileRunning: p =>
        {
            var window = AppRunner.Tool("xdotool", "search", "--sync", "--onlyvisible", "--pid", p.Id.ToString()).Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();
            // Well after start-up and the level's slide-in; press and release back to back, as a quick tap.
            Thread.Sleep(5000);
            AppRunner.Tool("xdotool", "keydown", "--window", window, "Escape", "keyup", "--window", window, "Escape");
        });

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        var stats = r.Stats();
        Assert.Equal("1", stats["level"]);
        Assert.Equal("pause", stats["popup"]);
    }
}
