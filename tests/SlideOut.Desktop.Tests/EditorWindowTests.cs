using System.Diagnostics;
using static SlideOut.Desktop.Tests.WindowInput;

namespace SlideOut.Desktop.Tests;

/// <summary>
/// The level editor with real input: a short block added and dragged to the bottom row, a tall block added in the
/// main block's way, the par (2) on show, the level saved; then the level played to a win from "My levels".
/// </summary>
public class EditorWindowTests : IClassFixture<VirtualDisplay>
{
    public EditorWindowTests(VirtualDisplay display) => display.Use();

    private static bool WaitFor(Func<bool> condition, int ms)
    {
        var watch = Stopwatch.StartNew();
        while (watch.ElapsedMilliseconds < ms)
        {
            if (condition()) return true;
            Thread.Sleep(50);
        }
        return condition();
    }

    // The editor's board in a 540 × 960 window: 65-pixel cells, the lower-left corner at (75, 550).
    private static (int x, int y) EditorCell(int x, int y) => (75 + 32 + 65 * x, 550 - 32 - 65 * y);

    // The game's board in the same window: 77-pixel cells, row 3 at y = 440, column 0 at x = 77.
    private static (int x, int y) GameCell(double x, double y) => ((int)(77 + 77 * x), (int)(440 - 77 * (y - 3)));

    [Fact]
    public void A_three_block_level_built_by_hand_shows_its_par_is_saved_and_is_won_from_my_levels()
    {
        AppRunner.RequireDisplay();
        using var tmp = new TempFolder();
        var data = tmp.File("data");
        var shot = Path.Combine(AppContext.BaseDirectory, "editor-built.png");
        var built = AppRunner.Run(new[] { "--data-dir", data, "--ads", "off", "--screen", "editor", "--frames", "420", "--stats", "--screenshot", shot }, null, p =>
        {
            var window = Window(p);
            Thread.Sleep(1500);
            Click(window, 75, 640);
            Thread.Sleep(300);
            WindowInput.Drag(window, EditorCell(0, 5), EditorCell(1, 0), steps: 12, stepMs: 40, holdMs: 120);
            Thread.Sleep(300);
            Click(window, 465, 640);
            Thread.Sleep(300);
            Click(window, 395, 880);
        });
        Assert.True(built.ExitCode == 0, $"exit {built.ExitCode}: {built.Stderr}");
        var stats = built.Stats();
        Assert.Equal("editor", stats["screen"]);
        Assert.Equal("3", stats["editor_blocks"]);
        Assert.Equal("2", stats["editor_par"]);
        Assert.Equal("1", stats["my_levels"]);

        // My levels is pack 1000; its first level is the one saved.
        var won = AppRunner.Run(new[] { "--data-dir", data, "--ads", "off", "--level", "1000:1", "--frames", "600", "--stats" }, null, p =>
        {
            var window = Window(p);
            Thread.Sleep(3000);
            WindowInput.Drag(window, GameCell(1.5, 0), GameCell(0.5, 0), steps: 10, stepMs: 30, holdMs: 100);
            Thread.Sleep(500);
            WindowInput.Drag(window, GameCell(2, 4), GameCell(2, 1), steps: 10, stepMs: 30, holdMs: 100);
            Thread.Sleep(500);
            WindowInput.Drag(window, GameCell(0.5, 3), GameCell(6, 3), steps: 10, stepMs: 30, holdMs: 100);
            WaitFor(() => StoredInt(Path.Combine(data, "prefs.db"), "Star_1000_1") > 0, 5000);
        });
        Assert.True(won.ExitCode == 0, $"exit {won.ExitCode}: {won.Stderr}");
        Assert.Equal("2", won.Stats()["par"]);
        Assert.Equal(stats["editor_code"], won.Stats()["level_code"]);
        Assert.Equal(3L, StoredInt(Path.Combine(data, "prefs.db"), "Star_1000_1"));
    }
}
