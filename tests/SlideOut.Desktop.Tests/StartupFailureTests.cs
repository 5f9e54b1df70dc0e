namespace SlideOut.Desktop.Tests;

/// <summary>Starting without a display or with bad options ends with one clear message and the documented exit code.</summary>
public class StartupFailureTests
{
    [Theory]
    [InlineData(null)] // no DISPLAY at all
    [InlineData(":4711")] // a display nobody serves
    public void Without_a_display_it_says_so_and_exits_1(string? display)
    {
        using var tmp = new TempFolder();
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null };
        var r = AppRunner.Run(new[] { "--data-dir", tmp.File("data"), "--frames", "5" }, env);

        Assert.Equal(1, r.ExitCode);
        Assert.Contains("SlideOut needs a display: no X11/Wayland display found (is DISPLAY set?)", r.Stderr);
        Assert.DoesNotContain("Unhandled exception", r.Stderr);
        Assert.DoesNotContain("   at ", r.Stderr);
    }

    [Theory]
    [InlineData("--size|10x10", "--size '10x10' is too small")]
    [InlineData("--size|big", "--size 'big' must look like WIDTHxHEIGHT")]
    [InlineData("--frames|0", "--frames '0' must be a whole number above 0")]
    [InlineData("--frames", "option --frames needs a value")]
    [InlineData("--lang|fr", "--lang 'fr' is not supported")]
    [InlineData("--level|7", "--level '7' must look like MODE:LEVEL")]
    [InlineData("--screenshot|shot.bmp", "must name a .png file")]
    [InlineData("--stats=yes", "option --stats takes no value")]
    [InlineData("--fullscreen", "unknown option --fullscreen")]
    public void A_bad_option_is_named_and_exits_2(string args, string message)
    {
        var r = AppRunner.Run(args.Split('|'));

        Assert.Equal(2, r.ExitCode);
        Assert.Contains(message, r.Stderr);
        Assert.Contains("--help", r.Stderr);
        Assert.Empty(r.Stdout);
    }

    [Fact]
    public void Help_lists_every_option_and_exits_0()
    {
        var r = AppRunner.Run(new[] { "--help" });

        Assert.Equal(0, r.ExitCode);
        foreach (var option in new[] { "--data-dir", "--size", "--lang", "--frames", "--screenshot", "--stats", "--level", "--help" })
            Assert.Contains(option, r.Stdout);
    }
}
