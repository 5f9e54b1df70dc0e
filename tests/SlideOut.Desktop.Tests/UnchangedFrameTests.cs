/*
 * Checks when the renderer draws, and that drawing less does not alter the picture. Two tests open
 * a DesktopHost in the test process, build a small UI tree and step it with host.Frame(), reading
 * the renderer's figures after a step; the other runs the app as a process and reads its printed
 * stats. What a frame draws depends on the frame before it, so the order of changes and Frame
 * calls is itself part of each in-process test.
 */
using System.Collections;
using System.Globalization;
using SlideOut.Engine;
using SlideOut.Engine.UI;

namespace SlideOut.Desktop.Tests;

/// <summary>
/// A frame whose picture equals the last is not drawn again, in the real window: only a change, a read of the
/// screen, a screenshot or the periodic repaint draws; what is read is always the frame's picture.
/// </summary>
[Collection(InProcessWindow.Name)]
public class UnchangedFrameTests : IClassFixture<VirtualDisplay>
{
    public UnchangedFrameTests(VirtualDisplay display) => display.Use();

    private static readonly Color Green = new(0, 1, 0, 1), Blue = new(0, 0, 1, 1);

    private sealed class Reader : Component
    {
        public Color? read;

        /// <summary>
        /// A coroutine, so it can wait for the end of the frame: only then does the screen hold the
        /// picture this frame shows. It takes a 4 by 4 block at the middle of the screen and keeps
        /// one pixel of it in read, which stays null until the coroutine has got that far.
        /// </summary>
        public IEnumerator Read()
        {
            yield return WaitForEndOfFrame.Instance;
            var t = new Texture2D(4, 4);
            t.ReadPixels(new Rect(Screen.width / 2, Screen.height / 2, 4, 4), 0, 0);
            read = t.GetPixel(1, 1);
        }
    }

    /// <summary>
    /// Compares red, green and blue each within 0.05 and leaves alpha out: a blue of 0.97 passes
    /// for 1, one of 0.94 does not.
    /// </summary>
    private static bool Near(Color c, Color want) => MathF.Abs(c.r - want.r) < 0.05f && MathF.Abs(c.g - want.g) < 0.05f && MathF.Abs(c.b - want.b) < 0.05f;

    [Fact]
    public void Only_a_frame_that_shows_something_new_is_drawn()
    {
        AppRunner.RequireDisplay();
        using var host = DesktopHost.Open(400, 640);
        var canvas = GameObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        var rt = GameObject.CreateUI("Ground", canvas.transform).rectTransform!;
        // Anchors at the two opposite corners with no extra size stretch the ground over the whole
        // canvas, so its colour is also what lies at the middle of the screen, where Reader looks.
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        var ground = rt.gameObject.AddComponent<Image>();
        ground.color = Green;
        var label = GameObject.CreateUI("Label", canvas.transform).AddComponent<Text>();
        label.text = "12";
        var reader = new GameObject("Reader").AddComponent<Reader>();

        host.Frame();
        Assert.True(host.RaylibRenderer.LastFrameDrawn, "the first frame was not drawn");
        Assert.True(host.RaylibRenderer.LastDrawCalls > 0);
        host.Frame();
        Assert.False(host.RaylibRenderer.LastFrameDrawn, "a frame equal to the last was drawn again");
        Assert.Equal(0, host.RaylibRenderer.LastDrawCalls);

        ground.color = Blue;
        host.Frame();
        Assert.True(host.RaylibRenderer.LastFrameDrawn, "a new colour was not drawn");
        label.text = "13";
        host.Frame();
        Assert.True(host.RaylibRenderer.LastFrameDrawn, "a new text was not drawn");
        // Nothing changed since "13" was drawn, so this frame is skipped. It also sets up the next
        // step: the read must start from an unchanged picture to show that the read alone causes
        // the drawing.
        host.Frame();
        Assert.False(host.RaylibRenderer.LastFrameDrawn);

        // Reading the screen in an unchanged frame draws it, and reads the frame's own picture.
        reader.StartCoroutine(reader.Read());
        host.Frame();
        Assert.True(host.RaylibRenderer.LastFrameDrawn, "a frame whose screen was read was not drawn");
        Assert.True(reader.read is { } c && Near(c, Blue), $"the unchanged frame read {reader.read}");

        // An unchanged picture is still drawn again now and then (a window uncovered without a compositor).
        int drawn = 0;
        // With one repaint due every RedrawEvery frames, any stretch of twice that length holds
        // exactly two, wherever in the period it begins.
        for (int i = 0; i < DesktopHost.RedrawEvery * 2; i++)
        {
            host.Frame();
            if (host.RaylibRenderer.LastFrameDrawn) drawn++;
        }
        Assert.Equal(2, drawn);
    }

    [Fact]
    public void The_app_leaves_a_still_screen_undrawn_and_counts_its_draw_calls()
    {
        AppRunner.RequireDisplay();
        using var tmp = new TempFolder();
        var shot = tmp.File("packs.png");
        var r = AppRunner.Run(new[] { "--data-dir", tmp.File("data"), "--screen", "packs", "--frames", "180", "--screenshot", shot, "--stats" });
        Assert.True(r.ExitCode == 0, r.Stderr);
        var stats = r.Stats();
        // Asserts the key first, so a missing figure fails with its name rather than with a
        // dictionary error. Parsing is culture-invariant because the app's figures use a decimal
        // point.
        double Number(string key)
        {
            Assert.True(stats.ContainsKey(key), $"stats line {key}= is missing");
            return double.Parse(stats[key], CultureInfo.InvariantCulture);
        }
        // The pack list stands still once shown: most frames are not drawn, and the last (the screenshot's) is.
        Assert.InRange(Number("frames_drawn"), 2, 90);
        Assert.True(File.Exists(shot));
        Assert.True(Number("draw_calls_mean") >= 0);
        Assert.True(Number("texture_switches_mean") >= 0);
        // The lower bound is above zero so that a time which was never measured fails too.
        Assert.InRange(Number("frame_cpu_ms_max"), 0.001, 10_000);
    }
    [Fact]
    public void Drawing_only_what_moved_gives_the_picture_a_whole_frame_gives()
    {
        AppRunner.RequireDisplay();
        using var tmp = new TempFolder();
        using var host = DesktopHost.Open(400, 640);
        var canvas = GameObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        // A ground with detail everywhere (a picture scaled with filtering), a text, and a small turned picture that moves.
        DetailedGround.Add(canvas, out var sprite);
        var label = GameObject.CreateUI("Label", canvas.transform).AddComponent<Text>();
        label.text = "Moves 12";
        label.color = Blue;
        var mover = GameObject.CreateUI("Mover", canvas.transform).rectTransform!;
        // The uneven size, the 17 degree turn and the 0.6 alpha give slanted, blended edges. A
        // trace left from an earlier place, or a part blended twice, would then change pixels.
        mover.sizeDelta = new Vector2(37, 23);
        var moverImage = mover.gameObject.AddComponent<Image>();
        moverImage.sprite = sprite;
        moverImage.color = new Color(1, 1, 1, 0.6f);
        mover.localRotation = 17f;

        var r = host.RaylibRenderer;
        // Moves from (-40, 20) to (26.5, 58.5) in six frames, so the picture compared below has
        // been built up over several partial redraws.
        for (int i = 0; i < 6; i++)
        {
            mover.anchoredPosition = new Vector2(-40 + i * 13.3f, 20 + i * 7.7f);
            host.Frame();
        }
        var damaged = tmp.File("damaged.png");
        mover.anchoredPosition = new Vector2(51.5f, 77.25f);
        host.RequestScreenshot(damaged);
        host.Frame();
        Assert.True(r.LastFrameDrawn);
        // A quarter of a 400 by 640 window is 64,000 pixels, while the mover covers about 851. The
        // bound leaves room for its old and new places and some margin, but not for a whole
        // redraw.
        Assert.InRange(r.LastPixelsDrawn, 1, Screen.width * Screen.height / 4);

        // The same frame drawn whole, straight to the window.
        r.CanvasEnabled = false;
        var whole = tmp.File("whole.png");
        // Nothing has moved since the last frame, so both screenshots show the same scene; the
        // request is what gets this still frame drawn.
        host.RequestScreenshot(whole);
        host.Frame();
        Assert.Equal(Screen.width * (long)Screen.height, r.LastPixelsDrawn);

        var a = Texture2D.Decode(File.ReadAllBytes(damaged), damaged);
        var b = Texture2D.Decode(File.ReadAllBytes(whole), whole);
        // The sizes must agree first, because the loop below walks both pictures by the size of
        // one.
        Assert.Equal((b.width, b.height), (a.width, a.height));
        int differ = 0;
        for (int y = 0; y < a.height; y++)
            for (int x = 0; x < a.width; x++)
                if (a.GetPixel(x, y) != b.GetPixel(x, y)) differ++;
        // No tolerance here, unlike Near: a partial redraw must match to the exact pixel value.
        Assert.Equal(0, differ);
    }
}
