using SkiaSharp;
using StbImageWriteSharp;

namespace SlideOut.Engine;

/// <summary>
/// JPEG encoding of RGBA pictures (alpha dropped, colour subsampled 4:2:0). Skia's encoder (native libjpeg-turbo)
/// encodes a full-screen picture in half the time of the managed stb port in the ahead-of-time compiled app
/// (measured: 25 against 54 ms at 1079 × 1919). Where Skia's native library cannot be loaded the stb port encodes
/// instead, so a picture is always made.
/// </summary>
internal static class JpegEncoder
{
    private static volatile bool _skiaUnusable;

    public static byte[] Encode(byte[] rgba, int width, int height, int quality)
    {
        if (!_skiaUnusable)
        {
            try
            {
                return EncodeWithSkia(rgba, width, height, quality);
            }
            catch (Exception ex) when (ex is DllNotFoundException or TypeInitializationException or EntryPointNotFoundException or BadImageFormatException)
            {
                _skiaUnusable = true;
                EngineConsole.LogWarning("The native JPEG encoder could not be loaded (" + ex.GetBaseException().Message + "); pictures are encoded by the slower managed one.");
            }
        }
        return EncodeWithStb(rgba, width, height, quality);
    }

    private static unsafe byte[] EncodeWithSkia(byte[] rgba, int width, int height, int quality)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        fixed (byte* p = rgba)
        {
            using var pixmap = new SKPixmap(info, (IntPtr)p, width * 4);
            using var data = pixmap.Encode(new SKJpegEncoderOptions(quality, SKJpegEncoderDownsample.Downsample420, SKJpegEncoderAlphaOption.Ignore))
                ?? throw new InvalidOperationException($"The JPEG encoder refused a {width}x{height} picture.");
            return data.ToArray();
        }
    }

    private static byte[] EncodeWithStb(byte[] rgba, int width, int height, int quality)
    {
        using var ms = new MemoryStream(width * height / 4 + 1024);
        new ImageWriter().WriteJpg(rgba, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms, quality);
        return ms.ToArray();
    }
}
