namespace SlideOut.Desktop.Tests;

/// <summary>The window's size and place are remembered per data folder, through a kill too, and F11 toggles fullscreen.</summary>
public sealed class WindowPlacementTests : IClassFixture<VirtualDisplay>
{
    public WindowPlacementTests(VirtualDisplay display) => display.Use();

    [Trait(LongTestsFirst.Trait, LongTestsFirst.Long)]
    [Fact]
    public void Size_and_place_survive_a_kill_and_fullscreen_is_not_remembered_as_the_window()
    {
        AppRunner.RequireDisplay();
        using var data = new TempFolder();
        string file = data.File("window.ini");
        string db = data.File("prefs.db");
        string live = data.File("stats.txt");
        string fullscreenWindow = "";
        AppRunner.Run(new[] { "--data-dir", data.Path, "--stats", "--stats-file", live }, whileRunning: p =>
        {
            string w = WindowInput.Window(p);
            // F11 only once the scene is up: the keeper that stores the choice starts with it.
            AppRunner.WaitForStats(live, s => s.GetValueOrDefault("screen") == "main", "the main screen never showed");
            AppRunner.Tool("xdotool", "windowsize", w, "800", "700");
            AppRunner.Tool("xdotool", "windowmove", w, "120", "60");
            Assert.True(SpinWait.SpinUntil(() => File.Exists(file) && File.ReadAllText(file).Contains("width=800"), 10_000), "the new size was not remembered");
            // Held for a few frames: a key's state is read once a frame.
            AppRunner.Tool("xdotool", "keydown", "--window", w, "F11");
            Thread.Sleep(100);
            AppRunner.Tool("xdotool", "keyup", "--window", w, "F11");
            Assert.True(SpinWait.SpinUntil(() => WindowWidth(w) > 800, 10_000), "F11 did not make the window fullscreen");
            fullscreenWindow = AppRunner.Tool("xdotool", "getwindowgeometry", w);
            Assert.True(SpinWait.SpinUntil(() => WindowInput.StoredInt(db, "Fullscreen") == 1, 10_000), "fullscreen was not stored");
            p.Kill();
        });
        Assert.Contains("1280x1024", fullscreenWindow);
        var text = File.ReadAllText(file);
        Assert.Contains("width=800", text);
        Assert.Contains("height=700", text);

        // Fullscreen is remembered too (it was on when the game was killed), over the windowed place kept beside it.
        var again = AppRunner.Run(new[] { "--data-dir", data.Path, "--frames", "20", "--stats" });
        Assert.Equal(0, again.ExitCode);
        Assert.Equal(("on", "1280x1024"), (again.Stats()["fullscreen"], again.Stats()["window"]));

        // F11 leaves fullscreen for the remembered window, and that is what the next start opens.
        File.Delete(live);
        AppRunner.Run(new[] { "--data-dir", data.Path, "--stats-file", live }, whileRunning: p =>
        {
            string w = WindowInput.Window(p);
            AppRunner.WaitForStats(live, s => s.GetValueOrDefault("screen") == "main" && s.GetValueOrDefault("fullscreen") == "on", "the main screen never showed fullscreen");
            AppRunner.Tool("xdotool", "keydown", "--window", w, "F11");
            Thread.Sleep(100);
            AppRunner.Tool("xdotool", "keyup", "--window", w, "F11");
            Assert.True(SpinWait.SpinUntil(() => WindowWidth(w) == 800, 10_000), "F11 did not leave fullscreen for the remembered window");
            Assert.True(SpinWait.SpinUntil(() => WindowInput.StoredInt(db, "Fullscreen") == 0, 10_000), "leaving fullscreen was not stored");
            AppRunner.Tool("kill", "-TERM", p.Id.ToString());
        });
        var windowed = AppRunner.Run(new[] { "--data-dir", data.Path, "--frames", "20", "--stats" });
        Assert.Equal(("off", "800x700"), (windowed.Stats()["fullscreen"], windowed.Stats()["window"]));

        // --size wins over the remembered size.
        var sized = AppRunner.Run(new[] { "--data-dir", data.Path, "--size", "540x960", "--frames", "20", "--stats" });
        Assert.Equal("540x960", sized.Stats()["window"]);
    }

    private static int WindowWidth(string window)
    {
        var geometry = AppRunner.Tool("xdotool", "getwindowgeometry", window);
        var m = System.Text.RegularExpressions.Regex.Match(geometry, @"Geometry: (\d+)x(\d+)");
        return m.Success ? int.Parse(m.Groups[1].Value) : 0;
    }
}
