using System.Runtime.CompilerServices;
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
    public static Brush Radial(Vector2 centre, float radius, Color inner, Color outer) => new RadialBrush(centre, radius, new[] { (0f, inner), (1f, outer) });

    /// <summary>Radial gradient through colour stops at 0 (centre) .. 1 (<paramref name="radius"/>).</summary>
    public static Brush Radial(Vector2 centre, float radius, params (float at, Color color)[] stops) => new RadialBrush(centre, radius, stops);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Color Sample((float at, Color color)[] s, float t)
    {
        if (t <= s[0].at) return s[0].color;
        for (int i = 1; i < s.Length; i++)
            if (t <= s[i].at)
                return Color.Lerp(s[i - 1].color, s[i].color, (t - s[i - 1].at) / MathF.Max(s[i].at - s[i - 1].at, 1e-6f));
        return s[^1].color;
    }

    private static (float at, Color color)[] Sorted((float at, Color color)[] stops)
    {
        if (stops.Length == 0) throw new ArgumentException("A gradient needs at least one colour stop.", nameof(stops));
        return stops.OrderBy(s => s.at).ToArray();
    }

    internal sealed class SolidBrush(Color c) : Brush
    {
        public Color Colour => c;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override Color At(float x, float y) => c;
    }

    private sealed class LinearBrush : Brush
    {
        private readonly Vector2 _from;
        private readonly Vector2 _dir;
        private readonly (float at, Color color)[] _stops;

        public LinearBrush(Vector2 from, Vector2 to, (float at, Color color)[] stops)
        {
            _stops = Sorted(stops);
            _from = from;
            var d = to - from;
            _dir = d / MathF.Max(d.LengthSquared(), 1e-9f);
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override Color At(float x, float y) => Sample(_stops, (x - _from.X) * _dir.X + (y - _from.Y) * _dir.Y);
    }

    private sealed class RadialBrush : Brush
    {
        private readonly Vector2 _c;
        private readonly float _invR;
        private readonly (float at, Color color)[] _stops;

        public RadialBrush(Vector2 centre, float radius, (float at, Color color)[] stops)
        {
            _stops = Sorted(stops);
            _c = centre;
            _invR = 1f / MathF.Max(radius, 1e-6f);
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override Color At(float x, float y)
        {
            float dx = x - _c.X, dy = y - _c.Y;
            return Sample(_stops, MathF.Sqrt(dx * dx + dy * dy) * _invR);
        }
    }
}
