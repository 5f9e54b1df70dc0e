/*
 * Runs the app several times over temporary folders and compares the stats, exit codes and error
 * text of the runs. One test carries a level by its code: the first run stores it and reports a
 * code, which the next run opens again and a third gets with one character changed. The other
 * carries a level by picture: a win is played and shared with real drags, and the saved picture is
 * then opened over a fresh data folder. Refused input must end with exit code 2 and a message
 * naming the reason.
 */
using System.Diagnostics;
using static SlideOut.Desktop.Tests.WindowInput;

namespace SlideOut.Desktop.Tests;

/// <summary>Levels by code in the real app: --code opens a proven level, a bad one is refused before the window; a shared win's picture opens its level with --open.</summary>
public class LevelCodeWindowTests : IClassFixture<VirtualDisplay>
{
    public LevelCodeWindowTests(VirtualDisplay display) => display.Use();

    /// <summary>
    /// A level line of 36 characters, for which the app must report a par of 50.
    /// </summary>
    private const string Hardest = "GBBoLoGHIoLMGHIAAMCCCKoMooJKDDEEJFFo";

    [Fact]
    public void A_database_line_opens_on_the_game_screen_with_its_par_and_a_mistyped_code_is_refused()
    {
        AppRunner.RequireDisplay();
        using var tmp = new TempFolder();
        var r = AppRunner.Run(new[] { "--data-dir", tmp.File("data"), "--ads", "off", "--code", Hardest, "--frames", "120", "--stats" });
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        var stats = r.Stats();
        Assert.Equal("game", stats["screen"]);
        Assert.Equal("50", stats["par"]);
        Assert.Equal("1", stats["my_levels"]);

        // The same level by its code opens the level kept in My levels (no second copy).
        var code = stats["level_code"];
        // Lower case must be accepted and the code reported in its first form. The data folder is
        // the same as before, so a count still at 1 shows that the stored level was found again.
        var again = AppRunner.Run(new[] { "--data-dir", tmp.File("data"), "--ads", "off", "--code", code.ToLowerInvariant(), "--frames", "60", "--stats" });
        Assert.Equal(code, again.Stats()["level_code"]);
        Assert.Equal("1", again.Stats()["my_levels"]);

        // Replaces only the second character, with Z, or with Y where it is Z already, so the code
        // surely differs while its length stays the same: "AB12" would become "AZ12", and "AZ12"
        // would become "AYZ"-free "AY12".
        var typo = code[..1] + (code[1] == 'Z' ? 'Y' : 'Z') + code[2..];
        var bad = AppRunner.Run(new[] { "--data-dir", tmp.File("data"), "--code", typo, "--frames", "60" });
        Assert.Equal(2, bad.ExitCode);
        Assert.Contains("check character", bad.Stderr);
        // The first 35 characters are kept and the last becomes a wall, so the line still has its
        // full length and the wall alone is the reason to refuse it.
        var wall = AppRunner.Run(new[] { "--data-dir", tmp.File("data"), "--code", Hardest[..35] + "x", "--frames", "60" });
        Assert.Equal(2, wall.ExitCode);
        Assert.Contains("a wall ('x')", wall.Stderr);
    }

    /// <summary>
    /// Polls every 50 ms and asks once more after the deadline, so a condition that came true
    /// during the last sleep still counts. With 0 ms it is asked just once.
    /// </summary>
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

    [Trait(LongTestsFirst.Trait, LongTestsFirst.Long)]
    [Fact]
    public void A_shared_win_is_a_picture_that_opens_the_same_level_again()
    {
        AppRunner.RequireDisplay();
        using var tmp = new TempFolder();
        var data = tmp.File("data");
        var home = tmp.File("home");
        var pictures = Path.Combine(home, "Pictures");
        Directory.CreateDirectory(Path.Combine(home, ".config"));
        Directory.CreateDirectory(pictures);
        // Names the Pictures folder of the temporary home, so that the share lands where the test
        // looks and not in the real user's folder.
        File.WriteAllText(Path.Combine(home, ".config", "user-dirs.dirs"), "XDG_PICTURES_DIR=\"$HOME/Pictures\"\n");
        var env = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_CONFIG_HOME"] = null };

        // The first level: the tall block down, the red block out, then Share on the win popup.
        string? picture = null;
        var live = tmp.File("stats.txt");
        // --frames only as a ceiling: the run ends with TERM once the picture is there.
        var won = AppRunner.Run(new[] { "--data-dir", data, "--ads", "off", "--level", "0:1", "--frames", "3000", "--stats", "--stats-file", live }, env, p =>
        {
            var window = Window(p);
            // The moves are handed over as actions together with the live stats. Their order is
            // fixed: the red block's way is barred until the tall one is down.
            WindowInput.PlayToWin(live,
                () => WindowInput.Drag(window, (385, 520), (385, 700), steps: 10, stepMs: 30, holdMs: 100),
                () => WindowInput.Drag(window, (115, 440), (530, 440), steps: 10, stepMs: 30, holdMs: 100));
            WindowInput.ShareFromWinPopup(window, live);
            // Running out of time does not throw here: the picture stays null, the app is still
            // stopped, and the assertion after the run reports it with the app's output.
            WaitFor(() => Directory.GetFiles(pictures, "*.jpg").Length > 0, 8000);
            picture = Directory.GetFiles(pictures, "*.jpg").FirstOrDefault();
            AppRunner.Stop(p);
        });
        Assert.True(won.ExitCode == 0, $"exit {won.ExitCode}: {won.Stderr}");
        Assert.True(picture != null, "no share picture; output:\n" + won.Stdout);
        var code = won.Stats()["level_code"];

        // A different data folder, so the level cannot come from what the first run stored; the
        // picture has to carry it.
        var opened = AppRunner.Run(new[] { "--data-dir", tmp.File("other"), "--ads", "off", "--open", picture!, "--frames", "120", "--stats" }, env);
        Assert.True(opened.ExitCode == 0, $"exit {opened.ExitCode}: {opened.Stderr}");
        var stats = opened.Stats();
        Assert.Equal("game", stats["screen"]);
        Assert.Equal(code, stats["level_code"]);
        Assert.Equal(won.Stats()["par"], stats["par"]);

        var notPicture = tmp.File("note.jpg");
        // The name ends in .jpg but the content is text, so the refusal must come from reading the
        // file and not from its extension.
        File.WriteAllText(notPicture, "not a picture");
        var refused = AppRunner.Run(new[] { "--data-dir", tmp.File("other"), "--open", notPicture, "--frames", "60" }, env);
        Assert.Equal(2, refused.ExitCode);
        Assert.Contains("not a JPEG or PNG", refused.Stderr);
    }
}
