/*
 * Replays a list of recorded operations, in list order, onto a buffer that starts fully
 * transparent, so later operations cover earlier ones. Paint picks a routine by kind: Fill covers
 * an unrotated rectangle, while Blit walks frame pixels and looks up the texel behind each. Both
 * hand their pixels to Blend, which does the writing. The buffer holds four bytes per pixel, rows
 * from the top, with colour not premultiplied by alpha. Nothing is kept between calls, so each
 * read-back repaints the whole picture.
 */
namespace SlideOut.Engine.Hosting;

/// <summary>
/// Paints recorded draw calls into RGBA memory, so that a host without a screen can still be read back (screen
/// captures, render textures): filled rectangles and pictures (nearest texel, tinted, rotated, clipped) blended
/// over what is there. Text is not painted: it has no font here.
/// </summary>
internal static class SoftwareRaster
{
    /// <summary>
    /// The destination stays unclipped and the clip travels beside it, because Blit needs the full
    /// size to find the right texel.
    /// </summary>
    internal readonly record struct Op(RecordingRenderer.Kind kind, Rect dest, Rect source, Rect clip, Color color, Texture2D? texture, Vector2 origin, float rotation);

    public static byte[] Paint(IReadOnlyList<Op> ops, int width, int height)
    {
        var buf = new byte[width * height * 4];
        var bounds = new Rect(0, 0, width, height);
        foreach (var op in ops)
        {
            switch (op.kind)
            {
                case RecordingRenderer.Kind.Rect:
                    Fill(buf, width, op.dest.Intersect(op.clip).Intersect(bounds), op.color);
                    break;
                // A texture call with no texture, or whose pixels were released, matches no case
                // and paints nothing.
                case RecordingRenderer.Kind.Texture when op.texture is { pixelsReleased: false }:
                    Blit(buf, width, height, op, bounds);
                    break;
            }
        }
        return buf;
    }

    /// <summary>
    /// Does no bounds check of its own, so the rectangle must already be cut to the buffer.
    /// Rectangles sharing an edge round it alike, leaving neither gap nor overlap.
    /// </summary>
    private static void Fill(byte[] buf, int width, Rect r, Color c)
    {
        int x0 = (int)MathF.Round(r.xMin), x1 = (int)MathF.Round(r.xMax), y0 = (int)MathF.Round(r.yMin), y1 = (int)MathF.Round(r.yMax);
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++) Blend(buf, (y * width + x) * 4, c.r, c.g, c.b, c.a);
    }

    private static void Blit(byte[] buf, int width, int height, Op op, Rect bounds)
    {
        var tex = op.texture!;
        var d = op.dest;
        // A zero size would be a divisor in the texel lookup below.
        if (d.width == 0 || d.height == 0) return;
        float rad = op.rotation * MathF.PI / 180f, cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        // The picture's corners on the frame: dest's corner is where the origin point lands.
        Vector2 Corner(float lx, float ly) => new(d.x + (lx - op.origin.X) * cos - (ly - op.origin.Y) * sin, d.y + (lx - op.origin.X) * sin + (ly - op.origin.Y) * cos);
        var c0 = Corner(0, 0); var c1 = Corner(d.width, 0); var c2 = Corner(0, d.height); var c3 = Corner(d.width, d.height);
        // The box around the rotated corners only limits the loops; the exact test is made per
        // pixel.
        var box = Rect.MinMax(Min(c0.X, c1.X, c2.X, c3.X), Min(c0.Y, c1.Y, c2.Y, c3.Y), Max(c0.X, c1.X, c2.X, c3.X), Max(c0.Y, c1.Y, c2.Y, c3.Y))
            .Intersect(op.clip).Intersect(bounds);
        int x0 = (int)MathF.Floor(box.xMin), x1 = (int)MathF.Ceiling(box.xMax), y0 = (int)MathF.Floor(box.yMin), y1 = (int)MathF.Ceiling(box.yMax);
        var s = op.source;
        var px = tex.pixels;
        var clip = op.clip;
        for (int y = Math.Max(0, y0); y < Math.Min(height, y1); y++)
        {
            float py = y + 0.5f;
            if (py < clip.yMin || py >= clip.yMax) continue;
            for (int x = Math.Max(0, x0); x < Math.Min(width, x1); x++)
            {
                float pxc = x + 0.5f;
                if (pxc < clip.xMin || pxc >= clip.xMax) continue;
                // Back from the frame into the picture's own (unrotated) rectangle.
                float dx = pxc - d.x, dy = py - d.y;
                // Applies the inverse rotation. At 90 degrees with a zero origin, the offset (-3,
                // 2) gives lx 2, ly 3.
                float lx = dx * cos + dy * sin + op.origin.X, ly = -dx * sin + dy * cos + op.origin.Y;
                if (lx < 0 || ly < 0 || lx >= d.width || ly >= d.height) continue;
                // For example, 4 texels drawn 8 pixels wide: lx 5.5 gives u 2.75, so texel 2.
                // Clamping repeats the edge texel where the source reaches past the texture.
                float u = s.x + lx / d.width * s.width, v = s.y + ly / d.height * s.height;
                int tx = Math.Clamp((int)MathF.Floor(u), 0, tex.width - 1), ty = Math.Clamp((int)MathF.Floor(v), 0, tex.height - 1);
                int i = (ty * tex.width + tx) * 4;
                float a = px[i + 3] / 255f * op.color.a;
                if (a <= 0) continue;
                Blend(buf, (y * width + x) * 4, px[i] / 255f * op.color.r, px[i + 1] / 255f * op.color.g, px[i + 2] / 255f * op.color.b, a);
            }
        }
    }

    /// <summary>
    /// Source-over blending; dividing by the resulting alpha keeps colour unpremultiplied. White at
    /// alpha 0.5 over an empty pixel stores colour 255 and alpha 128.
    /// </summary>
    private static void Blend(byte[] buf, int i, float r, float g, float b, float a)
    {
        a = Math.Clamp(a, 0f, 1f);
        if (a <= 0) return;
        float da = buf[i + 3] / 255f, outA = a + da * (1 - a);
        if (outA <= 0) return;
        buf[i] = Byte((r * a + buf[i] / 255f * da * (1 - a)) / outA);
        buf[i + 1] = Byte((g * a + buf[i + 1] / 255f * da * (1 - a)) / outA);
        buf[i + 2] = Byte((b * a + buf[i + 2] / 255f * da * (1 - a)) / outA);
        buf[i + 3] = Byte(outA);
    }

    /// <summary>
    /// Adding 0.5 rounds to nearest, and the clamp stops a tint above 1 from wrapping round.
    /// </summary>
    private static byte Byte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    private static float Min(float a, float b, float c, float d) => MathF.Min(MathF.Min(a, b), MathF.Min(c, d));

    private static float Max(float a, float b, float c, float d) => MathF.Max(MathF.Max(a, b), MathF.Max(c, d));
}
