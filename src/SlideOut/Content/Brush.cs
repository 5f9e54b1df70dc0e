using SlideOut.Engine;

namespace SlideOut.Content;

/// <summary>The colour a shape is filled with at each pixel: solid, a linear gradient or a radial gradient.</summary>
public abstract class Brush
{
    /// <summary>Straight (not premultiplied) colour at a canvas point.</summary>
    public abstract Color At(float x, float y);

    public static implicit operator Brush(Color c) => new SolidBrush(c);

    public static Brush Solid(Color c) => new SolidBrush(c);

    /// <summary>Top-to-bottom gradient from <paramref name="top"/> at <paramref name="y0"/> to <paramref name="bottom"/> at <paramref name="y1"/>.</summary>
    public static Brush Vertical(float y0, Color top, float y1, Color bottom) => new LinearBrush(new Vector2(0, y0), new Vector2(0, y1), new[] { (0f, top), (1f, bottom) });

    /// <summary>Gradient along the line <paramref name="from"/> → <paramref name="to"/> through colour stops at 0..1.</summary>
    public static Brush Linear(Vector2 from, Vector2 to, params (float at, Color color)[] stops) => new LinearBrush(from, to, stops);

    /// <summary>Radial gradient from <paramref name="inner"/> at the centre to <paramref name="outer"/> at <paramref name="radius"/>.</summary>
    public static Brush Radial(Vector2 centre, float radius, Color inner, Color outer) => new RadialBrush(centre, radius, inner, outer);

    private sealed class SolidBrush(Color c) : Brush
    {
        public override Color At(float x, float y) => c;
    }

    private sealed class LinearBrush : Brush
    {
        private readonly Vector2 _from;
        private readonly Vector2 _dir;
        private readonly (float at, Color color)[] _stops;

        public LinearBrush(Vector2 from, Vector2 to, (float at, Color color)[] stops)
        {
            if (stops.Length == 0) throw new ArgumentException("A gradient needs at least one colour stop.", nameof(stops));
            _from = from;
            var d = to - from;
            float len2 = MathF.Max(d.LengthSquared(), 1e-9f);
            _dir = d / len2;
            _stops = stops.OrderBy(s => s.at).ToArray();
        }

        public override Color At(float x, float y)
        {
            float t = (x - _from.X) * _dir.X + (y - _from.Y) * _dir.Y;
            var s = _stops;
            if (t <= s[0].at) return s[0].color;
            for (int i = 1; i < s.Length; i++)
                if (t <= s[i].at)
                    return Color.Lerp(s[i - 1].color, s[i].color, (t - s[i - 1].at) / MathF.Max(s[i].at - s[i - 1].at, 1e-6f));
            return s[^1].color;
        }
    }

    private sealed class RadialBrush(Vector2 c, float r, Color inner, Color outer) : Brush
    {
        public override Color At(float x, float y)
        {
            float dx = x - c.X, dy = y - c.Y;
            return Color.Lerp(inner, outer, MathF.Sqrt(dx * dx + dy * dy) / MathF.Max(r, 1e-6f));
        }
    }
}
