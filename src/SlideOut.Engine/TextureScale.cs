using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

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
    public static unsafe void BilinearInto(byte[] src, int w, int h, byte[] dst, int dstWidth, int dstX, int dstY, int newWidth, int newHeight)
    {
        Check(newWidth, newHeight);
        if (src.Length != w * h * 4) throw new ArgumentException($"RGBA data of {src.Length} bytes does not match {w}x{h}.", nameof(src));
        if (dstX < 0 || dstY < 0 || dstX + newWidth > dstWidth || (long)(dstY + newHeight) * dstWidth * 4 > dst.Length)
            throw new ArgumentException($"A {newWidth}x{newHeight} picture at ({dstX}, {dstY}) does not fit into {dstWidth} pixels a row and {dst.Length} bytes.", nameof(dst));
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
        // Compiled optimised at once: the first share picture should not run the slow first-tier code.
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        void Row(int y)
        {
            float sy = Math.Clamp((y + 0.5f) * ky - 0.5f, 0, h - 1);
            int y0 = Math.Min((int)sy, h - 1), y1 = Math.Min(y0 + 1, h - 1);
            float fy = sy - y0;
            var wy = Vector128.Create(fy);
            var half = Vector128.Create(0.5f);
            fixed (byte* s = src, d = dst)
            fixed (int* xs = x0)
            fixed (float* fs = fx)
            {
                byte* r0 = s + (long)y0 * w * 4, r1 = s + (long)y1 * w * 4;
                uint* o = (uint*)(d + ((long)(dstY + y) * dstWidth + dstX) * 4);
                for (int x = 0; x < newWidth; x++)
                {
                    // The four channels of a pixel at once, with the same arithmetic per channel as one at a time.
                    int a = xs[x] * 4, b = Math.Min(xs[x] + 1, w - 1) * 4;
                    var t = Vector128.Create(fs[x]);
                    var p00 = Channels(r0 + a);
                    var top = p00 + (Channels(r0 + b) - p00) * t;
                    var p10 = Channels(r1 + a);
                    var bottom = p10 + (Channels(r1 + b) - p10) * t;
                    var v = Vector128.ConvertToInt32(top + (bottom - top) * wy + half);
                    var bytes = Vector128.Narrow(Vector128.Narrow(v, v).AsUInt16(), default(Vector128<ushort>));
                    o[x] = bytes.AsUInt32().ToScalar();
                }
            }
        }
        if ((long)newWidth * newHeight < 250_000)
            for (int y = 0; y < newHeight; y++) Row(y);
        else
            Parallel.For(0, newHeight, Row);
    }

    // An RGBA pixel as four floats.
    private static unsafe Vector128<float> Channels(byte* p) =>
        Vector128.ConvertToSingle(Vector128.WidenLower(Vector128.WidenLower(Vector128.CreateScalarUnsafe(*(uint*)p).AsByte())).AsInt32());

    private static void Check(int newWidth, int newHeight)
    {
        if (newWidth <= 0 || newHeight <= 0) throw new ArgumentOutOfRangeException(nameof(newWidth), $"Scaled size {newWidth}x{newHeight} must be positive.");
    }
}
