using SlideOut.Engine;

namespace SlideOut.UI;

/// <summary>Where a rectangle sits in its parent: anchors, pivot, position and size, taken from or put onto a <see cref="RectTransform"/>.</summary>
public readonly record struct UiPlacement(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 Size)
{
    private static readonly Vector2 Middle = new(0.5f, 0.5f);

    /// <summary>A rectangle of <paramref name="size"/> centred at <paramref name="position"/> from the point <paramref name="anchor"/> of its parent.</summary>
    public static UiPlacement At(Vector2 anchor, Vector2 position, Vector2 size) => new(anchor, anchor, Middle, position, size);

    /// <summary>A rectangle of <paramref name="size"/> centred at <paramref name="position"/> from its parent's middle.</summary>
    public static UiPlacement Centred(Vector2 position, Vector2 size) => At(Middle, position, size);

    /// <summary>The placement <paramref name="rt"/> has now.</summary>
    public static UiPlacement Of(RectTransform rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        return new(rt.anchorMin, rt.anchorMax, rt.pivot, rt.anchoredPosition, rt.sizeDelta);
    }

    /// <summary>The same rectangle moved by <paramref name="offset"/>.</summary>
    public UiPlacement Moved(Vector2 offset) => this with { Position = Position + offset };

    public void ApplyTo(RectTransform rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        rt.anchorMin = AnchorMin;
        rt.anchorMax = AnchorMax;
        rt.pivot = Pivot;
        rt.anchoredPosition = Position;
        rt.sizeDelta = Size;
    }
}
