using SlideOut.Engine;
using SlideOut.Engine.UI;

namespace SlideOut.Desktop.Tests;

/// <summary>
/// Pictures that share a texture page look exactly as they do from textures of their own: no neighbour bleeds in
/// at their edges, at any level of their mipmaps, scaled up, down, turned or nine-sliced.
/// </summary>
[Collection(InProcessWindow.Name)]
public class TexturePageTests
{
    // Strong colours that differ per picture, opaque to the very edge (what a neighbour on the page would bleed
    // into), with fine detail inside so every mipmap level differs.
    private static Texture2D Picture(int width, int height, int seed)
    {
        var px = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int i = (y * width + x) * 4;
                bool edge = x == 0 || y == 0 || x == width - 1 || y == height - 1;
                px[i] = (byte)(edge ? (seed * 97) % 256 : (x * 7 + seed * 40) % 256);
                px[i + 1] = (byte)(edge ? 255 - (seed * 61) % 256 : (y * 5 + (x ^ y)) % 256);
                px[i + 2] = (byte)((seed * 151 + (x / 3) * 11) % 256);
                px[i + 3] = (byte)(edge ? 255 : 120 + (x * y + seed) % 136);
            }
        // Only drawn, as the game's painted pictures are: such pictures may share a page.
        return new Texture2D(width, height, px) { name = "picture" + seed, isReadable = false };
    }

    private static void Place(Transform parent, Sprite sprite, float x, float y, float w, float h, float turn = 0, bool sliced = false)
    {
        var rt = GameObject.CreateUI("Picture", parent).rectTransform!;
        rt.sizeDelta = new Vector2(w, h);
        rt.anchoredPosition = new Vector2(x, y);
        rt.localRotation = turn;
        var image = rt.gameObject.AddComponent<Image>();
        image.sprite = sprite;
        if (sliced) image.type = Image.Type.Sliced;
    }

    /// <summary>A scene of pictures of its own (new textures each time), drawn into a screenshot.</summary>
    private static GameObject Scene()
    {
        var canvas = GameObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        var t = canvas.transform;
        var square = Sprite.Create(Picture(128, 128, 1));
        var wide = Sprite.Create(Picture(96, 48, 2));
        var tall = Sprite.Create(Picture(64, 256, 3));
        var odd = Sprite.Create(Picture(100, 60, 4));
        var slice = Sprite.Create(Picture(96, 96, 5), 100, new Vector4(32, 32, 32, 32));
        // One size each: magnified, as is, and minified by up to about three and a half levels (a page has five:
        // a picture drawn at less than a sixteenth of its size would sample its last level instead of a deeper one).
        float[] sides = [200, 128, 64, 40, 20, 12];
        float x = -180;
        foreach (var s in sides)
        {
            Place(t, square, x + s / 2, 220, s, s);
            Place(t, wide, x + s / 2, 60, s, s / 2);
            Place(t, tall, x + s / 8, -60, Math.Max(s, 20) / 4, Math.Max(s, 20));
            Place(t, odd, x + s / 2, -190, s, s * 0.6f);
            x += s * 0.55f + 6;
        }
        Place(t, square, 120, 120, 90, 70, turn: 23);
        Place(t, wide, -120, -250, 70, 40, turn: -37);
        Place(t, slice, 60, -260, 260, 90, sliced: true);
        Place(t, slice, 150, 30, 50, 160, sliced: true);
        return canvas;
    }

    [Fact]
    public void Pictures_on_a_shared_page_sample_what_their_own_textures_sample()
    {
        AppRunner.RequireDisplay();
        using var tmp = new TempFolder();
        using var host = DesktopHost.Open(400, 640);
        var r = host.RaylibRenderer;
        r.CanvasEnabled = false;

        r.UsePages = false;
        var own = Scene();
        var ownShot = tmp.File("own.png");
        host.RequestScreenshot(ownShot);
        host.Frame();
        int ownCalls = r.LastDrawCalls;
        Assert.Equal(0, r.Pages);
        GameObject.DestroyImmediate(own);

        r.UsePages = true;
        Scene();
        var pagedShot = tmp.File("paged.png");
        host.RequestScreenshot(pagedShot);
        host.Frame();
        Assert.Equal(1, r.Pages);
        Assert.True(r.LastDrawCalls < ownCalls, $"{r.LastDrawCalls} draw calls from the page, {ownCalls} from textures of their own");

        var a = Texture2D.Decode(File.ReadAllBytes(ownShot), ownShot);
        var b = Texture2D.Decode(File.ReadAllBytes(pagedShot), pagedShot);
        Assert.Equal((a.width, a.height), (b.width, b.height));
        // A picture's texture coordinates are offset on the page, so the filter's weights may round one step the
        // other way (one unit in 255 on a pixel here and there); a neighbour bleeding in would differ by far more.
        int differ = 0, worst = 0;
        for (int i = 0; i < a.pixels.Length; i += 4)
        {
            int d = 0;
            for (int k = 0; k < 3; k++) d = Math.Max(d, Math.Abs(a.pixels[i + k] - b.pixels[i + k]));
            if (d > 0) differ++;
            worst = Math.Max(worst, d);
        }
        Assert.True(worst <= 1, $"a pixel differs by {worst}/255 ({differ} pixels differ)");
        Assert.True(differ <= a.width * a.height / 1000, $"{differ} pixels differ");
    }


    [Fact]
    public void Glyphs_from_a_one_byte_atlas_are_the_glyphs_of_the_four_byte_one()
    {
        AppRunner.RequireDisplay();
        using var tmp = new TempFolder();
        using var host = DesktopHost.Open(400, 640);
        var r = host.RaylibRenderer;
        r.CanvasEnabled = false;
        var canvas = GameObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        var sizes = new[] { 90, 48, 30, 19, 12, 8 };
        for (int i = 0; i < sizes.Length; i++)
        {
            var rt = GameObject.CreateUI("Label", canvas.transform).rectTransform!;
            rt.sizeDelta = new Vector2(380, sizes[i] * 1.5f);
            rt.anchoredPosition = new Vector2(0, 250 - i * 90);
            var label = rt.gameObject.AddComponent<Text>();
            label.text = "Moves 0123 Quiz";
            label.fontSize = sizes[i];
            label.color = new Color(1, 0.9f, 0.2f, 0.9f);
            rt.gameObject.AddComponent<Shadow>();
        }
        r.CoverageGlyphs = false;
        var rgba = tmp.File("rgba.png");
        host.RequestScreenshot(rgba);
        host.Frame();

        // A new character far outside the window makes the atlas upload again, now as one byte a texel.
        r.CoverageGlyphs = true;
        var far = GameObject.CreateUI("Far", canvas.transform).rectTransform!;
        far.anchoredPosition = new Vector2(-5000, 0);
        far.sizeDelta = new Vector2(100, 40);
        far.gameObject.AddComponent<Text>().text = "W";
        long before = r.TextureBytes;
        var coverage = tmp.File("coverage.png");
        host.RequestScreenshot(coverage);
        host.Frame();
        Assert.True(r.TextureBytes < before, $"the atlas took {r.TextureBytes} bytes of textures, {before} before");

        var a = Texture2D.Decode(File.ReadAllBytes(rgba), rgba);
        var b = Texture2D.Decode(File.ReadAllBytes(coverage), coverage);
        // The software GL filters a one-channel texture on another path than a four-byte one: where the smallest
        // text mixes two mipmap levels, a pixel here and there rounds a few units apart (seen: 2 pixels, 5/255, all
        // in the 8-pixel line). A glyph sampled from the wrong place or channel would differ on whole strokes.
        int differ = 0, worst = 0;
        for (int i = 0; i < a.pixels.Length; i += 4)
        {
            int d = 0;
            for (int k = 0; k < 3; k++) d = Math.Max(d, Math.Abs(a.pixels[i + k] - b.pixels[i + k]));
            if (d > 0) differ++;
            worst = Math.Max(worst, d);
        }
        Assert.True(differ <= a.width * a.height / 10_000 && worst <= 8, $"{differ} pixels differ, by up to {worst}/255");
    }
}
