using System.Diagnostics;
using SlideOut.Engine;
using SlideOut.Engine.Hosting;
using EngineTexture = SlideOut.Engine.Texture2D;

namespace SlideOut.Desktop;

/// <summary>
/// Pictures are painted on other cores, not in the frame that first draws them. A frame that draws a picture not
/// painted yet is held back: its pictures are painted (and their mipmap chains built) on other cores, the picture
/// on screen stays as it was, and the frame is drawn once all of them are ready, their uploads shared out over the
/// frames in between. So a new screen appears a few frames later than it was asked for, never with a picture
/// missing, and no frame paints on the main thread (a screen's painting took 100–250 ms).
/// </summary>
public sealed unsafe partial class RaylibRenderer : IPaintsAhead
{
    /// <summary>Milliseconds of uploads a held frame may make; the rest waits for the next frame.</summary>
    private const double UploadBudgetMs = 6;

    /// <summary>Off: every picture is painted when it is first drawn, on this thread (for comparing the two ways).</summary>
    internal bool PaintOffThread { get; set; } = true;

    /// <summary>Frames held back so far because a picture they draw was still being painted.</summary>
    public int HeldFrames { get; private set; }

    bool IPaintsAhead.PaintsAhead => PaintOffThread;

    bool IPaintsAhead.IsUploaded(EngineTexture texture) =>
        texture.backendHandle is Uploaded up && (up.version == texture.version || texture.pixelsReleased);

    /// <summary>
    /// True when this frame must wait: a picture it draws is being painted (or its chain built) on another core, or
    /// its upload did not fit this frame's budget. Starts the painting of pictures not painted yet and the chains of
    /// pictures that are only drawn, and uploads what is ready.
    /// </summary>
    private bool HoldForPictures()
    {
        // Nothing on screen yet to keep showing.
        if (!PaintOffThread || _lastCount < 0) return false;
        bool hold = false, uploaded = false, glyphs = false;
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < _frameCount; i++)
        {
            ref var c = ref _frame[i];
            EngineTexture tex;
            if (c.op == Op.Texture) tex = (EngineTexture)c.what!;
            else if (c.op == Op.Text && !glyphs && !_glyphs.Unusable)
            {
                // New characters: the atlas's chain is built on another core from a copy of its pixels.
                tex = _glyphs.Atlas;
                glyphs = true;
            }
            else continue;
            var up = HandleOf(tex);
            if (up.version == tex.version || tex.pixelsReleased) continue;
            if (up.preparing is { IsCompleted: false })
            {
                hold = true;
                continue;
            }
            bool ready = up.readyChain != null && up.readyVersion == tex.version;
            if (ready || up.preparing != null)
            {
                up.preparing = null;
                // Uploaded now while the budget lasts (a chain that failed to build is built by the upload). A new
                // texture page takes a frame's budget by itself: it waits for a frame that has uploaded nothing yet.
                if (Stopwatch.GetElapsedTime(start).TotalMilliseconds < UploadBudgetMs && !(uploaded && NeedsNewPage(tex, up)))
                {
                    Upload(tex);
                    uploaded = true;
                }
                else hold = true;
                continue;
            }
            // Other pixels that may still change (readable ones) are uploaded as the frame draws, as always; a picture
            // that is only drawn gets its chain built on another core (the board's took 9 ms).
            bool atlas = ReferenceEquals(tex, _glyphs.Atlas);
            if (!tex.isPending && tex.isReadable && !atlas) continue;
            Prepare(tex, up, copy: atlas);
            hold = true;
        }
        // One large upload can take the whole budget: the frame itself is then drawn in the next one.
        return hold || (uploaded && Stopwatch.GetElapsedTime(start).TotalMilliseconds >= UploadBudgetMs);
    }

    private static void Prepare(EngineTexture tex, Uploaded up, bool copy)
    {
        int version = tex.version;
        bool mips = WantsMips(tex);
        // Taken now when painted already: new pixels later come with a new version. Pixels that change in place
        // (the glyph atlas) are copied.
        var painted = tex.isPending ? null : copy ? (byte[])tex.pixels.Clone() : tex.pixels;
        up.preparing = tex.PaintInBackground().ContinueWith(_ =>
        {
            var pixels = painted ?? tex.pixels;
            up.readyChain = TextureChain.Build(pixels, tex.width, tex.height, mips, out up.readyLevels, inBands: false);
            up.readyVersion = version;
        }, TaskScheduler.Default);
    }

    private static void WaitForPreparing(Uploaded up)
    {
        if (up.preparing is not { } task) return;
        up.preparing = null;
        try
        {
            task.Wait();
        }
        catch (AggregateException)
        {
            // The upload paints the picture itself and meets the same fault there.
        }
    }

    /// <summary>Ends a frame that was held back: nothing was drawn, and the last drawn frame stays the one compared with.</summary>
    private void EndHeldFrame()
    {
        HeldFrames++;
        if (_prepared.Count > 0) DropUnusedPrepared();
        AgeCanvas(true);
        _canvasDrawn = false;
        LastFrameDrawn = false;
        LastDrawCalls = 0;
        LastTextureSwitches = 0;
        LastPixelsDrawn = 0;
        _frameCount = 0;
        _textCount = 0;
        _live = false;
        _inFrame = false;
    }
}
