using SlideOut.Engine;

namespace SlideOut.Content;

/// <summary>
/// The banners of the five packs shown by the pack list: a glossy card in the pack's colours with a small
/// sliding-block board (more blocks for harder packs) and the pack's stars. They are drawn at build time and
/// shipped as PNG in the "ui" bundle family ("banner/pack_1" … "banner/pack_5", each holding "pack_N").
/// </summary>
public static class PackBannerArt
{
    public const int Count = 5;
    public const int Width = 640;
    public const int Height = 240;

    /// <summary>The bundle of pack <paramref name="pack"/> (1-based) in the "ui" family.</summary>
    public static string BundleName(int pack) => "banner/pack_" + Check(pack);

    /// <summary>The asset inside <see cref="BundleName"/>: named like the bundle file, as sprite loads by bundle expect.</summary>
    public static string AssetName(int pack) => "pack_" + Check(pack);

    private static readonly (uint top, uint bottom, uint rim)[] Schemes =
    {
        (0x6FD3FF, 0x2F8FE0, 0x1F5FA8),
        (0x8BE07A, 0x3FA64A, 0x2A6E34),
        (0xFFC65A, 0xF0892A, 0xA8561A),
        (0xFF8A8A, 0xD9414E, 0x8E2434),
        (0xB99BFF, 0x6A4FD8, 0x3F2E8E),
    };

    // Blocks on the little board, as (x, y, length, horizontal) on a 6x6 grid, y down; the first is the main block.
    private static readonly (int x, int y, int len, bool h)[] Blocks =
    {
        (1, 2, 2, true), (3, 0, 3, false), (0, 4, 3, true), (5, 1, 2, false), (0, 0, 2, false), (4, 4, 2, false), (1, 5, 2, true),
        (2, 3, 2, true), (4, 0, 2, true),
    };

    private static int Check(int pack) =>
        pack is >= 1 and <= Count ? pack : throw new ArgumentOutOfRangeException(nameof(pack), pack, $"Packs are numbered 1 to {Count}.");

    /// <summary>Draws the banner of pack <paramref name="pack"/> (1-based).</summary>
    public static Texture2D Draw(int pack)
    {
        Check(pack);
        var (top, bottom, rim) = Schemes[pack - 1];
        var p = new Painter(Width, Height);
        var card = Shape.RoundedRect(12, 10, Width - 24, Height - 28, 40);
        p.Shadow(card, new Color(0, 0, 0, 0.35f), 12, 0, 8);
        p.Fill(card.Grow(4), Color.FromHex(rim));
        p.Fill(card, Brush.Vertical(10, Color.FromHex(top), Height - 18, Color.FromHex(bottom)));
        p.InnerGlow(card, new Color(1, 1, 1, 0.45f), 8, 0, 5);
        var gloss = card.Grow(-8).Intersect(Shape.Rectangle(0, 0, Width, Height * 0.42f));
        p.Fill(gloss, Brush.Vertical(18, new Color(1, 1, 1, 0.30f), Height * 0.42f, new Color(1, 1, 1, 0.02f)));

        // The little board on the left.
        const float cell = 28, bx = 44, by = 30;
        var well = Shape.RoundedRect(bx - 8, by - 8, cell * 6 + 16, cell * 6 + 16, 16);
        p.Fill(well, ArtPalette.BoardWell);
        for (int y = 0; y < 6; y++)
            for (int x = 0; x < 6; x++)
                p.Fill(Shape.RoundedRect(bx + x * cell + 2, by + y * cell + 2, cell - 4, cell - 4, 5), ArtPalette.BoardCell);
        int blockCount = 3 + pack + (pack >= 4 ? 1 : 0);
        for (int i = 0; i < Math.Min(blockCount, Blocks.Length); i++)
        {
            var (x, y, len, h) = Blocks[i];
            float w = (h ? len : 1) * cell - 4, hh = (h ? 1 : len) * cell - 4;
            var body = Shape.RoundedRect(bx + x * cell + 2, by + y * cell + 2, w, hh, 7);
            var colour = i == 0 ? ArtPalette.MainBlock : ArtPalette.Blocks[(i + pack) % ArtPalette.Blocks.Length];
            p.Fill(body, Brush.Vertical(by + y * cell, ArtPalette.Shade(colour, 1.15f), by + y * cell + hh, colour));
            p.InnerGlow(body, new Color(1, 1, 1, 0.35f), 3, 0, 2);
        }
        // The exit on the main block's row.
        p.Fill(Shape.Polygon(new Vector2(bx + cell * 6 + 10, by + cell * 2 + 6), new Vector2(bx + cell * 6 + 22, by + cell * 2.5f), new Vector2(bx + cell * 6 + 10, by + cell * 3 - 6)),
            ArtPalette.TextLight);

        // Stars for the pack's difficulty on the right.
        float sx = 300, sy = 128;
        for (int i = 0; i < Count; i++)
        {
            var star = Shape.Star(sx + i * 64, sy, 26, 12, 5, 3);
            bool lit = i < pack;
            if (lit)
            {
                p.Shadow(star, new Color(0, 0, 0, 0.3f), 5, 0, 3);
                p.Fill(star.Grow(3), Color.FromHex(0xC8620A));
                p.Fill(star, Brush.Vertical(sy - 26, Color.FromHex(0xFFEA7A), sy + 26, Color.FromHex(0xFFB21E)));
            }
            else p.Fill(star, new Color(1, 1, 1, 0.28f));
        }
        // A pips row naming the pack number: pack N shows N bars.
        for (int i = 0; i < pack; i++)
            p.Fill(Shape.RoundedRect(300 + i * 30, 56, 20, 20, 6), new Color(1, 1, 1, 0.85f));
        return p.ToTexture(AssetName(pack));
    }

    /// <summary>The banner encoded as PNG.</summary>
    public static byte[] DrawPng(int pack) => Draw(pack).EncodeToPNG();
}
