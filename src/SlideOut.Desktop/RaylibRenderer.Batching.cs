using System.Text;
using Raylib_cs;
using SlideOut.Engine;
using EngineTexture = SlideOut.Engine.Texture2D;

namespace SlideOut.Desktop;

/// <summary>
/// The order a recorded frame is sent to GL in. GL draws one batch per run of quads from the same texture, and a
/// change of texture costs far more than a quad (a software GL flushes at every change), so calls are grouped by
/// texture: a call may move before calls recorded ahead of it only when it overlaps none of the ones it passes.
/// Where two calls overlap, they keep their order, so every pixel sees the same blends in the same order and the
/// picture is exactly the one drawn in the recorded order. Clips, pictures of render targets and anything not a
/// plain quad keep their place and end the stretch of calls regrouped around them.
/// </summary>
public sealed unsafe partial class RaylibRenderer
{
    private sealed class Batch
    {
        public uint texture;
        public Rect bounds;
        public readonly List<int> calls = new();
    }

    /// <summary>Off: calls are sent in the order they were recorded (for comparing the two ways).</summary>
    internal bool GroupByTexture { get; set; } = true;

    // The frame's calls in the order they are sent, worked out once per frame (the canvas replays it per part).
    private int[] _order = new int[256];
    private Rect[] _callBounds = new Rect[256];
    private int _orderCount, _orderFrame = -1, _frameSerial;
    private readonly List<Batch> _batches = new();
    private readonly Stack<Batch> _spareBatches = new();

    /// <summary>Sends the calls recorded so far to GL, grouped by texture where that changes no pixel.</summary>
    private void Replay()
    {
        if (!GroupByTexture)
        {
            for (int i = 0; i < _frameCount; i++) Execute(in _frame[i]);
            return;
        }
        if (_orderFrame != _frameSerial || _orderCount != _frameCount) PlanOrder();
        for (int i = 0; i < _orderCount; i++) Execute(in _frame[_order[i]]);
    }

    private void PlanOrder()
    {
        if (_order.Length < _frameCount)
        {
            _order = new int[_frame.Length];
            _callBounds = new Rect[_frame.Length];
        }
        _orderCount = 0;
        for (int i = 0; i < _frameCount; i++)
        {
            ref var c = ref _frame[i];
            if (!TextureOf(in c, out uint texture))
            {
                // Stays where it is: everything before it is sent first.
                FlushBatches();
                _order[_orderCount++] = i;
                continue;
            }
            var b = DrawnBounds(in c);
            _callBounds[i] = b;
            Batch? into = null;
            for (int k = _batches.Count - 1; k >= 0; k--)
            {
                var batch = _batches[k];
                if (batch.texture == texture)
                {
                    into = batch;
                    break;
                }
                if (Overlaps(batch, b)) break;
            }
            if (into == null)
            {
                into = _spareBatches.Count > 0 ? _spareBatches.Pop() : new Batch();
                into.texture = texture;
                into.bounds = b;
                _batches.Add(into);
            }
            else if (b.width > 0) into.bounds = into.bounds.width > 0 ? Union(into.bounds, b) : b;
            into.calls.Add(i);
        }
        FlushBatches();
        _orderFrame = _frameSerial;
    }

    private bool Overlaps(Batch batch, Rect b)
    {
        if (!batch.bounds.Overlaps(b)) return false;
        foreach (int i in batch.calls)
            if (_callBounds[i].Overlaps(b)) return true;
        return false;
    }

    private void FlushBatches()
    {
        foreach (var batch in _batches)
        {
            foreach (int i in batch.calls) _order[_orderCount++] = i;
            batch.calls.Clear();
            _spareBatches.Push(batch);
        }
        _batches.Clear();
    }

    /// <summary>The GL texture a plain quad call draws from; false for the calls that keep their place.</summary>
    private bool TextureOf(in Command c, out uint texture)
    {
        switch (c.op)
        {
            case Op.Texture:
                texture = Upload((EngineTexture)c.what!).Id;
                return true;
            case Op.Rect:
                texture = Rlgl.GetTextureIdDefault();
                return true;
            case Op.Text when !_glyphs.Unusable:
                FreeRetiredAtlases();
                texture = Upload(_glyphs.Atlas).Id;
                return true;
            default:
                texture = 0;
                return false;
        }
    }

    /// <summary>
    /// Where a call can touch pixels, in framebuffer pixels, a pixel wider on every side than its quads (the
    /// rasterizer's rounding of their edges never reaches further). For a text, the union of its glyphs' quads
    /// (<paramref name="frameText"/>: the characters of the frame the call is from, this frame's by default).
    /// </summary>
    private Rect DrawnBounds(in Command c, char[]? frameText = null)
    {
        Rect r;
        if (c.op == Op.Text)
        {
            var text = (frameText ?? _text).AsSpan(c.textStart, c.textLength);
            float k = c.size / GlyphAtlas.BaseSize, x = c.origin.X;
            float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
            for (int i = 0; i < text.Length;)
            {
                Rune.DecodeFromUtf16(text[i..], out var rune, out int used);
                i += Math.Max(used, 1);
                if (!_glyphs.TryGet(rune.Value, out var g)) continue;
                if (g.hasImage)
                {
                    float x0 = x + g.offsetX * k, y0 = c.origin.Y + g.offsetY * k;
                    minX = MathF.Min(minX, x0);
                    minY = MathF.Min(minY, y0);
                    maxX = MathF.Max(maxX, x0 + g.source.width * k);
                    maxY = MathF.Max(maxY, y0 + g.source.height * k);
                }
                x += g.advance * k;
            }
            // Nothing to draw: it can go anywhere.
            if (minX > maxX) return default;
            r = Rect.MinMax(minX, minY, maxX, maxY);
        }
        else r = Bounds(in c, _text);
        return Rect.MinMax(r.xMin - 1, r.yMin - 1, r.xMax + 1, r.yMax + 1);
    }
}
