using SlideOut.Engine;
using SlideOut.Scene;
using SlideOut.UI;

namespace SlideOut.Tests.UI;

/// <summary>A window wider than the design: the main screen's drifting blocks fill it, not only its middle column.</summary>
public class WideWindowSceneTests
{
    [Theory]
    [InlineData(540, 960, false)]
    [InlineData(1200, 700, true)]
    [InlineData(1400, 640, true)]
    public void The_drifting_blocks_spread_over_the_whole_width_of_the_window(int width, int height, bool wide)
    {
        using var rig = new SceneRig(width: width, height: height);
        rig.Screens.Show(MainScreen.ScreenId);
        rig.Host.Step(30);
        var screen = rig.Root.GetComponentsInChildren<MainScreen>(true).Single();
        float areaWidth = screen.driftArea!.rect.width;
        float column = SlideOutScene.DesignWidth / 2;
        var xs = screen.drifters.Select(d => d.anchoredPosition.X).ToList();
        Assert.All(xs, x => Assert.InRange(x, -areaWidth / 2, areaWidth / 2));
        int left = xs.Count(x => x < -column), right = xs.Count(x => x > column);
        if (wide)
        {
            // Both sides beside the column hold blocks, and the blocks reach into the outer quarters of the window.
            Assert.True(left >= 2 && right >= 2, $"{width}x{height}: {left} blocks left and {right} right of the column; x = {string.Join(", ", xs.Select(x => x.ToString("0")))}");
            Assert.True(xs.Max(MathF.Abs) > areaWidth * 0.35f, $"the field stops at {xs.Max(MathF.Abs):0} of {areaWidth / 2:0}");
        }
        else Assert.Equal(0, left + right);
    }
}
