/*
 * Drives a desktop host frame by frame inside the test process and checks when a frame is held
 * back and what it shows once drawn. Each test first draws a plain green canvas, so a finished
 * frame exists, then adds an image whose texture still has to be painted or uploaded.
 * SlowPicture's gate controls when painting may finish, LastFrameDrawn tells whether the latest
 * host.Frame() drew, and Middle reads a screenshot's centre to prove which colour arrived. A held
 * frame is released only by further host.Frame() calls, so the tests poll with them up to a
 * deadline.
 */
using SlideOut.Engine;
using SlideOut.Engine.UI;

namespace SlideOut.Desktop.Tests;

/// <summary>
/// A picture made with a painter is painted on another core, not in the frame that first draws it: that frame is
/// held back (the picture on screen stays as it was) until the picture is painted, and is then drawn with it. A
/// screenshot still gets the very frame asked for.
/// </summary>
[Collection(InProcessWindow.Name)]
public class PaintAheadWindowTests
{
    /// <summary>
    /// Red passes the check r &gt; 0.9 and g &lt; 0.1; the green background and an untextured white
    /// fill both fail it.
    /// </summary>
    private static readonly Color Green = new(0, 1, 0, 1), Red = new(1, 0, 0, 1);

    private sealed class SlowPicture
    {
        /// <summary>
        /// Starts shut and stays open once set, so a test may open it before the painter runs.
        /// </summary>
        public readonly ManualResetEventSlim gate = new();
        /// <summary>
        /// -1 until the painter runs; managed thread ids are positive, so it matches no real
        /// thread.
        /// </summary>
        public int paintedOnThread = -1;

        public Texture2D Make(Color colour) => new(64, 64, () =>
        {
            // Recorded before the wait, so the thread is known even while the painter is blocked.
            paintedOnThread = Environment.CurrentManagedThreadId;
            // Long enough to notice a frame waiting for it; never a hang if it is painted where it must not be.
            gate.Wait(TimeSpan.FromSeconds(5));
            var px = new byte[64 * 64 * 4];
            for (int i = 0; i < px.Length; i += 4)
            {
                px[i] = colour.R8;
                px[i + 1] = colour.G8;
                px[i + 2] = colour.B8;
                // Opaque, so the green behind cannot mix into the sampled colour.
                px[i + 3] = 255;
            }
            return px;
        }) { name = "slow", isReadable = false };
    }

    private static Image Fill(Transform parent, Color colour)
    {
        var rt = GameObject.CreateUI("Fill", parent).rectTransform!;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        // With the anchors at opposite corners of the parent, a zero delta makes the image exactly
        // the parent's size.
        rt.sizeDelta = Vector2.Zero;
        var image = rt.gameObject.AddComponent<Image>();
        image.color = colour;
        return image;
    }

    /// <summary>
    /// The pictures fill the window, so one pixel is enough: a 400 by 640 shot is sampled at (200,
    /// 320).
    /// </summary>
    private static Color Middle(string shot)
    {
        var p = Texture2D.Decode(File.ReadAllBytes(shot), shot);
        return p.GetPixel(p.width / 2, p.height / 2);
    }

    [Fact]
    public void A_frame_waits_for_its_pictures_painted_on_another_core_and_then_shows_them()
    {
        AppRunner.RequireDisplay();
        using var tmp = new TempFolder();
        using var host = DesktopHost.Open(400, 640);
        var r = host.RaylibRenderer;
        var canvas = GameObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        Fill(canvas.transform, Green);
        host.Frame();
        // Baseline: frames draw normally here, so a held frame later is due to the new picture.
        Assert.True(r.LastFrameDrawn);

        var slow = new SlowPicture();
        var picture = Fill(canvas.transform, Color.White);
        picture.sprite = Sprite.Create(slow.Make(Red));
        // host.Frame() is called on this thread, so a painter run inside the frame would record
        // this id.
        int main = Environment.CurrentManagedThreadId;
        host.Frame();
        Assert.False(r.LastFrameDrawn, "the frame was drawn before its picture was painted");
        Assert.True(r.HeldFrames >= 1);
        // The gate is still shut, so a second frame must be held too, not just the first.
        host.Frame();
        Assert.False(r.LastFrameDrawn);

        slow.gate.Set();
        // Longer than the painter's own five-second wait, so a slow painter cannot use up the
        // deadline alone.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!r.LastFrameDrawn && DateTime.UtcNow < deadline) host.Frame();
        Assert.True(r.LastFrameDrawn, "the frame was never drawn after its picture was painted");
        Assert.NotEqual(main, slow.paintedOnThread);
        var shot = tmp.File("painted.png");
        // The request comes before the frame that writes the file, which is read straight
        // afterwards.
        host.RequestScreenshot(shot);
        host.Frame();
        var c = Middle(shot);
        Assert.True(c.r > 0.9f && c.g < 0.1f, $"the painted picture shows {c}");
    }

    [Fact]
    public void A_screenshot_is_of_the_frame_asked_for_even_while_its_pictures_are_unpainted()
    {
        AppRunner.RequireDisplay();
        using var tmp = new TempFolder();
        using var host = DesktopHost.Open(400, 640);
        var canvas = GameObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        Fill(canvas.transform, Green);
        host.Frame();

        var slow = new SlowPicture();
        // Opened beforehand because a single frame must deliver the picture; a shut gate would
        // stall its painter for five seconds.
        slow.gate.Set();
        Fill(canvas.transform, Color.White).sprite = Sprite.Create(slow.Make(Red));
        var shot = tmp.File("asked.png");
        host.RequestScreenshot(shot);
        host.Frame();
        Assert.True(host.RaylibRenderer.LastFrameDrawn);
        var c = Middle(shot);
        Assert.True(c.r > 0.9f && c.g < 0.1f, $"the screenshot shows {c}");
    }

    [Fact]
    public void A_cached_subtree_waits_for_its_pictures_before_its_picture_is_made()
    {
        AppRunner.RequireDisplay();
        using var tmp = new TempFolder();
        using var host = DesktopHost.Open(400, 640);
        var r = host.RaylibRenderer;
        var canvas = GameObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        Fill(canvas.transform, Green);
        host.Frame();

        var slow = new SlowPicture();
        // The page itself is transparent, so red in the shot can only come from its child.
        var page = Fill(canvas.transform, new Color(0, 0, 0, 0)).gameObject;
        page.AddComponent<RenderCache>().useCache = true;
        Fill(page.transform, Color.White).sprite = Sprite.Create(slow.Make(Red));
        int main = Environment.CurrentManagedThreadId;
        host.Frame();
        Assert.False(r.LastFrameDrawn, "the cached subtree was drawn before its picture was painted");
        slow.gate.Set();
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!r.LastFrameDrawn && DateTime.UtcNow < deadline) host.Frame();
        Assert.NotEqual(main, slow.paintedOnThread);
        // Drawn from its picture once the picture is painted.
        for (int i = 0; i < 3; i++) host.Frame();
        // Red alone would also appear if the subtree were drawn directly, so the count shows the
        // cache was used.
        Assert.True(page.GetComponent<RenderCache>()!.Renders >= 1, "no picture of the subtree was made");
        var shot = tmp.File("cached.png");
        host.RequestScreenshot(shot);
        host.Frame();
        var c = Middle(shot);
        Assert.True(c.r > 0.9f && c.g < 0.1f, $"the cached subtree shows {c}");
    }

    [Fact]
    public void A_cached_subtree_waits_until_its_painted_pictures_are_uploaded()
    {
        AppRunner.RequireDisplay();
        using var host = DesktopHost.Open(400, 640);
        var r = host.RaylibRenderer;
        var canvas = GameObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        Fill(canvas.transform, Green);
        host.Frame();

        // Painted already, but never uploaded: its mipmap chain is built on another core, not inside the picture.
        var px = new byte[256 * 256 * 4];
        // Sets red and alpha only; a new array is zeroed, so green and blue stay 0 and each pixel
        // is opaque red.
        for (int i = 0; i < px.Length; i += 4) (px[i], px[i + 3]) = (255, 255);
        var page = Fill(canvas.transform, new Color(0, 0, 0, 0)).gameObject;
        var cache = page.AddComponent<RenderCache>();
        cache.useCache = true;
        // Made from finished bytes with no painter, so nothing but the upload can hold the frame.
        Fill(page.transform, Color.White).sprite = Sprite.Create(new Texture2D(256, 256, px) { isReadable = false });
        host.Frame();
        Assert.False(r.LastFrameDrawn, "the subtree's picture was made before its picture was uploaded");
        // Checked besides the held frame, since the cache could otherwise have been filled without
        // the texture.
        Assert.Equal(0, cache.Renders);
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (cache.Renders == 0 && DateTime.UtcNow < deadline) host.Frame();
        Assert.True(cache.Renders >= 1, "no picture of the subtree was ever made");
    }
}
