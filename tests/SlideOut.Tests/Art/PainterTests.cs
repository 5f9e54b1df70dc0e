/*
 * Checks that a painter's queued operations give the same pixels whether they run late or at once.
 * Sample builds the same picture on each call, so one copy can stay pending while the other is
 * forced to paint early. EdgeAlpha looks at a single pixel to show which edge width a fill used.
 */
using SlideOut.Content;
using SlideOut.Engine;

namespace SlideOut.Tests.Art;

public class PainterTests
{
    private static Painter Sample()
    {
        var p = new Painter(64, 48);
        p.Clear(new Color(0, 0, 0, 0));
        p.EdgeWidth = 4f;
        p.Fill(Shape.RoundedRect(4, 4, 40, 30, 8), Brush.Vertical(4, Color.FromHex(0xFF6B5A), 34, Color.FromHex(0xD63A2F)));
        p.EdgeWidth = 1f;
        p.Shadow(Shape.Circle(40, 30, 10), new Color(0, 0, 0, 0.4f), blur: 6, dy: 3);
        p.InnerGlow(Shape.Circle(40, 30, 10), new Color(1, 1, 1, 0.5f), 4);
        var stamp = new Painter(8, 8);
        stamp.Fill(Shape.Circle(4, 4, 3), Color.FromHex(0x2266FF));
        p.Draw(stamp, 50, 2);
        return p;
    }

    [Fact]
    public void A_texture_is_painted_only_when_its_pixels_are_read_and_shows_every_operation_in_order()
    {
        var deferred = Sample().ToTexture("sample");
        // Has to be asked before deferred.pixels is read below, since that read does the painting.
        Assert.True(deferred.isPending);

        // Reading a pixel paints a canvas at once; its later operations run straight away.
        var direct = Sample();
        _ = direct.GetPixel(0, 0);
        var expected = direct.ToTexture("sample").pixels;

        Assert.Equal(expected, deferred.pixels);
        Assert.False(deferred.isPending);
        // Two blank canvases would also be equal, so some byte must be set.
        Assert.Contains(expected, b => b != 0);
    }

    [Fact]
    public void Each_operation_keeps_the_edge_width_it_was_given()
    {
        static byte EdgeAlpha(float edge)
        {
            var p = new Painter(32, 8) { EdgeWidth = edge };
            p.Fill(Shape.Rectangle(0, 0, 16, 8), Color.FromHex(0xFFFFFF));
            // Changed after the fill but before painting: a width looked up late would be 1 in
            // both calls and the alphas would match.
            p.EdgeWidth = 1f;
            var t = p.ToTexture("edge");
            // Alpha of column 16 in row 4, the first column past a rectangle that covers 0 to 15.
            return t.pixels[(4 * 32 + 16) * 4 + 3];
        }

        // A wide soft edge spills into the pixel beyond the rectangle; a one-pixel edge hardly does.
        Assert.True(EdgeAlpha(8f) > EdgeAlpha(1f) + 40);
    }
}
