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

    [Trait(LongTestsFirst.Trait, LongTestsFirst.Long)]
    [Fact]
    public void A_three_block_level_built_by_hand_shows_its_par_is_saved_and_is_won_from_my_levels()
    {
        AppRunner.RequireDisplay();
        using var tmp = new TempFolder();
        var data = tmp.File("data");
        var live = tmp.File("stats.txt");
        // --frames only as a ceiling: the run ends with TERM once the level is saved (a frame count would end it
        // before the script on a busy machine).
        var built = AppRunner.Run(new[] { "--data-dir", data, "--ads", "off", "--screen", "editor", "--frames", "3000", "--stats", "--stats-file", live }, null, p =>
        {
            var window = Window(p);
            string Stat(Dictionary<string, string> st, string key) => st.GetValueOrDefault(key, "");
            var start = AppRunner.WaitForStats(live, st => Stat(st, "screen") == "editor" && int.TryParse(Stat(st, "editor_blocks"), out _), "the editor never showed");
            int blocks = int.Parse(Stat(start, "editor_blocks"));
            AppRunner.ActUntil(live, () => Click(window, 75, 640), st => Stat(st, "editor_blocks") == (blocks + 1).ToString(), st => Stat(st, "editor_blocks") == blocks.ToString(), "the short block was not added");
            string code = Stat(AppRunner.ReadStats(live), "editor_code");
            AppRunner.ActUntil(live, () => WindowInput.Drag(window, EditorCell(0, 5), EditorCell(1, 0), steps: 12, stepMs: 40, holdMs: 120),
                st => Stat(st, "editor_code") != code, st => Stat(st, "editor_code") == code, "the short block was not dragged");
            AppRunner.ActUntil(live, () => Click(window, 465, 640), st => Stat(st, "editor_blocks") == (blocks + 2).ToString(), st => Stat(st, "editor_blocks") == (blocks + 1).ToString(), "the tall block was not added");
            AppRunner.ActUntil(live, () => Click(window, 395, 880), st => Stat(st, "my_levels") == "1", st => Stat(st, "my_levels") == "0", "the level was not saved");
            AppRunner.Stop(p);
        });
        Assert.True(built.ExitCode == 0, $"exit {built.ExitCode}: {built.Stderr}");
        var stats = built.Stats();
        Assert.Equal("editor", stats["screen"]);
        Assert.Equal("3", stats["editor_blocks"]);
        Assert.Equal("2", stats["editor_par"]);
        Assert.Equal("1", stats["my_levels"]);

        // My levels is pack 1000; its first level is the one saved. --frames only as a ceiling: the run ends with
        // TERM once the win is stored.
        File.Delete(live);
        var won = AppRunner.Run(new[] { "--data-dir", data, "--ads", "off", "--level", "1000:1", "--frames", "3000", "--stats", "--stats-file", live }, null, p =>
        {
            var window = Window(p);
            string Stat(Dictionary<string, string> st, string key) => st.GetValueOrDefault(key, "");
            AppRunner.WaitForStats(live, st => Stat(st, "board_keys") == "open", "the level never took input");
            void Move(int done, (int x, int y) from, (int x, int y) to) => AppRunner.ActUntil(live, () => WindowInput.Drag(window, from, to, steps: 10, stepMs: 30, holdMs: 100),
                st => Stat(st, "moves") == done.ToString() && Stat(st, "board_keys") == "open", st => Stat(st, "moves") == (done - 1).ToString() && Stat(st, "board_keys") == "open", $"move {done} was not made");
            Move(1, GameCell(1.5, 0), GameCell(0.5, 0));
            Move(2, GameCell(2, 4), GameCell(2, 1));
            AppRunner.ActUntil(live, () => WindowInput.Drag(window, GameCell(0.5, 3), GameCell(6, 3), steps: 10, stepMs: 30, holdMs: 100),
                st => Stat(st, "popup") == "win", st => Stat(st, "moves") == "2" && Stat(st, "board_keys") == "open", "the main block did not slide out to the win");
            WaitFor(() => StoredInt(Path.Combine(data, "prefs.db"), "Star_1000_1") > 0, 15_000);
            AppRunner.Stop(p);
        });
        Assert.True(won.ExitCode == 0, $"exit {won.ExitCode}: {won.Stderr}");
        Assert.Equal("2", won.Stats()["par"]);
        Assert.Equal(stats["editor_code"], won.Stats()["level_code"]);
        Assert.Equal(3L, StoredInt(Path.Combine(data, "prefs.db"), "Star_1000_1"));
    }
}
