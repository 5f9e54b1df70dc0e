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
        var dst = new byte[newWidth * newHeight * 4];
        BilinearInto(src, w, h, dst, newWidth, 0, 0, newWidth, newHeight);
        return dst;
    }

    /// <summary>
    /// Bilinear resize of RGBA rows (top-down) of <paramref name="w"/> × <paramref name="h"/> written straight into
    /// a larger picture <paramref name="dst"/> of <paramref name="dstWidth"/> pixels a row, with the scaled
    /// picture's top-left corner at (<paramref name="dstX"/>, <paramref name="dstY"/>): a resize and a paste in one
    /// pass. Rows are shared out over the cores for large pictures.
    /// </summary>
    public static void BilinearInto(byte[] src, int w, int h, byte[] dst, int dstWidth, int dstX, int dstY, int newWidth, int newHeight)
    {
        InBands(newHeight, (long)newWidth * newHeight, (from, to) =>
            BilinearRows(src, w, h, dst, dstWidth, dstX, dstY, newWidth, newHeight, from, to));
    }

    /// <summary>
    /// Runs <paramref name="band"/> over rows [from, to) that together cover <paramref name="rows"/> rows: on the
    /// calling thread for a picture of fewer than 250,000 <paramref name="pixels"/>, else in bands shared out over
    /// the cores. Bands rather than single rows: fewer tables to make, and fewer hand-overs between threads.
    /// </summary>
    public static void InBands(int rows, long pixels, Action<int, int> band)
    {
        if (pixels < 250_000)
        {
            band(0, rows);
            return;
        }
        int bands = Math.Min(rows, Environment.ProcessorCount * 2);
        Parallel.For(0, bands, b => band(rows * b / bands, rows * (b + 1) / bands));
    }

    /// <summary>
    /// Rows <paramref name="fromRow"/> up to <paramref name="toRow"/> (exclusive) of the scaled picture of
    /// <see cref="BilinearInto"/>, on the calling thread: for callers that share a picture's rows out themselves.
    /// </summary>
    public static unsafe void BilinearRows(byte[] src, int w, int h, byte[] dst, int dstWidth, int dstX, int dstY, int newWidth, int newHeight, int fromRow, int toRow)
    {
        Check(newWidth, newHeight);
        if (fromRow < 0 || toRow > newHeight || fromRow > toRow) throw new ArgumentOutOfRangeException(nameof(fromRow), $"Rows {fromRow} to {toRow} are not within the {newHeight} rows of the scaled picture.");
        if (src.Length != w * h * 4) throw new ArgumentException($"RGBA data of {src.Length} bytes does not match {w}x{h}.", nameof(src));
        if (dstX < 0 || dstY < 0 || dstX + newWidth > dstWidth || (long)(dstY + newHeight) * dstWidth * 4 > dst.Length)
            throw new ArgumentException($"A {newWidth}x{newHeight} picture at ({dstX}, {dstY}) does not fit into {dstWidth} pixels a row and {dst.Length} bytes.", nameof(dst));
        // Pixel centres map onto pixel centres, so a picture scaled by 1 comes back unchanged. Weights are in
        // 256ths: integer arithmetic, two channels to a 64-bit word, is fast on any processor and in the
        // ahead-of-time compiled app alike (where vector code is compiled for the oldest processors).
        float kx = w / (float)newWidth, ky = h / (float)newHeight;
        var x0 = new int[newWidth];
        var wx = new int[newWidth];
        for (int x = 0; x < newWidth; x++)
        {
            float sx = Math.Clamp((x + 0.5f) * kx - 0.5f, 0, w - 1);
            x0[x] = Math.Min((int)sx, w - 1);
            wx[x] = (int)((sx - x0[x]) * 256f + 0.5f);
        }
        void Row(int y)
        {
            float sy = Math.Clamp((y + 0.5f) * ky - 0.5f, 0, h - 1);
            int y0 = Math.Min((int)sy, h - 1), y1 = Math.Min(y0 + 1, h - 1);
            uint wy = (uint)((sy - y0) * 256f + 0.5f);
            fixed (byte* s = src, d = dst)
            fixed (int* xs = x0, ws = wx)
            {
                byte* r0 = s + (long)y0 * w * 4, r1 = s + (long)y1 * w * 4;
                uint* o = (uint*)(d + ((long)(dstY + y) * dstWidth + dstX) * 4);
                for (int x = 0; x < newWidth; x++)
                {
                    int a = xs[x] * 4, b = Math.Min(xs[x] + 1, w - 1) * 4;
                    uint t = (uint)ws[x];
                    ulong w00 = (256 - t) * (256 - wy), w01 = t * (256 - wy), w10 = (256 - t) * wy, w11 = t * wy;
                    uint p00 = *(uint*)(r0 + a), p01 = *(uint*)(r0 + b), p10 = *(uint*)(r1 + a), p11 = *(uint*)(r1 + b);
                    // Red and blue in one word, green and alpha in the other, 32 bits apart: the weights add up
                    // to 65536, so a channel's sum stays below 2^24 and never reaches its neighbour.
                    ulong rb = Even(p00) * w00 + Even(p01) * w01 + Even(p10) * w10 + Even(p11) * w11 + Round;
                    ulong ga = Odd(p00) * w00 + Odd(p01) * w01 + Odd(p10) * w10 + Odd(p11) * w11 + Round;
                    o[x] = (uint)((rb >> 16) & 0xFF) | (uint)((ga >> 8) & 0xFF00) | (uint)((rb >> 32) & 0xFF0000) | (uint)((ga >> 24) & 0xFF000000);
                }
            }
        }
        for (int y = fromRow; y < toRow; y++) Row(y);
    }

    // Half of the 65536 the weights add up to, in both halves of a word: rounds each channel to nearest.
    private const ulong Round = 0x0000_8000_0000_8000;

    // Red (byte 0) and blue (byte 2) of an RGBA pixel, 32 bits apart.
    private static ulong Even(uint p) => (p & 0xFFu) | ((ulong)(p & 0xFF0000u) << 16);

    // Green (byte 1) and alpha (byte 3), 32 bits apart.
    private static ulong Odd(uint p) => ((p >> 8) & 0xFFu) | ((ulong)(p & 0xFF000000u) << 8);

    private static void Check(int newWidth, int newHeight)
    {
        if (newWidth <= 0 || newHeight <= 0) throw new ArgumentOutOfRangeException(nameof(newWidth), $"Scaled size {newWidth}x{newHeight} must be positive.");
    }
}
