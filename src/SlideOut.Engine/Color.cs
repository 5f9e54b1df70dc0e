/*
 * Holds a colour as four floats that are stored as given, so arithmetic may leave 0..1. Range is
 * enforced only when a channel is read as a byte through R8 to A8.
 */
namespace SlideOut.Engine;

/// <summary>An RGBA colour with float channels in 0..1.</summary>
public struct Color : IEquatable<Color>
{
    public float r, g, b, a;

    public Color(float r, float g, float b, float a = 1f)
    {
        this.r = r; this.g = g; this.b = b; this.a = a;
    }

    public static Color White => new(1, 1, 1, 1);
    public static Color Black => new(0, 0, 0, 1);
    public static Color Clear => new(0, 0, 0, 0);

    /// <summary>From 0xRRGGBB (opaque) or 0xRRGGBBAA when <paramref name="hasAlpha"/>.</summary>
    public static Color FromHex(uint hex, bool hasAlpha = false)
    {
        // Shifting in an opaque alpha lets both layouts share one unpacking: 0xFF8000 becomes
        // 0xFF8000FF. Without hasAlpha, bits above the low 24 are shifted out.
        if (!hasAlpha) hex = (hex << 8) | 0xFF;
        return new Color(((hex >> 24) & 0xFF) / 255f, ((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, (hex & 0xFF) / 255f);
    }

    public readonly Color WithAlpha(float alpha) => new(r, g, b, alpha);

    public static Color Lerp(Color x, Color y, float t)
    {
        // Clamping keeps the result between the two colours: t = 1.5 gives y.
        t = Math.Clamp(t, 0f, 1f);
        return new Color(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);

    /// <summary>
    /// Rounds before clamping, so 0.5 gives 127.5 and then 128, while 1.2 gives 306 and is held at
    /// 255 instead of wrapping in the cast.
    /// </summary>
    public readonly byte R8 => (byte)Math.Clamp((int)MathF.Round(r * 255f), 0, 255);
    public readonly byte G8 => (byte)Math.Clamp((int)MathF.Round(g * 255f), 0, 255);
    public readonly byte B8 => (byte)Math.Clamp((int)MathF.Round(b * 255f), 0, 255);
    public readonly byte A8 => (byte)Math.Clamp((int)MathF.Round(a * 255f), 0, 255);

    /// <summary>
    /// Compares exactly, with no tolerance, so colours that print alike can differ.
    /// </summary>
    public readonly bool Equals(Color other) => r == other.r && g == other.g && b == other.b && a == other.a;
    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    public static bool operator ==(Color x, Color y) => x.Equals(y);
    public static bool operator !=(Color x, Color y) => !x.Equals(y);
    public override readonly string ToString() => $"RGBA({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})";
}
