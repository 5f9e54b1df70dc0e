/*
 * Builds pictures' outlines as trees of distance functions. The static factories turn their
 * arguments into private primitive shapes, and the combinators wrap existing shapes in a new node,
 * so a Distance call passes down the tree and is adjusted on its way back. Bounds is derived
 * through the same tree and has to enclose the shape, since Painter visits only pixels near it.
 * Painter also settles a whole tile from the distance at its centre, so the size of the result
 * matters as well as its sign. Distance writes no fields, which lets Painter call it from several
 * threads at once.
 */
using System.Runtime.CompilerServices;
using SlideOut.Engine;

namespace SlideOut.Content;

/// <summary>
/// A 2D shape described by its signed distance: negative inside, positive outside, in pixels of the canvas
/// (origin top-left, y down). Shapes combine (union, intersection, difference), grow, round and hollow out, and
/// <see cref="Painter"/> turns the distance into anti-aliased coverage.
/// </summary>
public abstract class Shape
{
    /// <summary>Signed distance from the point to the shape's edge.</summary>
    public abstract float Distance(float x, float y);

    /// <summary>A rectangle the shape lies inside (the painter only visits pixels near it).</summary>
    public abstract Rect Bounds { get; }

    // ---- primitives ---------------------------------------------------------------------------------------

    /// <summary>A rectangle with its corners rounded by <paramref name="radius"/>.</summary>
    public static Shape RoundedRect(float x, float y, float width, float height, float radius) =>
        new RoundBox(x + width * 0.5f, y + height * 0.5f, width * 0.5f, height * 0.5f, MathF.Min(radius, MathF.Min(width, height) * 0.5f));

    public static Shape RoundedRect(Rect r, float radius) => RoundedRect(r.x, r.y, r.width, r.height, radius);

    public static Shape Rectangle(float x, float y, float width, float height) => RoundedRect(x, y, width, height, 0);

    public static Shape Circle(float cx, float cy, float radius) => new CircleShape(cx, cy, radius);

    /// <summary>An ellipse (approximate distance, exact edge).</summary>
    public static Shape Ellipse(float cx, float cy, float rx, float ry) => new EllipseShape(cx, cy, rx, ry);

    /// <summary>A closed polygon through <paramref name="points"/> (any winding, may be concave).</summary>
    public static Shape Polygon(params Vector2[] points) => new PolygonShape(points);

    /// <summary>A line from <paramref name="a"/> to <paramref name="b"/> of <paramref name="width"/> with round caps.</summary>
    public static Shape Segment(Vector2 a, Vector2 b, float width) => new PolylineShape(new[] { a, b }, width * 0.5f, false);

    /// <summary>An open path of round-capped, round-joined segments.</summary>
    public static Shape Polyline(IReadOnlyList<Vector2> points, float width) => new PolylineShape(points.ToArray(), width * 0.5f, false);

    /// <summary>An arc of a circle drawn as a round-capped stroke, angles in degrees clockwise from +x (screen y down).</summary>
    public static Shape Arc(float cx, float cy, float radius, float width, float startDeg, float endDeg)
    {
        // One straight piece covers about six degrees, with at least eight pieces: a sweep of 90
        // degrees gets 15, one of 20 degrees gets 8 rather than 3.
        int n = Math.Max(8, (int)(MathF.Abs(endDeg - startDeg) / 6f));
        var pts = new Vector2[n + 1];
        for (int i = 0; i <= n; i++)
        {
            // Each angle is worked out from the ends rather than summed, so rounding errors don't
            // build up. From 0 to 90 degrees with 15 pieces, i = 5 gives 30 degrees. An endDeg
            // below startDeg runs anticlockwise.
            float a = (startDeg + (endDeg - startDeg) * i / n) * MathF.PI / 180f;
            pts[i] = new Vector2(cx + MathF.Cos(a) * radius, cy + MathF.Sin(a) * radius);
        }
        return new PolylineShape(pts, width * 0.5f, false);
    }

    /// <summary>A star of <paramref name="points"/> tips; <paramref name="roundness"/> pixels round its corners.</summary>
    public static Shape Star(float cx, float cy, float outerRadius, float innerRadius, int points = 5, float roundness = 0, float rotationDeg = 0)
    {
        if (points < 3) throw new ArgumentOutOfRangeException(nameof(points), points, "A star needs at least 3 points.");
        var pts = new Vector2[points * 2];
        // The corners are pulled in first because Grow pushes the edge out again by roundness.
        // With outerRadius 50 and roundness 4 the tips sit at 46 and the rounded ones reach 50.
        float ro = outerRadius - roundness, ri = innerRadius - roundness * 0.6f;
        for (int i = 0; i < pts.Length; i++)
        {
            // Minus 90 points the first tip up, as y runs down. Tips and notches alternate, so the
            // step is half the angle between tips: 36 degrees for five points.
            float a = (rotationDeg - 90f + i * 180f / points) * MathF.PI / 180f;
            float r = (i & 1) == 0 ? ro : ri;
            pts[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        var star = Polygon(pts);
        return roundness > 0 ? star.Grow(roundness) : star;
    }

    /// <summary>A regular polygon with <paramref name="sides"/> sides, first vertex pointing up.</summary>
    public static Shape RegularPolygon(float cx, float cy, float radius, int sides, float rotationDeg = 0)
    {
        // A count of 0 to 2 gets past this line and is rejected by the PolygonShape constructor.
        var pts = new Vector2[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = (rotationDeg - 90f + i * 360f / sides) * MathF.PI / 180f;
            pts[i] = new Vector2(cx + MathF.Cos(a) * radius, cy + MathF.Sin(a) * radius);
        }
        return Polygon(pts);
    }

    // ---- combinators --------------------------------------------------------------------------------------

    public Shape Union(Shape other) => new Combined(this, other, 0);

    public Shape Intersect(Shape other) => new Combined(this, other, 1);

    /// <summary>
    /// Order matters here, unlike in Union and Intersect: other is cut out of this shape. The last
    /// argument selects the rule in Combined.
    /// </summary>
    public Shape Subtract(Shape other) => new Combined(this, other, 2);

    /// <summary>Grows the shape by <paramref name="amount"/> pixels (negative shrinks); corners become round.</summary>
    public Shape Grow(float amount) => new Offset(this, amount);

    /// <summary>A band of <paramref name="width"/> centred on the edge.</summary>
    public Shape Outline(float width) => new Shell(this, width * 0.5f);

    public Shape Translate(float dx, float dy) => new Moved(this, dx, dy);

    /// <summary>Rotated by <paramref name="degrees"/> clockwise about (cx, cy).</summary>
    public Shape Rotate(float degrees, float cx, float cy) => new Rotated(this, degrees, cx, cy);

    // ---- implementations ----------------------------------------------------------------------------------

    private sealed class RoundBox(float cx, float cy, float hx, float hy, float r) : Shape
    {
        public override Rect Bounds => new(cx - hx, cy - hy, hx * 2, hy * 2);

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y)
        {
            // Symmetry folds the point into one quarter of the box, and q is its offset from the
            // centre of that corner's arc. For a 100 by 60 box with radius 10, a point 46 across
            // and 28 down from the centre gives q = (6, 8), whose length 10 less the radius is 0:
            // on the edge.
            float qx = MathF.Abs(x - cx) - hx + r, qy = MathF.Abs(y - cy) - hy + r;
            float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
            // Only one of the first two terms is nonzero: the root beyond the arc centres, the
            // negative maximum within them. At the centre of that same box q is (-40, -20), so the
            // result is -20 - 10 = -30, half the height.
            return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
        }
    }

    private sealed class CircleShape(float cx, float cy, float r) : Shape
    {
        public override Rect Bounds => new(cx - r, cy - r, r * 2, r * 2);

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y)
        {
            float dx = x - cx, dy = y - cy;
            return MathF.Sqrt(dx * dx + dy * dy) - r;
        }
    }

    /// <summary>
    /// Both radii must be above zero, because they divide the coordinates.
    /// </summary>
    private sealed class EllipseShape(float cx, float cy, float rx, float ry) : Shape
    {
        public override Rect Bounds => new(cx - rx, cy - ry, rx * 2, ry * 2);

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y)
        {
            // First-order distance: the implicit function divided by its gradient length.
            float px = (x - cx) / rx, py = (y - cy) / ry;
            float k = MathF.Sqrt(px * px + py * py);
            // The gradient has no direction at the centre and dividing by k would fail there, so
            // the smaller radius stands in as the depth.
            if (k < 1e-6f) return -MathF.Min(rx, ry);
            float gx = px / rx, gy = py / ry;
            // This is the gradient length of k. With radii 40 and 20 and a point 60 to the right,
            // k is 1.5 and g is 0.025, so the distance is 0.5 / 0.025 = 20.
            float g = MathF.Sqrt(gx * gx + gy * gy) / k;
            return (k - 1f) / MathF.Max(g, 1e-6f);
        }
    }

    private sealed class PolygonShape : Shape
    {
        private readonly Vector2[] _p;
        private readonly Rect _bounds;

        public PolygonShape(Vector2[] points)
        {
            if (points.Length < 3) throw new ArgumentException("A polygon needs at least 3 points.", nameof(points));
            // The array is kept, not copied, and the bounds are computed only here, so the points
            // must not change afterwards.
            _p = points;
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            foreach (var p in points)
            {
                x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
                x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
            }
            _bounds = Rect.MinMax(x0, y0, x1, y1);
        }

        public override Rect Bounds => _bounds;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y)
        {
            var v = _p;
            float dx0 = x - v[0].X, dy0 = y - v[0].Y;
            // Squared distances are compared throughout, which leaves a single square root for the
            // end.
            float d = dx0 * dx0 + dy0 * dy0;
            bool inside = false;
            // j trails i and starts at the last point, so the closing edge is covered without
            // repeating the first point.
            for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
            {
                float ex = v[j].X - v[i].X, ey = v[j].Y - v[i].Y;
                float wx = x - v[i].X, wy = y - v[i].Y;
                // t is the position along the edge of the point nearest to (x, y); the clamp keeps
                // it between the two vertices.
                float t = Math.Clamp((wx * ex + wy * ey) / (ex * ex + ey * ey), 0f, 1f);
                float bx = wx - ex * t, by = wy - ey * t;
                d = MathF.Min(d, bx * bx + by * by);
                // Each edge crossed by a ray towards +x flips the flag, so an odd count means
                // inside, whatever the winding. In a square from 0 to 10, the point (5, 5) crosses
                // only the right edge. The test of both ends against y counts a shared vertex once
                // and keeps horizontal edges away from the division.
                if ((v[i].Y > y) != (v[j].Y > y) && x < (v[j].X - v[i].X) * (y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X) inside = !inside;
            }
            float dist = MathF.Sqrt(d);
            return inside ? -dist : dist;
        }
    }

    private sealed class PolylineShape : Shape
    {
        private readonly Vector2[] _p;
        private readonly float _half;
        private readonly Rect _bounds;

        public PolylineShape(Vector2[] points, float half, bool unused)
        {
            if (points.Length < 2) throw new ArgumentException("A path needs at least 2 points.", nameof(points));
            _p = points;
            _half = half;
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            foreach (var p in points)
            {
                x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
                x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
            }
            // The points lie on the centre line, so the box is widened by half the stroke to take
            // in the caps.
            _bounds = Rect.MinMax(x0 - half, y0 - half, x1 + half, y1 + half);
            _ = unused;
        }

        public override Rect Bounds => _bounds;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y)
        {
            var v = _p;
            float d = float.MaxValue;
            for (int i = 0; i + 1 < v.Length; i++)
            {
                float ex = v[i + 1].X - v[i].X, ey = v[i + 1].Y - v[i].Y;
                float wx = x - v[i].X, wy = y - v[i].Y;
                float len = ex * ex + ey * ey;
                // A segment of almost no length is treated as a dot at its start, which avoids
                // dividing zero by zero.
                float t = len <= 1e-9f ? 0 : Math.Clamp((wx * ex + wy * ey) / len, 0f, 1f);
                float bx = wx - ex * t, by = wy - ey * t;
                d = MathF.Min(d, bx * bx + by * by);
            }
            // Subtracting half the width turns the centre line into a stroke: at width 6, a point
            // 2 away gives -1. Caps and joins come out round because distance is measured to the
            // segment ends.
            return MathF.Sqrt(d) - _half;
        }
    }

    private sealed class Combined(Shape a, Shape b, int op) : Shape
    {
        /// <summary>
        /// A union needs a box around both, an intersection cannot leave either, and a subtraction
        /// never reaches beyond the first shape.
        /// </summary>
        public override Rect Bounds => op switch
        {
            0 => Rect.MinMax(MathF.Min(a.Bounds.xMin, b.Bounds.xMin), MathF.Min(a.Bounds.yMin, b.Bounds.yMin),
                MathF.Max(a.Bounds.xMax, b.Bounds.xMax), MathF.Max(a.Bounds.yMax, b.Bounds.yMax)),
            1 => a.Bounds.Intersect(b.Bounds),
            _ => a.Bounds,
        };

        /// <summary>
        /// For distances -5 and -2 the union gives -5, the intersection -2 and the subtraction
        /// max(-5, 2) = 2, which is outside. The sign is right, but the size can fall short of the
        /// true distance near places where the two edges meet.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y) => op switch
        {
            0 => MathF.Min(a.Distance(x, y), b.Distance(x, y)),
            1 => MathF.Max(a.Distance(x, y), b.Distance(x, y)),
            _ => MathF.Max(a.Distance(x, y), -b.Distance(x, y)),
        };
    }

    /// <summary><paramref name="b"/> grown by <paramref name="by"/> on every side.</summary>
    private static Rect Grown(Rect b, float by) => new(b.x - by, b.y - by, b.width + by * 2, b.height + by * 2);

    private sealed class Offset(Shape s, float amount) : Shape
    {
        public override Rect Bounds => Grown(s.Bounds, amount);

        /// <summary>
        /// Lowering every distance moves the zero line outwards: with amount 4, a point 3 outside
        /// becomes -1. A negative amount moves it inwards.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y) => s.Distance(x, y) - amount;
    }

    private sealed class Shell(Shape s, float half) : Shape
    {
        public override Rect Bounds => Grown(s.Bounds, half);

        /// <summary>
        /// The absolute value treats both sides of the edge alike. With half 3, a point 2 away on
        /// either side gives -1, while one 5 deep gives 2 and lies in the hollow.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y) => MathF.Abs(s.Distance(x, y)) - half;
    }

    private sealed class Moved(Shape s, float dx, float dy) : Shape
    {
        public override Rect Bounds
        {
            get
            {
                var b = s.Bounds;
                return new Rect(b.x + dx, b.y + dy, b.width, b.height);
            }
        }

        /// <summary>
        /// The point is moved back by (dx, dy) instead of the shape forwards, hence the opposite
        /// signs to Bounds.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y) => s.Distance(x - dx, y - dy);
    }

    private sealed class Rotated : Shape
    {
        private readonly Shape _s;
        private readonly float _cos, _sin, _cx, _cy;
        private readonly Rect _bounds;

        public Rotated(Shape s, float degrees, float cx, float cy)
        {
            _s = s;
            float a = degrees * MathF.PI / 180f;
            _cos = MathF.Cos(a);
            _sin = MathF.Sin(a);
            _cx = cx;
            _cy = cy;
            var b = s.Bounds;
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            // The corners of the source's box are turned, not the shape itself, so the new box may
            // be larger than needed, which only costs extra visits: a 10 by 10 box at 45 degrees
            // becomes about 14.1 wide.
            foreach (var (px, py) in new[] { (b.xMin, b.yMin), (b.xMax, b.yMin), (b.xMin, b.yMax), (b.xMax, b.yMax) })
            {
                float rx = cx + (px - cx) * _cos - (py - cy) * _sin, ry = cy + (px - cx) * _sin + (py - cy) * _cos;
                x0 = MathF.Min(x0, rx); y0 = MathF.Min(y0, ry);
                x1 = MathF.Max(x1, rx); y1 = MathF.Max(y1, ry);
            }
            _bounds = Rect.MinMax(x0, y0, x1, y1);
        }

        public override Rect Bounds => _bounds;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y)
        {
            float dx = x - _cx, dy = y - _cy;
            // The point is turned the opposite way to the corners in the constructor, so the signs
            // of the sine terms are swapped. At 90 degrees about the origin, (0, 1) is looked up
            // at (1, 0). Turning keeps lengths, so the distance needs no correction.
            return _s.Distance(_cx + dx * _cos + dy * _sin, _cy - dx * _sin + dy * _cos);
        }
    }
}
