/*
 * Checks the life of the toast line: it stands still at full opacity for HoldSeconds, then rises
 * and fades until it hides. Messages go in through the static FlowingTipsScript.Show, and their
 * effect is read from the scene's own toast while the rig advances the frames. mNeedMove stays
 * true while a message is under way, so the loops run until it drops.
 */
using SlideOut.Engine;
using SlideOut.Scene;
using SlideOut.Services.Toasts;
using SlideOut.Tests.UI;

namespace SlideOut.Tests.Ads;

public class ToastTests
{
    [Fact]
    public void A_second_message_restarts_the_line_at_full_opacity_from_the_start()
    {
        using var rig = new SceneRig();
        var toast = rig.Context.Toast;
        FlowingTipsScript.Show("first");
        // One second past the hold the line has visibly faded and moved, so the second message has
        // something to reset.
        rig.Host.Advance(FlowingTipsScript.HoldSeconds + 1f);
        Assert.True(toast.flowingTips!.color.a < 0.9f);
        Assert.True(toast.flowingTipRectTransform!.anchoredPosition.Y > 10f);

        FlowingTipsScript.Show("second");
        Assert.Equal("second", FlowingTipsScript.Current);
        // Checked before any frame runs: Show itself must restore the opacity and position.
        Assert.Equal(1f, toast.flowingTips.color.a);
        Assert.Equal(Vector2.Zero, toast.flowingTipRectTransform.anchoredPosition);
        Assert.Contains("toast=second", StatsReport.Current.Lines());
    }

    [Fact]
    public void The_line_rises_straight_up_and_hides_within_a_hundredth_of_380_at_opacity_0()
    {
        using var rig = new SceneRig();
        var toast = rig.Context.Toast;
        FlowingTipsScript.Show("message");
        Assert.Equal(Color.Black.WithAlpha(1f), toast.flowingTips!.color);
        // The cap of 3600 frames keeps a line that never stops from hanging the run; the check
        // after the loop then fails instead.
        int frames = 0;
        while (toast.mNeedMove && frames++ < 60 * 60)
        {
            rig.Host.Step();
            Assert.Equal(0f, toast.flowingTipRectTransform!.anchoredPosition.X);
        }
        Assert.False(toast.mNeedMove);
        Assert.False(toast.gameObject.activeSelf);
        // The comparison is exact, so the line must end on the target itself and not merely close
        // to it.
        Assert.Equal(new Vector2(0, FlowingTipsScript.mTargetValue), toast.flowingTipRectTransform!.anchoredPosition);
        Assert.Equal(0f, toast.flowingTips.color.a);
        Assert.Equal(0f, toast.backdrop!.color.a);
        Assert.Null(FlowingTipsScript.Current);
        Assert.Contains("toast=none", StatsReport.Current.Lines());
    }

    [Fact]
    public void The_line_holds_still_at_full_opacity_long_enough_to_read()
    {
        using var rig = new SceneRig();
        var toast = rig.Context.Toast;
        FlowingTipsScript.Show("message");
        // Samples 0.1 seconds before the hold ends, then 0.4 seconds after it, when the fade must
        // have begun.
        rig.Host.Advance(FlowingTipsScript.HoldSeconds - 0.1f);
        Assert.Equal(1f, toast.flowingTips!.color.a);
        Assert.Equal(Vector2.Zero, toast.flowingTipRectTransform!.anchoredPosition);
        rig.Host.Advance(0.5f);
        Assert.True(toast.flowingTips.color.a < 1f);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(360, 640)]
    [InlineData(1280, 720)]
    public void Over_the_win_popup_the_line_never_crosses_its_panel(int width, int height)
    {
        using var rig = new SceneRig(new SceneOptions { LevelMode = "0", Level = 1 }, width, height);
        var popup = rig.Popups.Show(SlideOut.Game.PopupWin.PopupId, 3, 1, 1);
        rig.Host.Advance(1f);
        // The panel is measured once, after a second for the popup to open, and that rectangle
        // serves for the whole run.
        var panel = SlideOut.Engine.UI.Canvas.ScreenRectOf(popup.panel!);
        var toast = rig.Context.Toast;
        FlowingTipsScript.Show("Picture saved");
        int frames = 0;
        while (toast.mNeedMove && frames++ < 60 * 60)
        {
            var line = SlideOut.Engine.UI.Canvas.ScreenRectOf(toast.flowingTipRectTransform!);
            // Two rectangles overlap only if they do so on both axes. Touching edges do not count:
            // a line from 100 to 140 above a panel starting at 140 passes, since 140 < 140 is
            // false.
            bool overlaps = line.x < panel.x + panel.width && panel.x < line.x + line.width && line.y < panel.y + panel.height && panel.y < line.y + line.height;
            Assert.False(overlaps, $"frame {frames}: the line {line} crosses the popup's panel {panel}");
            // One pixel of slack at the top and bottom allows for rounding in the scaled layout.
            Assert.True(line.y >= -1 && line.y + line.height <= height + 1, $"frame {frames}: the line {line} leaves the window");
            rig.Host.Step();
        }
        Assert.False(toast.mNeedMove);
        // With the popup gone the line starts from its own place again and rises.
        rig.Popups.HideAll(immediate: true);
        FlowingTipsScript.Show("again");
        rig.Host.Advance(FlowingTipsScript.HoldSeconds + 1f);
        Assert.True(toast.flowingTipRectTransform!.anchoredPosition.Y > 10f);
    }
}
