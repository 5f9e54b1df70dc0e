/*
 * Paints the game's pictures in code: a method makes a Painter of the needed size, lays shapes
 * over one another from back to front, turns the result into a texture and returns it as a Sprite.
 * Pixel coordinates have y growing downwards, so the light side of a gradient is at the smaller y.
 * Blocks and board scale their details by C / 160, whereas stars, lock, hand and interface
 * pictures use fixed pixel sizes. DrawBlock, DrawRaised and DrawExitArrow paint onto a Painter the
 * caller supplies; the logo and the application icon reuse DrawBlock with their own scale, so a
 * change there shows in them too.
 */
using SlideOut.Engine;

namespace SlideOut.Content;

/// <summary>The drawing of each picture of <see cref="GameArt"/>. Light comes from above: faces get lighter
/// towards the top, a darker lip below gives depth, and a soft shadow falls downwards.</summary>
internal static class ArtPieces
{
    private const float C = GameArt.CellPixels;

    private static Color Black(float a) => new(0, 0, 0, a);

    private static Color White(float a) => new(1, 1, 1, a);

    // ---- blocks -------------------------------------------------------------------------------------------

    public static Sprite Block(int kind, int slot, ColourSet set, bool marks = true)
    {
        // The picture covers whole cells, len along one axis and one along the other, and C is
        // also passed as the sprite's pixels per unit, so one cell becomes one unit.
        var (len, horizontal) = GameArt.KindShape(kind);
        int w = (int)(horizontal ? len * C : C), h = (int)(horizontal ? C : len * C);
        var p = new Painter(w, h);
        bool main = kind == 4;
        // The slot indexes the set's colours directly and is not wrapped here, so for an ordinary
        // kind it must already be in range. Kind 4 ignores it for the colour.
        var colour = main ? set.Main : set.Blocks[slot];
        // The margin keeps neighbouring blocks apart and leaves room for the shadow: with a
        // 160-pixel cell it is 10.4, so a two-cell block is drawn 299.2 × 139.2 inside a 320 × 160
        // picture.
        float m = C * 0.065f;
        var r = new Rect(m, m, w - 2 * m, h - 2 * m);
        DrawBlock(p, r, colour, main, C / 160f, set.DarkRim);
        if (!main && marks) DrawMarks(p, r, len, horizontal, slot, colour, set, C / 160f);
        var tex = p.ToTexture($"block{kind}");
        return new Sprite(tex, new Rect(0, 0, w, h), Vector2.Zero, C, default, $"block{kind}.{slot}.{set.Id}");
    }

    /// <summary>One raised block tile in <paramref name="r"/>; <paramref name="s"/> scales the details.</summary>
    public static void DrawBlock(Painter p, Rect r, Color colour, bool main, float s, bool darkRim = false)
    {
        float radius = 30 * s, lip = 12 * s;
        var body = Shape.RoundedRect(r, radius);
        p.Shadow(body, Black(0.38f), 7 * s, 0, 4 * s, -1 * s);
        // The whole body is filled in the dark lip colour first; the face drawn over it is shorter
        // by lip, so only a strip along the bottom remains visible. The gradient therefore needs
        // to span just the last two lip heights.
        p.Fill(body, Brush.Vertical(r.yMax - lip * 2, ArtPalette.Shade(colour, 0.7f), r.yMax, ArtPalette.Shade(colour, 0.55f)));
        var faceRect = new Rect(r.x, r.y, r.width, r.height - lip);
        var face = Shape.RoundedRect(faceRect, radius);
        // Shade factors above 1 mix towards white and those below 1 scale towards black, so the
        // face goes from 22% lighter at the top to 4% darker at the bottom.
        p.Fill(face, Brush.Vertical(faceRect.yMin, ArtPalette.Shade(colour, 1.22f), faceRect.yMax, ArtPalette.Shade(colour, 0.96f)));
        p.InnerGlow(face, White(0.5f), 9 * s, 0, 5 * s);
        p.InnerGlow(face, Black(0.12f), 8 * s, 0, -4 * s);
        // A soft gloss over the upper part of the face.
        var gloss = face.Grow(-7 * s).Intersect(Shape.Rectangle(r.x, r.y, r.width, faceRect.height * 0.46f + 7 * s));
        // The face was shrunk by 7 * s, so the clip is lengthened by the same amount to keep the
        // gloss 46% of the face high. For a face of 127.2 at s = 1 it runs from 7 to about 65.5
        // below the top.
        p.Fill(gloss, Brush.Vertical(r.y, White(0.30f), r.y + faceRect.height * 0.46f + 7 * s, White(0.05f)));
        // The outline is pulled inwards by half its width, which keeps it on the block instead of
        // spilling into the margin. It comes after the gloss so that nothing lightens it.
        if (darkRim) p.Stroke(body.Grow(-3 * s), 6 * s, Black(0.9f));
        if (main)
        {
            // A pair of chevrons says which way the main block leaves.
            float cx = faceRect.center.X, cy = faceRect.center.Y + 2 * s, a = Math.Min(faceRect.height, 120 * s) * 0.2f;
            for (int i = 0; i < 2; i++)
            {
                // The index gives -0.5 and 0.5, placing the pair evenly around the centre: with a
                // = 24 they sit 16.2 pixels to either side. The middle point lies to the right of
                // the other two, so the chevrons point right.
                float ox = cx + (i - 0.5f) * a * 1.35f;
                var chevron = Shape.Polyline(new[] { new Vector2(ox - a * 0.45f, cy - a), new Vector2(ox + a * 0.45f, cy), new Vector2(ox - a * 0.45f, cy + a) }, 13 * s);
                // The dark copy goes down first, 3 * s lower, so that only its lower edge shows
                // beneath the white chevron.
                p.Fill(chevron.Translate(0, 3 * s), ArtPalette.Shade(colour, 0.7f), 0.6f);
                p.Fill(chevron, White(0.92f));
            }
        }
        else if (!darkRim)
        {
            // An engraved inner line, like a moulded plastic tile.
            var inner = Shape.RoundedRect(faceRect.x + 17 * s, faceRect.y + 17 * s, faceRect.width - 34 * s, faceRect.height - 34 * s, radius * 0.55f);
            // The light line is drawn first and slightly lower, so the dark line covers most of it
            // and leaves a bright lower edge, which reads as a groove.
            p.Stroke(inner.Translate(0, 1.5f * s), 3 * s, White(0.28f));
            p.Stroke(inner, 3 * s, ArtPalette.Shade(colour, 0.78f), 0.55f);
        }
    }

    /// <summary>
    /// The mark of an ordinary block's slot, once in every cell: what tells two blocks apart when their colours
    /// look alike. Bold and simple shapes, so they read in the small board previews too.
    /// </summary>
    private static void DrawMarks(Painter p, Rect r, int len, bool horizontal, int slot, Color colour, ColourSet set, float s)
    {
        // This lip must equal the one in DrawBlock; otherwise the marks would be centred on the
        // whole body and not on the visible face.
        float lip = 12 * s;
        var faceRect = new Rect(r.x, r.y, r.width, r.height - lip);
        // A set whose Mark colour has zero alpha has no ink of its own, and the mark then takes a
        // darker shade of the block's colour at slightly lower opacity.
        var ink = set.Mark.a > 0 ? set.Mark : ArtPalette.Shade(colour, 0.6f);
        float inkOpacity = set.Mark.a > 0 ? 0.9f : 0.8f;
        // The face, not the picture, is split evenly among the cells. On a two-cell block with
        // 160-pixel cells the marks land at 85.2 and 234.8, about 5 pixels nearer the middle than
        // the true cell centres at 80 and 240.
        float cellW = horizontal ? faceRect.width / len : faceRect.width, cellH = horizontal ? faceRect.height : faceRect.height / len;
        for (int i = 0; i < len; i++)
        {
            float cx = horizontal ? faceRect.x + cellW * (i + 0.5f) : faceRect.center.X;
            float cy = horizontal ? faceRect.center.Y : faceRect.y + cellH * (i + 0.5f);
            // The size follows the shorter side of the cell's share, so marks are equally large on
            // horizontal and vertical blocks only as far as that side is: 0.2 × 127.2 = 25.4 for a
            // horizontal one, lip already taken off.
            var mark = Mark(slot, cx, cy, Math.Min(cellW, cellH) * 0.2f, s);
            // Engraved: a light edge below, the mark itself in a darker tone of the face.
            p.Fill(mark.Translate(0, 2.5f * s), White(0.35f));
            p.Fill(mark, ink, inkOpacity);
        }
    }

    /// <summary>
    /// Factors differ per shape because a is only a nominal radius. The cross is two bars of 2.1a
    /// by 0.68a, each offset by half its size to share one centre. Slot 6 and any value not listed
    /// give the star, so a further slot needs its own case to be distinguishable.
    /// </summary>
    private static Shape Mark(int slot, float cx, float cy, float a, float s) => slot switch
    {
        0 => Shape.Circle(cx, cy, a * 0.95f),
        1 => Shape.RegularPolygon(cx, cy, a * 1.3f, 4),
        2 => Shape.RegularPolygon(cx, cy + a * 0.2f, a * 1.25f, 3),
        3 => Shape.Rectangle(cx - a * 1.05f, cy - a * 0.34f, a * 2.1f, a * 0.68f).Union(Shape.Rectangle(cx - a * 0.34f, cy - a * 1.05f, a * 0.68f, a * 2.1f)),
        4 => Shape.Circle(cx, cy, a * 1.05f).Subtract(Shape.Circle(cx, cy, a * 0.5f)),
        5 => Shape.RoundedRect(cx - a * 0.85f, cy - a * 0.85f, a * 1.7f, a * 1.7f, a * 0.25f),
        _ => Shape.Star(cx, cy + a * 0.1f, a * 1.3f, a * 0.58f),
    };

    public static Sprite BlockOutline(int kind)
    {
        var (len, horizontal) = GameArt.KindShape(kind);
        int w = (int)(horizontal ? len * C : C), h = (int)(horizontal ? C : len * C);
        var p = new Painter(w, h);
        // The margin is a little larger than the block's 0.065 and the radius a little smaller. As
        // the picture's size and pivot match those of Block, the outline laid over a block falls
        // just inside its edge: 12 pixels in against 10.4 with a 160-pixel cell.
        float s = C / 160f, m = C * 0.075f;
        var body = Shape.RoundedRect(m, m, w - 2 * m, h - 2 * m, 28 * s);
        p.Fill(body, White(0.14f));
        // The glow is cast by a thin ring rather than the full body, so it spreads along the edge
        // on both sides; the crisp line is stroked over it last.
        p.Shadow(body.Outline(7 * s), White(0.55f), 8 * s);
        p.Stroke(body, 7 * s, White(0.95f));
        var tex = p.ToTexture($"outline{kind}");
        return new Sprite(tex, new Rect(0, 0, w, h), Vector2.Zero, C, default, $"outline{kind}");
    }

    // ---- board --------------------------------------------------------------------------------------------

    public static Sprite Board()
    {
        float s = C / 160f;
        // The frame width is rounded to whole pixels so that the cells stamped from it later start
        // on pixel boundaries.
        float f = MathF.Round(GameArt.BoardFrameCells * C);
        int size = (int)MathF.Round(GameArt.BoardSize * C + 2 * f);
        var p = new Painter(size, size);
        float lip = 12 * s, r = 58 * s;
        // Stopping 5 * s short at the sides and 7 * s short at the bottom leaves space inside the
        // picture for the shadow, which falls downwards.
        var frame = Shape.RoundedRect(5 * s, 3 * s, size - 10 * s, size - 10 * s, r);
        p.Shadow(frame, Black(0.4f), 12 * s, 0, 7 * s);
        p.Fill(frame, ArtPalette.Shade(ArtPalette.BoardFrameBottom, 0.78f));
        var frameFace = Shape.RoundedRect(5 * s, 3 * s, size - 10 * s, size - 10 * s - lip, r);
        // The gradient ends where the face does: 3 * s + size - 10 * s - 12 * s is size - 19 * s.
        // A change to the lip or the frame's offsets has to be carried into this number.
        p.Fill(frameFace, Brush.Vertical(3 * s, ArtPalette.BoardFrameTop, size - 19 * s, ArtPalette.BoardFrameBottom));
        p.InnerGlow(frameFace, White(0.8f), 8 * s, 0, 4 * s);

        float inner = GameArt.BoardSize * C;
        // Exit rows count from the bottom while the painter counts from the top. On a board of 6,
        // exit row 3 would become painter row 2.
        int exitTop = GameArt.BoardSize - 1 - GameArt.ExitRow;
        var well = Shape.RoundedRect(f - 12 * s, f - 12 * s, inner + 24 * s, inner + 24 * s, 30 * s);
        // The exit cuts through the right-hand side of the frame and ends flush with its edge.
        var gap = Shape.RoundedRect(f + inner - 30 * s, f + exitTop * C + 2 * s, size, C - 4 * s, 22 * s).Intersect(frame);
        var hollow = well.Union(gap);
        // A slightly larger pale copy goes beneath the hollow, which then covers all but a rim 3 *
        // s wide. Clipping to the frame keeps that rim from appearing outside at the exit.
        p.Fill(hollow.Grow(3 * s).Intersect(frame), White(0.7f));
        p.Fill(hollow, Brush.Vertical(f, ArtPalette.Shade(ArtPalette.BoardWell, 0.85f), f + inner, ArtPalette.BoardWell));
        p.InnerGlow(hollow, Black(0.45f), 16 * s, 0, 7 * s);

        // Every cell looks the same: draw one and stamp it 36 times.
        float inset = 7 * s;
        int cs = (int)C;
        var cellArt = new Painter(cs, cs);
        // Insetting both sides leaves 14 * s of the well visible between two cells, since the
        // stamped picture is transparent there.
        var cell = Shape.RoundedRect(inset, inset, C - 2 * inset, C - 2 * inset, 22 * s);
        cellArt.Fill(cell, Brush.Vertical(0, ArtPalette.Shade(ArtPalette.BoardCell, 0.93f), C, ArtPalette.Shade(ArtPalette.BoardCell, 1.06f)));
        cellArt.InnerGlow(cell, Black(0.32f), 10 * s, 0, 5 * s);
        cellArt.InnerGlow(cell, White(0.08f), 5 * s, 0, -3 * s);
        for (int j = 0; j < GameArt.BoardSize; j++)
            for (int i = 0; i < GameArt.BoardSize; i++)
                p.Draw(cellArt, (int)MathF.Round(f + i * C), (int)MathF.Round(f + j * C));
        // The arrow is centred in the strip of frame to the right of the grid and sized from the
        // strip's width f, so it follows a change in frame thickness.
        DrawExitArrow(p, f + inner + f * 0.5f + 2 * s, f + exitTop * C + C * 0.5f, f * 0.9f);
        return Sprite.Create(p.ToTexture("board"), C, default, "board");
    }

    private static void DrawExitArrow(Painter p, float cx, float cy, float size)
    {
        var colour = Color.FromHex(0x8CF29A);
        for (int i = 0; i < 2; i++)
        {
            // For size 100 the chevrons are centred 24 to either side of cx and reach 16 beyond
            // that, so the pair spans 80 plus the line's thickness and stays within size.
            float ox = cx + (i - 0.5f) * size * 0.48f;
            float a = size * 0.32f;
            var chevron = Shape.Polyline(new[] { new Vector2(ox - a * 0.5f, cy - a), new Vector2(ox + a * 0.5f, cy), new Vector2(ox - a * 0.5f, cy + a) }, size * 0.13f);
            p.Shadow(chevron, colour.WithAlpha(0.6f), size * 0.16f);
            // The left chevron is painted at 0.55 and the right one at full opacity, so the
            // brightness rises towards the exit.
            p.Fill(chevron, colour, 0.55f + 0.45f * i);
        }
    }

    public static Sprite ExitArrow()
    {
        int s = (int)C;
        var p = new Painter(s, s);
        DrawExitArrow(p, s * 0.5f, s * 0.5f, s * 0.8f);
        return Sprite.Create(p.ToTexture("exit"), C, default, "exit");
    }

    // ---- stars, lock, hand --------------------------------------------------------------------------------

    public static Sprite Star(bool lit)
    {
        const int S = 256;
        var p = new Painter(S, S);
        // The centre lies 10 pixels below the middle because a five-pointed star standing upright
        // reaches less far down than up: about 91 against 112. It then spans roughly 26 to 229 and
        // looks centred.
        var star = Shape.Star(128, 138, 112, 52, 5, 16);
        if (lit)
        {
            p.Shadow(star, Black(0.35f), 10, 0, 7, 4);
            // The grown copy must precede the star itself, which hides everything but a 7-pixel
            // darker border.
            p.Fill(star.Grow(7), Brush.Vertical(20, Color.FromHex(0xF7A21B), 240, Color.FromHex(0xC8620A)));
            p.Fill(star, Brush.Vertical(30, Color.FromHex(0xFFEA7A), 230, Color.FromHex(0xFFB21E)));
            p.InnerGlow(star, White(0.65f), 10, 0, 6);
            p.InnerGlow(star, Color.FromHex(0xE5780C).WithAlpha(0.45f), 12, 0, -6);
            var gloss = star.Grow(-10).Intersect(Shape.Rectangle(0, 0, S, 128));
            p.Fill(gloss, Brush.Vertical(40, White(0.42f), 128, White(0.04f)));
            p.Fill(Shape.Ellipse(96, 92, 16, 10).Rotate(-35, 96, 92), White(0.8f));
        }
        else
        {
            // The unlit star has no shadow and gets lighter towards the bottom, the reverse of the
            // lit one, so it looks like a hollow waiting to be filled.
            p.Fill(star.Grow(6), ArtPalette.Shade(Color.FromHex(0x3D3A88), 0.9f));
            p.Fill(star, Brush.Vertical(30, Color.FromHex(0x7471BE), 230, Color.FromHex(0x8E8BD2)));
            p.InnerGlow(star, Black(0.35f), 14, 0, 7);
            p.InnerGlow(star, White(0.18f), 6, 0, -4);
        }
        return Sprite.Create(p.ToTexture(lit ? "starLit" : "starUnlit"), 100, default, lit ? "starLit" : "starUnlit");
    }

    public static Sprite Lock()
    {
        const int S = 192;
        var p = new Painter(S, S);
        var pts = new List<Vector2> { new(54, 100) };
        for (int i = 0; i <= 24; i++)
        {
            // With y growing downwards, the angles from 180° to 360° trace the upper half circle:
            // from (54, 74) over the top at (96, 32) to (138, 74). The points at y 100 before and
            // after add the straight legs.
            float a = MathF.PI + MathF.PI * i / 24f;
            pts.Add(new Vector2(96 + MathF.Cos(a) * 42, 74 + MathF.Sin(a) * 42));
        }
        pts.Add(new Vector2(138, 100));
        var shackle = Shape.Polyline(pts, 21);
        p.Shadow(shackle, Black(0.3f), 6, 0, 4);
        p.Fill(shackle, Brush.Vertical(28, Color.FromHex(0xE4E6F2), 110, Color.FromHex(0x9A9DB8)));
        p.InnerGlow(shackle, White(0.6f), 4, 0, 2);
        // The body is painted after the shackle and starts at y 90, so it hides the ends of the
        // legs, which reach past 100.
        var body = Shape.RoundedRect(28, 90, 136, 94, 24);
        p.Shadow(body, Black(0.38f), 9, 0, 6);
        p.Fill(body, Color.FromHex(0xC9780E));
        var face = Shape.RoundedRect(28, 90, 136, 84, 24);
        p.Fill(face, Brush.Vertical(90, Color.FromHex(0xFFDA5C), 174, Color.FromHex(0xF5A623)));
        p.InnerGlow(face, White(0.6f), 8, 0, 4);
        // Only the flared lower part is grown by 2 pixels, which softens its corners; the round
        // part keeps its radius of 14.
        var hole = Shape.Circle(96, 124, 14).Union(Shape.Polygon(new(89, 128), new(103, 128), new(108, 156), new(84, 156)).Grow(2));
        p.Fill(hole.Translate(0, 2), White(0.45f));
        p.Fill(hole, Color.FromHex(0x7A420A));
        return Sprite.Create(p.ToTexture("lock"), 100, default, "lock");
    }

    public static Sprite Hand()
    {
        const int S = 256;
        var p = new Painter(S, S);
        var finger = Shape.Segment(new(112, 40), new(112, 140), 46);
        var fist = Shape.RoundedRect(84, 116, 118, 104, 42);
        var knuckles = Shape.Circle(154, 124, 25).Union(Shape.Circle(186, 136, 22));
        var thumb = Shape.Segment(new(96, 176), new(66, 138), 40);
        // Joining the parts first gives one silhouette, so the dark outline below runs around the
        // hand and not between finger, fist and thumb.
        var hand = finger.Union(fist).Union(knuckles).Union(thumb);
        var cuff = Shape.RoundedRect(96, 208, 104, 40, 14).Rotate(-4, 148, 228);
        p.Shadow(hand.Union(cuff), Black(0.35f), 10, 4, 8);
        // The cuff and its outline come before the hand, so that the hand overlaps the sleeve.
        p.Fill(cuff.Grow(6), Color.FromHex(0x2C2A62));
        p.Fill(cuff, Brush.Vertical(208, Color.FromHex(0x5F8BFF), 248, Color.FromHex(0x3B5FD8)));
        p.Fill(hand.Grow(6), Color.FromHex(0x2C2A62));
        p.Fill(hand, Brush.Vertical(20, Color.FromHex(0xFFFFFF), 220, Color.FromHex(0xDCDDF2)));
        p.InnerGlow(hand, Color.FromHex(0x8E8FC0).WithAlpha(0.5f), 10, -4, -6);
        // Folds between the curled fingers.
        p.Fill(Shape.Segment(new(140, 150), new(196, 156), 4), Color.FromHex(0x9C9CC6));
        p.Fill(Shape.Segment(new(138, 180), new(194, 184), 4), Color.FromHex(0x9C9CC6));
        p.Fill(Shape.Segment(new(104, 60), new(104, 100), 7), White(0.9f));
        var tex = p.ToTexture("hand");
        // Pivot at the fingertip, so placing the hand on a point puts the finger on it.
        return new Sprite(tex, new Rect(0, 0, S, S), new Vector2(112f / S, 1f - 17f / S), 100, default, "hand");
    }

    // ---- interface ----------------------------------------------------------------------------------------

    public static Sprite Button(ButtonColour colour)
    {
        const int S = 192;
        var p = new Painter(S, S);
        DrawRaised(p, new Rect(10, 6, S - 20, S - 18), 54, 14, ArtPalette.Button(colour));
        // The slice borders have to enclose the rounded corners, or stretching would distort them.
        // The lower corners of the face begin 80 pixels above the picture's bottom because of lip
        // and shadow, hence 82 there against 72 at the top.
        return Sprite.Create(p.ToTexture("button" + colour), 100, new Vector4(76, 82, 76, 72), "button" + colour);
    }

    public static Sprite RoundButton(ButtonColour colour)
    {
        const int S = 192;
        var p = new Painter(S, S);
        // The radius of 86 is half the width, which leaves no straight stretch along the top to
        // slice, so the sprite is given no borders.
        DrawRaised(p, new Rect(10, 6, S - 20, S - 18), (S - 20) * 0.5f, 12, ArtPalette.Button(colour));
        return Sprite.Create(p.ToTexture("round" + colour), 100, default, "round" + colour);
    }

    /// <summary>A raised, glossy face with a darker lip of <paramref name="lip"/> pixels underneath.</summary>
    public static void DrawRaised(Painter p, Rect r, float radius, float lip, Color colour)
    {
        var body = Shape.RoundedRect(r, radius);
        p.Shadow(body, Black(0.35f), 8, 0, 5);
        p.Fill(body, ArtPalette.Shade(colour, 0.62f));
        var faceRect = new Rect(r.x, r.y, r.width, r.height - lip);
        var face = Shape.RoundedRect(faceRect, radius);
        p.Fill(face, Brush.Vertical(faceRect.yMin, ArtPalette.Shade(colour, 1.2f), faceRect.yMax, ArtPalette.Shade(colour, 0.94f)));
        p.InnerGlow(face, White(0.55f), 8, 0, 4);
        p.InnerGlow(face, Black(0.12f), 8, 0, -4);
        float gh = faceRect.height * 0.45f;
        // The clip grows by the 6 pixels the face was shrunk by, as in DrawBlock. These details
        // are fixed pixels, so a much smaller rectangle would be swamped by them.
        var gloss = face.Grow(-6).Intersect(Shape.Rectangle(r.x, r.y, r.width, gh + 6));
        p.Fill(gloss, Brush.Vertical(r.y, White(0.32f), r.y + gh + 6, White(0.06f)));
    }

    public static Sprite Panel()
    {
        const int S = 192;
        var p = new Painter(S, S);
        var card = Shape.RoundedRect(14, 8, S - 28, S - 26, 44);
        p.Shadow(card, Black(0.28f), 12, 0, 7);
        p.Fill(card, ArtPalette.Shade(ArtPalette.PanelBottom, 0.86f));
        var face = Shape.RoundedRect(14, 8, S - 28, S - 34, 44);
        p.Fill(face, Brush.Vertical(8, ArtPalette.PanelTop, S - 26, ArtPalette.PanelBottom));
        p.InnerGlow(face, White(0.9f), 5, 0, 3);
        // The face's lower corners begin 70 pixels above the bottom edge, so 72 encloses them; the
        // sides need 58 and get 64.
        return Sprite.Create(p.ToTexture("panel"), 100, new Vector4(64, 72, 64, 60), "panel");
    }

    public static Sprite PopupPanel()
    {
        const int S = 256;
        var p = new Painter(S, S);
        var rim = Shape.RoundedRect(16, 10, S - 32, S - 34, 64);
        p.Shadow(rim, Black(0.42f), 18, 0, 10);
        p.Fill(rim, Brush.Vertical(10, Color.FromHex(0x8F86F0), S - 24, Color.FromHex(0x5D52C9)));
        p.InnerGlow(rim, White(0.45f), 6, 0, 3);
        // The face leaves 14 pixels of the violet rim at the top and sides and 18 at the bottom,
        // which gives the popup its weight below.
        var face = Shape.RoundedRect(30, 24, S - 60, S - 66, 50);
        p.Fill(face, Brush.Vertical(24, ArtPalette.PanelTop, S - 42, ArtPalette.PanelBottom));
        p.InnerGlow(face, Black(0.16f), 10, 0, 5);
        return Sprite.Create(p.ToTexture("popup"), 100, new Vector4(100, 108, 100, 92), "popup");
    }

    public static Sprite Plate()
    {
        const int S = 128;
        var p = new Painter(S, S);
        var plate = Shape.RoundedRect(6, 6, S - 12, S - 12, 40);
        p.Fill(plate, Black(0.22f));
        p.InnerGlow(plate, Black(0.25f), 8, 0, 4);
        p.InnerGlow(plate, White(0.12f), 3, 0, -2);
        return Sprite.Create(p.ToTexture("plate"), 100, new Vector4(48, 48, 48, 48), "plate");
    }

    /// <summary>The keyboard's focus ring: a white rounded outline with a soft dark rim, so it shows on light and dark alike; nine-sliced.</summary>
    public static Sprite FocusRing()
    {
        const int S = 128;
        var p = new Painter(S, S);
        var outer = Shape.RoundedRect(4, 4, S - 8, S - 8, 44);
        // The dark line is stroked first and is 5 pixels wider than the white one, so it remains
        // visible beside it.
        p.Stroke(outer.Grow(-1), 12, Black(0.35f));
        p.Stroke(outer.Grow(-3), 7, White(1f));
        return Sprite.Create(p.ToTexture("focus-ring"), 100, new Vector4(52, 52, 52, 52), "focus-ring");
    }

    public static Sprite Background()
    {
        const int W = 360, H = 640;
        var p = new Painter(W, H);
        // At 55% of the height the colour is already 62% of the way to the bottom one, so the
        // upper part darkens faster than the lower.
        p.Fill(Shape.Rectangle(0, 0, W, H), Brush.Linear(new(0, 0), new(0, H),
            (0f, ArtPalette.BackgroundTop), (0.55f, Color.Lerp(ArtPalette.BackgroundTop, ArtPalette.BackgroundBottom, 0.62f)), (1f, ArtPalette.BackgroundBottom)));
        // Broad soft lights, as from a window above.
        p.Fill(Shape.Circle(W * 0.2f, H * 0.12f, 260), Brush.Radial(new(W * 0.2f, H * 0.12f), 260, White(0.16f), White(0)));
        p.Fill(Shape.Circle(W * 0.95f, H * 0.55f, 220), Brush.Radial(new(W * 0.95f, H * 0.55f), 220, White(0.07f), White(0)));
        p.Fill(Shape.Circle(W * 0.1f, H * 0.92f, 240), Brush.Radial(new(W * 0.1f, H * 0.92f), 240, Color.FromHex(0xFF7BC0).WithAlpha(0.10f), White(0)));
        // A faint pattern of diagonal tiles.
        var tiles = new List<Shape>();
        // The ranges start before the picture and end beyond it, so turned tiles are cut off at
        // the edges without leaving gaps.
        for (int j = -2; j < 14; j++)
            for (int i = -2; i < 9; i++)
            {
                // Odd rows shift by half the 56-pixel step. For j = -1 the remainder is -1 and the
                // shift goes left, which lands on the same staggered pattern.
                float x = i * 56 + (j % 2) * 28, y = j * 56;
                tiles.Add(Shape.RoundedRect(x, y, 34, 34, 9).Rotate(45, x + 17, y + 17));
            }
        foreach (var t in tiles) p.Fill(t, White(0.028f));
        return Sprite.Create(p.ToTexture("background"), 100, default, "background");
    }

    public static Sprite Glow()
    {
        const int S = 128;
        var p = new Painter(S, S);
        // A bright core fading smoothly to nothing at the rim.
        p.Fill(Shape.Circle(64, 64, 64), Brush.Radial(new(64, 64), 64, (0f, White(1f)), (0.15f, White(0.7f)), (0.45f, White(0.22f)), (1f, White(0f))));
        return Sprite.Create(p.ToTexture("glow"), 100, default, "glow");
    }

    public static Sprite Logo()
    {
        const int W = 512, H = 400;
        var p = new Painter(W, H);
        float cell = 92, f = 26, bx = 40, by = 44;
        // With these numbers the frame is 328 pixels square, from (40, 44) to (368, 372), leaving
        // the right part of the picture for the block sliding out.
        float size = cell * 3 + f * 2;
        var frame = Shape.RoundedRect(bx, by, size, size, 40);
        p.Shadow(frame, Black(0.4f), 16, 0, 10);
        p.Fill(frame, ArtPalette.Shade(ArtPalette.BoardFrameBottom, 0.78f));
        var face = Shape.RoundedRect(bx, by, size, size - 10, 40);
        p.Fill(face, Brush.Vertical(by, ArtPalette.BoardFrameTop, by + size, ArtPalette.BoardFrameBottom));
        p.InnerGlow(face, White(0.8f), 6, 0, 3);
        var well = Shape.RoundedRect(bx + f - 6, by + f - 6, cell * 3 + 12, cell * 3 + 12, 20);
        // The gap runs from x 322 to 388, which is 20 pixels past the frame's edge; here it is not
        // clipped to the frame as it is in Board.
        var gap = Shape.RoundedRect(bx + f + cell * 3 - 20, by + f + cell + 2, f + 40, cell - 4, 14);
        var hollow = well.Union(gap);
        p.Fill(hollow, Brush.Vertical(by + f, ArtPalette.Shade(ArtPalette.BoardWell, 0.85f), by + f + cell * 3, ArtPalette.BoardWell));
        p.InnerGlow(hollow, Black(0.45f), 12, 0, 5);
        // The margin ratio matches that of Block and s is 92 / 160 = 0.575, so the blocks keep the
        // proportions they have on the board.
        float s = cell / 160f, m = cell * 0.065f;
        float gx = bx + f, gy = by + f;
        DrawBlock(p, new Rect(gx + m, gy + m, cell - 2 * m, cell * 2 - 2 * m), ArtPalette.Blocks[0], false, s);
        DrawBlock(p, new Rect(gx + cell + m, gy + m, cell * 2 - 2 * m, cell - 2 * m), ArtPalette.Blocks[2], false, s);
        DrawBlock(p, new Rect(gx + m, gy + cell * 2 + m, cell * 3 - 2 * m, cell - 2 * m), ArtPalette.Blocks[1], false, s);
        // The red block on its way out, with speed streaks behind it.
        float rx = gx + cell * 2.55f;
        for (int i = 0; i < 3; i++)
        {
            // The streaks lie at 30%, 50% and 70% of the middle row's height. Going down, they get
            // shorter by 14 pixels and fainter by 0.15, and they end 18 pixels before rx.
            float ly = gy + cell + cell * (0.3f + 0.2f * i);
            p.Fill(Shape.Segment(new(rx - 70 + i * 14, ly), new(rx - 18, ly), 7), White(0.75f - i * 0.15f));
        }
        // Drawn last, the main block covers the frame's edge. It spans about 307 to 479, inside
        // the 512-pixel width.
        DrawBlock(p, new Rect(rx + m, gy + cell + m, cell * 2 - 2 * m, cell - 2 * m), ArtPalette.MainBlock, true, s);
        return Sprite.Create(p.ToTexture("logo"), 100, default, "logo");
    }
}
