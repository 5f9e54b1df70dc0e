using SlideOut.Engine;

namespace SlideOut.Content;

/// <summary>The colours of the game's one visual style, shared by the generated art and the interface.</summary>
public static class ArtPalette
{
    public static readonly Color BackgroundTop = Color.FromHex(0x5A6BEA);
    public static readonly Color BackgroundBottom = Color.FromHex(0x2C2878);

    public static readonly Color MainBlock = Color.FromHex(0xEF4438);

    /// <summary>Calm colours of the other blocks.</summary>
    public static readonly Color[] Blocks =
    {
        Color.FromHex(0x37B8A8), // teal
        Color.FromHex(0x4C8FE8), // blue
        Color.FromHex(0xF4AC3C), // amber
        Color.FromHex(0x9B78E0), // lavender
        Color.FromHex(0x7CC653), // leaf
        Color.FromHex(0xF07FA8), // rose
        Color.FromHex(0x45C3E6), // sky
    };

    public static readonly Color BoardFrameTop = Color.FromHex(0xF3F1FF);
    public static readonly Color BoardFrameBottom = Color.FromHex(0xC9C6F0);
    public static readonly Color BoardWell = Color.FromHex(0x3A3A8C);
    public static readonly Color BoardCell = Color.FromHex(0x4A4BA6);

    public static readonly Color StarGold = Color.FromHex(0xFFD23F);
    public static readonly Color StarOrange = Color.FromHex(0xF59A1B);

    public static readonly Color PanelTop = Color.FromHex(0xFFFFFF);
    public static readonly Color PanelBottom = Color.FromHex(0xE9E8FA);

    /// <summary>Dark ink for text on light panels.</summary>
    public static readonly Color Ink = Color.FromHex(0x34336E);

    public static readonly Color TextLight = Color.FromHex(0xFFFFFF);

    /// <summary>Face colour of a raised button.</summary>
    public static Color Button(ButtonColour c) => c switch
    {
        ButtonColour.Green => Color.FromHex(0x5BC94B),
        ButtonColour.Orange => Color.FromHex(0xFF9F2E),
        ButtonColour.Blue => Color.FromHex(0x3FA2F0),
        ButtonColour.Red => Color.FromHex(0xF0504A),
        ButtonColour.Purple => Color.FromHex(0x9A6BEA),
        _ => Color.FromHex(0xA9AEC8),
    };

    /// <summary>The colour scaled towards black (<paramref name="k"/> &lt; 1) or white (&gt; 1).</summary>
    public static Color Shade(Color c, float k)
    {
        if (k <= 1f) return new Color(c.r * k, c.g * k, c.b * k, c.a);
        float t = k - 1f;
        return new Color(c.r + (1 - c.r) * t, c.g + (1 - c.g) * t, c.b + (1 - c.b) * t, c.a);
    }
}
