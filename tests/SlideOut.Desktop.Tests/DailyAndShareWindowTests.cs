using System.Diagnostics;
using Microsoft.Data.Sqlite;
using SlideOut.Engine;
using SlideOut.Engine.Storage;
using static SlideOut.Desktop.Tests.WindowInput;

namespace SlideOut.Desktop.Tests;

/// <summary>
/// Real input in the window: with 15 stars the player opens the daily bonus, collects day 1, finds the hints on
/// the game screen, wins the first level and shares the win; the picture lands in the pictures folder with the
/// store page in its QR code.
/// </summary>
[Collection(InProcessWindow.Name)]
public class DailyAndShareWindowTests : IClassFixture<VirtualDisplay>
{
    public DailyAndShareWindowTests(VirtualDisplay display) => display.Use();

    private const string StorePage = "https://store.example.net/slideout/window-test";

    private static void Drag(string window, (int x, int y) from, (int x, int y) to) =>
        WindowInput.Drag(window, from, to, steps: 10, stepMs: 30, holdMs: 100);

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

    [Fact]
    public void With_15_stars_day_1_is_collected_and_a_shared_win_lands_in_the_pictures_folder()
    {
        AppRunner.RequireDisplay();
        using var tmp = new TempFolder();
        var data = tmp.File("data");
        var db = Path.Combine(data, "prefs.db");
        var home = tmp.File("home");
        var pictures = Path.Combine(home, "Bilder");
        Directory.CreateDirectory(Path.Combine(home, ".config"));
        Directory.CreateDirectory(pictures);
        File.WriteAllText(Path.Combine(home, ".config", "user-dirs.dirs"), "XDG_PICTURES_DIR=\"$HOME/Bilder\"\n");
        var config = Path.Combine(data, "LocalFile", "config");
        Directory.CreateDirectory(config);
        File.WriteAllText(Path.Combine(config, "ServiceSettings.txt"), "store_page_url=" + StorePage + "\n");
        Prefs.Open(data);
        // Fifteen stars as five levels won with three each: a total its levels do not hold is set right at start.
        for (int level = 1; level <= 5; level++) Prefs.SetInt($"Star_0_{level}", 3);
        // 15 stars, as five won levels hold them (a total its levels do not hold is recomputed at start).
        Prefs.SetInt("TotalStar_0", 15);
        for (int stage = 1; stage <= 5; stage++) Prefs.SetInt($"Star_0_{stage}", 3);
        Prefs.SetInt("Hint", 0);
        Prefs.Close();
        var env = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_CONFIG_HOME"] = null };

        bool collected = false;
        // --frames only as a ceiling: each run ends with TERM once it has done what it came for.
        var gift = Path.Combine(tmp.Path, "gift-stats.txt");
        var first = AppRunner.Run(new[] { "--data-dir", data, "--ads", "off", "--frames", "3000", "--stats", "--stats-file", gift }, env, p =>
        {
            var window = Window(p);
            // The gift control on the main screen, then the collect control, each again while it changed nothing.
            AppRunner.WaitForStats(gift, s => s.GetValueOrDefault("screen") == "main", "the main screen never showed");
            AppRunner.ActUntil(gift, () => Click(window, 470, 60), s => s.GetValueOrDefault("screen") == "daily", s => s.GetValueOrDefault("screen") == "main", "the gift control did not open the daily bonus");
            AppRunner.ActUntil(gift, () => Click(window, 162, 840), s => s.GetValueOrDefault("daily_ready") == "no", s => s.GetValueOrDefault("daily_ready") != "no", "the collect control did not collect");
            collected = WaitFor(() => StoredInt(db, "GetReward") == 1, 5000);
            AppRunner.Stop(p);
        });
        Assert.True(first.ExitCode == 0, $"exit {first.ExitCode}: {first.Stderr}");
        Assert.True(collected, "collecting day 1 never stored GetReward=1");
        Assert.Equal(1L, StoredInt(db, "Hint"));
        Assert.Equal("no", first.Stats()["daily_ready"]);

        // The next start, straight into the first level: the hint is in stock there. The tall block down, the
        // red block out, then Share on the win popup.
        string? picture = null;
        int hintsOnGameScreen = -1;
        var live = Path.Combine(tmp.Path, "stats.txt");
        var r = AppRunner.Run(new[] { "--data-dir", data, "--ads", "off", "--level", "0:1", "--frames", "3000", "--stats", "--stats-file", live }, env, p =>
        {
            var window = Window(p);
            PlayToWin(live, () => Drag(window, (385, 520), (385, 700)), () => Drag(window, (115, 440), (530, 440)));
            ShareFromWinPopup(window, live);
            WaitFor(() => Directory.GetFiles(pictures, "*.jpg").Length > 0, 5000);
            picture = Directory.GetFiles(pictures, "*.jpg").FirstOrDefault();
            hintsOnGameScreen = (int)(StoredInt(db, "Hint") ?? -1);
            AppRunner.Stop(p);
        });

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        Assert.True(picture != null, "no share picture in the pictures folder; output:\n" + r.Stdout);
        var stats = r.Stats();
        Assert.Equal(picture, stats["share_file"]);
        Assert.Equal("no", stats["daily_ready"]);
        Assert.Equal("1", stats["daily_day"]);
        Assert.Equal("1", stats["hints"]);
        Assert.Equal(1, hintsOnGameScreen);
        var image = Texture2D.Decode(File.ReadAllBytes(picture));
        // The share picture has its own size, not the window's.
        Assert.Equal((750, 1000), (image.width, image.height));
        // The picture carries the level it won, not the store page: its code opens the same first level again.
        var qr = SlideOut.Services.Sharing.SharePictureReader.ReadText(image);
        Assert.NotNull(qr);
        var shared = SlideOut.Puzzles.LevelImport.Read(qr!, new SlideOut.Puzzles.Solver());
        Assert.Equal(stats["level_code"], shared.Code);
        Assert.Equal(stats["par"], shared.Par.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(1, shared.WonIn);
    }
}
