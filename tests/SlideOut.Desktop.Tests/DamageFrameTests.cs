using SlideOut.Engine;
using SlideOut.Engine.UI;

namespace SlideOut.Desktop.Tests;

/// <summary>
/// Under a GL whose window keeps its back buffer after a swap (the software GL these tests run on), a frame that
/// differs from the last in a few places redraws only those places in the window, over what it holds; every pixel
/// must still be the one the same frame drawn whole gives, and a frame that changed nothing is shown by the swap
/// alone.
/// </summary>
[Collection(InProcessWindow.Name)]
public class DamageFrameTests : IClassFixture<VirtualDisplay>
{
    public DamageFrameTests(VirtualDisplay display) => display.Use();

    private static readonly Color Blue = new(0, 0, 1, 1);

    /// <param name="movers">How many translucent pictures move each frame.</param>
    /// <param name="side">Their size in pixels.</param>
    /// <param name="step">How far they move from one frame to the next (back and forth; a fraction moves them between pixels).</param>
    /// <param name="groundSide">The ground picture's size (a large opaque one covers what is under it, a small one is not looked at).</param>
    /// <param name="masked">Whether the movers are inside a clipping mask.</param>
    [Theory]
    [InlineData(8, 60, 0.37f, 64, false)]
    [InlineData(8, 60, 0.37f, 320, false)]
    [InlineData(3, 90, 7f, 320, true)]
    public void Changed_places_drawn_over_the_last_frame_give_the_picture_a_whole_frame_gives(int movers, int side, float step, int groundSide, bool masked)
    {
        AppRunner.RequireDisplay();
        using var tmp = new TempFolder();
        using var host = DesktopHost.Open(400, 640);
        var canvas = GameObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        // A ground with detail everywhere, a text under the movers that changes every frame, and one over them.
        var groundImage = DetailedGround.Add(canvas, out var sprite, groundSide);
        // Two veils over the whole ground that let it show through: a large picture of translucent pixels, and the
        // ground's picture again, tinted translucent. Neither hides what is under it.
        var veil = new Texture2D(320, 320) { filterSmooth = true };
        for (int y = 0; y < 320; y++)
            for (int x = 0; x < 320; x++)
                veil.SetPixel(x, y, new Color(1, 0.5f, 0, 0.2f + (x + y) % 5 * 0.1f));
        veil.Apply();
        foreach (var (picture, tint) in new[] { (Sprite.Create(veil), new Color(1, 1, 1, 1)), (sprite, new Color(1, 1, 1, 0.6f)) })
        {
            var cover = GameObject.CreateUI("Veil", canvas.transform).rectTransform!;
            cover.anchorMin = Vector2.Zero;
            cover.anchorMax = Vector2.One;
            cover.sizeDelta = Vector2.Zero;
            var image = cover.gameObject.AddComponent<Image>();
            image.sprite = picture;
            image.color = tint;
        }
        var under = GameObject.CreateUI("Under", canvas.transform).AddComponent<Text>();
        under.color = Blue;
        under.rectTransform!.anchoredPosition = new Vector2(-90, -150);
        var parent = canvas.transform;
        if (masked)
        {
            var mask = GameObject.CreateUI("Mask", canvas.transform).rectTransform!;
            mask.sizeDelta = new Vector2(260, 420);
            mask.gameObject.AddComponent<RectMask2D>();
            parent = mask;
        }
        var moving = new List<RectTransform>();
        for (int i = 0; i < movers; i++)
        {
            var mover = GameObject.CreateUI("Mover" + i, parent).rectTransform!;
            mover.sizeDelta = new Vector2(side, side * 0.7f);
            var image = mover.gameObject.AddComponent<Image>();
            image.sprite = sprite;
            image.color = new Color(1, 1, 1, 0.3f + 0.08f * i);
            moving.Add(mover);
        }
        var over = GameObject.CreateUI("Over", canvas.transform).AddComponent<Text>();
        over.text = "Over 34";
        over.rectTransform!.anchoredPosition = new Vector2(0, 60);

        void Place(float t)
        {
            under.text = "Under " + (int)(t * 7);
            for (int i = 0; i < moving.Count; i++)
                moving[i].anchoredPosition = new Vector2(-120 + (i % 3) * 110 + t * step, -200 + (i / 3) * 140 + t * step * 0.6f);
        }

        var r = host.RaylibRenderer;
        for (int f = 0; f < 8; f++)
        {
            Place(f);
            // The ground changes once: that frame is drawn whole, the next ones over it again.
            if (f == 4) groundImage.color = new Color(0.9f, 1, 0.95f, 1);
            host.Frame();
        }
        var damaged = tmp.File("damaged.png");
        Place(8.5f);
        host.RequestScreenshot(damaged);
        host.Frame();
        Assert.True(r.LastFrameDrawn);
        Assert.True(r.LastDamageParts > 0, "the frame was not drawn as its changes over the last one");
        Assert.InRange(r.LastPixelsDrawn, 1, Screen.width * (long)Screen.height / 2);

        // The same frame drawn whole, straight to the window.
        r.CanvasEnabled = false;
        r.UnderlayEnabled = false;
        var whole = tmp.File("whole.png");
        host.RequestScreenshot(whole);
        host.Frame();
        Assert.Equal(0, r.LastDamageParts);
        Assert.Equal(Screen.width * (long)Screen.height, r.LastPixelsDrawn);

        // Once more, nothing changed: shown as the window holds it, nothing drawn.
        r.CanvasEnabled = true;
        r.UnderlayEnabled = true;
        var again = tmp.File("again.png");
        host.RequestScreenshot(again);
        host.Frame();
        Assert.True(r.LastFrameDrawn);
        Assert.Equal(0, r.LastPixelsDrawn);

        Assert.Equal(0, r.FailedBackBufferChecks);
        Assert.Equal(0, Differing(damaged, whole));
        Assert.Equal(0, Differing(again, whole));
    }

    [Fact]
    public void A_window_that_lost_its_picture_is_found_out_and_drawn_whole_again()
    {
        AppRunner.RequireDisplay();
        using var tmp = new TempFolder();
        using var host = DesktopHost.Open(400, 640);
        var canvas = GameObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        DetailedGround.Add(canvas, out var sprite, 320);
        var mover = GameObject.CreateUI("Mover", canvas.transform).rectTransform!;
        mover.sizeDelta = new Vector2(60, 40);
        mover.gameObject.AddComponent<Image>().sprite = sprite;
        var r = host.RaylibRenderer;
        int f = 0;
        void Step()
        {
            mover.anchoredPosition = new Vector2(-150 + f * 0.5f, 250);
            f++;
            host.Frame();
        }
        for (int i = 0; i < 20; i++) Step();
        Assert.True(r.LastDamageParts > 0, "the frames were not drawn as their changes");

        // Something outside the renderer paints over the whole back buffer (as a driver that lost it would show).
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(255, 0, 0, 255));
        Raylib_cs.Rlgl.DrawRenderBatchActive();

        // Within a check's interval the loss is found and the frame drawn whole.
        for (int i = 0; i < 16 && r.FailedBackBufferChecks == 0; i++) Step();
        Assert.Equal(1, r.FailedBackBufferChecks);
        var after = tmp.File("after.png");
        mover.anchoredPosition = new Vector2(-150 + f * 0.5f, 250);
        host.RequestScreenshot(after);
        host.Frame();
        r.CanvasEnabled = false;
        var whole = tmp.File("whole.png");
        host.RequestScreenshot(whole);
        host.Frame();
        Assert.Equal(0, Differing(after, whole));
    }

    private static int Differing(string pathA, string pathB)
    {
        var a = Texture2D.Decode(File.ReadAllBytes(pathA), pathA);
        var b = Texture2D.Decode(File.ReadAllBytes(pathB), pathB);
        Assert.Equal((b.width, b.height), (a.width, a.height));
        int differ = 0;
        for (int i = 0; i < a.pixels.Length; i += 4)
            if (!a.pixels.AsSpan(i, 4).SequenceEqual(b.pixels.AsSpan(i, 4))) differ++;
        return differ;
    }
}
