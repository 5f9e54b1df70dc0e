using SlideOut.Engine.Hosting;

namespace SlideOut.Engine;

/// <summary>Draws sprites into top-left pixel rectangles, plain or nine-sliced.</summary>
public static class SpriteDrawing
{
    /// <summary>
    /// Draws <paramref name="sprite"/> into <paramref name="dest"/> (top-left origin). Sliced sprites keep their
    /// corners at <paramref name="borderScale"/> × their pixel size and stretch the edges and centre.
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
        for (int j = 0; j < 3; j++)
        {
            for (int i = 0; i < 3; i++)
            {
                float w = dx[i + 1] - dx[i], h = dy[j + 1] - dy[j];
                if (w <= 0 || h <= 0) continue;
                r.DrawTexture(sprite.texture, Rect.MinMax(sx[i], sy[j], sx[i + 1], sy[j + 1]), new Rect(dx[i], dy[j], w, h), Vector2.Zero, 0, tint);
            }
        }
    }
}
