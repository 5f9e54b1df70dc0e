using System.Diagnostics;
using Microsoft.Data.Sqlite;
using static SlideOut.Desktop.Tests.WindowInput;

namespace SlideOut.Desktop.Tests;

/// <summary>
/// The demo ads in the real window, played with xdotool as a new player would: hints, the rewarded video, the
/// interstitial after a win, the banner's dislike, and the --ads switches. Positions are in the default
/// 540 × 960 window with the banner's room at the bottom.
/// </summary>
public class AdsWindowTests : IClassFixture<VirtualDisplay>
{
    public AdsWindowTests(VirtualDisplay display) => display.Use();

    private const int HintX = 130, HintY = 765;
    private const int RewardCloseX = 270, RewardCloseY = 690;
    private const int InterstitialCloseX = 455, InterstitialCloseY = 168;
    private const int DislikeX = 500, DislikeY = 918;

    // A hint lays the level out again; the controls come back once the blocks have slid in.
    private const int ControlsBack = 1800;

    private static readonly Dictionary<string, string?> English = new() { ["LANG"] = "C", ["LC_ALL"] = null, ["LC_MESSAGES"] = null };

    [Fact]
    public void A_new_player_spends_both_hints_earns_a_third_from_a_rewarded_video_and_dislikes_the_banner()
    {
        AppRunner.RequireDisplay();
        using var tmp = new TempFolder();
        var data = tmp.File("data");
        var db = Path.Combine(data, "prefs.db");
        // The network's dislike report is an ordinary console line, shown with --verbose. The run ends by signal
        // once the script is done, however fast the frames ran.
        var r = AppRunner.Run(new[] { "--data-dir", data, "--level", "0:1", "--stats", "--verbose" }, English, (p, stderr) =>
        {
            var window = Window(p);
            WaitFor(() => Hints(db) == 2, "the first stock of 2 was never stored");
            Thread.Sleep(2500);
            ClickUntil(window, HintX, HintY, () => Hints(db) == 1, "the first hint was never spent");
            Thread.Sleep(ControlsBack);
            // A hint on show takes no second press: Replay ends it (and brings the preloaded interstitial, closed
            // with Escape once its close control shows).
            Key(window, "r");
            WaitFor(() => stderr().Contains("express OnAdShow,type:2"), "the replay's interstitial never showed");
            KeyUntil(window, "Escape", () => stderr().Contains("express OnAdClose,type:2"));
            Thread.Sleep(ControlsBack);
            ClickUntil(window, HintX, HintY, () => Hints(db) == 0, "the second hint was never spent");
            Thread.Sleep(ControlsBack);
            Key(window, "r");
            Thread.Sleep(ControlsBack);
            // "AD": the preloaded video plays, and its countdown pays one hint.
            Click(window, HintX, HintY);
            WaitFor(() => Hints(db) == 1, "the rewarded video never paid its hint", 15_000);
            Thread.Sleep(500);
            Click(window, RewardCloseX, RewardCloseY);
            Thread.Sleep(800);
            Click(window, DislikeX, DislikeY);
            WaitFor(() => stderr().Contains("express dislike OnSelected:"), "the dislike never reached the network");
            // The network's report is acted on by the game's next frame.
            Thread.Sleep(500);
            Stop(p);
        });

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        var stats = r.Stats();
        Assert.Equal("1", stats["hints"]);
        Assert.Equal("1", stats["ads_shown_rewarded"]);
        Assert.Equal("none", stats["ad_on_screen"]);
        Assert.Equal("hidden", stats["ad_banner"]);
        Assert.Contains("express dislike OnSelected:", r.Stderr);
        Assert.Equal("none", stats["popup"]);
    }

    [Fact]
    public void A_win_leaves_the_popup_in_view_and_the_interstitial_comes_with_Next_Level()
    {
        AppRunner.RequireDisplay();
        using var tmp = new TempFolder();
        var data = tmp.File("data");
        var db = Path.Combine(data, "prefs.db");
        bool coveredEarly = true;
        var r = AppRunner.Run(new[] { "--data-dir", data, "--level", "0:1", "--stats", "--verbose" }, English, (p, stderr) =>
        {
            var window = Window(p);
            WaitFor(() => Hints(db) == 2, "the scene never started");
            Thread.Sleep(2500);
            // The level's two moves: the purple block down one cell, then the red block out.
            Drag(window, 379, 480, 379, 552);
            Thread.Sleep(600);
            Drag(window, 127, 408, 447, 408);
            WaitFor(() => StoredInt(db, "Star_0_1") > 0, "the win was never stored");
            // The popup comes a second after the win; the stars count up; nothing covers them.
            Thread.Sleep(4000);
            coveredEarly = stderr().Contains("express OnAdShow,type:2");
            Key(window, "Return");
            WaitFor(() => stderr().Contains("express OnAdShow,type:2"), "Next Level brought no interstitial");
            Thread.Sleep(1700);
            ClickUntil(window, InterstitialCloseX, InterstitialCloseY, () => stderr().Contains("express OnAdClose,type:2"), "the card's close control never closed it");
            Thread.Sleep(500);
            Stop(p);
        });

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        Assert.False(coveredEarly, "the interstitial covered the win popup");
        var stats = r.Stats();
        Assert.Equal("none", stats["popup"]);
        Assert.Equal("shown", stats["ad_banner"]);
        Assert.Equal("1", stats["ads_shown_interstitial"]);
        Assert.Equal("none", stats["ad_on_screen"]);
    }

    [Fact]
    public void Offline_a_hint_on_AD_says_the_network_is_off_and_that_line_is_on_show()
    {
        AppRunner.RequireDisplay();
        using var tmp = new TempFolder();
        var data = tmp.File("data");
        var db = Path.Combine(data, "prefs.db");
        int before = 0;
        // No frame limit: the run ends when the line has come (a toast lasts seconds of game time, however slow
        // the frames), by the terminate signal.
        var r = AppRunner.Run(new[] { "--data-dir", data, "--level", "0:1", "--ads", "offline", "--verbose", "--stats" }, English, (p, stderr) =>
        {
            var window = Window(p);
            WaitFor(() => Hints(db) == 2, "the scene never started");
            Thread.Sleep(2500);
            KeyUntil(window, "h", () => Hints(db) == 1);
            Thread.Sleep(ControlsBack);
            // Replay ends the hint on show (offline, no interstitial comes with it).
            Key(window, "r");
            Thread.Sleep(ControlsBack);
            KeyUntil(window, "h", () => Hints(db) == 0);
            Thread.Sleep(ControlsBack);
            Key(window, "r");
            Thread.Sleep(ControlsBack);
            before = Messages(stderr()).Count;
            Key(window, "h");
            WaitFor(() => Messages(stderr()).Count > before, "the press on AD told the player nothing", 5_000);
            Stop(p);
        });

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        var stats = r.Stats();
        var messages = Messages(r.Stderr).Skip(before).ToList();
        Assert.True(messages.Count == 1, "one line, no \"loading\" first: " + string.Join(" | ", messages));
        Assert.Contains("offline", messages[0], StringComparison.OrdinalIgnoreCase);
        Assert.Equal(messages[^1], stats["toast"]);
        Assert.Equal("0", stats["hints"]);
        Assert.Equal("0", stats["ads_shown_rewarded"]);
    }

    /// <summary>Ends the game as a terminal's Ctrl+C would: it quits cleanly and prints its figures.</summary>
    private static void Stop(Process p) => AppRunner.Stop(p);

    private static List<string> Messages(string stderr) =>
        stderr.Split('\n').Where(l => l.Contains("message to the player: ")).Select(l => l[(l.IndexOf("message to the player: ") + 23)..].Trim()).ToList();

    [Fact]
    public void With_ads_off_no_banner_or_interstitial_shows_but_an_asked_for_video_plays()
    {
        AppRunner.RequireDisplay();
        using var tmp = new TempFolder();
        var data = tmp.File("data");
        var db = Path.Combine(data, "prefs.db");
        var r = AppRunner.Run(new[] { "--data-dir", data, "--level", "0:1", "--ads", "off", "--stats", "--verbose" }, English, (p, stderr) =>
        {
            var window = Window(p);
            WaitFor(() => Hints(db) == 2, "the scene never started");
            Thread.Sleep(2500);
            KeyUntil(window, "h", () => Hints(db) == 1);
            Thread.Sleep(ControlsBack);
            // Replay ends the hint on show; it asks for an interstitial, which the switch declines.
            Key(window, "r");
            Thread.Sleep(ControlsBack);
            KeyUntil(window, "h", () => Hints(db) == 0);
            Thread.Sleep(ControlsBack);
            Key(window, "r");
            Thread.Sleep(ControlsBack);
            Key(window, "h");
            WaitFor(() => Hints(db) == 1, "the rewarded video never paid its hint", 15_000);
            Thread.Sleep(300);
            KeyUntil(window, "Escape", () => stderr().Contains("rewardVideoAd close"));
            Thread.Sleep(500);
            Key(window, "r");
            Thread.Sleep(ControlsBack);
            Stop(p);
        });

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        var stats = r.Stats();
        Assert.Equal("hidden", stats["ad_banner"]);
        Assert.Equal("0", stats["ads_shown_interstitial"]);
        Assert.Equal("1", stats["ads_shown_rewarded"]);
        Assert.Equal("none", stats["ad_on_screen"]);
        Assert.Equal("none", stats["popup"]);
        Assert.Equal("1", stats["hints"]);
    }

    private static void ClickUntil(string window, int x, int y, Func<bool> done, string failure)
    {
        for (int attempt = 0; attempt < 10; attempt++)
        {
            Click(window, x, y);
            for (int wait = 0; wait < 20; wait++)
            {
                if (done()) return;
                Thread.Sleep(50);
            }
        }
        Assert.Fail(failure);
    }

    private static void Key(string window, string key) =>
        AppRunner.Tool("xdotool", "keydown", "--window", window, key, "keyup", "--window", window, key);

    private static void KeyUntil(string window, string key, Func<bool> done)
    {
        for (int attempt = 0; attempt < 10; attempt++)
        {
            Key(window, key);
            for (int wait = 0; wait < 20; wait++)
            {
                if (done()) return;
                Thread.Sleep(50);
            }
        }
        Assert.Fail("the key " + key + " never took effect");
    }

    private static void Drag(string window, int x0, int y0, int x1, int y1) =>
        WindowInput.Drag(window, (x0, y0), (x1, y1), steps: 8, stepMs: 30, holdMs: 80);

    private static void WaitFor(Func<bool> done, string failure, int timeoutMs = 20_000)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(watch.ElapsedMilliseconds < timeoutMs, failure);
            Thread.Sleep(50);
        }
    }

    /// <summary>The stored hint stock, or null while the store or the key is not there yet.</summary>
    private static long? Hints(string db) => StoredInt(db, "Hint");
}
