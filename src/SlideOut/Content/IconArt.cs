/*
 * Builds each pictogram as one vector shape and paints it into its own sprite. Draw asks Glyph for
 * the outline, which is composed by union, subtraction and rotation from small helpers that turn
 * 100-unit grid coordinates, y pointing down, into pixels. Shapes are therefore already in pixels
 * once built, so later Grow amounts and Rotate pivots have to be multiplied by U as well. Nothing
 * is kept here: each call to Draw paints afresh, and GameArt.Icon does the caching.
 */
using SlideOut.Engine;

namespace SlideOut.Content;

/// <summary>The pictograms: white glyphs with a soft shadow, designed on a 100-unit grid and drawn at 128 px.</summary>
internal static class IconArt
{
    private const int Size = 128;
    /// <summary>
    /// Pixels per grid unit, 1.28, so grid position 50 lands on pixel 64, the middle of the
    /// picture.
    /// </summary>
    private const float U = Size / 100f;

    private static Vector2 P(float x, float y) => new(x * U, y * U);

    /// <summary>
    /// Scales only the width; the points must already have gone through P.
    /// </summary>
    private static Shape Line(float width, params Vector2[] pts) => Shape.Polyline(pts, width * U);

    private static Shape Disc(float x, float y, float r) => Shape.Circle(x * U, y * U, r * U);

    private static Shape Box(float x, float y, float w, float h, float r) => Shape.RoundedRect(x * U, y * U, w * U, h * U, r * U);

    private static Shape Poly(params Vector2[] pts) => Shape.Polygon(pts);

    /// <summary>
    /// The angles are in degrees and stay unscaled: 0 points right and, with y down, 90 points
    /// down.
    /// </summary>
    private static Shape Arc(float cx, float cy, float r, float width, float from, float to) => Shape.Arc(cx * U, cy * U, r * U, width * U, from, to);

    public static Sprite Draw(IconKind kind)
    {
        var glyph = Glyph(kind);
        var p = new Painter(Size, Size);
        // Painted before the white fill, which then covers all but the shadow's spill around the
        // glyph.
        p.Shadow(glyph, new Color(0.08f, 0.06f, 0.25f, 0.45f), 5, 0, 3.5f);
        p.Fill(glyph, Color.White);
        return Sprite.Create(p.ToTexture("icon" + kind), 100, default, "icon" + kind);
    }

    /// <summary>
    /// Order matters in these chains, since Subtract cuts only what has been joined so far.
    /// MusicOff first cuts a 20-wide channel through the note, then lays a 9-wide stroke in it,
    /// leaving a gap of 5.5 units on either side.
    /// </summary>
    private static Shape Glyph(IconKind kind) => kind switch
    {
        IconKind.Hint => Bulb(),
        IconKind.Undo => Line(11, P(62, 76), P(40, 76)).Union(Arc(58, 56, 20, 11, 90, -90)).Union(Line(11, P(58, 36), P(40, 36)))
            .Union(Poly(P(22, 36), P(42, 20), P(42, 52)).Grow(2 * U)),
        // Undo seen in a mirror.
        IconKind.Redo => Line(11, P(38, 76), P(60, 76)).Union(Arc(42, 56, 20, 11, 90, 270)).Union(Line(11, P(42, 36), P(60, 36)))
            .Union(Poly(P(78, 36), P(58, 20), P(58, 52)).Grow(2 * U)),
        IconKind.Replay => Arc(50, 54, 27, 11, -60, 215).Union(Poly(P(58, 16), P(82, 32), P(56, 44)).Grow(2 * U).Rotate(8, 66 * U, 30 * U)),
        IconKind.Pause => Box(28, 22, 15, 56, 6).Union(Box(57, 22, 15, 56, 6)),
        IconKind.Back => Line(13, P(60, 22), P(34, 50), P(60, 78)),
        IconKind.Next => Line(13, P(40, 22), P(66, 50), P(40, 78)),
        IconKind.Play => Poly(P(34, 22), P(78, 50), P(34, 78)).Grow(5 * U),
        IconKind.Home => Poly(P(50, 16), P(86, 48), P(14, 48)).Grow(3 * U).Union(Box(24, 44, 52, 38, 6)).Subtract(Box(42, 58, 16, 30, 4)),
        IconKind.Close => Line(13, P(28, 28), P(72, 72)).Union(Line(13, P(72, 28), P(28, 72))),
        IconKind.Check => Line(14, P(22, 52), P(42, 72), P(78, 30)),
        IconKind.Levels => Grid(),
        IconKind.Video => Box(14, 28, 52, 44, 9).Union(Poly(P(70, 44), P(88, 30), P(88, 70), P(70, 56)).Grow(2 * U)),
        IconKind.SoundOn => Speaker().Union(Arc(50, 50, 14, 8, -50, 50)).Union(Arc(50, 50, 28, 8, -52, 52)),
        IconKind.SoundOff => Speaker().Union(Line(9, P(62, 38), P(84, 62))).Union(Line(9, P(84, 38), P(62, 62))),
        IconKind.MusicOn => Note(),
        IconKind.MusicOff => Note().Subtract(Line(20, P(16, 16), P(86, 86))).Union(Line(9, P(18, 18), P(84, 84))),
        IconKind.Gift => Box(16, 46, 68, 40, 6).Union(Box(10, 30, 80, 18, 6)).Subtract(Box(46, 30, 8, 56, 0))
            .Union(Disc(38, 20, 11).Subtract(Disc(38, 20, 4.5f))).Union(Disc(62, 20, 11).Subtract(Disc(62, 20, 4.5f))),
        IconKind.Share => Line(8, P(32, 50), P(68, 26)).Union(Line(8, P(32, 50), P(68, 74)))
            .Union(Disc(30, 50, 13)).Union(Disc(70, 25, 13)).Union(Disc(70, 75, 13)),
        IconKind.Settings => Gear(),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "Unknown icon."),
    };

    private static Shape Bulb()
    {
        var glass = Disc(50, 40, 25).Union(Poly(P(34, 52), P(66, 52), P(60, 68), P(40, 68)).Grow(2 * U));
        var shine = Arc(50, 40, 15, 6, 190, 250);
        // Growing the 6-wide arc by 0.5 on each side cuts a 7-wide see-through highlight.
        var bulb = glass.Subtract(shine.Grow(0.5f * U));
        return bulb.Union(Box(38, 72, 24, 7, 3.5f)).Union(Box(41, 82, 18, 7, 3.5f));
    }

    private static Shape Grid()
    {
        Shape g = Box(18, 18, 18, 18, 5);
        // The first cell seeds the union, so the loop skips i = j = 0. A pitch of 23 leaves gaps
        // of 5, and the last cell ends at 82, matching the margin of 18.
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
                if (i + j > 0) g = g.Union(Box(18 + i * 23, 18 + j * 23, 18, 18, 5));
        return g;
    }

    // A cog of eight teeth around a hole.
    private static Shape Gear()
    {
        Shape g = Disc(50, 50, 28);
        // Each tooth spans y 10 to 32 before turning, so it overlaps the disc, whose top is at 22,
        // and stands out 12 units.
        for (int i = 0; i < 8; i++) g = g.Union(Box(42, 10, 16, 22, 4).Rotate(i * 45, 50 * U, 50 * U));
        return g.Subtract(Disc(50, 50, 12));
    }

    private static Shape Speaker() => Box(12, 38, 18, 24, 4).Union(Poly(P(26, 38), P(48, 20), P(48, 80), P(26, 62)).Grow(2 * U));

    private static Shape Note()
    {
        // Each head turns about its own centre, so the tilt does not move it off its stem.
        var heads = Shape.Ellipse(34 * U, 72 * U, 13 * U, 10 * U).Rotate(-20, 34 * U, 72 * U)
            .Union(Shape.Ellipse(72 * U, 64 * U, 13 * U, 10 * U).Rotate(-20, 72 * U, 64 * U));
        var stems = Box(40, 22, 8, 52, 3).Union(Box(78, 14, 8, 52, 3));
        var beam = Poly(P(40, 22), P(86, 12), P(86, 28), P(40, 38));
        return heads.Union(stems).Union(beam);
    }
}
