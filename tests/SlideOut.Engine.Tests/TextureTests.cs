/*
 * Checks when a Texture2D holds its pixels: from the start, from the first read for pictures
 * decoded or painted late, and no longer once they are released after upload. A late picture stays
 * pending until something reads its pixels, which runs the decoder or painter; PaintAhead does
 * that work early for a whole tree of objects. The tests look at isPending before they touch
 * pixels, because the read itself changes it, and count painter calls to prove the work is done
 * once.
 */
using SlideOut.Engine;

namespace SlideOut.Engine.Tests;

public class TextureTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Only_unreadable_textures_give_their_pixels_back_after_upload(bool readable)
    {
        var tex = new Texture2D(4, 4) { name = "art", isReadable = readable };
        tex.SetPixel(1, 1, Color.White);
        // The call gives memory back only when isReadable is false; a readable texture keeps its
        // pixels and can still be read below.
        tex.ReleasePixelsAfterUpload();
        Assert.Equal(!readable, tex.pixelsReleased);
        if (readable)
        {
            Assert.Equal(Color.White, tex.GetPixel(1, 1));
            return;
        }
        var ex = Assert.Throws<InvalidOperationException>(() => tex.GetPixel(1, 1));
        Assert.Contains("'art' is not readable", ex.Message);
    }

    [Fact]
    public void Bytes_that_are_no_image_leave_the_texture_unchanged()
    {
        var tex = new Texture2D(2, 2);
        // LoadImage reports bytes it cannot read by returning false and keeps the old size, while
        // Decode throws for them.
        Assert.False(tex.LoadImage(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 }));
        Assert.Equal(2, tex.width);
        var png = new Texture2D(3, 5).EncodeToPNG();
        Assert.True(tex.LoadImage(png));
        Assert.Equal((3, 5), (tex.width, tex.height));
        Assert.Throws<InvalidDataException>(() => Texture2D.Decode(new byte[16], "junk"));
    }

    [Fact]
    public void An_image_decoded_when_read_has_its_size_at_once_and_the_same_pixels_on_the_first_read()
    {
        var source = new Texture2D(3, 5);
        // One coloured pixel in the far corner makes the later comparison sensitive to misplaced
        // rows or columns.
        source.SetPixel(2, 4, new Color(1f, 0f, 0f, 1f));
        var png = source.EncodeToPNG();

        var lazy = Texture2D.DecodeWhenRead(png, "banner");
        Assert.Equal((3, 5, "banner"), (lazy.width, lazy.height, lazy.name));
        Assert.True(lazy.isPending);
        // Reading lazy.pixels here triggers the decoding, so isPending has to be checked on both
        // sides of this line.
        Assert.Equal(Texture2D.Decode(png).pixels, lazy.pixels);
        Assert.False(lazy.isPending);
    }

    [Fact]
    public void An_image_decoded_when_read_refuses_a_bad_header_at_once_and_draws_a_bad_body_transparent()
    {
        EngineConsole.WriteToStandardError = false;
        Assert.Throws<InvalidDataException>(() => Texture2D.DecodeWhenRead(new byte[16], "junk"));

        // A PNG whose header reads but whose image data is cut off.
        var png = new Texture2D(16, 16).EncodeToPNG();
        // The closing chunk of a PNG takes 12 bytes, so cutting 20 also removes 8 bytes before it,
        // while the header at the front stays whole.
        var cut = png[..(png.Length - 20)];
        var lazy = Texture2D.DecodeWhenRead(cut, "cut");
        Assert.Equal((16, 16), (lazy.width, lazy.height));
        var errors = new List<string>();
        EngineConsole.LogCallback log = (message, _, type) => { if (type == LogType.Error) errors.Add(message); };
        // The error is logged when the pixels are read, not when the texture is made, so the
        // listener must be in place before that read. It is removed in the finally block because
        // the event is static.
        EngineConsole.logMessageReceived += log;
        try
        {
            // A body that does not decode gives 16 * 16 * 4 = 1024 zero bytes, fully transparent,
            // instead of an exception.
            Assert.Equal(new byte[16 * 16 * 4], lazy.pixels);
        }
        finally
        {
            EngineConsole.logMessageReceived -= log;
        }
        Assert.Contains(errors, e => e.Contains("'cut'") && e.Contains("does not decode"));
    }

    [Fact]
    public void A_painted_texture_is_painted_once_on_the_first_read_of_its_pixels()
    {
        int calls = 0;
        var tex = new Texture2D(2, 1, () =>
        {
            // The count is raised atomically because the reads below come from several threads,
            // and a lost increment could hide a second painting.
            Interlocked.Increment(ref calls);
            return new byte[] { 255, 0, 0, 255, 0, 0, 255, 255 };
        }) { name = "art", isReadable = false };

        Assert.True(tex.isPending);
        // Pending and released are separate states: nothing has been painted yet, so nothing has
        // been given back.
        Assert.False(tex.pixelsReleased);
        Assert.Equal(0, calls);
        // Eight reads compete for the first painting; all must see the full 8 bytes, and the
        // painter must have run once.
        Parallel.For(0, 8, _ => Assert.Equal(8, tex.pixels.Length));
        Assert.Equal(1, calls);
        Assert.False(tex.isPending);
        Assert.Equal(new Color(0, 0, 1, 1), tex.GetPixel(1, 0));
        tex.ReleasePixelsAfterUpload();
        Assert.True(tex.pixelsReleased);
        Assert.Equal(1, calls);
    }

    [Fact]
    public async Task Painting_ahead_paints_every_pending_picture_under_a_root_once_shown_or_not()
    {
        using var host = new SlideOut.Engine.Hosting.HeadlessHost(100, 100);
        int calls = 0;
        Texture2D Art(string name) => new(2, 1, () =>
        {
            Interlocked.Increment(ref calls);
            return new byte[8];
        }) { name = name };
        var shared = Art("shared");
        var root = GameObject.CreateUI("Popup");
        var hidden = GameObject.CreateUI("Hidden", root.transform);
        // An inactive branch must be painted as well, so that its pictures are ready before it is
        // shown.
        hidden.SetActive(false);
        hidden.AddComponent<SlideOut.Engine.UI.Image>().sprite = Sprite.Create(shared);
        // The same texture hangs under two images, one hidden and one shown, and must still be
        // painted once.
        GameObject.CreateUI("Shown", root.transform).AddComponent<SlideOut.Engine.UI.Image>().sprite = Sprite.Create(shared);
        var sprite = new GameObject("Sprite");
        sprite.transform.SetParent(hidden.transform, false);
        var own = Art("own");
        sprite.AddComponent<SpriteRenderer>().sprite = Sprite.Create(own);
        var elsewhere = Art("elsewhere");
        GameObject.CreateUI("Elsewhere").AddComponent<SlideOut.Engine.UI.Image>().sprite = Sprite.Create(elsewhere);

        // The time limit turns a task that never ends into a failed test.
        await PaintAhead.Pictures(root).WaitAsync(TimeSpan.FromSeconds(10));
        Assert.False(shared.isPending);
        Assert.False(own.isPending);
        Assert.True(elsewhere.isPending);
        // One call for the shared picture and one for the sprite's own; the picture outside the
        // root stays pending.
        Assert.Equal(2, calls);
        // With nothing left pending, a second request is already complete when it returns.
        Assert.True(PaintAhead.Pictures(root).IsCompleted);
    }

    [Fact]
    public void A_painter_that_gives_the_wrong_number_of_bytes_is_a_clear_error()
    {
        // A 2 × 2 picture needs 16 bytes. The constructor accepts the painter, and the wrong
        // length shows up at the first read.
        var tex = new Texture2D(2, 2, () => new byte[3]) { name = "art" };
        var ex = Assert.Throws<InvalidOperationException>(() => tex.pixels);
        Assert.Contains("'art'", ex.Message);
        Assert.Contains("2x2", ex.Message);
    }
}
