/*
 * Checks the camera and canvas arithmetic by direct calls, then measures its effect in a running
 * scene. The scene tests open a level in a window of the given size and work out the visible
 * rectangle from the camera's orthographic size, aspect and position. The board covers 0 to 6 on
 * both axes with a frame around it, so it is whole when that span lies inside the rectangle.
 */
using SlideOut.Engine;
using SlideOut.Scene;
using SlideOut.UI;

namespace SlideOut.Tests.UI;

public class CameraFitTests
{
    [Theory]
    [InlineData(1080, 1920, 1.78f, 1f)]
    [InlineData(1536, 2048, 1.33f, 0.97f)]
    [InlineData(1080, 2340, 2.17f, 1f)]
    [InlineData(1000, 1100, 1.1f, 1f)]
    public void Phones_and_tablets_scale_the_size_setting_by_the_aspect(int width, int height, float aspect, float factor)
    {
        // The aspect is height over width at two decimals: 2048 / 1536 = 1.333 is expected as
        // exactly 1.33.
        Assert.Equal(aspect, CameraSize.AspectOf(width, height));
        // The offset is added after the aspect: for 1.33 this is 0.97 × 4 × 1.33 + 0.5 = 5.6604.
        Assert.Equal(factor * 4f * aspect + 0.5f, CameraSize.SizeFor(aspect, 4f, 0.5f), 4);
    }

    [Theory]
    [InlineData(1920, 1080, 0.56f)]
    [InlineData(1000, 1000, 1f)]
    public void Near_square_and_landscape_screens_add_one_point_one_before_the_aspect(int width, int height, float aspect)
    {
        Assert.Equal(aspect, CameraSize.AspectOf(width, height));
        // Here the aspect multiplies the added 1.1 too: for 0.56 this is (3.88 + 1.1) × 0.56 =
        // 2.7888.
        Assert.Equal((0.97f * 4f + 1.1f) * aspect, CameraSize.SizeFor(aspect, 4f, 0f), 4);
    }

    [Theory]
    [InlineData(1080, 1920, 1f)]
    [InlineData(1080, 2340, 0f)]
    [InlineData(1536, 2048, 1f)]
    [InlineData(1280, 720, 1f)]
    public void The_canvas_scales_by_width_on_screens_narrower_than_nine_by_sixteen(int width, int height, float match)
    {
        // Nine by sixteen is 0.5625 and still gives 1; 1080 / 2340 is about 0.46 and gives 0,
        // which is scaling by width.
        Assert.Equal(match, new CameraScaler().MatchFor(width, height));
    }

    [Theory]
    [InlineData(540, 960, true)]
    [InlineData(1080, 2340, true)]
    [InlineData(768, 1024, false)]
    [InlineData(1280, 720, false)]
    [InlineData(800, 800, false)]
    public void The_board_stays_whole_in_any_window_and_fills_the_width_of_a_phone(int width, int height, bool phone)
    {
        // Without ads nothing takes the bottom of the window.
        using var rig = new SceneRig(new SceneOptions { LevelMode = "0", Level = 1, Ads = SceneOptions.AdsOff }, width, height);
        rig.Host.Step(2);
        var cam = Camera.main!;
        // The orthographic size is half the height of the view, so multiplying by the aspect gives
        // half its width.
        float half = cam.orthographicSize, halfWidth = half * cam.aspect;
        float frame = Content.GameArt.BoardFrameCells;
        var c = cam.transform.position;
        Assert.True(c.X - halfWidth <= -frame && c.X + halfWidth >= 6 + frame, $"board cut at the sides: view half-width {halfWidth}");
        Assert.True(c.Y - half <= -frame && c.Y + half >= 6 + frame, $"board cut at the top or bottom: view half-height {half}");
        if (phone) Assert.InRange((6 + 2 * frame) / (2 * halfWidth), 0.95f, 1f);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 2340)]
    [InlineData(768, 1024)]
    [InlineData(1280, 720)]
    public void With_ads_the_board_stays_whole_above_the_banner_strip(int width, int height)
    {
        using var rig = new SceneRig(new SceneOptions { LevelMode = "0", Level = 1 }, width, height);
        rig.Host.Step(2);
        var cam = Camera.main!;
        float half = cam.orthographicSize, halfWidth = half * cam.aspect;
        float frame = Content.GameArt.BoardFrameCells;
        var c = cam.transform.position;
        // The banner height is in canvas units: the scale turns it into pixels, and dividing by
        // the window height gives the share of the view it covers.
        float strip = DemoAdsBuilder.BannerHeight * rig.Context.Scaler.ComputeScale(width, height) / height;
        float stripTop = c.Y - half + 2 * half * strip;
        Assert.True(c.X - halfWidth <= -frame && c.X + halfWidth >= 6 + frame, $"board cut at the sides: view half-width {halfWidth}");
        Assert.True(stripTop <= -frame && c.Y + half >= 6 + frame, $"board under the banner or cut at the top: strip top {stripTop}, view top {c.Y + half}");
        // The width is checked for 540 × 960 and 1080 × 2340; 768 × 1024 has a ratio of 1.33 and
        // is left out.
        if (height > width * 1.5f) Assert.InRange((6 + 2 * frame) / (2 * halfWidth), 0.85f, 1f);
    }
}
