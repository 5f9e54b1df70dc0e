namespace SlideOut.Engine;

/// <summary>
/// An axis-aligned box in its object's local space (<see cref="offset"/> is the centre, <see cref="size"/> the
/// extent), so it follows the object's position, rotation and scale.
/// </summary>
public class BoxCollider2D : Collider2D
{
    public Vector2 size = Vector2.One;

    public Vector2 offset;

    public override bool OverlapPoint(Vector2 point)
    {
        var local = transform.InverseTransformPoint(new Vector3(point, 0));
        float hx = MathF.Abs(size.X) * 0.5f, hy = MathF.Abs(size.Y) * 0.5f;
        return MathF.Abs(local.X - offset.X) <= hx && MathF.Abs(local.Y - offset.Y) <= hy && !IsDegenerate();
    }

    // A zero scale on an axis collapses the box: nothing can be inside it.
    private bool IsDegenerate()
    {
        var s = transform.lossyScale;
        return s.X == 0 || s.Y == 0;
    }

    internal override float IntersectRay(Vector2 origin, Vector2 direction, float maxT)
    {
        if (IsDegenerate()) return -1;
        // Affine maps keep the ray parameter, so the slab test runs in local space.
        var a = transform.InverseTransformPoint(new Vector3(origin, 0));
        var b = transform.InverseTransformPoint(new Vector3(origin + direction, 0));
        float ox = a.X - offset.X, oy = a.Y - offset.Y, dx = b.X - a.X, dy = b.Y - a.Y;
        float hx = MathF.Abs(size.X) * 0.5f, hy = MathF.Abs(size.Y) * 0.5f;
        float tMin = 0f, tMax = maxT;
        if (!Slab(ox, dx, hx, ref tMin, ref tMax) || !Slab(oy, dy, hy, ref tMin, ref tMax)) return -1;
        return tMin;
    }

    private static bool Slab(float o, float d, float h, ref float tMin, ref float tMax)
    {
        if (d == 0) return o >= -h && o <= h;
        float t1 = (-h - o) / d, t2 = (h - o) / d;
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > tMin) tMin = t1;
        if (t2 < tMax) tMax = t2;
        return tMin <= tMax;
    }

    public override Rect bounds
    {
        get
        {
            var t = transform;
            float hx = size.X * 0.5f, hy = size.Y * 0.5f;
            float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
            for (int i = 0; i < 4; i++)
            {
                var corner = new Vector3(offset.X + ((i & 1) == 0 ? -hx : hx), offset.Y + ((i & 2) == 0 ? -hy : hy), 0);
                var w = t.TransformPoint(corner);
                xMin = MathF.Min(xMin, w.X); xMax = MathF.Max(xMax, w.X);
                yMin = MathF.Min(yMin, w.Y); yMax = MathF.Max(yMax, w.Y);
            }
            return new Rect(xMin, yMin, xMax - xMin, yMax - yMin);
        }
    }
}
