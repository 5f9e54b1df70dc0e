using SlideOut.Engine;
using SlideOut.Scene;
using SlideOut.Services;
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
        rig.Host.Advance(1f);
        Assert.True(toast.flowingTips!.color.a < 0.9f);
        Assert.True(toast.flowingTipRectTransform!.anchoredPosition.Y > 10f);

        FlowingTipsScript.Show("second");
        Assert.Equal("second", FlowingTipsScript.Current);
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
        int frames = 0;
        while (toast.mNeedMove && frames++ < 60 * 60)
        {
            rig.Host.Step();
            Assert.Equal(0f, toast.flowingTipRectTransform!.anchoredPosition.X);
        }
        Assert.False(toast.mNeedMove);
        Assert.False(toast.gameObject.activeSelf);
        Assert.Equal(new Vector2(0, FlowingTipsScript.mTargetValue), toast.flowingTipRectTransform!.anchoredPosition);
        Assert.Equal(0f, toast.flowingTips.color.a);
        Assert.Equal(0f, toast.backdrop!.color.a);
        Assert.Null(FlowingTipsScript.Current);
        Assert.Contains("toast=none", StatsReport.Current.Lines());
    }
}
