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
}
