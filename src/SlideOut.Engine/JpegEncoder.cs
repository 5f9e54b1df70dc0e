using SixLabors.ImageSharp;
using SixLabors.ImageSharp.Formats.Jpeg;
using SixLabors.ImageSharp.PixelFormats;

namespace SlideOut.Engine;

/// <summary>
/// JPEG encoding of RGBA pictures (alpha dropped, colour subsampled 4:2:0) with ImageSharp's encoder, whose
/// vectorised colour conversion and DCT encode a full-screen picture about three times as fast as the stb port
/// (and than Skia's bundled encoder, measured). Only our own pixels are encoded: nothing from outside is decoded
/// with it.
/// </summary>
internal static class JpegEncoder
{
    public static byte[] Encode(byte[] rgba, int width, int height, int quality)
    {
        // The pixels are wrapped, not copied.
        using var image = Image.WrapMemory<Rgba32>(rgba.AsMemory(0, width * height * 4), width, height);
        using var ms = new MemoryStream(width * height / 8 + 1024);
        image.SaveAsJpeg(ms, new SixLabors.ImageSharp.Formats.Jpeg.JpegEncoder { Quality = quality, ColorType = JpegColorType.YCbCrRatio420 });
        return ms.ToArray();
    }
}
