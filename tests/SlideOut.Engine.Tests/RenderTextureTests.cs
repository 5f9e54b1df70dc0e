/*
 * Checks how pictures come out of the engine: cameras drawing into render textures, pixels read
 * back, the screen captured, images scaled and encoded as JPEG. The scene tests make a
 * HeadlessHost first, build objects in its world, call Step to draw a frame and then compare
 * single pixels. Screen captures go through the Capturer coroutine, because a capture taken
 * outside the end of a frame throws. The scaling and encoding tests need no host; they compare
 * bytes with hand-worked values, a plain reference routine or a tolerance.
 */
using System.Collections;
using SlideOut.Engine;
using SlideOut.Engine.Hosting;
using SlideOut.Engine.UI;

namespace SlideOut.Engine.Tests;

/// <summary>Render textures, reading pixels back and the end-of-frame screen capture, under the headless host.</summary>
public class RenderTextureTests
{
    private static readonly Color Red = new(1, 0, 0, 1), Green = new(0, 1, 0, 1), Blue = new(0, 0, 1, 1);

    /// <summary>A camera clearing to red into a texture, with a canvas drawn through it: a green square in the middle.</summary>
    private static (HeadlessHost host, Camera camera, RenderTexture rt) TextureScene(int w = 200, int h = 100)
    {
        var host = new HeadlessHost(w, h);
        var rt = new RenderTexture(w, h) { name = "strip" };
        var camObj = new GameObject("StripCamera");
        var camera = camObj.AddComponent<Camera>();
        camera.backgroundColor = Red;
        // An empty mask leaves the clear colour as the camera's own output. The green square still
        // arrives because the canvas is tied to the camera through worldCamera.
        camera.cullingMask = 0;
        camera.targetTexture = rt;
        var canvasObj = GameObject.CreateUI("StripCanvas");
        var canvas = canvasObj.AddComponent<Canvas>();
        canvas.renderMode = Canvas.RenderMode.ScreenSpaceCamera;
        canvas.worldCamera = camera;
        var square = GameObject.CreateUI("Square", canvasObj.transform).rectTransform!;
        // With both anchors on one point, sizeDelta is the full size. In the default 200 × 100
        // scene the square covers x 80 to 120 and y 30 to 70.
        square.anchorMin = square.anchorMax = new Vector2(0.5f, 0.5f);
        square.sizeDelta = new Vector2(40, 40);
        square.gameObject.AddComponent<Image>().color = Green;
        return (host, camera, rt);
    }

    private static Color Pixel(byte[] px, int w, int x, int y)
    {
        // Pixels lie row after row with four bytes each: (100, 50) at width 200 starts at byte (50
        // * 200 + 100) * 4 = 40400. Dividing by 255f turns 255 into exactly 1, so full colours can
        // be compared with Assert.Equal.
        int i = (y * w + x) * 4;
        return new Color(px[i] / 255f, px[i + 1] / 255f, px[i + 2] / 255f, px[i + 3] / 255f);
    }

    [Fact]
    public void A_camera_with_a_target_draws_into_the_texture_and_not_onto_the_frame()
    {
        var (host, _, rt) = TextureScene();
        using (host)
        {
            host.Step();
            var px = host.Recorder.ReadPixels(rt, 0, 0, rt.width, rt.height);
            Assert.Equal(Green, Pixel(px, rt.width, 100, 50));
            Assert.Equal(Red, Pixel(px, rt.width, 5, 5));
            // The recorder's call list covers the frame on screen, so drawing that went to the
            // texture must leave it empty.
            Assert.Empty(host.Recorder.Calls);
            // A null source reads the frame itself, which must still be clear where the texture
            // has its green square.
            var frame = host.Recorder.ReadPixels(null, 0, 0, 200, 100);
            Assert.Equal(Color.Clear, Pixel(frame, 200, 100, 50));
        }
    }

    [Fact]
    public void A_canvas_whose_camera_is_off_draws_nothing_anywhere()
    {
        var (host, camera, rt) = TextureScene();
        using (host)
        {
            // Switched off before the first Step, the camera does not even clear its target, so
            // the texture is expected to be transparent rather than red.
            camera.enabled = false;
            host.Step();
            Assert.Empty(host.Recorder.Calls);
            var px = host.Recorder.ReadPixels(rt, 0, 0, rt.width, rt.height);
            Assert.Equal(Color.Clear, Pixel(px, rt.width, 100, 50));
        }
    }

    [Fact]
    public void ReadPixels_takes_a_rectangle_from_the_lower_left_of_the_active_texture()
    {
        var (host, camera, rt) = TextureScene();
        using (host)
        {
            // A blue band over the lowest 20 pixels.
            var band = GameObject.CreateUI("Band", camera.gameObject.World.FindObjectOfType<Canvas>()!.transform).rectTransform!;
            // The anchors span the full width along the bottom edge, so a sizeDelta of 0 across
            // means the canvas width and 20 is the height. The pivot on the lower edge makes the
            // band grow upwards from there.
            band.anchorMin = new Vector2(0, 0);
            band.anchorMax = new Vector2(1, 0);
            band.pivot = new Vector2(0.5f, 0);
            band.sizeDelta = new Vector2(0, 20);
            band.gameObject.AddComponent<Image>().color = Blue;
            host.Step();
            var tex = new Texture2D(50, 30);
            // The active texture is static state, so it is put back to null even when the read
            // throws; otherwise later reads would still take from this texture.
            RenderTexture.active = rt;
            // The rectangle counts from the lower left, so it takes the lowest 30 rows, which end
            // just below the green square at y 30.
            try { tex.ReadPixels(new Rect(0, 0, 50, 30), 0, 0); }
            finally { RenderTexture.active = null; }
            // Row 0 of the texture is its top: 10 red rows over 20 blue ones.
            Assert.Equal(Red, tex.GetPixel(10, 2));
            Assert.Equal(Blue, tex.GetPixel(10, 25));
        }
    }

    /// <summary>
    /// Takes one shot per run of Capture. The flag is read before the yield, outside the end of the
    /// frame, and shot is filled after it, so callers must Step the host before they use shot.
    /// </summary>
    private sealed class Capturer : Component
    {
        public Texture2D? shot;
        public bool readableBefore;

        public IEnumerator Capture()
        {
            readableBefore = ScreenCapture.CanReadFrame;
            yield return WaitForEndOfFrame.Instance;
            shot = ScreenCapture.CaptureScreenshotAsTexture();
        }
    }

    /// <summary>A 20 × 20 box of <paramref name="color"/> in the middle of the screen.</summary>
    private static Image CentredBox(Color color)
    {
        // The canvas gets no camera and keeps its default mode, so it draws on the screen, which
        // is what a capture reads.
        var canvasObj = GameObject.CreateUI("Canvas");
        canvasObj.AddComponent<Canvas>();
        var box = GameObject.CreateUI("Box", canvasObj.transform).rectTransform!;
        box.anchorMin = box.anchorMax = new Vector2(0.5f, 0.5f);
        box.sizeDelta = new Vector2(20, 20);
        var image = box.gameObject.AddComponent<Image>();
        image.color = color;
        return image;
    }

    [Fact]
    public void The_screen_is_captured_at_the_end_of_the_frame_and_refused_before()
    {
        using var host = new HeadlessHost(120, 80);
        CentredBox(Green);
        var capturer = new GameObject("Capturer").AddComponent<Capturer>();

        var early = Assert.Throws<InvalidOperationException>(() => ScreenCapture.CaptureScreenshotAsTexture());
        Assert.Contains("end of a frame", early.Message);
        capturer.StartCoroutine(capturer.Capture());
        // One step carries the coroutine past its wait for the end of the frame, so shot is set
        // when Step returns.
        host.Step();

        Assert.False(capturer.readableBefore);
        var shot = capturer.shot!;
        Assert.Equal((120, 80), (shot.width, shot.height));
        // On a 120 × 80 screen the box covers x 50 to 70 and y 30 to 50, so (60, 40) is inside it
        // and (2, 2) is not.
        Assert.Equal(Green, shot.GetPixel(60, 40));
        // A capture is opaque even where nothing was drawn.
        Assert.Equal(new Color(0, 0, 0, 1), shot.GetPixel(2, 2));
    }

    [Fact]
    public void A_prepared_capture_reads_into_memory_no_earlier_shot_holds_and_only_at_its_size()
    {
        using var host = new HeadlessHost(120, 80);
        var image = CentredBox(Green);
        var capturer = new GameObject("Capturer").AddComponent<Capturer>();
        // Runs one capture through a whole frame. The capturer is shared and its field is
        // overwritten each time, so the result is returned for the caller to keep.
        Texture2D Shoot()
        {
            capturer.StartCoroutine(capturer.Capture());
            host.Step();
            return capturer.shot!;
        }

        ScreenCapture.PrepareCapture();
        // The memory may become ready after PrepareCapture has returned, so the test polls for up
        // to five seconds before it shoots.
        SpinWait.SpinUntil(() => ScreenCapture.HasPrepared, 5000);
        var first = Shoot();
        image.color = Blue;
        ScreenCapture.PrepareCapture();
        SpinWait.SpinUntil(() => ScreenCapture.HasPrepared, 5000);
        var second = Shoot();
        // The first shot is checked after the second was taken: had both shared one buffer, the
        // first would now be blue.
        Assert.Equal(Green, first.GetPixel(60, 40));
        Assert.Equal(Blue, second.GetPixel(60, 40));
        Assert.Equal(new Color(0, 0, 0, 1), second.GetPixel(2, 2));

        // Made ready for another screen size, the memory is left alone.
        ScreenCapture.PrepareCapture();
        SpinWait.SpinUntil(() => ScreenCapture.HasPrepared, 5000);
        // The memory was prepared for 120 × 80, which is 38400 bytes, while the new screen needs
        // 60 * 40 * 4 = 9600. The capture must come out at the new length.
        host.Resize(60, 40);
        var third = Shoot();
        Assert.Equal((60, 40, 60 * 40 * 4), (third.width, third.height, third.pixels.Length));
        // The capture did not fit the prepared memory and so did not use it up; it stays held
        // until ReleasePrepared drops it.
        Assert.True(ScreenCapture.HasPrepared);
        ScreenCapture.ReleasePrepared();
        Assert.False(ScreenCapture.HasPrepared);
    }

    /// <summary>
    /// The counts cover an empty buffer, a single pixel, an odd count of 148 bytes that leaves a
    /// remainder for any loop working in larger blocks, and a large even one.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(37)]
    [InlineData(1024)]
    public void Every_pixel_of_a_capture_is_made_opaque_and_keeps_its_colour(int pixels)
    {
        var rgba = new byte[pixels * 4];
        // Seeding with the pixel count gives the same bytes on each run, so a failure can be
        // repeated.
        new Random(pixels).NextBytes(rgba);
        var before = (byte[])rgba.Clone();
        ScreenCapture.MakeOpaque(rgba);
        // Alpha is the fourth byte of each pixel, at indexes 3, 7, 11 and so on. Those must be 255
        // and the others must match the copy taken before the call.
        for (int i = 0; i < rgba.Length; i++) Assert.Equal(i % 4 == 3 ? (byte)255 : before[i], rgba[i]);
    }

    [Fact]
    public void CaptureScreenshot_writes_a_png_of_the_frame_to_the_path_given()
    {
        using var host = new HeadlessHost(64, 32);
        var dir = Path.Combine(Path.GetTempPath(), "slideout-capture-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Neither the temporary folder nor "shots" exists yet, so writing the file has to
            // create both.
            var path = Path.Combine(dir, "shots", "frame.png");
            ScreenCapture.CaptureScreenshot(path);
            // Unlike CaptureScreenshotAsTexture, the call above may be made at any point of the
            // frame; the file is expected once this step has finished.
            host.Step();
            var back = Texture2D.Decode(File.ReadAllBytes(path));
            Assert.Equal((64, 32), (back.width, back.height));
            Assert.Equal(path, ScreenCapture.LastWrittenPath);
        }
        finally
        {
            // Deleting a missing folder throws, which would hide the real failure if nothing had
            // been written.
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Bilinear_scaling_keeps_a_picture_at_scale_one_and_blends_between_pixels()
    {
        var tex = new Texture2D(2, 1);
        tex.SetPixel(0, 0, new Color(0, 0, 0, 1));
        tex.SetPixel(1, 0, new Color(1, 1, 1, 1));
        // Scaling changes the texture in place, so a clone is kept; comparing with the same array
        // would prove nothing.
        var copy = (byte[])tex.pixels.Clone();
        TextureScale.Bilinear(tex, 2, 1);
        Assert.Equal(copy, tex.pixels);

        TextureScale.Bilinear(tex, 4, 1);
        Assert.Equal(4, tex.width);
        // Takes the red byte of each pixel. The four centres fall at -0.25, 0.25, 0.75 and 1.25 in
        // the source; the outer two clamp to the ends, and the inner two give 63.75 and 191.25,
        // which round to 64 and 191.
        var row = Enumerable.Range(0, 4).Select(x => tex.pixels[x * 4]).ToArray();
        Assert.Equal(new byte[] { 0, 64, 191, 255 }, row);
    }

    // Bilinear scaling one channel at a time, as the arithmetic is defined.
    private static byte[] ReferenceBilinear(byte[] src, int w, int h, int nw, int nh)
    {
        var dst = new byte[nw * nh * 4];
        float kx = w / (float)nw, ky = h / (float)nh;
        for (int y = 0; y < nh; y++)
        {
            // Maps the centre of the target row back to a source position. Clamping repeats the
            // border row instead of reading outside the picture.
            float sy = Math.Clamp((y + 0.5f) * ky - 0.5f, 0, h - 1);
            // On the last row y1 equals y0, so a picture one pixel high blends with itself.
            int y0 = Math.Min((int)sy, h - 1), y1 = Math.Min(y0 + 1, h - 1);
            float fy = sy - y0;
            for (int x = 0; x < nw; x++)
            {
                float sx = Math.Clamp((x + 0.5f) * kx - 0.5f, 0, w - 1);
                int x0 = Math.Min((int)sx, w - 1), x1 = Math.Min(x0 + 1, w - 1);
                float t = sx - x0;
                for (int c = 0; c < 4; c++)
                {
                    float top = src[(y0 * w + x0) * 4 + c] + (src[(y0 * w + x1) * 4 + c] - src[(y0 * w + x0) * 4 + c]) * t;
                    float bottom = src[(y1 * w + x0) * 4 + c] + (src[(y1 * w + x1) * 4 + c] - src[(y1 * w + x0) * 4 + c]) * t;
                    // Adding 0.5 before the cast, which cuts off the fraction, rounds to the
                    // nearest byte. A blend of bytes stays within 0 to 255, so the cast cannot
                    // wrap.
                    dst[(y * nw + x) * 4 + c] = (byte)(top + (bottom - top) * fy + 0.5f);
                }
            }
        }
        return dst;
    }

    [Theory]
    [InlineData(37, 23, 29, 17)] // small: one thread
    [InlineData(1080, 1920, 910, 1618)] // a share picture's screenshot: rows over the cores
    [InlineData(40, 30, 97, 61)] // enlarged
    public void Bilinear_scaling_gives_every_channel_within_one_of_exact_arithmetic(int w, int h, int nw, int nh)
    {
        var src = new byte[w * h * 4];
        new Random(w * 31 + h).NextBytes(src);
        var want = ReferenceBilinear(src, w, h, nw, nh);
        var got = TextureScale.BilinearPixels(src, w, h, nw, nh);
        Assert.Equal(want.Length, got.Length);
        int worst = 0;
        // Keeps the largest difference over all channels, so a failure reports how far off the
        // result is. One step is allowed for different rounding.
        for (int i = 0; i < want.Length; i++) worst = Math.Max(worst, Math.Abs(want[i] - got[i]));
        Assert.True(worst <= 1, $"a channel is {worst} away from the exact value");
    }

    [Fact]
    public void Bilinear_scaling_into_a_larger_picture_writes_only_its_own_rectangle()
    {
        var src = new byte[6 * 4 * 4];
        new Random(3).NextBytes(src);
        var dst = new byte[10 * 8 * 4];
        // The filler value marks untouched bytes: any byte outside the rectangle that is no longer
        // 7 was written by mistake.
        dst.AsSpan().Fill(7);
        // The target is 10 pixels wide and the rectangle starts at (2, 3) with size 5 × 3, so it
        // covers columns 2 to 6 and rows 3 to 5.
        TextureScale.BilinearInto(src, 6, 4, dst, 10, 2, 3, 5, 3);
        var want = TextureScale.BilinearPixels(src, 6, 4, 5, 3);
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 10; x++)
                for (int c = 0; c < 4; c++)
                {
                    bool inside = x >= 2 && x < 7 && y >= 3 && y < 6;
                    // Inside, the position is shifted back to the small picture: (4, 4) reads from
                    // (1 * 5 + 2) * 4 = 28.
                    Assert.Equal(inside ? want[((y - 3) * 5 + x - 2) * 4 + c] : (byte)7, dst[(y * 10 + x) * 4 + c]);
                }
        // Starting at column 6 with width 5 would end at 11 in a row of 10, so it must be refused
        // rather than run on into the next row.
        Assert.Throws<ArgumentException>(() => TextureScale.BilinearInto(src, 6, 4, dst, 10, 6, 0, 5, 3));
    }

    [Fact]
    public void A_jpeg_decodes_back_to_the_same_size_and_near_colours()
    {
        var tex = new Texture2D(32, 16);
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 32; x++) tex.SetPixel(x, y, x < 16 ? Red : Blue);
        var jpg = tex.EncodeToJPG(90);
        // FF D8 is the marker that starts a JPEG file.
        Assert.Equal(new byte[] { 0xFF, 0xD8 }, jpg[..2]);
        var back = Texture2D.Decode(jpg);
        Assert.Equal((32, 16), (back.width, back.height));
        // JPEG loses detail, so colours are compared with a threshold, at points well away from
        // the red and blue border at x 16.
        Assert.True(back.GetPixel(4, 8).r > 0.85f && back.GetPixel(28, 8).b > 0.85f);
        Assert.Throws<ArgumentOutOfRangeException>(() => tex.EncodeToJPG(0));
    }

    [Fact]
    public void A_render_texture_refuses_a_size_it_cannot_have()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new RenderTexture(0, 10));
        var rt = new RenderTexture(10, 10);
        int v = rt.version;
        rt.Resize(20, 10);
        Assert.Equal((20, 10, v + 1), (rt.width, rt.height, rt.version));
        Assert.Throws<ArgumentOutOfRangeException>(() => rt.Resize(10, 20000));
        // The refused resize must change nothing: the width is still 20, not the 10 that was asked
        // for.
        Assert.Equal(20, rt.width);
    }
}
