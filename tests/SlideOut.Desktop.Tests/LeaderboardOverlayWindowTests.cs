/*
 * Opens a window inside the test process, signs in to a social service with eight made-up boards
 * and checks the overlay by single pixels of a screenshot. Sign-in and the request to show the
 * overlay come before the first frame.
 */
using SlideOut.Engine;
using SlideOut.Engine.PlatformServices;

namespace SlideOut.Desktop.Tests;

/// <summary>The desktop social service's leaderboard screen, drawn in a real window.</summary>
[Collection(InProcessWindow.Name)]
public class LeaderboardOverlayWindowTests
{
    [Fact]
    public void The_leaderboard_overlay_draws_its_panel_over_the_window()
    {
        AppRunner.RequireDisplay();
        using var tmp = new TempFolder();
        var shot = tmp.File("boards.png");
        using var host = DesktopHost.Open(540, 960);
        var boards = Enumerable.Range(1, 8).Select(i => "Board" + i).ToArray();
        var service = new DesktopSocialPlatform(new DesktopSocialSettings { Leaderboards = boards, PlayerName = "Ada" });
        service.Authenticate(_ => { });
        service.ShowLeaderboardUI();
        host.Frame();
        host.RequestScreenshot(shot);
        // The picture is taken by a frame that follows the request, so this one must run before
        // the error and the file are read.
        host.Frame();

        Assert.Null(host.ScreenshotError);
        var picture = Texture2D.Decode(File.ReadAllBytes(shot));
        // The light panel in the middle, the dark shade at the edge.
        Assert.True(picture.GetPixel(270, 480).r > 0.85f, $"the panel reads {picture.GetPixel(270, 480)}");
        Assert.True(picture.GetPixel(5, 5).r < 0.35f, $"the shade reads {picture.GetPixel(5, 5)}");
        // One line for each of the eight boards configured above.
        Assert.Equal(8, service.ShownLines.Count);
    }
}
