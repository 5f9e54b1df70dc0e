namespace SlideOut.Engine.UI;

/// <summary>
/// Placement of one node while walking a canvas: where its local origin lies in screen space, its scale per
/// axis, and (for rectangles) its size and pivot. Walking down computes each child from its parent in constant
/// time, instead of re-walking the chain for every node. Rotation is not applied to interface elements.
/// </summary>
internal readonly struct UiFrame
{
    public readonly Vector2 Origin;
    public readonly Vector2 Scale;
    public readonly Vector2 Size;
    public readonly Vector2 Pivot;

    public UiFrame(Vector2 origin, Vector2 scale, Vector2 size, Vector2 pivot)
    {
        Origin = origin;
        Scale = scale;
        Size = size;
        Pivot = pivot;
    }

    /// <summary>The frame of a canvas root or any transform, computed the slow way through the transform chain.</summary>
    public static UiFrame Of(Transform t)
    {
        var p = t.position;
        var s = t.lossyScale;
        if (t is RectTransform rt) return new UiFrame(new Vector2(p.X, p.Y), new Vector2(s.X, s.Y), rt.size, rt.pivot);
        return new UiFrame(new Vector2(p.X, p.Y), new Vector2(s.X, s.Y), Vector2.Zero, Vector2.Zero);
    }

    public UiFrame Child(Transform child)
    {
        var ls = child.localScale;
        var scale = Scale * new Vector2(ls.X, ls.Y);
        if (child is RectTransform rt)
        {
            var ps = Size;
            float px = -Pivot.X * ps.X, py = -Pivot.Y * ps.Y;
            float ax0 = px + rt.anchorMin.X * ps.X, ax1 = px + rt.anchorMax.X * ps.X;
            float ay0 = py + rt.anchorMin.Y * ps.Y, ay1 = py + rt.anchorMax.Y * ps.Y;
            var size = new Vector2(ax1 - ax0 + rt.sizeDelta.X, ay1 - ay0 + rt.sizeDelta.Y);
            var local = new Vector2(ax0 + (ax1 - ax0) * rt.pivot.X + rt.anchoredPosition.X, ay0 + (ay1 - ay0) * rt.pivot.Y + rt.anchoredPosition.Y);
            return new UiFrame(Origin + Scale * local, scale, size, rt.pivot);
        }
        var lp = child.localPosition;
        return new UiFrame(Origin + Scale * new Vector2(lp.X, lp.Y), scale, Vector2.Zero, Vector2.Zero);
    }

    /// <summary>The same placement moved by <paramref name="by"/> screen pixels.</summary>
    public UiFrame Shifted(Vector2 by) => new(Origin + by, Scale, Size, Pivot);

    /// <summary>The node's rectangle in screen space (lower-left origin).</summary>
    public Rect ScreenRect
    {
        get
        {
            float x0 = Origin.X - Pivot.X * Size.X * Scale.X, y0 = Origin.Y - Pivot.Y * Size.Y * Scale.Y;
            float x1 = x0 + Size.X * Scale.X, y1 = y0 + Size.Y * Scale.Y;
            return Rect.MinMax(MathF.Min(x0, x1), MathF.Min(y0, y1), MathF.Max(x0, x1), MathF.Max(y0, y1));
        }
    }

    /// <summary>Screen pixels per canvas unit (the vertical scale, which also sizes text).</summary>
    public float PixelsPerUnit => MathF.Abs(Scale.Y);
}
