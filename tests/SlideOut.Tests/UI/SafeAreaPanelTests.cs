/*
 * Checks the margins a panel leaves for notches and for a banner ad, worked out from the screen's
 * size and safe area. Panel builds one with fixed settings; each test sets up the screen first,
 * since the panel computes its offsets from it.
 */
using SlideOut.Engine;
using SlideOut.Engine.Hosting;
using SlideOut.UI;

namespace SlideOut.Tests.UI;

public class SafeAreaPanelTests
{
    private static AdjustRectTransformForSafeArea Panel(HeadlessHost host, bool banner)
    {
        var go = GameObject.CreateUI("Panel");
        // Kept inactive until the fields are set, so that the panel starts with these values and
        // not with its defaults.
        go.SetActive(false);
        var panel = go.AddComponent<AdjustRectTransformForSafeArea>();
        panel.ratio = 2f;
        panel.ratioTablet = 1.5f;
        panel.adjustForBannerAd = banner;
        panel.bannerHeightMobile = 150;
        panel.bannerHeightTable = 90;
        panel.addWidthScreenNormal = 10;
        panel.addHeightScreenNormal = 20;
        panel.addWidthScreenRatioLarge2 = 7;
        panel.addHeightcreenRatioLarge2 = 9;
        panel.originOffSetMax = new Vector2(-5, -6);
        panel.originOffSetMin = new Vector2(5, 6);
        go.SetActive(true);
        host.Step();
        return panel;
    }

    [Fact]
    public void A_notched_tall_phone_uses_the_margins_for_an_aspect_of_two_or_more()
    {
        using var host = new HeadlessHost(1080, 2340);
        // The aspect is 2340 / 1080 = 2.17, and the safe area is 2340 - 2260 = 80 pixels short.
        Screen.SetSize(1080, 2340, new Rect(0, 0, 1080, 2260));
        var panel = Panel(host, banner: true);
        Assert.Equal(80, panel.widthScreenSafe);
        // The 80 pixels plus the large-aspect additions: 80 + 7 = 87 and 80 + 9 = 89.
        Assert.Equal((87f, 89f, 150f), (panel.widthSafe, panel.heightSafe, panel.bannerHeight));
        var rt = panel.gameObject.rectTransform!;
        // Half of each margin is used: -43.5 at the top, and 44.5 + 150 = 194.5 at the bottom with
        // the banner.
        Assert.Equal(new Vector2(-5, -87f / 2), rt.offsetMax);
        Assert.Equal(new Vector2(5, 89f / 2 + 150), rt.offsetMin);
    }

    [Fact]
    public void A_normal_phone_multiplies_its_margins_by_the_aspect_and_no_banner_leaves_no_room()
    {
        using var host = new HeadlessHost(1080, 1920);
        var panel = Panel(host, banner: false);
        // About 1.78, below the limit of 2, so the margins are 10 and 20 times this: 17.8 and
        // 35.6.
        float r = 1920f / 1080f;
        Assert.Equal(10 * r, panel.widthSafe, 3);
        Assert.Equal(20 * r, panel.heightSafe, 3);
        Assert.Equal(0f, panel.bannerHeight);
        Assert.Equal(20 * r / 2, panel.gameObject.rectTransform!.offsetMin.Y, 3);
    }
}
