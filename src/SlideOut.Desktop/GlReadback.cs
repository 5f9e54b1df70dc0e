using System.Runtime.InteropServices;
using Raylib_cs;

namespace SlideOut.Desktop;

/// <summary>
/// Reads a rectangle of the bound framebuffer with glReadPixels, straight from the GL library of raylib's context.
/// raylib reads the whole screen as RGBA and flips it in C; a software GL driver keeps its window buffer as BGRA
/// and converts every pixel to RGBA on the slow path. Here only the rectangle asked for is read, in the driver's
/// own BGRA order, and the swizzle and flip are done in managed code, shared out over the cores. When the GL
/// library or its functions cannot be found, or GL reports an error, <see cref="TryRead"/> says so and the caller
/// takes raylib's path.
/// </summary>
internal static unsafe class GlReadback
{
    private const uint GlBgra = 0x80E1;
    private const uint GlRgba = 0x1908;

    private const uint GlUnsignedByte = 0x1401;
    private const uint GlPackAlignment = 0x0D05;

    /// <summary>True when glReadPixels can be called (looked up once).</summary>
    public static bool Available => GlCore.Available;

    /// <summary>
    /// Waits until everything drawn so far is in its framebuffer: the wait the buffer swap would otherwise make.
    /// Returns the milliseconds waited.
    /// </summary>
    public static double Finish()
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        if (!GlCore.Finish()) return 0;
        return System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    /// <summary>
    /// Reads <paramref name="width"/> × <paramref name="height"/> pixels whose top row is <paramref name="yTop"/>
    /// rows below the top of the framebuffer <paramref name="framebuffer"/> (0: the window's back buffer) of
    /// <paramref name="fbHeight"/> rows, into <paramref name="rgba"/> as straight RGBA, rows top-down. False when
    /// the read could not be made; <paramref name="rgba"/> is then undefined.
    /// </summary>
    public static bool TryRead(uint framebuffer, int fbHeight, int x, int yTop, int width, int height, byte[] rgba)
    {
        if (!Available) return false;
        if (rgba.Length < width * height * 4) throw new ArgumentException($"Buffer of {rgba.Length} bytes is too small for {width}x{height}.", nameof(rgba));
        GlCore.ClearErrors();
        uint previous = Rlgl.GetActiveFramebuffer();
        try
        {
            if (previous != framebuffer) Rlgl.EnableFramebuffer(framebuffer);
            GlCore.PixelStorei(GlPackAlignment, 4);
            // The window's buffer is kept as BGRA, a render texture as RGBA: each is read in its own order.
            fixed (byte* p = rgba)
                GlCore.ReadPixels(x, fbHeight - yTop - height, width, height, framebuffer == 0 ? GlBgra : GlRgba, GlUnsignedByte, p);
            if (!GlCore.NoError()) return false;
        }
        finally
        {
            if (previous != framebuffer)
            {
                if (previous == 0) Rlgl.DisableFramebuffer();
                else Rlgl.EnableFramebuffer(previous);
            }
        }
        SwizzleAndFlip(rgba, width, height, swizzle: framebuffer == 0);
        return true;
    }

    /// <summary>
    /// GL's bottom-up premultiplied rows (BGRA with <paramref name="swizzle"/>, else RGBA) → top-down straight RGBA
    /// rows, in place: row pairs from both ends are converted and swapped, shared out over the cores for a large
    /// picture.
    /// </summary>
    internal static void SwizzleAndFlip(byte[] pixels, int width, int height, bool swizzle = true)
    {
        void Pair(int top)
        {
            int bottom = height - 1 - top;
            var a = MemoryMarshal.Cast<byte, uint>(pixels.AsSpan(top * width * 4, width * 4));
            if (bottom == top)
            {
                for (int i = 0; i < a.Length; i++) a[i] = ToStraight(a[i], swizzle);
                return;
            }
            var b = MemoryMarshal.Cast<byte, uint>(pixels.AsSpan(bottom * width * 4, width * 4));
            for (int i = 0; i < a.Length; i++)
            {
                uint t = a[i];
                a[i] = ToStraight(b[i], swizzle);
                b[i] = ToStraight(t, swizzle);
            }
        }
        int pairs = (height + 1) / 2;
        if ((long)width * height < 200_000)
            for (int row = 0; row < pairs; row++) Pair(row);
        else
            Parallel.For(0, pairs, Pair);
    }

    // Little-endian: B G R A in memory reads as 0xAARRGGBB; RGBA is 0xAABBGGRR. Colour is blended premultiplied,
    // a reader expects it straight.
    private static uint ToStraight(uint v, bool swizzle)
    {
        if (swizzle) v = (v & 0xFF00FF00u) | ((v >> 16) & 0xFFu) | ((v & 0xFFu) << 16);
        uint a = v >> 24;
        if (a == 255 || a == 0) return v;
        uint r = Math.Min(255u, (v & 0xFF) * 255 / a);
        uint g = Math.Min(255u, ((v >> 8) & 0xFF) * 255 / a);
        uint b = Math.Min(255u, ((v >> 16) & 0xFF) * 255 / a);
        return (a << 24) | (b << 16) | (g << 8) | r;
    }
}
