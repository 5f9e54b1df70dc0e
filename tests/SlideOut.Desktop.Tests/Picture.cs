using SlideOut.Engine;

namespace SlideOut.Desktop.Tests;

/// <summary>Questions about a screenshot: which colours are where.</summary>
public sealed class Picture
{
    private readonly Texture2D _image;

    private Picture(Texture2D image) => _image = image;

    public static Picture Load(string path)
    {
        Assert.True(File.Exists(path), $"No screenshot at {path}");
        return new Picture(Texture2D.Decode(File.ReadAllBytes(path), path));
    }

    public int Width => _image.width;

    public int Height => _image.height;

    /// <summary>Fraction of the pixels in the rectangle (fractions of the picture, y from the top) that match.</summary>
    public double Share(float left, float top, float right, float bottom, Func<Color, bool> match)
    {
        int x0 = (int)(left * Width), x1 = (int)(right * Width), y0 = (int)(top * Height), y1 = (int)(bottom * Height);
        int hits = 0, all = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                all++;
                if (match(_image.GetPixel(x, y))) hits++;
            }
        return all == 0 ? 0 : hits / (double)all;
    }

    /// <summary>How many pixels differ from <paramref name="other"/>'s (a picture of another size differs everywhere).</summary>
    public int PixelsDifferingFrom(Picture other)
    {
        if (other.Width != Width || other.Height != Height) return Math.Max(Width * Height, other.Width * other.Height);
        int n = 0;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                if (_image.GetPixel(x, y) != other._image.GetPixel(x, y)) n++;
        return n;
    }

    public Color At(float fx, float fy) => _image.GetPixel((int)(fx * (Width - 1)), (int)(fy * (Height - 1)));

    public static bool NearWhite(Color c) => c.r > 0.9f && c.g > 0.9f && c.b > 0.9f;

    /// <summary>The green of the Play control: green clearly above red and blue.</summary>
    public static bool PlayGreen(Color c) => c.g > 0.55f && c.g > c.r + 0.2f && c.g > c.b + 0.2f;

    /// <summary>The gold of a lit star.</summary>
    public static bool StarGold(Color c) => c.r > 0.85f && c.g > 0.6f && c.b < 0.45f;

    /// <summary>The orange rim around the current level's card.</summary>
    public static bool HighlightOrange(Color c) => c.r > 0.8f && c.g > 0.4f && c.g < 0.8f && c.b < 0.35f;

    /// <summary>The backdrop's blue-violet.</summary>
    public static bool Backdrop(Color c) => c.b > c.r + 0.15f && c.b > c.g + 0.1f;
}
