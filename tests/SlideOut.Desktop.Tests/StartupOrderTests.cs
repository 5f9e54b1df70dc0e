namespace SlideOut.Desktop.Tests;

/// <summary>
/// The scene is built, and its first pictures painted, on another thread while the window opens. What the window
/// then shows is what the older order shows (the window first, then the scene on the window's thread; the
/// environment still asks for it), pixel for pixel, at a phone's size and at a wide one.
/// </summary>
public class StartupOrderTests : IClassFixture<VirtualDisplay>
{
    public StartupOrderTests(VirtualDisplay display) => display.Use();

    private const string AfterWindow = "SLIDEOUT_SCENE_AFTER_WINDOW";

    [Theory]
    [InlineData("540x960", "")]
    [InlineData("1280x720", "")]
    [InlineData("540x960", "--screen|packs")]
    public void The_scene_built_while_the_window_opens_shows_what_the_scene_built_after_it_shows(string size, string screen)
    {
        AppRunner.RequireDisplay();
        using var tmp = new TempFolder();
        Picture Shot(string name, string? order)
        {
            var shot = tmp.File(name + ".png");
            var args = new List<string> { "--data-dir", tmp.File(name), "--size", size, "--reduced-motion", "--frames", "40", "--screenshot", shot, "--stats" };
            if (screen.Length > 0) args.AddRange(screen.Split('|'));
            var r = AppRunner.Run(args, new Dictionary<string, string?> { [AfterWindow] = order });
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
            Assert.Equal(size, r.Stats()["window"]);
            return Picture.Load(shot);
        }

        var meanwhile = Shot("meanwhile", null);
        var after = Shot("after", "1");

        Assert.Equal(0, meanwhile.PixelsDifferingFrom(after));
        // Not two empty pictures: the main screen's Play control or the pack list's cards are there.
        Assert.True(meanwhile.Share(0f, 0f, 1f, 1f, c => !Picture.Backdrop(c)) > 0.05, "the picture is all backdrop");
    }
}
