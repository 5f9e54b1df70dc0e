/*
 * Turns a text into a square texture: QRCoder supplies the grid of dark and light modules, and
 * each module is written out as a block of opaque RGBA pixels. Both arguments are checked before
 * any encoding starts.
 */
using QRCoder;
using SlideOut.Engine;

namespace SlideOut.Content;

/// <summary>QR codes as pictures: dark modules on white with the standard quiet zone, sampled pixel-exact.</summary>
public static class QrCodeArt
{
    public static readonly Color Dark = Color.FromHex(0x1E1D48);

    /// <summary>The QR code of <paramref name="text"/>, <paramref name="pixelsPerModule"/> pixels to a module.</summary>
    public static Texture2D Make(string text, int pixelsPerModule = 8)
    {
        ArgumentException.ThrowIfNullOrEmpty(text);
        if (pixelsPerModule < 1 || pixelsPerModule > 64) throw new ArgumentOutOfRangeException(nameof(pixelsPerModule), $"Pixels per module {pixelsPerModule} must be between 1 and 64.");
        using var generator = new QRCodeGenerator();
        using var data = generator.CreateQrCode(text, QRCodeGenerator.ECCLevel.M);
        var matrix = data.ModuleMatrix; // includes the quiet zone
        // The matrix is square, so its row count gives both sides: 29 modules at 8 pixels make 232
        // by 232 pixels, or 215,296 bytes.
        int modules = matrix.Count, size = modules * pixelsPerModule;
        var px = new byte[size * size * 4];
        for (int my = 0; my < modules; my++)
        {
            var row = matrix[my];
            for (int mx = 0; mx < modules; mx++)
            {
                bool dark = row[mx];
                byte r = dark ? Dark.R8 : (byte)255, g = dark ? Dark.G8 : (byte)255, b = dark ? Dark.B8 : (byte)255;
                for (int y = my * pixelsPerModule; y < (my + 1) * pixelsPerModule; y++)
                    for (int x = mx * pixelsPerModule; x < (mx + 1) * pixelsPerModule; x++)
                    {
                        int i = (y * size + x) * 4;
                        px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = 255;
                    }
            }
        }
        // Smoothing is off so that a scaled picture keeps hard edges between modules instead of
        // blurring them together.
        return new Texture2D(size, size, px) { name = "qr", filterSmooth = false };
    }
}
