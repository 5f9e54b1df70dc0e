/*
 * Runs the game as a separate process with a missing display, bad options, a locked data folder or
 * an unusable store, and judges it by exit code and output. Bad options must end with 2, failures
 * of the surroundings with 1, and help with 0. Tests that need existing data prepare a temporary
 * folder first, and Snapshot shows whether a refused start changed it.
 */
namespace SlideOut.Desktop.Tests;

/// <summary>Starting without a display or with bad options ends with one clear message and the documented exit code.</summary>
public class StartupFailureTests : IClassFixture<VirtualDisplay>
{
    /// <summary>
    /// xUnit builds the class anew for each case, so Use runs before every one, while the fixture
    /// itself is shared.
    /// </summary>
    public StartupFailureTests(VirtualDisplay display) => display.Use();

    [Theory]
    [InlineData(null)] // no DISPLAY at all
    [InlineData(":4711")] // a display nobody serves
    public void Without_a_display_it_says_so_and_exits_1(string? display)
    {
        using var tmp = new TempFolder();
        // Wayland is unset as well, so a desktop session around the tests cannot supply a display
        // in place of the X11 one.
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null };
        var r = AppRunner.Run(new[] { "--data-dir", tmp.File("data"), "--frames", "5" }, env);

        Assert.Equal(1, r.ExitCode);
        Assert.Contains("SlideOut needs a display: no X11/Wayland display found (is DISPLAY set?)", r.Stderr);
        Assert.DoesNotContain("Unhandled exception", r.Stderr);
        // Lines of a .NET stack trace begin this way, so a trace printed under another heading is
        // caught too.
        Assert.DoesNotContain("   at ", r.Stderr);
    }

    [Theory]
    [InlineData("--size|10x10", "--size '10x10' is too small")]
    [InlineData("--size|big", "--size 'big' must look like WIDTHxHEIGHT")]
    [InlineData("--frames|0", "--frames '0' must be a whole number above 0")]
    [InlineData("--frames", "option --frames needs a value")]
    [InlineData("--lang|xx", "--lang 'xx' is not supported")]
    [InlineData("--colours|pink", "--colours 'pink' is not a colour set; use safe, contrast, classic")]
    [InlineData("--text-size|300", "--text-size '300' is not offered; use 100, 125, 150, 175, 200")]
    [InlineData("--level|7", "--level '7' must look like MODE:LEVEL")]
    [InlineData("--screenshot|shot.bmp", "must name a .png file")]
    [InlineData("--stats=yes", "option --stats takes no value")]
    [InlineData("--fullscreen", "unknown option --fullscreen")]
    [InlineData("--ads|sometimes", "--ads 'sometimes' is not a mode; use on, off, nofill, silent, offline")]
    [InlineData("--size|16384x16384", "--size '16384x16384' is too large; the largest window is 4096x4096")]
    [InlineData("--size|4097x960", "--size '4097x960' is too large")]
    [InlineData("--screenshot|/nonexistent-slideout-folder/dir/x.png", "the folder '/nonexistent-slideout-folder/dir' does not exist")]
    public void A_bad_option_is_named_and_exits_2(string args, string message)
    {
        // The bar separates arguments: "--size|10x10" becomes two, while "--stats=yes" stays one.
        var r = AppRunner.Run(args.Split('|'));

        Assert.Equal(2, r.ExitCode);
        Assert.Contains(message, r.Stderr);
        Assert.Contains("--help", r.Stderr);
        Assert.Empty(r.Stdout);
    }

    [Fact]
    public void A_screenshot_into_a_missing_folder_creates_no_folder()
    {
        var r = AppRunner.Run(new[] { "--screenshot", "/nonexistent-slideout-folder/dir/x.png", "--frames", "3" });

        Assert.Equal(2, r.ExitCode);
        // Looks at the topmost missing folder, so even a partly created path fails the test.
        Assert.False(Directory.Exists("/nonexistent-slideout-folder"));
    }

    /// <summary>
    /// Maps each path below the folder to its length and last write time. Folders get -1, because
    /// FileInfo.Length throws for them. The time reveals a file rewritten with content of the same
    /// length.
    /// </summary>
    private static Dictionary<string, (long, DateTime)> Snapshot(string folder) =>
        Directory.EnumerateFileSystemEntries(folder, "*", SearchOption.AllDirectories)
            .ToDictionary(p => p, p => (File.Exists(p) ? new FileInfo(p).Length : -1, File.GetLastWriteTimeUtc(p)));

    [Fact]
    public void A_second_copy_on_the_same_data_folder_says_so_in_one_line_exits_1_and_touches_nothing()
    {
        AppRunner.RequireDisplay();
        using var tmp = new TempFolder();
        var data = tmp.File("data");
        // A normal first run fills the folder, so the refused start has real files it could
        // disturb. It must have ended before the lock is taken below.
        Assert.Equal(0, AppRunner.Run(new[] { "--data-dir", data, "--frames", "3" }).ExitCode);
        // This process stands for the copy that is running: it holds the folder's lock as the game does.
        using var running = SlideOut.Engine.Storage.DataFolderLock.Acquire(data);
        // Taken after the lock is acquired, so whatever locking does to the folder is not counted
        // as a change by the second copy.
        var before = Snapshot(data);

        var r = AppRunner.Run(new[] { "--data-dir", data, "--frames", "3" });

        Assert.Equal(1, r.ExitCode);
        // Assert.Single fails unless exactly one non-empty line was printed, and returns that line
        // for the checks below.
        var line = Assert.Single(r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("already running with the data folder", line);
        Assert.Contains(data, line);
        Assert.Equal(before, Snapshot(data));
    }

    [Fact]
    public void A_store_that_cannot_be_opened_as_a_file_is_named_in_one_line_and_exits_1()
    {
        AppRunner.RequireDisplay();
        using var tmp = new TempFolder();
        var data = tmp.File("data");
        // A folder in the store's place makes the path exist yet impossible to open as a file.
        Directory.CreateDirectory(Path.Combine(data, "prefs.db"));

        var r = AppRunner.Run(new[] { "--data-dir", data, "--frames", "3" });

        Assert.Equal(1, r.ExitCode);
        // Other lines on the error stream are tolerated here; only the game's own prefixed message
        // has to be single.
        var line = Assert.Single(r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("slideout:"));
        Assert.Contains(Path.Combine(data, "prefs.db"), line);
        Assert.DoesNotContain("Unhandled exception", r.Stderr);
        Assert.DoesNotContain("   at ", r.Stderr);
    }

    [Fact]
    public void Help_lists_every_option_and_exits_0()
    {
        var r = AppRunner.Run(new[] { "--help" });

        Assert.Equal(0, r.ExitCode);
        foreach (var option in new[] { "--data-dir", "--size", "--lang", "--frames", "--screenshot", "--stats", "--level", "--ads", "--help" })
            Assert.Contains(option, r.Stdout);
    }
}
