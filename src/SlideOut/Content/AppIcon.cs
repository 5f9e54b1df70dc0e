/*
 * Builds the desktop icon in two forms from one set of layout numbers: Paint rasterises it through
 * a Painter, Png checks the size and encodes that result, and Svg writes the same rectangles as
 * markup. The constants, the Well and Gap properties and PieceRect work in a 512-unit square;
 * Paint multiplies them by size / 512, while Svg leaves them unscaled and relies on the viewBox.
 * Corner radii and chevron proportions are written out separately for the two forms, so a change
 * to the look has to be made in both.
 */
using System.Globalization;
using System.Text;
using SlideOut.Engine;

namespace SlideOut.Content;

/// <summary>
/// The application's icon for the desktop: a little 3 × 3 board whose red block leaves through the exit. One
/// layout, described in a 512-unit square, is painted at any pixel size and written as SVG for the scalable icon.
/// </summary>
public static class AppIcon
{
    /// <summary>The pixel sizes of the hicolor icon theme that the desktop install writes.</summary>
    public static readonly int[] HicolorSizes = { 16, 22, 24, 32, 48, 64, 128, 256, 512 };

    private const float Unit = 512f;
    /// <summary>
    /// The frame runs from 24 to 488 on both axes; the 24 units left free around it give the shadow
    /// room.
    /// </summary>
    private const float FrameX = 24, FrameY = 24, FrameSize = 464, FrameRadius = 96;
    /// <summary>
    /// The margin centres the grid: 52 + 3 × 120 + 52 fills the frame's 464 units, so the cells run
    /// from 76 to 436.
    /// </summary>
    private const float Margin = 52, Cell = 120;

    // Blocks on the 3 × 3 grid: column, row, length, horizontal, colour; the last one is the main block.
    private static readonly (int col, int row, int len, bool horizontal, Color colour)[] Pieces =
    {
        (0, 0, 2, false, ArtPalette.Blocks[0]),
        (1, 0, 2, true, ArtPalette.Blocks[2]),
        (0, 2, 3, true, ArtPalette.Blocks[1]),
        (1, 1, 2, true, ArtPalette.MainBlock),
    };

    /// <summary>The icon painted at <paramref name="size"/> × <paramref name="size"/> pixels, as PNG bytes.</summary>
    public static byte[] Png(int size)
    {
        // Paint has no such check of its own, so the limit holds only for callers that come
        // through here. The hicolor sizes, 16 to 512, lie inside it.
        if (size < 8 || size > 1024) throw new ArgumentOutOfRangeException(nameof(size), $"Icon size {size} must be between 8 and 1024 pixels.");
        return Paint(size).ToTexture("app-icon").EncodeToPNG();
    }

    /// <summary>The icon painted at <paramref name="size"/> pixels; small sizes drop the shadows and glows that would only blur.</summary>
    public static Painter Paint(int size)
    {
        // At 128 pixels this is 0.25, so the frame starts at pixel 6 and is 116 wide.
        float k = size / Unit;
        bool small = size <= 32;
        var p = new Painter(size, size);
        var frame = Shape.RoundedRect(FrameX * k, FrameY * k, FrameSize * k, FrameSize * k, FrameRadius * k);
        if (!small) p.Shadow(frame, new Color(0, 0, 0, 0.35f), 14 * k, 0, 8 * k);
        p.Fill(frame, Brush.Vertical(FrameY * k, ArtPalette.BoardFrameTop, (FrameY + FrameSize) * k, ArtPalette.BoardFrameBottom));
        var well = Shape.RoundedRect(WellX * k, WellY * k, WellSize * k, WellSize * k, 36 * k);
        var gap = Shape.RoundedRect(GapX * k, GapY * k, GapWidth * k, GapHeight * k, 20 * k);
        // Joining well and exit before filling gives them one gradient and one inner glow, with no
        // seam where they overlap.
        var hollow = well.Union(gap);
        p.Fill(hollow, Brush.Vertical(WellY * k, ArtPalette.Shade(ArtPalette.BoardWell, 0.85f), (WellY + WellSize) * k, ArtPalette.BoardWell));
        if (!small) p.InnerGlow(hollow, new Color(0, 0, 0, 0.4f), 14 * k, 0, 6 * k);
        // DrawBlock sizes its details for a 160-pixel cell. At 512 pixels a cell here is 120, so s
        // is 0.75.
        float s = Cell * k / 160f;
        for (int i = 0; i < Pieces.Length; i++)
        {
            var piece = Pieces[i];
            var r = PieceRect(piece.col, piece.row, piece.len, piece.horizontal);
            var rect = new Rect(r.x * k, r.y * k, r.width * k, r.height * k);
            // Flat blocks carry no chevrons, so at 32 pixels and below only colour and position
            // mark the main block.
            if (small) p.Fill(Shape.RoundedRect(rect, 22 * k), piece.colour);
            else ArtPieces.DrawBlock(p, rect, piece.colour, main: i == Pieces.Length - 1, s);
        }
        return p;
    }

    /// <summary>The same layout as SVG, for the scalable icon.</summary>
    public static string Svg()
    {
        var inv = CultureInfo.InvariantCulture;
        // The invariant culture keeps the decimal point in every locale; a decimal comma would
        // break one coordinate into two in the polyline points.
        string N(float v) => v.ToString("0.##", inv);
        // Channels must lie between 0 and 1 to give two digits each; alpha is dropped, so opacity
        // has to be written as its own attribute.
        string Hex(Color c) => "#" + ((int)MathF.Round(c.r * 255)).ToString("x2", inv) + ((int)MathF.Round(c.g * 255)).ToString("x2", inv) + ((int)MathF.Round(c.b * 255)).ToString("x2", inv);
        var sb = new StringBuilder();
        sb.Append("<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n");
        sb.Append($"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{N(Unit)}\" height=\"{N(Unit)}\" viewBox=\"0 0 {N(Unit)} {N(Unit)}\">\n");
        sb.Append("  <title>SlideOut</title>\n  <defs>\n");
        sb.Append($"    <linearGradient id=\"frame\" x1=\"0\" y1=\"0\" x2=\"0\" y2=\"1\"><stop offset=\"0\" stop-color=\"{Hex(ArtPalette.BoardFrameTop)}\"/><stop offset=\"1\" stop-color=\"{Hex(ArtPalette.BoardFrameBottom)}\"/></linearGradient>\n");
        // Without gradientUnits, SVG stretches a gradient over the box of the shape using it, so
        // well and gap each run through these colours on their own height.
        sb.Append($"    <linearGradient id=\"well\" x1=\"0\" y1=\"0\" x2=\"0\" y2=\"1\"><stop offset=\"0\" stop-color=\"{Hex(ArtPalette.Shade(ArtPalette.BoardWell, 0.85f))}\"/><stop offset=\"1\" stop-color=\"{Hex(ArtPalette.BoardWell)}\"/></linearGradient>\n");
        sb.Append("  </defs>\n");
        sb.Append($"  <rect x=\"{N(FrameX)}\" y=\"{N(FrameY)}\" width=\"{N(FrameSize)}\" height=\"{N(FrameSize)}\" rx=\"{N(FrameRadius)}\" fill=\"url(#frame)\"/>\n");
        sb.Append($"  <rect x=\"{N(WellX)}\" y=\"{N(WellY)}\" width=\"{N(WellSize)}\" height=\"{N(WellSize)}\" rx=\"36\" fill=\"url(#well)\"/>\n");
        sb.Append($"  <rect x=\"{N(GapX)}\" y=\"{N(GapY)}\" width=\"{N(GapWidth)}\" height=\"{N(GapHeight)}\" rx=\"20\" fill=\"url(#well)\"/>\n");
        foreach (var piece in Pieces)
        {
            var r = PieceRect(piece.col, piece.row, piece.len, piece.horizontal);
            sb.Append($"  <rect x=\"{N(r.x)}\" y=\"{N(r.y)}\" width=\"{N(r.width)}\" height=\"{N(r.height)}\" rx=\"22\" fill=\"{Hex(piece.colour)}\"/>\n");
            sb.Append($"  <rect x=\"{N(r.x)}\" y=\"{N(r.y)}\" width=\"{N(r.width)}\" height=\"{N(r.height * 0.45f)}\" rx=\"22\" fill=\"#ffffff\" fill-opacity=\"0.22\"/>\n");
        }
        // The main block's chevrons, as on the board.
        var main = Pieces[^1];
        var m = PieceRect(main.col, main.row, main.len, main.horizontal);
        // The main block is at x 258, y 204 and measures 224 × 104, so the centre is (370, 256)
        // and a is 20.8; the two chevrons then sit 14.04 units left and right of 370.
        float cx = m.x + m.width / 2, cy = m.y + m.height / 2, a = m.height * 0.2f;
        for (int i = 0; i < 2; i++)
        {
            float ox = cx + (i - 0.5f) * a * 1.35f;
            sb.Append($"  <polyline points=\"{N(ox - a * 0.45f)},{N(cy - a)} {N(ox + a * 0.45f)},{N(cy)} {N(ox - a * 0.45f)},{N(cy + a)}\" fill=\"none\" stroke=\"#ffffff\" stroke-opacity=\"0.92\" stroke-width=\"10\" stroke-linecap=\"round\" stroke-linejoin=\"round\"/>\n");
        }
        sb.Append("</svg>\n");
        return sb.ToString();
    }

    private static float WellX => FrameX + Margin - 12;
    private static float WellY => FrameY + Margin - 12;
    private static float WellSize => Cell * 3 + 24;
    /// <summary>
    /// The gap starts at 412, inside the well that ends at 448, and its width of 76 brings it to
    /// 488, exactly the frame's right edge.
    /// </summary>
    private static float GapX => FrameX + Margin + Cell * 3 - 24;
    private static float GapY => FrameY + Margin + Cell + 4;
    private static float GapWidth => FrameSize - Margin - Cell * 3 + 24;
    private static float GapHeight => Cell - 8;

    private static Rect PieceRect(int col, int row, int len, bool horizontal)
    {
        const float inset = 8;
        // The inset of 8 on every side leaves 16 units between neighbouring blocks. The main block
        // starts at 76 + 120 + 8 = 204 before its shift of 54, and its right end at 482 stays
        // within the frame.
        float x = FrameX + Margin + col * Cell + inset, y = FrameY + Margin + row * Cell + inset;
        float w = (horizontal ? len : 1) * Cell - 2 * inset, h = (horizontal ? 1 : len) * Cell - 2 * inset;
        // The main block is half-way out of the exit.
        if (row == 1 && horizontal && len == 2) x += Cell * 0.45f;
        return new Rect(x, y, w, h);
    }
}
