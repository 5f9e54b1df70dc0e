namespace SlideOut.Engine;

/// <summary>
/// A rectangle placed inside its parent's rectangle by anchors (fractions of the parent), a pivot (fraction of
/// itself), an anchored position (pivot offset from the anchor reference point) and a size delta (size beyond
/// the anchors' span). Its local position is derived from these, so the two never disagree.
/// </summary>
public class RectTransform : Transform
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100, 100);
    public float localZ;

    /// <summary>The parent's rectangle in the parent's local space (zero at its pivot), or an empty one.</summary>
    private Rect ParentRect => _parent is RectTransform p ? p.rect : default;

    /// <summary>This rectangle in its own local space: the pivot is at (0, 0).</summary>
    public Rect rect
    {
        get
        {
            var s = size;
            return new Rect(-pivot.X * s.X, -pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>Width and height: the anchors' span in the parent plus <see cref="sizeDelta"/>.</summary>
    public Vector2 size
    {
        get
        {
            var pr = ParentRect;
            return new Vector2((anchorMax.X - anchorMin.X) * pr.width + sizeDelta.X, (anchorMax.Y - anchorMin.Y) * pr.height + sizeDelta.Y);
        }
    }

    public override Vector3 localPosition
    {
        get
        {
            var pr = ParentRect;
            float ax0 = pr.x + anchorMin.X * pr.width, ax1 = pr.x + anchorMax.X * pr.width;
            float ay0 = pr.y + anchorMin.Y * pr.height, ay1 = pr.y + anchorMax.Y * pr.height;
            return new Vector3(ax0 + (ax1 - ax0) * pivot.X + anchoredPosition.X, ay0 + (ay1 - ay0) * pivot.Y + anchoredPosition.Y, localZ);
        }
        set
        {
            var current = localPosition;
            anchoredPosition += new Vector2(value.X - current.X, value.Y - current.Y);
            localZ = value.Z;
        }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var max = offsetMax;
            SetOffsets(value, max);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var min = offsetMin;
            SetOffsets(min, value);
        }
    }

    private void SetOffsets(Vector2 min, Vector2 max)
    {
        sizeDelta = max - min;
        anchoredPosition = min + sizeDelta * pivot;
    }

    /// <summary>Sets the size along one axis (0 = horizontal, 1 = vertical), whatever the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float value)
    {
        var pr = ParentRect;
        if (axis == 0) sizeDelta.X = value - (anchorMax.X - anchorMin.X) * pr.width;
        else sizeDelta.Y = value - (anchorMax.Y - anchorMin.Y) * pr.height;
    }

    /// <summary>Stretches over the whole parent with the given margins (left, bottom, right, top).</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        SetOffsets(new Vector2(left, bottom), new Vector2(-right, -top));
    }

    /// <summary>The four corners in world space, counter-clockwise from the lower left.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var r = rect;
        corners[0] = TransformPoint(new Vector3(r.xMin, r.yMin, 0));
        corners[1] = TransformPoint(new Vector3(r.xMin, r.yMax, 0));
        corners[2] = TransformPoint(new Vector3(r.xMax, r.yMax, 0));
        corners[3] = TransformPoint(new Vector3(r.xMax, r.yMin, 0));
    }

    /// <summary>The axis-aligned world rectangle (rotation ignored).</summary>
    public Rect WorldRect
    {
        get
        {
            var r = rect;
            var a = TransformPoint(new Vector3(r.xMin, r.yMin, 0));
            var b = TransformPoint(new Vector3(r.xMax, r.yMax, 0));
            return Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        }
    }

    internal void CopyRectFrom(RectTransform src)
    {
        anchorMin = src.anchorMin;
        anchorMax = src.anchorMax;
        pivot = src.pivot;
        anchoredPosition = src.anchoredPosition;
        sizeDelta = src.sizeDelta;
        localZ = src.localZ;
    }
}
