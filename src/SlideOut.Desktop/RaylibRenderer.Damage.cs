using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using SlideOut.Engine;
using EngineTexture = SlideOut.Engine.Texture2D;
using RColor = Raylib_cs.Color;

namespace SlideOut.Desktop;

/// <summary>
/// Drawing only what changed, straight into the window: when the window's back buffer still holds the last frame
/// (see <see cref="BackBufferKeeping"/>), a frame that differs from it in some calls redraws only the rectangles
/// those calls covered before and cover now. Each rectangle is cleared and every call of the frame that touches it
/// is drawn again, clipped to it, in the order a whole frame draws them (the ground colour and the backdrop
/// included), so every pixel is the one a whole frame gives; nothing is copied. A frame that changed nothing is
/// shown by the swap alone. When the changes cover most of the window the frame is drawn the other ways.
/// </summary>
public sealed partial class RaylibRenderer
{
    /// <summary>
    /// Changed rectangles covering more than this share of the window: the frame is drawn whole (over the underlay),
    /// where each layer is rasterized once instead of once per rectangle it crosses.
    /// </summary>
    private const float MaxWindowDamageShare = 0.5f;

    /// <summary>At most this many rectangles; more are merged, the closest first (each costs a few GL calls).</summary>
    private const int MaxWindowParts = 12;

    private readonly BackBufferKeeping _backBuffer = new();
    private readonly List<Rect> _windowParts = new();
    private int _holdsCheckedFrame = -1;
    private bool _holds, _drewDamage;

    /// <summary>Off: a changed frame is drawn through the canvas, over the underlay or whole (for comparing the ways).</summary>
    internal bool WindowDamageEnabled { get; set; } = true;

    /// <summary>Rectangles the last frame redrew in the window over the last frame's picture (0: it did not).</summary>
    public int LastDamageParts { get; private set; }

    /// <summary>Checks of the kept back buffer that failed after it was found kept (the frames were drawn whole).</summary>
    internal int FailedBackBufferChecks => _backBuffer.FailedChecks;

    /// <summary>
    /// Called at the end of every drawn frame: where the window's keeping of its back buffer is checked, the check
    /// is made now, after GL finished the frame (the wait the buffer swap makes anyway, timed as waiting). A frame
    /// drawn over a window that turned out not to hold the last frame is drawn again, whole, before it is shown.
    /// </summary>
    private void CheckDrawnFrame()
    {
        if (_backBuffer.ChecksThisFrame) FinishWaitMs += GlReadback.Finish();
        if (_backBuffer.AfterDrawing(_drewDamage ? _windowParts : null, Width, Height)) return;
        _clips.Clear();
        Raylib.EndScissorMode();
        BeginBlending();
        Raylib.ClearBackground(new RColor(0, 0, 0, 255));
        Replay();
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
        _clips.Clear();
        Raylib.EndScissorMode();
        LastPixelsDrawn = (long)Width * Height;
        FinishWaitMs += GlReadback.Finish();
        _backBuffer.AfterDrawing(null, Width, Height);
    }

    /// <summary>
    /// Whether the window still holds the last frame shown; asked before anything of this frame is drawn into it
    /// (every way of drawing asks first, since the check reads what the window holds).
    /// </summary>
    private bool WindowHoldsLastFrame()
    {
        if (_holdsCheckedFrame != _frameSerial)
        {
            _holdsCheckedFrame = _frameSerial;
            _holds = _backBuffer.MayKeep && _backBuffer.HoldsLastFrame(Width, Height);
        }
        return _holds;
    }

    /// <summary>
    /// Draws the frame as the changes over the last one, in the window. False when the window does not hold the
    /// last frame or the frames differ in a way not confined to a few rectangles: the frame is then drawn as before.
    /// </summary>
    private bool DrawDamageInWindow()
    {
        // The same high-DPI limit as the canvas: clips are worked out in framebuffer pixels.
        if (!WindowDamageEnabled || !CanvasEnabled || Scale != 1f) return false;
        if (!WindowHoldsLastFrame()) return false;
        _windowParts.Clear();
        if (!FindWindowDamage(_windowParts)) return false;
        _live = true;
        _canvasValid = false;
        _drewDamage = true;
        Raylib.BeginDrawing();
        BeginBlending();
        long pixels = 0;
        if (_windowParts.Count > 0 && GroupByTexture && (_orderFrame != _frameSerial || _orderCount != _frameCount)) PlanOrder();
        foreach (var part in _windowParts)
        {
            _damage = part;
            BreakBatch();
            ApplyClip(part);
            DrawPart(part);
            _clips.Clear();
            pixels += (long)(part.width * part.height);
        }
        _damage = null;
        Raylib.EndScissorMode();
        LastPixelsDrawn = pixels;
        LastDamageParts = _windowParts.Count;
        return true;
    }

    /// <summary>
    /// Draws the part: the calls that can touch it, in the order a whole frame sends them (the others only ever
    /// draw outside it). Calls under an opaque call that covers the whole part are left out, and so is the clear
    /// then: whatever they drew, that call's pixels replace it (blending an opaque colour keeps none of what is under).
    /// </summary>
    private void DrawPart(Rect part)
    {
        int count = GroupByTexture ? _orderCount : _frameCount;
        int from = -1, depth = 0;
        for (int k = 0; k < count; k++)
        {
            int i = GroupByTexture ? _order[k] : k;
            ref var c = ref _frame[i];
            if (c.op == Op.PushClip) depth++;
            else if (c.op == Op.PopClip) depth = Math.Max(0, depth - 1);
            else if (depth == 0 && CoversOpaquely(in c, part)) from = k;
        }
        if (from < 0)
        {
            Raylib.ClearBackground(new RColor(0, 0, 0, 255));
            from = 0;
        }
        for (int k = from; k < count; k++)
        {
            int i = GroupByTexture ? _order[k] : k;
            ref var c = ref _frame[i];
            if (IsQuadCall(in c) && !(GroupByTexture ? _callBounds[i] : DrawnBounds(in c)).Overlaps(part)) continue;
            Execute(in c);
        }
    }

    // Calls drawn as quads of one texture, whose bounds the grouping works out (the others keep their place).
    private bool IsQuadCall(in Command c) => c.op is Op.Texture or Op.Rect || c.op == Op.Text && !_glyphs.Unusable;

    /// <summary>Whether the call sets every pixel of <paramref name="part"/> to a colour of its own, whatever was under it.</summary>
    private bool CoversOpaquely(in Command c, Rect part)
    {
        if (c.color.a < 1f) return false;
        switch (c.op)
        {
            case Op.Rect:
                break;
            case Op.Texture when c.rotation == 0 && c.what is EngineTexture t && t.backendHandle is Uploaded { opaque: true } up && up.version == t.version:
                break;
            default:
                return false;
        }
        // A pixel is drawn when its centre is inside; a pixel of margin leaves rounding no say.
        var b = Bounds(in c, _text);
        return b.xMin <= part.xMin - 1 && b.yMin <= part.yMin - 1 && b.xMax >= part.xMax + 1 && b.yMax >= part.yMax + 1;
    }

    /// <summary>Pictures this large or larger are looked at for opacity when uploaded (a backdrop); smaller ones never cover.</summary>
    private const int OpaqueCheckPixels = 256 * 256;

    private static bool IsOpaque(EngineTexture tex)
    {
        long n = (long)tex.width * tex.height;
        if (n < OpaqueCheckPixels) return false;
        var px = tex.pixels;
        if (px.Length < n * 4) return false;
        var words = MemoryMarshal.Cast<byte, uint>(px.AsSpan(0, (int)(n * 4)));
        // Little-endian RGBA: alpha is the top byte of each word.
        var alpha = new Vector<uint>(0xFF000000u);
        var vectors = MemoryMarshal.Cast<uint, Vector<uint>>(words);
        foreach (var v in vectors)
            if (!Vector.EqualsAll(v & alpha, alpha)) return false;
        for (int i = vectors.Length * Vector<uint>.Count; i < words.Length; i++)
            if ((words[i] & 0xFF000000u) != 0xFF000000u) return false;
        return true;
    }

    /// <summary>
    /// The rectangles of the window that differ between the last frame and this one (see <see cref="FindDamage"/>),
    /// merged to a few; false when they are not confined to rectangles or cover most of the window.
    /// </summary>
    private bool FindWindowDamage(List<Rect> parts)
    {
        if (_frameCount != _lastCount || Width != _lastWidth || Height != _lastHeight || Scale != _lastScale) return false;
        for (int i = 0; i < _frameCount; i++)
        {
            ref var now = ref _frame[i];
            ref var before = ref _last[i];
            if (now.SameAs(in before, _text, _lastText)) continue;
            if (now.op != before.op) return false;
            if (!Plain(now.op)) return false;
            // Where it draws now and where it drew: one rectangle when they mostly overlap (a small move).
            var a = DamageBounds(in now, _text);
            var b = DamageBounds(in before, _lastText);
            if (a.width > 0 && b.width > 0 && Area(Union(a, b)) <= (Area(a) + Area(b)) * 1.05f) AddPart(parts, Union(a, b));
            else
            {
                AddPart(parts, a);
                AddPart(parts, b);
            }
        }
        MergeWindowParts(parts);
        float area = 0;
        foreach (var p in parts) area += p.width * p.height;
        return area <= MaxWindowDamageShare * Width * Height;
    }

    /// <summary>Where a call draws: a text's own glyphs, not the room it may take (see <see cref="DrawnBounds"/>).</summary>
    private Rect DamageBounds(in Command c, char[] text) =>
        c.op == Op.Text && !_glyphs.Unusable ? DrawnBounds(in c, text) : Bounds(in c, text);

    /// <summary>
    /// Merges rectangles whose union costs little more than the two (overlapping ones first), then the closest
    /// pairs until at most <see cref="MaxWindowParts"/> are left. Overlaps left are drawn twice, the same pixels.
    /// </summary>
    private void MergeWindowParts(List<Rect> parts)
    {
        int n = parts.Count;
        if (n < 2) return;
        if (_mergeExtra.Length < n * n) _mergeExtra = new float[n * n * 2];
        var extra = _mergeExtra;
        float Extra(int a, int b) => Area(Union(parts[a], parts[b])) - Area(parts[a]) - Area(parts[b]);
        for (int a = 0; a < n; a++)
            for (int b = a + 1; b < n; b++) extra[a * n + b] = Extra(a, b);
        // Merged-away rectangles are marked with a zero width and skipped.
        int alive = n;
        while (alive > 1)
        {
            int bestA = -1, bestB = -1;
            float best = float.MaxValue;
            for (int a = 0; a < n; a++)
            {
                if (parts[a].width <= 0) continue;
                for (int b = a + 1; b < n; b++)
                    if (parts[b].width > 0 && extra[a * n + b] < best)
                    {
                        best = extra[a * n + b];
                        bestA = a;
                        bestB = b;
                    }
            }
            bool cheap = best <= 0.05f * (Area(parts[bestA]) + Area(parts[bestB]));
            if (!cheap && alive <= MaxWindowParts) break;
            parts[bestA] = Union(parts[bestA], parts[bestB]);
            parts[bestB] = default;
            alive--;
            for (int c = 0; c < n; c++)
            {
                if (c == bestA || parts[c].width <= 0) continue;
                if (c < bestA) extra[c * n + bestA] = Extra(c, bestA);
                else extra[bestA * n + c] = Extra(bestA, c);
            }
        }
        parts.RemoveAll(p => p.width <= 0);
    }

    private float[] _mergeExtra = new float[256];
}
