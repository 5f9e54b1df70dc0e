namespace SlideOut.Engine;

/// <summary>
/// Hit tests against the 2D colliders of the current world. Only colliders that are active and enabled and on
/// a layer of the mask count. When several contain the point, the topmost wins: the one whose object's sprite
/// renderer has the highest sorting order (objects without one count as order 0), and among equals the most
/// recently created.
/// </summary>
public static class Physics2D
{
    public const int AllLayers = -1;

    /// <summary>The topmost collider containing the world point, or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = AllLayers)
    {
        if (!World.HasCurrent) return null;
        var reg = ColliderRegistry.Of(World.Current);
        Collider2D? best = null;
        int bestOrder = 0;
        for (int i = 0; i < reg.Count; i++)
        {
            var c = reg[i];
            if (!Eligible(c, layerMask) || !c.OverlapPoint(point)) continue;
            int order = SortingOrderOf(c);
            // Later colliders of equal order win, hence >=.
            if (best == null || order >= bestOrder)
            {
                best = c;
                bestOrder = order;
            }
        }
        return best;
    }

    /// <summary>
    /// Casts a ray from <paramref name="origin"/>. A zero direction tests the point itself (the topmost collider
    /// there, as <see cref="OverlapPoint"/>); otherwise the nearest collider along the ray within
    /// <paramref name="distance"/> is returned.
    /// </summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        if (float.IsNaN(distance) || distance < 0) throw new ArgumentOutOfRangeException(nameof(distance), distance, "Ray distance must be zero or positive.");
        if (direction == Vector2.Zero)
        {
            var c = OverlapPoint(origin, layerMask);
            return c == null ? default : new RaycastHit2D(c, origin, 0);
        }
        if (!World.HasCurrent) return default;
        var dir = Vector2.Normalize(direction);
        var reg = ColliderRegistry.Of(World.Current);
        Collider2D? best = null;
        float bestT = float.PositiveInfinity;
        for (int i = 0; i < reg.Count; i++)
        {
            var c = reg[i];
            if (!Eligible(c, layerMask)) continue;
            float t = c.IntersectRay(origin, dir, distance);
            if (t < 0 || t > bestT) continue;
            if (t == bestT && best != null && SortingOrderOf(c) < SortingOrderOf(best)) continue;
            best = c;
            bestT = t;
        }
        return best == null ? default : new RaycastHit2D(best, origin + dir * bestT, bestT);
    }

    private static bool Eligible(Collider2D c, int layerMask) =>
        c.isActiveAndEnabled && (layerMask & (1 << c.gameObject.layer)) != 0;

    private static int SortingOrderOf(Collider2D c)
    {
        var sr = c.gameObject.GetComponent<SpriteRenderer>();
        return sr == null ? 0 : sr.sortingOrder;
    }
}
