/*
 * Runs the app at chosen window sizes, plays it with real mouse input through xdotool, and judges
 * it by the figures it writes. Each test gives AppRunner.Run a callback that finds the window,
 * then alternates between sending input and waiting for the live stats file to show the result.
 * The waits keep the steps in order: input sent before the app is ready for it could be lost or
 * hit the wrong thing. The runs ask for 100000 frames so that the callback ends the app, and the
 * exit code, and in some tests the final stats, are checked afterwards.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using static SlideOut.Desktop.Tests.WindowInput;

namespace SlideOut.Desktop.Tests;

/// <summary>The game in windows that are not phone-shaped: a wide window's level pages, and the smallest window.</summary>
public partial class WideWindowTests : IClassFixture<VirtualDisplay>
{
    public WideWindowTests(VirtualDisplay display) => display.Use();

    /// <summary>Waits until the app's figures show <paramref name="screen"/> (level pages at rest on their page).</summary>
    private static void WaitForScene(string live, string screen) =>
        AppRunner.WaitForStats(live, s => s.GetValueOrDefault("screen") == screen && (screen != "levels" || s.GetValueOrDefault("levels_page_offset") == "0"), $"the {screen} screen never showed");

    /// <summary>The level pages at rest on page <paramref name="page"/>: no swipe or glide under way.</summary>
    private static bool Resting(Dictionary<string, string> s, string page) =>
        s.GetValueOrDefault("screen") == "levels" && s.GetValueOrDefault("levels_page") == page && s.GetValueOrDefault("levels_page_offset") == "0";

    /// <summary>
    /// Sends TERM rather than using Process.Kill, which on Linux sends KILL: the app must be able
    /// to end by itself, since the callers go on to expect exit code 0 and some read its final
    /// stats.
    /// </summary>
    private static void Terminate(Process p) => AppRunner.Tool("kill", "-TERM", p.Id.ToString());

    [Fact]
    public void At_1200x700_a_350_pixel_swipe_turns_the_page_and_each_wheel_notch_turns_one_more_and_lands()
    {
        AppRunner.RequireDisplay();
        using var tmp = new TempFolder();
        var data = tmp.File("data");
        var live = tmp.File("stats.txt");
        var r = AppRunner.Run(new[] { "--data-dir", data, "--size", "1200x700", "--screen", "levels:0", "--ads", "off", "--frames", "100000", "--stats", "--stats-file", live }, whileRunning: p =>
        {
            var window = Window(p);
            WaitForScene(live, "levels");
            // Slow (well over the quick-swipe time): only the distance counts, 350 px of a 1200 px window.
            Drag(window, (800, 360), (450, 360), 14, 40, holdMs: 60);
            AppRunner.WaitForStats(live, s => Resting(s, "2"), "the swipe did not land on page 2");
            // Button 5 is a wheel notch down in X and button 4 a notch up. The pointer is first
            // put over the window, because wheel clicks go to what lies under it; the later clicks
            // name no position and rely on it staying there.
            AppRunner.Tool("xdotool", "mousemove", "--window", window, "600", "360", "click", "5");
            AppRunner.WaitForStats(live, s => Resting(s, "3"), "a wheel notch did not land on page 3");
            // Down, and up while the pages still glide.
            AppRunner.Tool("xdotool", "click", "5");
            // Waits for the page number only, not for Resting, which would let the glide finish.
            // The notch back can thus arrive in mid-glide, and must still bring page 4 back to
            // page 3 and let it land.
            AppRunner.WaitForStats(live, s => s.GetValueOrDefault("levels_page") == "4", "the second notch did not turn to page 4");
            AppRunner.Tool("xdotool", "click", "4");
            AppRunner.WaitForStats(live, s => Resting(s, "3"), "the notch back did not land on page 3");
            Terminate(p);
        });

        Assert.True(r.ExitCode == 0, r.Stderr);
        var stats = r.Stats();
        Assert.Equal("levels", stats["screen"]);
        // Swipe: page 2; wheel down: 3; down, up: 3 again, standing exactly on its place.
        Assert.Equal("3", stats["levels_page"]);
        // The offset is compared as the text "0", so a page that stops slightly off its place
        // fails.
        Assert.Equal("0", stats["levels_page_offset"]);
    }

    [Fact]
    public void During_a_drag_in_a_wide_window_the_neighbour_page_shows_beside_the_column()
    {
        AppRunner.RequireDisplay();
        using var tmp = new TempFolder();
        var data = tmp.File("data");
        var live = tmp.File("stats.txt");
        var r = AppRunner.Run(new[] { "--data-dir", data, "--size", "1200x700", "--screen", "levels:0", "--ads", "off", "--frames", "100000", "--stats", "--stats-file", live }, whileRunning: p =>
        {
            var window = Window(p);
            WaitForScene(live, "levels");
            // The drag is spelled out instead of calling Drag because the button has to stay down
            // when the app ends.
            AppRunner.Tool("xdotool", "mousemove", "--window", window, "800", "360", "mousedown", "1");
            Thread.Sleep(80);
            // Twelve moves of at most 30 pixels, from 780 to 450, which makes 350 pixels from the
            // press at 800. The pauses between them let the app see a drag in progress rather than
            // one jump.
            for (int x = 780; x >= 450; x -= 30)
            {
                AppRunner.Tool("xdotool", "mousemove", "--window", window, x.ToString(), "360");
                Thread.Sleep(30);
            }
            // A figure that is missing or not a number counts as not yet reached, so the wait goes
            // on until more than the nine items of one page are shown.
            AppRunner.WaitForStats(live, s => int.TryParse(s.GetValueOrDefault("level_items_on_screen"), out int n) && n > 9, "the drag showed no neighbour page");
            // Ended with the button still held: the last frame is the drag's.
            Terminate(p);
            // The button is released only after the app has gone, so the release cannot change the
            // last frame. It has to be released all the same: the pressed state belongs to the X
            // server, which the other tests of this class use too.
            p.WaitForExit(20_000);
            AppRunner.Tool("xdotool", "mouseup", "1");
        });

        Assert.True(r.ExitCode == 0, r.Stderr);
        var stats = r.Stats();
        // The drag is as long as the swipe that turns the page in the test above, but without the
        // release the page number must still be the first.
        Assert.Equal("1", stats["levels_page"]);
        // The page on show has nine items; the next page's stand beside it in the window.
        Assert.True(int.Parse(stats["level_items_on_screen"]) > 9, "only the column's items are drawn: " + stats["level_items_on_screen"]);
    }

    // The game screen of a 1280 × 720 window (canvas at 0.375): the board, 97.6 pixels a cell, centred at
    // (450.6, 360); the panel beside it, its middle at x = 994.4.
    private static (int x, int y) WideCell(float wx, float wy) => ((int)(450.6f + (wx - 3) * 97.6f), (int)(360 - (wy - 3) * 97.6f));

    /// <summary>
    /// Window pixels for the 1280 by 720 layout, 75 to the left and right of the panel's middle at
    /// about 994. They have to change together with WideCell when the layout does.
    /// </summary>
    private static readonly (int x, int y) WideUndo = (919, 382), WideRedo = (1069, 382);

    [Fact]
    public void In_a_1280x720_window_the_board_beside_the_panel_takes_drags_and_the_panels_undo_and_redo_take_clicks()
    {
        AppRunner.RequireDisplay();
        using var tmp = new TempFolder();
        var data = tmp.File("data");
        var live = tmp.File("stats.txt");
        var r = AppRunner.Run(new[] { "--data-dir", data, "--size", "1280x720", "--level", "0:1", "--ads", "off", "--frames", "100000", "--stats", "--stats-file", live }, whileRunning: p =>
        {
            // Input goes to the window by its id, so the coordinates below are relative to its top
            // left corner and not to the screen.
            var window = Window(p);
            AppRunner.WaitForStats(live, s => s.GetValueOrDefault("board_keys") == "open", "the board never opened");
            // Beginner level 1: the upright block in column 4 goes down a cell, then the red block slides out.
            Drag(window, WideCell(4.5f, 2.5f), WideCell(4.5f, 1.4f), 8, 30, holdMs: 60);
            AppRunner.WaitForStats(live, s => s.GetValueOrDefault("moves") == "1", "the drag on the board made no move");
            // Undo and redo each count as a move.
            Click(window, WideUndo.x, WideUndo.y, holdMs: 90);
            // The count shows that the click was taken; the second condition holds back the next
            // click until the board reports itself open again.
            AppRunner.WaitForStats(live, s => s.GetValueOrDefault("moves") == "2" && s.GetValueOrDefault("board_keys") == "open", "the panel's undo control took no click");
            Click(window, WideRedo.x, WideRedo.y, holdMs: 90);
            AppRunner.WaitForStats(live, s => s.GetValueOrDefault("moves") == "3" && s.GetValueOrDefault("board_keys") == "open", "the panel's redo control took no click");
            // WideCell turns these into (255, 311) and (675, 311), a pull of 4.3 cells to the
            // right. A larger second argument means higher up in the window, as y is subtracted
            // there.
            Drag(window, WideCell(1f, 3.5f), WideCell(5.3f, 3.5f), 6, 30, holdMs: 60);
            // The win proves more than the move count does: redo must really have put the upright
            // block back down, or the red one could not get out.
            AppRunner.WaitForStats(live, s => s.GetValueOrDefault("popup") == "win", "the redone block did not free the red one");
            AppRunner.Stop(p);
        });
        Assert.True(r.ExitCode == 0, r.Stderr);
    }

    [Fact]
    public void A_tall_game_window_resized_to_1280x720_takes_the_side_by_side_arrangement_at_once_and_its_panel_takes_clicks()
    {
        AppRunner.RequireDisplay();
        using var tmp = new TempFolder();
        var data = tmp.File("data");
        var live = tmp.File("stats.txt");
        var r = AppRunner.Run(new[] { "--data-dir", data, "--size", "540x960", "--level", "0:1", "--ads", "off", "--frames", "100000", "--stats", "--stats-file", live }, whileRunning: p =>
        {
            var window = Window(p);
            AppRunner.WaitForStats(live, s => s.GetValueOrDefault("board_input") == "open", "the board never opened");
            // Pins the arrangement at the start, so that "wide" further down can only be the
            // effect of the resize.
            Assert.Equal("tall", AppRunner.ReadStats(live)["screen_layout"]);
            AppRunner.Tool("xdotool", "windowsize", window, "1280", "720");
            // The returned size is not used, and running out of tries does not fail here; the wait
            // for the wide arrangement that follows decides.
            WaitForGeometry(window, g => g == (1280, 720));
            AppRunner.WaitForStats(live, s => s.GetValueOrDefault("screen_layout") == "wide", "the resized window kept the tall arrangement");
            // WideCell gives fixed pixels, which hit the right block only once the board stands at
            // its wide place, hence a pause before the drag.
            Thread.Sleep(600);
            // From y 408 to y 516, a little over one cell of 97.6 pixels, which moves the block
            // one cell down.
            Drag(window, WideCell(4.5f, 2.5f), WideCell(4.5f, 1.4f), 8, 30, holdMs: 60);
            AppRunner.WaitForStats(live, s => s.GetValueOrDefault("moves") == "1", "the drag on the board beside the panel made no move");
            Click(window, WideUndo.x, WideUndo.y, holdMs: 90);
            AppRunner.WaitForStats(live, s => s.GetValueOrDefault("moves") == "2", "the panel's undo control took no click");
            // And back: a tall window has the column again.
            AppRunner.Tool("xdotool", "windowsize", window, "540", "960");
            AppRunner.WaitForStats(live, s => s.GetValueOrDefault("screen_layout") == "tall", "the window made tall again kept the wide arrangement");
            AppRunner.Stop(p);
        });
        Assert.True(r.ExitCode == 0, r.Stderr);
    }

    [GeneratedRegex(@"Geometry: (\d+)x(\d+)")]
    private static partial Regex GeometryLine();

    /// <summary>
    /// Asks the X server for the size, not the app, so it shows what the window really has. Output
    /// such as "Geometry: 1280x720" gives (1280, 720); output without such a line fails the test at
    /// once.
    /// </summary>
    private static (int w, int h) Geometry(string window)
    {
        var m = GeometryLine().Match(AppRunner.Tool("xdotool", "getwindowgeometry", window));
        Assert.True(m.Success, "no geometry for the window");
        return (int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value));
    }

    /// <summary>
    /// Reads the size once, then up to 50 times more at 100 ms steps, so it gives up after 5 s plus
    /// the time the tool takes. It returns the last size read whether or not done accepted it, and
    /// leaves the verdict to the caller.
    /// </summary>
    private static (int w, int h) WaitForGeometry(string window, Func<(int w, int h), bool> done)
    {
        var g = Geometry(window);
        for (int i = 0; i < 50 && !done(g); i++)
        {
            Thread.Sleep(100);
            g = Geometry(window);
        }
        return g;
    }

    /// <summary>
    /// The first case is too small both ways and must end at both minimums. In the second only the
    /// height is too small, so the width of 640 must be kept.
    /// </summary>
    [Theory]
    [InlineData(300, 400, 360, 640)]
    [InlineData(640, 360, 640, 640)]
    public void The_window_does_not_stay_smaller_than_the_smallest_size(int w, int h, int minW, int minH)
    {
        AppRunner.RequireDisplay();
        using var tmp = new TempFolder();
        var data = tmp.File("data");
        (int w, int h) after = default;
        var live = tmp.File("stats.txt");
        var r = AppRunner.Run(new[] { "--data-dir", data, "--ads", "off", "--frames", "100000", "--stats", "--stats-file", live }, whileRunning: p =>
        {
            var window = Window(p);
            // Waits for the main screen so that the resize meets a running game and not one still
            // starting up.
            WaitForScene(live, "main");
            AppRunner.Tool("xdotool", "windowsize", window, w.ToString(), h.ToString());
            // The window may have the small size for a moment, so the size is polled until both
            // sides are large enough. The result goes to a variable outside the callback, because
            // it is judged after the app has ended.
            after = WaitForGeometry(window, g => g.w >= minW && g.h >= minH);
            Terminate(p);
        });

        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.True(after.w >= minW && after.h >= minH, $"resized to {w}x{h}, the window stayed {after.w}x{after.h}");
        // Also rules out growing too far: 300x400 must give exactly 360x640, and 640x360 exactly
        // 640x640.
        Assert.Equal((Math.Max(w, minW), Math.Max(h, minH)), after);
    }
}
