using System.Runtime.CompilerServices;
using SlideOut.Engine;

namespace SlideOut.Content;

/// <summary>
/// A software canvas for the game's pictures. Shapes are filled with anti-aliased coverage taken from their
/// signed distance, composited source-over in premultiplied float colour, and the result becomes a texture or
/// sprite. Coordinates are pixels with the origin at the top-left (y down), as in textures.
/// </summary>
/// <remarks>
/// Operations are recorded, not run, until something needs the pixels: <see cref="GetPixel"/>, another canvas
/// drawing this one, or the texture of <see cref="ToTexture"/> being read (at its first upload). So a picture
/// that no screen has shown costs neither the time to paint it nor its canvas, and start-up paints only what the
/// first frame draws. Shapes and brushes are immutable, so recording them is safe.
/// </remarks>
/// <example>
/// <code>
/// var p = new Painter(256, 128);
/// var body = Shape.RoundedRect(8, 8, 240, 104, 28);
/// p.Shadow(body, new Color(0, 0, 0, 0.35f), blur: 10, dy: 6);
/// p.Fill(body, Brush.Vertical(8, Color.FromHex(0xFF6B5A), 112, Color.FromHex(0xD63A2F)));
/// p.InnerGlow(body, new Color(1, 1, 1, 0.4f), 6);
/// var sprite = p.ToSprite("banner");
/// </code>
/// </example>
public sealed class Painter
{
    // Premultiplied RGBA, row 0 at the top; allocated when the recorded operations are first replayed.
    private float[] _px = Array.Empty<float>();

    // Operations recorded while nothing has asked for the pixels yet; null once they have been replayed.
    private List<Action>? _ops = new();

    private readonly object _gate = new();

    public Painter(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Canvas size {width}x{height} must be positive.");
        Width = width;
        Height = height;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Width in pixels of the soft edge of every shape (1 = one pixel, the sharpest smooth edge).</summary>
    public float EdgeWidth { get; set; } = 1f;

    /// <summary>Fills the whole canvas with a colour, replacing what was there.</summary>
    public Painter Clear(Color c) => Record(() => ClearNow(c));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ClearNow(Color c)
    {
        for (int i = 0; i < _px.Length; i += 4)
        {
            _px[i] = c.r * c.a;
            _px[i + 1] = c.g * c.a;
            _px[i + 2] = c.b * c.a;
            _px[i + 3] = c.a;
        }
    }

    /// <summary>Fills <paramref name="shape"/> with <paramref name="brush"/>.</summary>
    public Painter Fill(Shape shape, Brush brush, float opacity = 1f) => Record(() => FillNow(shape, brush, opacity));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FillNow(Shape shape, Brush brush, float opacity)
    {
        float aa = MathF.Max(EdgeWidth, 1e-3f);
        var (x0, y0, x1, y1) = PixelBounds(shape.Bounds, aa + 1);
        if (x1 <= x0 || y1 <= y0) return;
        bool isSolid = brush is Brush.SolidBrush;
        var solid = isSolid ? ((Brush.SolidBrush)brush).Colour : default;
        // An opaque solid colour simply replaces what is under the inside of the shape.
        bool opaque = isSolid && solid.a * opacity >= 1f;
        ForTiles(x0, y0, x1, y1, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (tx0, ty0, tx1, ty1) =>
        {
            // A tile whose centre lies far enough from the edge is wholly inside or outside.
            float d = shape.Distance((tx0 + tx1) * 0.5f, (ty0 + ty1) * 0.5f);
            float reach = TileReach + aa;
            if (d > reach) return;
            bool inside = d < -reach;
            if (inside && opaque)
            {
                for (int y = ty0; y < ty1; y++)
                {
                    var span = _px.AsSpan((y * Width + tx0) * 4, (tx1 - tx0) * 4);
                    for (int i = 0; i < span.Length; i += 4)
                    {
                        span[i] = solid.r;
                        span[i + 1] = solid.g;
                        span[i + 2] = solid.b;
                        span[i + 3] = 1f;
                    }
                }
                return;
            }
            for (int y = ty0; y < ty1; y++)
            {
                float py = y + 0.5f;
                int row = y * Width;
                for (int x = tx0; x < tx1; x++)
                {
                    float px = x + 0.5f;
                    float cov = inside ? 1f : Math.Clamp(0.5f - shape.Distance(px, py) / aa, 0f, 1f);
                    if (cov <= 0f) continue;
                    Blend((row + x) * 4, isSolid ? solid : brush.At(px, py), cov * opacity);
                }
            }
        });
    }

    /// <summary>Draws the edge of <paramref name="shape"/> as a line of <paramref name="width"/> pixels centred on it.</summary>
    public Painter Stroke(Shape shape, float width, Brush brush, float opacity = 1f) => Fill(shape.Outline(width), brush, opacity);

    /// <summary>
    /// A soft shadow of <paramref name="shape"/> under what is painted next: the shape grown by
    /// <paramref name="spread"/>, moved by (dx, dy) and blurred by about <paramref name="blur"/> pixels.
    /// </summary>
    public Painter Shadow(Shape shape, Color color, float blur, float dx = 0, float dy = 0, float spread = 0) => Record(() => ShadowNow(shape, color, blur, dx, dy, spread));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ShadowNow(Shape shape, Color color, float blur, float dx, float dy, float spread)
    {
        int pad = (int)MathF.Ceiling(blur * 1.5f + MathF.Abs(spread) + 2);
        var b = shape.Bounds;
        int bx0 = (int)MathF.Floor(b.xMin + dx) - pad, by0 = (int)MathF.Floor(b.yMin + dy) - pad;
        int bw = (int)MathF.Ceiling(b.width) + pad * 2 + 1, bh = (int)MathF.Ceiling(b.height) + pad * 2 + 1;
        var mask = new float[bw * bh];
        float aa = MathF.Max(EdgeWidth, 1e-3f);
        ForTiles(0, 0, bw, bh, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (tx0, ty0, tx1, ty1) =>
        {
            float d = shape.Distance(bx0 + (tx0 + tx1) * 0.5f - dx, by0 + (ty0 + ty1) * 0.5f - dy) - spread;
            float reach = TileReach + aa;
            if (d > reach) return;
            bool inside = d < -reach;
            for (int j = ty0; j < ty1; j++)
            {
                float py = by0 + j + 0.5f - dy;
                for (int i = tx0; i < tx1; i++)
                    mask[j * bw + i] = inside ? 1f : Math.Clamp(0.5f - (shape.Distance(bx0 + i + 0.5f - dx, py) - spread) / aa, 0f, 1f);
            }
        });
        if (blur > 0.5f)
        {
            // Three box passes approximate a Gaussian of sigma ~ blur / 2.
            int r = Math.Max(1, (int)MathF.Round(blur * 0.5f));
            var tmp = new float[mask.Length];
            for (int pass = 0; pass < 3; pass++)
            {
                BoxBlur(mask, tmp, bw, bh, r, horizontal: true);
                BoxBlur(tmp, mask, bw, bh, r, horizontal: false);
            }
        }
        for (int j = 0; j < bh; j++)
        {
            int y = by0 + j;
            if ((uint)y >= (uint)Height) continue;
            for (int i = 0; i < bw; i++)
            {
                int x = bx0 + i;
                if ((uint)x >= (uint)Width) continue;
                float m = mask[j * bw + i];
                if (m > 0.0005f) Blend((y * Width + x) * 4, color, m);
            }
        }
    }

    /// <summary>
    /// A glow along the inside of the edge, fading inwards over <paramref name="width"/> pixels: a bright rim
    /// (highlight) or a dark one (inner shade), clipped to the shape. (dx, dy) moves the glow's source so it
    /// lies on one side, e.g. dy &gt; 0 lights the top edge.
    /// </summary>
    public Painter InnerGlow(Shape shape, Color color, float width, float dx = 0, float dy = 0) => Record(() => InnerGlowNow(shape, color, width, dx, dy));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void InnerGlowNow(Shape shape, Color color, float width, float dx, float dy)
    {
        float aa = MathF.Max(EdgeWidth, 1e-3f);
        var (x0, y0, x1, y1) = PixelBounds(shape.Bounds, aa + 1);
        if (x1 <= x0 || y1 <= y0) return;
        float w = MathF.Max(width, 1e-3f);
        ForTiles(x0, y0, x1, y1, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (tx0, ty0, tx1, ty1) =>
        {
            float cx = (tx0 + tx1) * 0.5f, cy = (ty0 + ty1) * 0.5f;
            float dc = shape.Distance(cx, cy);
            if (dc > TileReach + aa) return;
            // Deep inside, away from the (moved) edge, the glow has faded to nothing.
            float ic = dx == 0 && dy == 0 ? dc : shape.Distance(cx - dx, cy - dy);
            if (dc < -(TileReach + aa) && ic < -(TileReach + w)) return;
            for (int y = ty0; y < ty1; y++)
            {
                float py = y + 0.5f;
                int row = y * Width;
                for (int x = tx0; x < tx1; x++)
                {
                    float px = x + 0.5f;
                    float d = shape.Distance(px, py);
                    float cov = Math.Clamp(0.5f - d / aa, 0f, 1f);
                    if (cov <= 0f) continue;
                    float inner = dx == 0 && dy == 0 ? d : shape.Distance(px - dx, py - dy);
                    // Strength falls off from the (moved) edge inwards; outside the moved shape it is full.
                    float t = Math.Clamp(1f + inner / w, 0f, 1f);
                    t = t * t * (3 - 2 * t);
                    if (t > 0f) Blend((row + x) * 4, color, cov * t);
                }
            }
        });
    }

    /// <summary>Composites another canvas with its top-left corner at (x, y).</summary>
    public Painter Draw(Painter source, int x, int y, float opacity = 1f) => Record(() => DrawNow(source, x, y, opacity));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void DrawNow(Painter source, int x, int y, float opacity)
    {
        source.Materialize();
        for (int j = 0; j < source.Height; j++)
        {
            int ty = y + j;
            if ((uint)ty >= (uint)Height) continue;
            for (int i = 0; i < source.Width; i++)
            {
                int tx = x + i;
                if ((uint)tx >= (uint)Width) continue;
                int s = (j * source.Width + i) * 4, d = (ty * Width + tx) * 4;
                float sa = source._px[s + 3] * opacity;
                if (sa <= 0f) continue;
                float k = 1f - sa;
                _px[d] = source._px[s] * opacity + _px[d] * k;
                _px[d + 1] = source._px[s + 1] * opacity + _px[d + 1] * k;
                _px[d + 2] = source._px[s + 2] * opacity + _px[d + 2] * k;
                _px[d + 3] = sa + _px[d + 3] * k;
            }
        }
    }

    /// <summary>Straight colour of a pixel.</summary>
    public Color GetPixel(int x, int y)
    {
        Materialize();
        int i = (y * Width + x) * 4;
        float a = _px[i + 3];
        return a <= 0 ? Color.Clear : new Color(_px[i] / a, _px[i + 1] / a, _px[i + 2] / a, a);
    }

    /// <summary>
    /// The canvas as an RGBA texture (straight alpha, smooth sampling), painted when its pixels are first read;
    /// the canvas is not drawn on after this.
    /// </summary>
    public Texture2D ToTexture(string name) =>
        // Painted art is only drawn: once the graphics device holds it, its memory copy can go.
        new Texture2D(Width, Height, ToBytes) { name = name, filterSmooth = true, isReadable = false };

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private byte[] ToBytes()
    {
        Materialize();
        var bytes = new byte[Width * Height * 4];
        for (int i = 0; i < _px.Length; i += 4)
        {
            float a = _px[i + 3];
            if (a <= 0.0005f) continue;
            float inv = 1f / a;
            bytes[i] = ToByte(_px[i] * inv);
            bytes[i + 1] = ToByte(_px[i + 1] * inv);
            bytes[i + 2] = ToByte(_px[i + 2] * inv);
            bytes[i + 3] = ToByte(a);
        }
        return bytes;
    }

    /// <summary>Runs an operation at once when the canvas is painted already, else records it with the edge width of now.</summary>
    private Painter Record(Action op)
    {
        lock (_gate)
        {
            if (_ops == null)
            {
                op();
            }
            else
            {
                float edge = EdgeWidth;
                _ops.Add(() =>
                {
                    EdgeWidth = edge;
                    op();
                });
            }
        }
        return this;
    }

    /// <summary>Allocates the canvas and replays the recorded operations, once.</summary>
    private void Materialize()
    {
        lock (_gate)
        {
            if (_ops == null) return;
            var ops = _ops;
            float edge = EdgeWidth;
            _px = new float[Width * Height * 4];
            foreach (var op in ops) op();
            _ops = null;
            EdgeWidth = edge;
        }
    }

    /// <summary>
    /// The canvas as a sprite with its pivot in the centre. <paramref name="border"/> (left, bottom, right, top)
    /// makes it nine-sliced.
    /// </summary>
    public Sprite ToSprite(string name, float pixelsPerUnit = 100f, Vector4 border = default) =>
        Sprite.Create(ToTexture(name), pixelsPerUnit, border, name);

    // ---- internals ----------------------------------------------------------------------------------------

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Blend(int i, Color c, float coverage)
    {
        float sa = c.a * coverage;
        if (sa <= 0f) return;
        float k = 1f - sa;
        _px[i] = c.r * sa + _px[i] * k;
        _px[i + 1] = c.g * sa + _px[i + 1] * k;
        _px[i + 2] = c.b * sa + _px[i + 2] * k;
        _px[i + 3] = sa + _px[i + 3] * k;
    }

    private (int x0, int y0, int x1, int y1) PixelBounds(Rect b, float pad)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(b.xMin - pad));
        int y0 = Math.Max(0, (int)MathF.Floor(b.yMin - pad));
        int x1 = Math.Min(Width, (int)MathF.Ceiling(b.xMax + pad));
        int y1 = Math.Min(Height, (int)MathF.Ceiling(b.yMax + pad));
        return (x0, y0, x1, y1);
    }

    private const int Tile = 16;

    // Half the diagonal of a tile plus a pixel of slack: the farthest a tile's pixel centre lies from its centre.
    private const float TileReach = Tile * 0.7072f + 1f;

    /// <summary>Visits the area in 16 × 16 tiles; rows of tiles fan out over the thread pool when the area is
    /// large (each tile writes only its own pixels).</summary>
    private static void ForTiles(int x0, int y0, int x1, int y1, Action<int, int, int, int> tile)
    {
        int rows = (y1 - y0 + Tile - 1) / Tile;
        void Row(int r)
        {
            int ty0 = y0 + r * Tile, ty1 = Math.Min(y1, ty0 + Tile);
            for (int tx0 = x0; tx0 < x1; tx0 += Tile) tile(tx0, ty0, Math.Min(x1, tx0 + Tile), ty1);
        }
        if ((long)(y1 - y0) * (x1 - x0) >= 64_000) Parallel.For(0, rows, Row);
        else for (int r = 0; r < rows; r++) Row(r);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void BoxBlur(float[] src, float[] dst, int w, int h, int r, bool horizontal)
    {
        int n = horizontal ? w : h, lines = horizontal ? h : w;
        int step = horizontal ? 1 : w, lineStep = horizontal ? w : 1;
        float inv = 1f / (2 * r + 1);
        if ((long)w * h >= 64_000) Parallel.For(0, lines, l => BlurLine(src, dst, l * lineStep, step, n, r, inv));
        else for (int l = 0; l < lines; l++) BlurLine(src, dst, l * lineStep, step, n, r, inv);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void BlurLine(float[] src, float[] dst, int baseIdx, int step, int n, int r, float inv)
    {
        float sum = 0;
        for (int k = -r; k <= r; k++) sum += src[baseIdx + Math.Clamp(k, 0, n - 1) * step];
        for (int i = 0; i < n; i++)
        {
            dst[baseIdx + i * step] = sum * inv;
            int add = Math.Min(i + r + 1, n - 1), sub = Math.Max(i - r, 0);
            sum += src[baseIdx + add * step] - src[baseIdx + sub * step];
        }
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
