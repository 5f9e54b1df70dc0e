/*
 * Draws one canvas into a render texture through a camera and another onto the screen, then reads
 * both back to check their colours and orientation. Capturer reads the screen from a coroutine at
 * the end of a frame, while the test reads the texture after the frames have run. Regions differ
 * in colour, so a flipped picture or a mixed-up target shows as a wrong colour. ReadPixels
 * rectangles on a Texture2D count from the lower left, whereas GetPixel and the renderer's own
 * ReadPixels count rows from the top.
 */
using System.Collections;
using SlideOut.Engine;
using SlideOut.Engine.UI;

namespace SlideOut.Desktop.Tests;

/// <summary>Render textures and screen captures through the window's real GL: what is read is what was drawn, the right way up.</summary>
[Collection(InProcessWindow.Name)]
public class RenderTargetWindowTests
{
    private static readonly Color Red = new(1, 0, 0, 1), Green = new(0, 1, 0, 1), Blue = new(0, 0, 1, 1), Yellow = new(1, 1, 0, 1);

    private sealed class Capturer : Component
    {
        public Texture2D? shot, box, corner;

        public IEnumerator Capture()
        {
            // Resuming at the end of the frame means the reads below see finished drawing; the
            // three fields stay null until then.
            yield return WaitForEndOfFrame.Instance;
            shot = ScreenCapture.CaptureScreenshotAsTexture();
            // Rectangles of the screen (lower-left origin): on the yellow box, and at the lower left corner.
            box = new Texture2D(20, 20);
            // On a 400x640 screen this starts at (90, 470), inside the yellow box that spans 70 to
            // 130 across and 450 to 510 up.
            box.ReadPixels(new Rect(Screen.width / 4 - 10, Screen.height * 3 / 4 - 10, 20, 20), 0, 0);
            corner = new Texture2D(20, 20);
            corner.ReadPixels(new Rect(0, 0, 20, 20), 0, 0);
        }
    }

    /// <summary>
    /// The size is added to the span of the anchors, so a zero size with anchors from zero to one
    /// fills the parent. The centred pivot would leave half of an edge band outside, which is why
    /// the blue band sets its own.
    /// </summary>
    private static RectTransform Box(Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 size, Color color)
    {
        var rt = GameObject.CreateUI("Box", parent).rectTransform!;
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        rt.gameObject.AddComponent<Image>().color = color;
        return rt;
    }

    /// <summary>
    /// Allows about 12 steps of 255 per channel and ignores alpha.
    /// </summary>
    private static bool Near(Color c, Color want) => MathF.Abs(c.r - want.r) < 0.05f && MathF.Abs(c.g - want.g) < 0.05f && MathF.Abs(c.b - want.b) < 0.05f;

    [Fact]
    public void A_render_texture_and_a_screen_capture_read_back_the_right_way_up()
    {
        AppRunner.RequireDisplay();
        using var host = DesktopHost.Open(400, 640);
        int w = Screen.width, h = Screen.height;
        var rt = new RenderTexture(w, h) { name = "strip" };
        var camera = new GameObject("StripCamera").AddComponent<Camera>();
        camera.backgroundColor = Red;
        // With no layer to draw, the camera contributes only its red background; the blue comes
        // from the canvas bound to it.
        camera.cullingMask = 0;
        camera.targetTexture = rt;
        var stripCanvas = GameObject.CreateUI("StripCanvas");
        var c = stripCanvas.AddComponent<Canvas>();
        c.renderMode = Canvas.RenderMode.ScreenSpaceCamera;
        c.worldCamera = camera;
        // A blue band along the bottom of the texture.
        Box(stripCanvas.transform, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 80), Blue).pivot = new Vector2(0.5f, 0);

        // On the screen: a yellow box in the upper left quarter over a green ground.
        var screenCanvas = GameObject.CreateUI("ScreenCanvas");
        screenCanvas.AddComponent<Canvas>();
        Box(screenCanvas.transform, Vector2.Zero, Vector2.One, Vector2.Zero, Green);
        Box(screenCanvas.transform, new Vector2(0.25f, 0.75f), new Vector2(0.25f, 0.75f), new Vector2(60, 60), Yellow);
        var capturer = new GameObject("Capturer").AddComponent<Capturer>();

        host.Frame();
        capturer.StartCoroutine(capturer.Capture());
        host.Frame();

        var strip = new Texture2D(w, 60);
        // Texture2D.ReadPixels reads from the active target, which is shared state, so the finally
        // block resets it even when the read throws.
        RenderTexture.active = rt;
        try { strip.ReadPixels(new Rect(0, 0, w, 60), 0, 0); }
        finally { RenderTexture.active = null; }
        Assert.True(Near(strip.GetPixel(w / 2, 30), Blue), $"the texture's bottom reads {strip.GetPixel(w / 2, 30)}");
        var upper = host.RaylibRenderer.ReadPixels(rt, w / 2, 10, 1, 1);
        Assert.True(Near(new Color(upper[0] / 255f, upper[1] / 255f, upper[2] / 255f), Red), "the texture's top is not the camera's red");

        var shot = capturer.shot!;
        Assert.Equal((w, h), (shot.width, shot.height));
        Assert.True(Near(shot.GetPixel(w / 4, h / 4), Yellow), $"the upper left reads {shot.GetPixel(w / 4, h / 4)}");
        Assert.True(Near(shot.GetPixel(w / 4, h * 3 / 4), Green), $"the lower left reads {shot.GetPixel(w / 4, h * 3 / 4)}");
        // Nothing of the texture's drawing reached the screen.
        Assert.True(Near(shot.GetPixel(w / 2, h - 10), Green));
        // Two opposite corners and the middle, so a rectangle read from a shifted place is noticed
        // too.
        foreach (var (x, y) in new[] { (0, 0), (19, 19), (10, 10) })
        {
            Assert.True(Near(capturer.box!.GetPixel(x, y), Yellow), $"the rectangle on the box reads {capturer.box.GetPixel(x, y)} at ({x}, {y})");
            Assert.True(Near(capturer.corner!.GetPixel(x, y), Green), $"the corner rectangle reads {capturer.corner.GetPixel(x, y)} at ({x}, {y})");
        }
    }
}
