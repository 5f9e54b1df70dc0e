namespace SlideOut.Engine;

/// <summary>Resizes textures in place: bilinear for photographs of the screen, point for pixel art and codes.</summary>
public static class TextureScale
{
    /// <summary>Resizes <paramref name="tex"/> to <paramref name="newWidth"/> × <paramref name="newHeight"/> with bilinear filtering.</summary>
    public static void Bilinear(Texture2D tex, int newWidth, int newHeight)
    {
        ArgumentNullException.ThrowIfNull(tex);
        tex.ReplacePixels(newWidth, newHeight, BilinearPixels(tex.pixels, tex.width, tex.height, newWidth, newHeight));
        tex.Apply();
    }

    /// <summary>Resizes <paramref name="tex"/> taking the nearest pixel.</summary>
    public static void Point(Texture2D tex, int newWidth, int newHeight)
    {
        ArgumentNullException.ThrowIfNull(tex);
        Check(newWidth, newHeight);
        int w = tex.width, h = tex.height;
        var src = tex.pixels;
        var dst = new byte[newWidth * newHeight * 4];
        for (int y = 0; y < newHeight; y++)
        {
            int sy = Math.Min(h - 1, (int)((y + 0.5f) * h / newHeight));
            for (int x = 0; x < newWidth; x++)
            {
                int sx = Math.Min(w - 1, (int)((x + 0.5f) * w / newWidth));
                Buffer.BlockCopy(src, (sy * w + sx) * 4, dst, (y * newWidth + x) * 4, 4);
            }
        }
        tex.ReplacePixels(newWidth, newHeight, dst);
        tex.Apply();
    }

    /// <summary>Bilinear resize of RGBA rows (top-down); rows are shared out over the cores for large pictures.</summary>
    public static byte[] BilinearPixels(byte[] src, int w, int h, int newWidth, int newHeight)
    {
        Check(newWidth, newHeight);
        if (src.Length != w * h * 4) throw new ArgumentException($"RGBA data of {src.Length} bytes does not match {w}x{h}.", nameof(src));
        var dst = new byte[newWidth * newHeight * 4];
        // Pixel centres map onto pixel centres, so a picture scaled by 1 comes back unchanged.
        float kx = w / (float)newWidth, ky = h / (float)newHeight;
        var x0 = new int[newWidth];
        var fx = new float[newWidth];
        for (int x = 0; x < newWidth; x++)
        {
            float sx = Math.Clamp((x + 0.5f) * kx - 0.5f, 0, w - 1);
            x0[x] = Math.Min((int)sx, w - 1);
            fx[x] = sx - x0[x];
        }
        void Row(int y)
        {
            float sy = Math.Clamp((y + 0.5f) * ky - 0.5f, 0, h - 1);
            int y0 = Math.Min((int)sy, h - 1), y1 = Math.Min(y0 + 1, h - 1);
            float fy = sy - y0;
            int r0 = y0 * w * 4, r1 = y1 * w * 4, o = y * newWidth * 4;
            for (int x = 0; x < newWidth; x++)
            {
                int a = x0[x] * 4, b = Math.Min(x0[x] + 1, w - 1) * 4;
                float t = fx[x];
                for (int c = 0; c < 4; c++)
                {
                    float top = src[r0 + a + c] + (src[r0 + b + c] - src[r0 + a + c]) * t;
                    float bottom = src[r1 + a + c] + (src[r1 + b + c] - src[r1 + a + c]) * t;
                    dst[o + x * 4 + c] = (byte)(top + (bottom - top) * fy + 0.5f);
                }
            }
        }
        if ((long)newWidth * newHeight < 250_000)
            for (int y = 0; y < newHeight; y++) Row(y);
        else
            Parallel.For(0, newHeight, Row);
        return dst;
    }

    private static void Check(int newWidth, int newHeight)
    {
        if (newWidth <= 0 || newHeight <= 0) throw new ArgumentOutOfRangeException(nameof(newWidth), $"Scaled size {newWidth}x{newHeight} must be positive.");
    }
}
