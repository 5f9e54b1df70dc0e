using SlideOut.Engine.Hosting;
using SlideOut.Engine.UI;

namespace SlideOut.Engine.Tests.UI;

public class ImageTests
{
    private static Sprite MakeSprite(int w, int h, Vector4 border = default) => Sprite.Create(new Texture2D(w, h), 100f, border);

    private static (UiFixture ui, Image image) Build(Sprite sprite, float w, float h)
    {
        var ui = new UiFixture(1080, 1920);
        var rt = UiFixture.Place("Image", ui.Root, 0, 0, w, h);
        var img = rt.gameObject.AddComponent<Image>();
        img.sprite = sprite;
        return (ui, img);
    }

    [Fact]
    public void Filled_image_draws_the_filled_fraction_of_sprite_and_rectangle()
    {
        var (ui, img) = Build(MakeSprite(200, 100), 400, 100);
        using var _ = ui;
        img.type = Image.Type.Filled;
        img.fillAmount = 0.25f;
        ui.Host.Step();
        var call = Assert.Single(ui.Host.Recorder.Calls);
        Assert.Equal(new Rect(0, 1820, 100, 100), call.dest);
        img.fillOrigin = 1;
        ui.Host.Step();
        Assert.Equal(new Rect(300, 1820, 100, 100), ui.Host.Recorder.Calls.Single().dest);
        img.fillAmount = 0;
        ui.Host.Step();
        Assert.Empty(ui.Host.Recorder.Calls);
    }

    [Fact]
    public void Sliced_image_keeps_its_corners_and_native_size_follows_the_sprite()
    {
        var (ui, img) = Build(MakeSprite(60, 60, new Vector4(20, 20, 20, 20)), 300, 120);
        using var _ = ui;
        img.type = Image.Type.Sliced;
        ui.Host.Step();
        var calls = ui.Host.Recorder.Calls;
        Assert.Equal(9, calls.Count);
        // Top-left corner stays 20 × 20; the centre stretches.
        Assert.Equal(new Rect(0, 1800, 20, 20), calls[0].dest);
        Assert.Equal(new Rect(20, 1820, 260, 80), calls[4].dest);
        img.pixelsPerUnitMultiplier = 2;
        ui.Host.Step();
        Assert.Equal(new Rect(0, 1800, 10, 10), ui.Host.Recorder.Calls[0].dest);

        img.type = Image.Type.Simple;
        img.SetNativeSize();
        Assert.Equal(new Vector2(60, 60), img.rectTransform.size);
        img.rectTransform.sizeDelta = new Vector2(300, 120);
        img.preserveAspect = true;
        ui.Host.Step();
        var fitted = ui.Host.Recorder.Calls.Single();
        Assert.Equal(new Rect(90, 1800, 120, 120), fitted.dest);
        Assert.Equal(RecordingRenderer.Kind.Texture, fitted.kind);
    }

    [Theory]
    // The button face of the game: 192 × 192 with borders 76, 82, 76, 72 (left, bottom, right, top) drawn 160 high.
    [InlineData(580f, 160f, 1f, 6f, 428f)]
    [InlineData(580f, 170f, 1f, 16f, 428f)]
    // With corners at half scale the middle row is 83 units, more than its 38 rows: it stretches.
    [InlineData(580f, 160f, 2f, 38f, 1000f)]
    // A middle drawn taller than its part of the texture stretches the whole part.
    [InlineData(580f, 400f, 1f, 38f, 40f)]
    public void Sliced_EdgeDrawnSmallerThanItsTexture_TakesAStripAsBigAsItIsDrawn(float w, float h, float multiplier, float middleRows, float middleColumns)
    {
        var (ui, img) = Build(MakeSprite(192, 192, new Vector4(76, 82, 76, 72)), w, h);
        using var _ = ui;
        img.type = Image.Type.Sliced;
        img.pixelsPerUnitMultiplier = multiplier;
        ui.Host.Step();
        var calls = ui.Host.Recorder.Calls;
        Assert.Equal(9, calls.Count);
        // Rows of the texture's middle band, centred in it (rows 72 to 110); columns of the centre likewise.
        var left = calls[3].source;
        Assert.Equal(middleRows, left.height, 3);
        Assert.Equal(91f, left.y + left.height / 2, 3);
        Assert.Equal(76f, left.width, 3);
        var centre = calls[4].source;
        Assert.Equal(Math.Min(middleColumns, 40f), centre.width, 3);
        Assert.Equal(96f, centre.x + centre.width / 2, 3);
        // Corners keep their whole texture.
        Assert.Equal(new Rect(0, 0, 76, 72), calls[0].source);
    }
}
