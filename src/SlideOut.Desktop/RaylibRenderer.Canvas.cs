using System.Runtime.InteropServices;
using Raylib_cs;
using SlideOut.Engine;
using RColor = Raylib_cs.Color;

namespace SlideOut.Desktop;

/// <summary>
/// The frame's canvas: frames are drawn into a render target of the window's size that keeps its picture from one
/// frame to the next, and copied to the window (a blit, pixel for pixel) before the swap. A frame that differs from
/// the last only in a few pictures, rectangles or texts (a drifting backdrop, a bobbing arrow, a gliding block)
/// redraws only the parts those covered before and cover now: each part is cleared and the whole frame's calls are
/// replayed clipped to it, so every pixel comes out exactly as a whole redraw would make it, and software GL
/// rasterizes only those parts. The window's own back buffer cannot be trusted to keep its picture after a swap
/// (GL leaves it undefined), which is why the picture is kept in a target of our own.
/// </summary>
public sealed unsafe partial class RaylibRenderer
{
    private const int GlReadFramebuffer = 0x8CA8;
    private const int GlDrawFramebuffer = 0x8CA9;
    private const int GlFramebuffer = 0x8D40;
    private const int GlColorBufferBit = 0x4000;

    /// <summary>
    /// Changed parts that would cover more than this share of the window are drawn as one whole frame, straight to
    /// the window: each part replays the whole frame, and under software GL a few parts of that size already cost
    /// more than one whole frame (measured on the main screen's drifting blocks: seven parts, 45 % of the window,
    /// cost as much CPU as drawing it whole and halved the frame rate).
    /// </summary>
    private const float MaxDamageShare = 0.3f;

    /// <summary>At most this many separate parts; more are drawn as the one rectangle around them.</summary>
    private const int MaxDamageParts = 4;

    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    /// <summary>A canvas not drawn into for this many frames is given back (a screen that draws whole needs none).</summary>
    private const int CanvasIdleFrames = 120;

    private RenderTexture2D _canvas;
    private int _canvasIdle;
    private bool _canvasValid, _canvasRefused;
    private Rect? _damage;
    private readonly List<Rect> _parts = new();

    /// <summary>Off: every drawn frame goes straight to the window, whole (for comparing the two ways).</summary>
    internal bool CanvasEnabled { get; set; } = true;

    /// <summary>The next frame drawn through the canvas is drawn whole.</summary>
    internal void InvalidateCanvas() => _canvasValid = false;

    /// <summary>Pixels the last frame drew (the whole window, the changed parts only, or none).</summary>
    public long LastPixelsDrawn { get; private set; }

    private void UnloadCanvas()
    {
        if (_canvas.Id != 0) Raylib.UnloadRenderTexture(_canvas);
        _canvas = default;
        _canvasValid = false;
    }

    /// <summary>Called once a frame: counts the frames since the canvas was last drawn into and frees it when idle.</summary>
    private void AgeCanvas(bool used)
    {
        if (used) _canvasIdle = 0;
        else if (_canvas.Id != 0 && ++_canvasIdle >= CanvasIdleFrames) UnloadCanvas();
    }

    private bool CanvasReady()
    {
        if (_canvasRefused) return false;
        if (_canvas.Id != 0 && _canvas.Texture.Width == Width && _canvas.Texture.Height == Height) return true;
        UnloadCanvas();
        _canvas = LoadColourTarget(Width, Height);
        if (_canvas.Id == 0)
        {
            _canvasRefused = true;
            return false;
        }
        return true;
    }

    /// <summary>
    /// Draws the recorded frame into the canvas (only its changed parts when the canvas holds the last frame) and
    /// copies the canvas to the window. False when the canvas cannot be used: the frame is then drawn as before.
    /// </summary>
    private bool DrawThroughCanvas()
    {
        // On a high-DPI window raylib scales window units to pixels for the window only, not inside a target.
        if (!CanvasEnabled || Scale != 1f || !CanvasReady()) return false;
        _parts.Clear();
        // Much changed: drawn whole, straight to the window. Little changed: only that, once the canvas holds the
        // last frame (drawing the canvas whole first, when it does not, is an investment in the frames after).
        if (!FindDamage(_parts)) return false;
        // A picture drawn again unchanged (a repaint, a screenshot) goes straight to the window unless the canvas
        // holds it already: a still screen is then drawn exactly as it always was.
        if (_parts.Count == 0 && !_canvasValid) return false;
        bool whole = !_canvasValid;
        Raylib.BeginTextureMode(_canvas);
        BeginBlending();
        if (whole)
        {
            Raylib.ClearBackground(new RColor(0, 0, 0, 255));
            Replay();
            LastPixelsDrawn = (long)Width * Height;
        }
        else
        {
            long pixels = 0;
            foreach (var part in _parts)
            {
                _damage = part;
                BreakBatch();
                ApplyClip(part);
                Raylib.ClearBackground(new RColor(0, 0, 0, 255));
                Replay();
                _clips.Clear();
                pixels += (long)(part.width * part.height);
            }
            _damage = null;
            LastPixelsDrawn = pixels;
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
        Raylib.EndScissorMode();
        _clips.Clear();
        Raylib.EndTextureMode();
        // The copy waits for GL to finish drawing the canvas, a wait drawing to the window made in the buffer swap:
        // it is timed as waiting, like the swap, not as the frame's work.
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        WindowHoldsLastFrame();
        Rlgl.BindFramebuffer(GlReadFramebuffer, _canvas.Id);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
        BlitFramebuffer(0, 0, Width, Height, 0, 0, Width, Height, GlColorBufferBit);
        Rlgl.BindFramebuffer(GlFramebuffer, 0);
        FinishWaitMs += System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        _canvasValid = true;
        _canvasDrawn = true;
        return true;
    }

    // Set when this frame went through the canvas.
    private bool _canvasDrawn;

    /// <summary>
    /// The parts of the window that differ between the last frame and this one, in whole pixels: where each changed
    /// call drew before and draws now. False when the frames differ in a way that is not confined to such parts
    /// (another number of calls, a clip, a target, the window's size) or the parts would cover much of the window.
    /// </summary>
    private bool FindDamage(List<Rect> parts)
    {
        if (_frameCount != _lastCount || Width != _lastWidth || Height != _lastHeight || Scale != _lastScale) return false;
        for (int i = 0; i < _frameCount; i++)
        {
            ref var now = ref _frame[i];
            ref var before = ref _last[i];
            if (now.SameAs(in before, _text, _lastText)) continue;
            if (now.op != before.op) return false;
            if (now.op is not (Op.Texture or Op.Rect or Op.Text or Op.Picture)) return false;
            AddPart(parts, Bounds(in now, _text));
            AddPart(parts, Bounds(in before, _lastText));
        }
        MergeParts(parts);
        float area = 0;
        foreach (var p in parts) area += p.width * p.height;
        return area <= MaxDamageShare * Width * Height;
    }

    private void AddPart(List<Rect> parts, Rect r)
    {
        if (r.width <= 0 || r.height <= 0) return;
        // A pixel or two more on every side: sampling and rounding never reach beyond that.
        int x0 = Math.Max(0, (int)MathF.Floor(r.xMin) - 2), y0 = Math.Max(0, (int)MathF.Floor(r.yMin) - 2);
        int x1 = Math.Min(Width, (int)MathF.Ceiling(r.xMax) + 2), y1 = Math.Min(Height, (int)MathF.Ceiling(r.yMax) + 2);
        if (x1 <= x0 || y1 <= y0) return;
        parts.Add(Rect.MinMax(x0, y0, x1, y1));
    }

    private static void MergeParts(List<Rect> parts)
    {
        bool merged = true;
        while (merged && parts.Count > 1)
        {
            merged = false;
            for (int a = 0; a < parts.Count && !merged; a++)
                for (int b = a + 1; b < parts.Count; b++)
                {
                    // Parts that would cost about as much drawn as one are drawn as one: each part replays the
                    // whole frame, but a rectangle around parts far apart draws the pixels between them too.
                    var union = Union(parts[a], parts[b]);
                    if (Area(union) > (Area(parts[a]) + Area(parts[b])) * 1.25f) continue;
                    parts[a] = union;
                    parts.RemoveAt(b);
                    merged = true;
                    break;
                }
        }
        if (parts.Count <= MaxDamageParts) return;
        var all = parts[0];
        for (int i = 1; i < parts.Count; i++) all = Union(all, parts[i]);
        parts.Clear();
        parts.Add(all);
    }

    private static float Area(Rect r) => r.width * r.height;

    private static Rect Union(Rect a, Rect b) =>
        Rect.MinMax(MathF.Min(a.xMin, b.xMin), MathF.Min(a.yMin, b.yMin), MathF.Max(a.xMax, b.xMax), MathF.Max(a.yMax, b.yMax));

    /// <summary>Where a call draws, in framebuffer pixels (generous for texts: glyphs may reach past their advance).</summary>
    private Rect Bounds(in Command c, char[] text)
    {
        switch (c.op)
        {
            case Op.Text:
            {
                var size = MeasureText(text.AsSpan(c.textStart, c.textLength), c.size);
                return Rect.MinMax(c.origin.X - c.size, c.origin.Y - c.size, c.origin.X + size.X + c.size, c.origin.Y + c.size * 2);
            }
            case Op.Texture when c.rotation != 0:
            {
                // Turned about the origin, which sits at the destination's corner.
                var d = c.dest;
                float rad = c.rotation * MathF.PI / 180f, cos = MathF.Cos(rad), sin = MathF.Sin(rad);
                float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
                foreach (var (dx, dy) in new[] { (-c.origin.X, -c.origin.Y), (d.width - c.origin.X, -c.origin.Y), (-c.origin.X, d.height - c.origin.Y), (d.width - c.origin.X, d.height - c.origin.Y) })
                {
                    float x = d.x + dx * cos - dy * sin, y = d.y + dx * sin + dy * cos;
                    minX = MathF.Min(minX, x);
                    minY = MathF.Min(minY, y);
                    maxX = MathF.Max(maxX, x);
                    maxY = MathF.Max(maxY, y);
                }
                return Rect.MinMax(minX, minY, maxX, maxY);
            }
            case Op.Texture:
            {
                var d = c.dest;
                float x = d.x - c.origin.X, y = d.y - c.origin.Y;
                return Rect.MinMax(MathF.Min(x, x + d.width), MathF.Min(y, y + d.height), MathF.Max(x, x + d.width), MathF.Max(y, y + d.height));
            }
            default:
            {
                var d = c.dest;
                return Rect.MinMax(MathF.Min(d.x, d.xMax), MathF.Min(d.y, d.yMax), MathF.Max(d.x, d.xMax), MathF.Max(d.y, d.yMax));
            }
        }
    }
}
