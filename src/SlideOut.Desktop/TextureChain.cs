namespace SlideOut.Desktop;

/// <summary>
/// Converts straight-alpha RGBA pixels into premultiplied ones followed by their mipmap levels, each half the
/// size of the one before (2 × 2 box filter on premultiplied colour, so transparent pixels add no dark fringe).
/// </summary>
internal static class TextureChain
{
    public static byte[] Build(byte[] rgba, int width, int height, bool mipmaps, out int levels)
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
        var chain = new byte[total];
        for (int i = 0; i < width * height * 4; i += 4)
        {
            int a = rgba[i + 3];
            chain[i] = (byte)((rgba[i] * a + 127) / 255);
            chain[i + 1] = (byte)((rgba[i + 1] * a + 127) / 255);
            chain[i + 2] = (byte)((rgba[i + 2] * a + 127) / 255);
            chain[i + 3] = (byte)a;
        }
        int srcOff = 0, sw = width, sh = height, dstOff = width * height * 4;
        for (int level = 1; level < levels; level++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            for (int y = 0; y < dh; y++)
            {
                int y0 = Math.Min(y * 2, sh - 1), y1 = Math.Min(y * 2 + 1, sh - 1);
                for (int x = 0; x < dw; x++)
                {
                    int x0 = Math.Min(x * 2, sw - 1), x1 = Math.Min(x * 2 + 1, sw - 1);
                    int a = srcOff + (y0 * sw + x0) * 4, b = srcOff + (y0 * sw + x1) * 4;
                    int c = srcOff + (y1 * sw + x0) * 4, d = srcOff + (y1 * sw + x1) * 4;
                    int o = dstOff + (y * dw + x) * 4;
                    for (int k = 0; k < 4; k++)
                        chain[o + k] = (byte)((chain[a + k] + chain[b + k] + chain[c + k] + chain[d + k] + 2) >> 2);
                }
            }
            srcOff = dstOff;
            dstOff += dw * dh * 4;
            sw = dw;
            sh = dh;
        }
        return chain;
    }
}
