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


    private static readonly Dictionary<string, string?> English = new() { ["LANG"] = "C", ["LC_ALL"] = null, ["LC_MESSAGES"] = null };

    [Trait(LongTestsFirst.Trait, LongTestsFirst.Long)]
    [Fact]
    public void A_new_player_spends_both_hints_earns_a_third_from_a_rewarded_video_and_dislikes_the_banner()
    {
        AppRunner.RequireDisplay();
        using var tmp = new TempFolder();
        var data = tmp.File("data");
        var db = Path.Combine(data, "prefs.db");
        // The network's dislike report is an ordinary console line, shown with --verbose. The run ends by signal
        // once the script is done, however fast the frames ran.
        var live = tmp.File("stats.txt");
        var r = AppRunner.Run(new[] { "--data-dir", data, "--level", "0:1", "--stats", "--verbose", "--stats-file", live }, English, (p, stderr) =>
        {
            var window = Window(p);
            var board = new Board(live);
            WaitFor(() => Hints(db) == 2, "the first stock of 2 was never stored");
            board.Opened("the level never took input");
            board.ThenOpened(() => ClickUntil(window, HintX, HintY, () => Hints(db) == 1, "the first hint was never spent"), "the controls never came back after the first hint");
            // A hint on show takes no second press: Replay ends it (and brings the preloaded interstitial, closed
            // with Escape once its close control shows).
            board.ThenOpened(() =>
            {
                Key(window, "r");
                WaitFor(() => stderr().Contains("express OnAdShow,type:2"), "the replay's interstitial never showed");
                KeyUntil(window, "Escape", () => stderr().Contains("express OnAdClose,type:2"));
            }, "the board never opened again after the replay");
            board.ThenOpened(() => ClickUntil(window, HintX, HintY, () => Hints(db) == 0, "the second hint was never spent"), "the controls never came back after the second hint");
            board.ThenOpened(() => Key(window, "r"), "the board never opened again after the second replay");
            // "AD": the preloaded video plays, and its countdown pays one hint.
            Click(window, HintX, HintY);
            WaitFor(() => Hints(db) == 1, "the rewarded video never paid its hint", 15_000);
            ClickUntil(window, RewardCloseX, RewardCloseY, () => board.Stat("ad_on_screen") == "none", "the video's close control never closed it");
            ClickUntil(window, DislikeX, DislikeY, () => stderr().Contains("express dislike OnSelected:"), "the dislike never reached the network");
            // The network's report is acted on by the game's next frame.
            board.Until(s => s.GetValueOrDefault("ad_banner") == "hidden", "the disliked banner stayed");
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

    [Trait(LongTestsFirst.Trait, LongTestsFirst.Long)]
    [Fact]
    public void A_win_leaves_the_popup_in_view_and_the_interstitial_comes_with_Next_Level()
    {
        AppRunner.RequireDisplay();
        using var tmp = new TempFolder();
        var data = tmp.File("data");
        var db = Path.Combine(data, "prefs.db");
        bool coveredEarly = true;
        var live = tmp.File("stats.txt");
        var r = AppRunner.Run(new[] { "--data-dir", data, "--level", "0:1", "--stats", "--verbose", "--stats-file", live }, English, (p, stderr) =>
        {
            var window = Window(p);
            WaitFor(() => Hints(db) == 2, "the scene never started");
            // The level's two moves: the purple block down one cell, then the red block out.
            PlayToWin(live, () => Drag(window, 379, 480, 379, 552), () => Drag(window, 127, 408, 447, 408));
            WaitFor(() => StoredInt(db, "Star_0_1") > 0, "the win was never stored");
            // The popup is up; the stars count up; nothing covers them meanwhile.
            Thread.Sleep(3000);
            coveredEarly = stderr().Contains("express OnAdShow,type:2");
            Key(window, "Return");
            WaitFor(() => stderr().Contains("express OnAdShow,type:2"), "Next Level brought no interstitial");
            // The card's close control shows after a moment; a click before it would land on the card.
            Thread.Sleep(1700);
            ClickUntil(window, InterstitialCloseX, InterstitialCloseY, () => stderr().Contains("express OnAdClose,type:2"), "the card's close control never closed it");
            new Board(live).Until(s => s.GetValueOrDefault("ad_on_screen") == "none" && s.GetValueOrDefault("popup") == "none", "the card or the popup stayed");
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
        var live = tmp.File("stats.txt");
        var r = AppRunner.Run(new[] { "--data-dir", data, "--level", "0:1", "--ads", "offline", "--verbose", "--stats", "--stats-file", live }, English, (p, stderr) =>
        {
            var window = Window(p);
            var board = new Board(live);
            WaitFor(() => Hints(db) == 2, "the scene never started");
            board.Opened("the level never took input");
            board.ThenOpened(() => KeyUntil(window, "h", () => Hints(db) == 1), "the controls never came back after the first hint");
            // Replay ends the hint on show (offline, no interstitial comes with it).
            board.ThenOpened(() => Key(window, "r"), "the board never opened again after the replay");
            board.ThenOpened(() => KeyUntil(window, "h", () => Hints(db) == 0), "the controls never came back after the second hint");
            board.ThenOpened(() => Key(window, "r"), "the board never opened again after the second replay");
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

    [Trait(LongTestsFirst.Trait, LongTestsFirst.Long)]
    [Fact]
    public void With_ads_off_no_banner_or_interstitial_shows_but_an_asked_for_video_plays()
    {
        AppRunner.RequireDisplay();
        using var tmp = new TempFolder();
        var data = tmp.File("data");
        var db = Path.Combine(data, "prefs.db");
        var live = tmp.File("stats.txt");
        var r = AppRunner.Run(new[] { "--data-dir", data, "--level", "0:1", "--ads", "off", "--stats", "--verbose", "--stats-file", live }, English, (p, stderr) =>
        {
            var window = Window(p);
            var board = new Board(live);
            WaitFor(() => Hints(db) == 2, "the scene never started");
            board.Opened("the level never took input");
            board.ThenOpened(() => KeyUntil(window, "h", () => Hints(db) == 1), "the controls never came back after the first hint");
            // Replay ends the hint on show; it asks for an interstitial, which the switch declines.
            board.ThenOpened(() => Key(window, "r"), "the board never opened again after the replay");
            board.ThenOpened(() => KeyUntil(window, "h", () => Hints(db) == 0), "the controls never came back after the second hint");
            board.ThenOpened(() => Key(window, "r"), "the board never opened again after the second replay");
            Key(window, "h");
            WaitFor(() => Hints(db) == 1, "the rewarded video never paid its hint", 15_000);
            KeyUntil(window, "Escape", () => stderr().Contains("rewardVideoAd close"));
            board.Until(s => s.GetValueOrDefault("ad_on_screen") == "none", "the video stayed on screen");
            board.ThenOpened(() => Key(window, "r"), "the board never opened again after the last replay");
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

    /// <summary>
    /// The board as the app's --stats-file shows it. A hint or a replay lays the level out again and the controls
    /// come back once the blocks have slid in: each opening is counted, so a wait sees the one its action brought.
    /// </summary>
    private sealed class Board(string file)
    {
        private int _openings;

        public string Stat(string key) => AppRunner.ReadStats(file).GetValueOrDefault(key, "");

        public void Until(Func<Dictionary<string, string>, bool> done, string failure) => AppRunner.WaitForStats(file, done, failure);

        /// <summary>Waits for the board to be open for input, and notes how many openings it has had.</summary>
        public void Opened(string failure)
        {
            var s = AppRunner.WaitForStats(file, s => s.GetValueOrDefault("board_input") == "open" && int.TryParse(s.GetValueOrDefault("board_openings"), out int n) && n > _openings, failure);
            _openings = int.Parse(s["board_openings"]);
        }

        /// <summary>Does <paramref name="act"/>, then waits for the next opening of the board.</summary>
        public void ThenOpened(Action act, string failure)
        {
            act();
            Opened(failure);
        }
    }

    /// <summary>The stored hint stock, or null while the store or the key is not there yet.</summary>
    private static long? Hints(string db) => StoredInt(db, "Hint");
}
