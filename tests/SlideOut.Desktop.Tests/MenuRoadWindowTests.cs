using Microsoft.Data.Sqlite;
using static SlideOut.Desktop.Tests.WindowInput;

namespace SlideOut.Desktop.Tests;

/// <summary>
/// The road of a level as a new player walks it in the real window, with the real pointer: main screen, the
/// pack list, a locked pack, the level pages and a swipe, a level won with real drags, back to the pages; then
/// the game started again over the same data.
/// </summary>
public class MenuRoadWindowTests : IClassFixture<VirtualDisplay>
{
    public MenuRoadWindowTests(VirtualDisplay display) => display.Use();

    // Places in the default 540 × 960 window (the canvas at half scale; the board 77.5 pixels a cell, centred).
    private static readonly (int x, int y) Play = (270, 605), BeginnerPack = (270, 240), EasyPack = (270, 405),
        LevelOne = (100, 300), Back = (70, 62), NextLevel = (270, 567);

    // Beginner level 1: the vertical block in column 4 moves down a cell, then the red block slides out.
    private static (int x, int y) Cell(float wx, float wy) => ((int)(270 + (wx - 3) * 77.5f), (int)(480 - (wy - 3) * 77.5f));

    /// <summary>A press held for a few frames, as a finger does (raylib misses a press and release between two frames).</summary>
    private static void Click(string window, (int x, int y) at) => WindowInput.Click(window, at.x, at.y, holdMs: 90);

    /// <summary>Waits until the stored value of <paramref name="key"/> is <paramref name="value"/>, up to a few seconds.</summary>
    private static bool WaitStored(string db, string key, long value, int ms = 6000)
    {
        for (int waited = 0; waited < ms; waited += 100)
        {
            if (StoredInt(db, key) == value) return true;
            Thread.Sleep(100);
        }
        return false;
    }

    [Trait(LongTestsFirst.Trait, LongTestsFirst.Long)]
    [Fact]
    public void A_new_player_walks_from_the_main_screen_through_the_packs_and_pages_to_a_won_level_and_back()
    {
        AppRunner.RequireDisplay();
        using var tmp = new TempFolder();
        var data = tmp.File("data");
        var db = Path.Combine(data, "prefs.db");
        bool won = false;

        // Without the demo ads: no interstitial over the win, and the board keeps the whole window's width.
        var live = tmp.File("stats.txt");
        // --frames only as a ceiling: the run ends with TERM once the level pages are back on show.
        var first = AppRunner.Run(new[] { "--data-dir", data, "--ads", "off", "--frames", "3000", "--stats", "--stats-file", live }, whileRunning: p =>
        {
            var window = Window(p);
            string Stat(Dictionary<string, string> st, string key) => st.GetValueOrDefault(key, "");
            bool On(Dictionary<string, string> st, string screen) => Stat(st, "screen") == screen;
            // The pages at rest on page n: no swipe or glide under way.
            bool Resting(Dictionary<string, string> st, string page) => On(st, "levels") && Stat(st, "levels_page") == page && Stat(st, "levels_page_offset") == "0";
            AppRunner.WaitForStats(live, st => On(st, "main"), "the main screen never showed");
            AppRunner.ActUntil(live, () => Click(window, Play), st => On(st, "packs"), st => On(st, "main"), "Play did not open the packs");
            // Locked at first: its lock board pulses.
            AppRunner.ActUntil(live, () => Click(window, EasyPack), st => Stat(st, "pack_lock_pulses") == "1", st => Stat(st, "pack_lock_pulses") == "0", "the locked pack did not pulse");
            AppRunner.ActUntil(live, () => Click(window, BeginnerPack), st => Resting(st, "1"), st => On(st, "packs"), "the beginner pack did not open its pages");
            // A quick swipe to the next page, and back.
            AppRunner.ActUntil(live, () => Drag(window, (460, 520), (160, 520), 4, 25, holdMs: 60), st => Resting(st, "2"), st => Resting(st, "1"), "the swipe did not turn the page");
            AppRunner.ActUntil(live, () => Drag(window, (160, 520), (460, 520), 4, 25, holdMs: 60), st => Resting(st, "1"), st => Resting(st, "2"), "the swipe back did not turn the page");
            // The level slides in; then its two moves.
            AppRunner.ActUntil(live, () => Click(window, LevelOne), st => Stat(st, "level") == "1" && Stat(st, "board_keys") == "open", st => Resting(st, "1"), "level 1 did not open");
            AppRunner.ActUntil(live, () => Drag(window, Cell(4.5f, 2.5f), Cell(4.5f, 1.4f), 8, 30, holdMs: 60),
                st => Stat(st, "moves") == "1" && Stat(st, "board_keys") == "open", st => Stat(st, "moves") == "0" && Stat(st, "board_keys") == "open", "the first move was not made");
            AppRunner.ActUntil(live, () => Drag(window, Cell(1f, 3.5f), Cell(5.3f, 3.5f), 6, 30, holdMs: 60),
                st => Stat(st, "popup") == "win", st => Stat(st, "moves") == "1" && Stat(st, "board_keys") == "open", "the red block did not slide out to the win");
            won = WaitStored(db, "Star_0_1", 3);
            AppRunner.ActUntil(live, () => Click(window, NextLevel), st => Stat(st, "level") == "2" && Stat(st, "popup") == "none" && Stat(st, "board_keys") == "open",
                st => Stat(st, "popup") == "win", "Next Level did not open level 2");
            AppRunner.ActUntil(live, () => Click(window, Back), st => Resting(st, "1"), st => On(st, "game"), "the back control did not return to the level pages");
            AppRunner.Stop(p);
        });

        Assert.True(first.ExitCode == 0, $"exit {first.ExitCode}: {first.Stderr}");
        Assert.True(won, "level 1 was not won with three stars:\n" + first.Stdout);
        var stats = first.Stats();
        Assert.Equal("levels", stats["screen"]);
        Assert.Equal("BEGINNER", stats["levels_mode"]);
        Assert.Equal("1", stats["levels_page"]);
        Assert.Equal("34", stats["levels_pages"]);
        Assert.Equal("9", stats["level_items_shown"]);
        Assert.Equal("27", stats["level_items"]);
        Assert.Equal("1", stats["pack_lock_pulses"]);
        Assert.True(int.Parse(stats["level_page_moves"]) >= 2, "the swipes did not move the pages: " + stats["level_page_moves"]);
        // The pages glided as pictures of themselves and still landed where the swipes sent them (page 1 above).
        Assert.True(int.Parse(stats["level_page_pictures"]) >= 2, "no page was drawn from its picture: " + stats["level_page_pictures"]);
        Assert.Equal(2L, StoredInt(db, "Mode_0"));

        // Started again over the same data: the pages show level 1 done and level 2 current.
        var shot = tmp.File("pages.png");
        File.Delete(live);
        var again = AppRunner.Run(new[] { "--data-dir", data, "--ads", "off", "--frames", "600", "--screenshot", shot, "--stats", "--stats-file", live }, whileRunning: p =>
        {
            var window = Window(p);
            string Stat(Dictionary<string, string> st, string key) => st.GetValueOrDefault(key, "");
            AppRunner.WaitForStats(live, st => Stat(st, "screen") == "main", "the main screen never showed");
            AppRunner.ActUntil(live, () => Click(window, Play), st => Stat(st, "screen") == "packs", st => Stat(st, "screen") == "main", "Play did not open the packs");
            AppRunner.ActUntil(live, () => Click(window, BeginnerPack), st => Stat(st, "screen") == "levels" && Stat(st, "levels_page_offset") == "0",
                st => Stat(st, "screen") == "packs", "the beginner pack did not open its pages");
        });
        Assert.True(again.ExitCode == 0, $"exit {again.ExitCode}: {again.Stderr}");
        var after = again.Stats();
        Assert.Equal("levels", after["screen"]);
        Assert.Equal("BEGINNER", after["levels_mode"]);
        var pic = Picture.Load(shot);
        // Level 1's lit stars at the foot of its card; level 2's orange highlight around its card; level 3 dimmed.
        Assert.True(pic.Share(0.06f, 0.34f, 0.31f, 0.39f, Picture.StarGold) > 0.08, "level 1 shows no stars");
        Assert.True(pic.Share(0.36f, 0.215f, 0.38f, 0.39f, Picture.HighlightOrange) > 0.3, "level 2 is not highlighted");
        Assert.True(pic.Share(0.06f, 0.215f, 0.08f, 0.39f, Picture.HighlightOrange) < 0.05, "level 1 is still highlighted");
    }

    [Theory]
    [InlineData("packs", "packs", 0.03f)]
    [InlineData("levels:EASY", "levels", 0.03f)]
    [InlineData("daily", "daily", 0.1f)]
    [InlineData("settings", "settings", 0.1f)]
    public void The_screen_option_opens_a_menu_screen(string option, string screen, float titleTop)
    {
        AppRunner.RequireDisplay();
        using var tmp = new TempFolder();
        var shot = tmp.File("menu.png");
        var r = AppRunner.Run(new[] { "--data-dir", tmp.File("data"), "--screen", option, "--frames", "60", "--screenshot", shot, "--stats" });
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        Assert.Equal(screen, r.Stats()["screen"]);
        var pic = Picture.Load(shot);
        Assert.True(pic.Share(0.3f, titleTop, 0.7f, titleTop + 0.07f, Picture.NearWhite) > 0.05, "the screen's title is missing");
    }

    [Fact]
    public void The_screen_option_and_the_level_option_cannot_be_given_together()
    {
        var r = AppRunner.Run(new[] { "--screen", "packs", "--level", "0:1" });
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("--screen and --level", r.Stderr);
    }

    [Theory]
    [InlineData("levels")]
    [InlineData("menu")]
    [InlineData("levels:")]
    [InlineData("daily:3")]
    public void A_bad_screen_option_is_named_and_refused(string option)
    {
        // Which screens there are is known once the scene is built, in the window.
        AppRunner.RequireDisplay();
        using var tmp = new TempFolder();
        var r = AppRunner.Run(new[] { "--data-dir", tmp.File("data"), "--screen", option });
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("--screen", r.Stderr);
    }
}
