using SlideOut.Engine.Hosting;

namespace SlideOut.Engine;

/// <summary>Draws sprites into top-left pixel rectangles, plain or nine-sliced.</summary>
public static class SpriteDrawing
{
    /// <summary>
    /// Draws <paramref name="sprite"/> into <paramref name="dest"/> (top-left origin). Sliced sprites keep their
    /// corners at <paramref name="borderScale"/> × their pixel size and stretch the edges and centre. An edge or
    /// centre drawn smaller than its part of the texture takes only a strip from the middle of that part, as
    /// wide as it is drawn: squeezed whole, its texture would be sampled from a much smaller mipmap, whose blur
    /// spreads the face into the transparent margin beside it as thin marks.
    /// </summary>
    public static void Draw(IRenderer r, Sprite sprite, Rect dest, Color tint, bool sliced = false, float borderScale = 1f, bool flipX = false)
    {
        if (tint.a <= 0f || dest.width <= 0 || dest.height <= 0) return;
        var src = sprite.rect;
        if (!sliced || !sprite.IsSliced)
        {
            if (flipX) src = new Rect(src.x + src.width, src.y, -src.width, src.height);
            r.DrawTexture(sprite.texture, src, dest, Vector2.Zero, 0, tint);
            return;
        }
        var b = sprite.border; // left, bottom, right, top
        float l = b.X, bo = b.Y, ri = b.Z, t = b.W;
        float dl = l * borderScale, dr = ri * borderScale, dt = t * borderScale, db = bo * borderScale;
        // Shrink the borders proportionally when the destination is smaller than both borders.
        float fx = dl + dr > dest.width ? dest.width / (dl + dr) : 1f;
        float fy = dt + db > dest.height ? dest.height / (dt + db) : 1f;
        dl *= fx; dr *= fx; dt *= fy; db *= fy;

        Span<float> sx = stackalloc float[] { src.x, src.x + l, src.xMax - ri, src.xMax };
        Span<float> sy = stackalloc float[] { src.y, src.y + t, src.yMax - bo, src.yMax };
        Span<float> dx = stackalloc float[] { dest.x, dest.x + dl, dest.xMax - dr, dest.xMax };
        Span<float> dy = stackalloc float[] { dest.y, dest.y + dt, dest.yMax - db, dest.yMax };
        // The corners keep their parts of the texture; the middle column and row may take narrower strips.
        Span<float> mx = stackalloc float[] { sx[1], sx[2] };
        Span<float> my = stackalloc float[] { sy[1], sy[2] };
        NoSqueeze(ref mx[0], ref mx[1], (dx[2] - dx[1]) / (borderScale * fx));
        NoSqueeze(ref my[0], ref my[1], (dy[2] - dy[1]) / (borderScale * fy));
        for (int j = 0; j < 3; j++)
        {
            for (int i = 0; i < 3; i++)
            {
                float w = dx[i + 1] - dx[i], h = dy[j + 1] - dy[j];
                if (w <= 0 || h <= 0) continue;
                var part = Rect.MinMax(i == 1 ? mx[0] : sx[i], j == 1 ? my[0] : sy[j], i == 1 ? mx[1] : sx[i + 1], j == 1 ? my[1] : sy[j + 1]);
                r.DrawTexture(sprite.texture, part, new Rect(dx[i], dy[j], w, h), Vector2.Zero, 0, tint);
            }
        }
    }

    // Narrows the middle part [from, to] of the texture to a centred strip of at most `texels` (never below one
    // texel), so that the part is not drawn smaller than the corners' scale.
    private static void NoSqueeze(ref float from, ref float to, float texels)
    {
        float span = to - from;
        if (!(texels < span)) return;
        float keep = MathF.Max(texels, MathF.Min(1f, span));
        float middle = (from + to) * 0.5f;
        from = middle - keep * 0.5f;
        to = middle + keep * 0.5f;
    }
}
