using SlideOut.Engine;

namespace SlideOut.Desktop;

/// <summary>
/// Converts straight-alpha RGBA pixels into premultiplied ones followed by their mipmap levels, each half the
/// size of the one before (2 × 2 box filter on premultiplied colour, so transparent pixels add no dark fringe).
/// </summary>
internal static class TextureChain
{
    public static byte[] Build(byte[] rgba, int width, int height, bool mipmaps, out int levels) =>
        Build(rgba, width, height, mipmaps, out levels, inBands: true);

    /// <summary>
    /// As <see cref="Build(byte[], int, int, bool, out int)"/>; with <paramref name="inBands"/> the rows of a large
    /// level are shared out over the cores (each row depends only on the level before), else all on this thread.
    /// </summary>
    internal static byte[] Build(byte[] rgba, int width, int height, bool mipmaps, out int levels, bool inBands)
    {
        levels = 1;
        long total = (long)width * height * 4;
        if (mipmaps)
        {
            int w = width, h = height;
            while (w > 1 || h > 1)
            {
                w = Math.Max(1, w / 2);
                h = Math.Max(1, h / 2);
                total += (long)w * h * 4;
                levels++;
            }
        }
        // Every byte is written below, level by level.
        var chain = GC.AllocateUninitializedArray<byte>((int)total);
        void Rows(int rows, long pixels, Action<int, int> band)
        {
            if (inBands) TextureScale.InBands(rows, pixels, band);
            else band(0, rows);
        }
        Rows(height, (long)width * height, (from, to) =>
        {
            for (int i = from * width * 4; i < to * width * 4; i += 4)
            {
                int a = rgba[i + 3];
                chain[i] = (byte)((rgba[i] * a + 127) / 255);
                chain[i + 1] = (byte)((rgba[i + 1] * a + 127) / 255);
                chain[i + 2] = (byte)((rgba[i + 2] * a + 127) / 255);
                chain[i + 3] = (byte)a;
            }
        });
        int srcOff = 0, sw = width, sh = height, dstOff = width * height * 4;
        for (int level = 1; level < levels; level++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            int from0 = srcOff, to0 = dstOff, w0 = sw, h0 = sh;
            // Each pixel of a level reads four of the one before.
            Rows(dh, 4L * dw * dh, (from, to) =>
            {
                for (int y = from; y < to; y++)
                {
                    int y0 = Math.Min(y * 2, h0 - 1), y1 = Math.Min(y * 2 + 1, h0 - 1);
                    for (int x = 0; x < dw; x++)
                    {
                        int x0 = Math.Min(x * 2, w0 - 1), x1 = Math.Min(x * 2 + 1, w0 - 1);
                        int a = from0 + (y0 * w0 + x0) * 4, b = from0 + (y0 * w0 + x1) * 4;
                        int c = from0 + (y1 * w0 + x0) * 4, d = from0 + (y1 * w0 + x1) * 4;
                        int o = to0 + (y * dw + x) * 4;
                        for (int k = 0; k < 4; k++)
                            chain[o + k] = (byte)((chain[a + k] + chain[b + k] + chain[c + k] + chain[d + k] + 2) >> 2);
                    }
                }
            });
            srcOff = dstOff;
            dstOff += dw * dh * 4;
            sw = dw;
            sh = dh;
        }
        return chain;
    }
}
