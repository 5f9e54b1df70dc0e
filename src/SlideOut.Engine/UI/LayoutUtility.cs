/*
 * Settles on one size per axis (0 horizontal, otherwise vertical) for a rectangle by asking the
 * enabled layout elements on its object. The public getters all end in Get, which holds the
 * selection rule. Nothing is cached here, so asking about an object with a LayoutGroup makes that
 * group recollect its children and recalculate on each read.
 */
namespace SlideOut.Engine.UI;

/// <summary>Minimum, preferred and flexible sizes of a rectangle, from the layout elements on its object.</summary>
public static class LayoutUtility
{
    private enum Kind
    {
        Min,
        Preferred,
        Flexible,
    }

    public static float GetMinSize(RectTransform rect, int axis) => Get(rect, axis, Kind.Min, 0);

    /// <summary>The preferred size, never below the minimum.</summary>
    public static float GetPreferredSize(RectTransform rect, int axis) =>
        MathF.Max(Get(rect, axis, Kind.Min, 0), Get(rect, axis, Kind.Preferred, 0));

    public static float GetFlexibleSize(RectTransform rect, int axis) => Get(rect, axis, Kind.Flexible, 0);

    public static float GetMinWidth(RectTransform rect) => GetMinSize(rect, 0);
    public static float GetMinHeight(RectTransform rect) => GetMinSize(rect, 1);
    public static float GetPreferredWidth(RectTransform rect) => GetPreferredSize(rect, 0);
    public static float GetPreferredHeight(RectTransform rect) => GetPreferredSize(rect, 1);
    public static float GetFlexibleWidth(RectTransform rect) => GetFlexibleSize(rect, 0);
    public static float GetFlexibleHeight(RectTransform rect) => GetFlexibleSize(rect, 1);

    private static float Get(RectTransform rect, int axis, Kind kind, float fallback)
    {
        float result = fallback;
        int priority = int.MinValue;
        var comps = rect.gameObject._components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutElement e || !comps[i].enabled || comps[i]._destroyed) continue;
            float v = (kind, axis) switch
            {
                (Kind.Min, 0) => e.minWidth,
                (Kind.Min, _) => e.minHeight,
                (Kind.Preferred, 0) => e.preferredWidth,
                (Kind.Preferred, _) => e.preferredHeight,
                (Kind.Flexible, 0) => e.flexibleWidth,
                _ => e.flexibleHeight,
            };
            // A negative size means no opinion and is dropped before priority counts, so a
            // LayoutElement that sets only minWidth leaves preferredWidth, still -1, to the other
            // components.
            if (v < 0) continue;
            int p = e.layoutPriority;
            // Higher priority wins even with a smaller size: 50 at priority 1 beats 200 at
            // priority 0, in either component order. Equal priorities keep the larger size.
            if (p > priority)
            {
                priority = p;
                result = v;
            }
            else if (p == priority && v > result) result = v;
        }
        return result;
    }
}
