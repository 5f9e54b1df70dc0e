/*
 * Runs the app for a fixed number of frames and judges it from outside: by its exit code, its
 * stats, the screenshot it saves and the files it leaves. The drawing tests measure the share of
 * pixels of a colour inside regions given as fractions of the window, so the same kind of check
 * works at different window sizes. The data test runs the app three times with one shared set of
 * environment variables, changing where the store should go between runs.
 */
using System.Globalization;

namespace SlideOut.Desktop.Tests;

/// <summary>The real window under a virtual display: the main screen as drawn, the figures it reports, where it keeps its data.</summary>
public class MainScreenWindowTests : IClassFixture<VirtualDisplay>
{
    public MainScreenWindowTests(VirtualDisplay display) => display.Use();

    /// <summary>
    /// Fails with the key's name when the line is missing or no number. Parsing is
    /// culture-invariant, so a machine with decimal commas reads "1.5" the same way.
    /// </summary>
    private static double Number(Dictionary<string, string> stats, string key)
    {
        Assert.True(stats.ContainsKey(key), $"stats line {key}= is missing");
        Assert.True(double.TryParse(stats[key], NumberStyles.Float, CultureInfo.InvariantCulture, out var v), $"{key}={stats[key]} is not a number");
        return v;
    }

    [Fact]
    public void Draws_the_main_screen_and_reports_its_figures()
    {
        AppRunner.RequireDisplay();
        using var tmp = new TempFolder();
        var shot = tmp.File("main.png");
        var data = tmp.File("data");
        var r = AppRunner.Run(new[] { "--data-dir", data, "--frames", "120", "--screenshot", shot, "--stats" });

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        var stats = r.Stats();
        Assert.Equal("120", stats["frames"]);
        Assert.Equal("main", stats["screen"]);
        Assert.Equal("540x960", stats["window"]);
        Assert.True(Number(stats, "startup_ms") > 0);
        Assert.True(Number(stats, "frame_cpu_ms_mean") > 0);
        // The 99th percentile can lie below the mean, since one very slow frame raises the mean
        // yet may fall outside the percentile. With 119 frames of 1 ms and one of 60 ms the mean
        // is about 1.49 and the percentile can be 1, which still passes the limit of about 0.75.
        Assert.True(Number(stats, "frame_cpu_ms_p99") >= Number(stats, "frame_cpu_ms_mean") * 0.5);
        Assert.True(Number(stats, "rss_mb") > 10);
        // The parts of the resident memory add up to it (read a moment apart, so within a few MiB).
        Assert.InRange(Number(stats, "rss_anon_mb") + Number(stats, "rss_file_mb") + Number(stats, "rss_shmem_mb"), Number(stats, "rss_mb") - 4, Number(stats, "rss_mb") + 4);
        Assert.True(Number(stats, "rss_anon_mb") > 1 && Number(stats, "rss_file_mb") > 1);
        Assert.True(Number(stats, "gc0") >= 0);
        Assert.Contains(".ttf", stats["fonts"]);

        var pic = Picture.Load(shot);
        Assert.Equal((540, 960), (pic.Width, pic.Height));
        // The white title over the backdrop, the green Play control below it, the backdrop in the corners.
        Assert.InRange(pic.Share(0.1f, 0.36f, 0.9f, 0.45f, Picture.NearWhite), 0.08, 0.7);
        Assert.True(pic.Share(0.3f, 0.59f, 0.7f, 0.66f, Picture.PlayGreen) > 0.5, "the Play control is not where it should be");
        Assert.True(Picture.Backdrop(pic.At(0.02f, 0.02f)) && Picture.Backdrop(pic.At(0.98f, 0.98f)), "the corners do not show the backdrop");
        // Taken over the whole picture, this catches a green fill that would also satisfy the
        // check on the control's own region.
        Assert.True(pic.Share(0f, 0f, 1f, 1f, Picture.PlayGreen) < 0.2, "green where only the Play control should be");
    }

    /// <summary>
    /// 360x640 and 720x1280 keep the 9:16 shape of the default window at other scales; 800x800
    /// changes the shape as well.
    /// </summary>
    [Theory]
    [InlineData(360, 640)]
    [InlineData(800, 800)]
    [InlineData(720, 1280)]
    public void Scales_the_main_screen_to_the_window(int width, int height)
    {
        AppRunner.RequireDisplay();
        using var tmp = new TempFolder();
        var shot = tmp.File("size.png");
        var r = AppRunner.Run(new[] { "--data-dir", tmp.File("data"), "--size", $"{width}x{height}", "--frames", "30", "--screenshot", shot, "--stats" });

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        Assert.Equal($"{width}x{height}", r.Stats()["window"]);
        var pic = Picture.Load(shot);
        Assert.Equal((width, height), (pic.Width, pic.Height));
        // Whatever the shape, the Play control stays in the middle of the window, below the centre.
        Assert.True(pic.Share(0.42f, 0.6f, 0.58f, 0.65f, Picture.PlayGreen) > 0.5, "the Play control is not in the middle");
        // Only the middle fifth of the width is sampled, so a small share of white is enough to
        // show the title.
        Assert.True(pic.Share(0.4f, 0.36f, 0.6f, 0.45f, Picture.NearWhite) > 0.05, "the title is missing");
    }

    [Fact]
    public void Keeps_all_its_data_in_the_folder_it_is_given()
    {
        AppRunner.RequireDisplay();
        using var tmp = new TempFolder();
        var home = tmp.File("home");
        var data = tmp.File("elsewhere");
        // The home must exist before the first run, because listing a missing folder below would
        // throw instead of showing it empty.
        Directory.CreateDirectory(home);
        var env = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = null };

        var moved = AppRunner.Run(new[] { "--data-dir", data, "--frames", "5" }, env);
        Assert.True(moved.ExitCode == 0, moved.Stderr);
        Assert.True(File.Exists(Path.Combine(data, "prefs.db")), "the preferences store is not in --data-dir");
        Assert.Empty(Directory.EnumerateFileSystemEntries(home));

        // This run writes into the home, so it has to come after the check that the home is empty.
        var defaulted = AppRunner.Run(new[] { "--frames", "5" }, env);
        Assert.True(defaulted.ExitCode == 0, defaulted.Stderr);
        Assert.True(File.Exists(Path.Combine(home, ".local", "share", "slideout", "prefs.db")), "without --data-dir the store belongs in ~/.local/share/slideout");

        // HOME stays set in the same dictionary, so this run also shows that XDG_DATA_HOME takes
        // precedence over it.
        env["XDG_DATA_HOME"] = tmp.File("xdg");
        var xdg = AppRunner.Run(new[] { "--frames", "5" }, env);
        Assert.True(xdg.ExitCode == 0, xdg.Stderr);
        Assert.True(File.Exists(Path.Combine(tmp.File("xdg"), "slideout", "prefs.db")), "the store belongs in $XDG_DATA_HOME/slideout");
    }
}
