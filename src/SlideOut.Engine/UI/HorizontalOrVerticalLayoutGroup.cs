/*
 * Shares one algorithm between rows and columns; the subclass only answers isVertical.
 * GetChildSizes supplies the size wishes of each child to both passes, so measuring and placing
 * agree. CalculateLayoutInput adds these up along the stacking axis and takes the largest across
 * it. SetLayoutAlongAxis repeats that measurement first, then divides the rectangle's actual size
 * among the children.
 */
namespace SlideOut.Engine.UI;

/// <summary>
/// Lays children out in a row or a column with <see cref="spacing"/>. Controlled axes give each child a size
/// between its minimum and preferred size and share the surplus by flexible size (forced expansion counts as a
/// flexible size of 1); uncontrolled axes keep the child's size and only place it.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing;

    public bool childForceExpandWidth = true;
    public bool childForceExpandHeight = true;
    public bool childControlWidth = true;
    public bool childControlHeight = true;

    /// <summary>
    /// Combined by XOR with the axis being handled: the result is true for the height of a row and
    /// the width of a column, the axis across the stacking direction.
    /// </summary>
    protected abstract bool isVertical { get; }

    protected override void AddSettings(ref HashCode h)
    {
        h.Add(spacing);
        h.Add(childForceExpandWidth);
        h.Add(childForceExpandHeight);
        h.Add(childControlWidth);
        h.Add(childControlHeight);
    }

    /// <summary>
    /// An uncontrolled child reports its current size as both minimum and preferred. Forced
    /// expansion still makes it flexible, so its slot can grow while the child itself keeps its
    /// size.
    /// </summary>
    private void GetChildSizes(RectTransform child, int axis, bool control, bool forceExpand, out float min, out float preferred, out float flexible)
    {
        if (!control)
        {
            min = child.size[axis];
            preferred = min;
            flexible = 0;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        if (forceExpand) flexible = MathF.Max(flexible, 1);
    }

    protected override void CalculateLayoutInput(int axis)
    {
        float combinedPadding = axis == 0 ? padding.horizontal : padding.vertical;
        bool control = axis == 0 ? childControlWidth : childControlHeight;
        bool expand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        float totalMin = combinedPadding, totalPreferred = combinedPadding, totalFlexible = 0;
        bool alongOther = isVertical ^ (axis == 1);
        var children = rectChildren;
        for (int i = 0; i < children.Count; i++)
        {
            GetChildSizes(children[i], axis, control, expand, out float min, out float preferred, out float flexible);
            if (alongOther)
            {
                // Across the stack the children overlap in extent, so the largest one decides
                // instead of the sum.
                totalMin = MathF.Max(min + combinedPadding, totalMin);
                totalPreferred = MathF.Max(preferred + combinedPadding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + spacing;
                totalPreferred += preferred + spacing;
                totalFlexible += flexible;
            }
        }
        // The loop adds a gap after each child; the last one is removed here, so three children of
        // 50 with spacing 10 need 170, not 180.
        if (!alongOther && children.Count > 0)
        {
            totalMin -= spacing;
            totalPreferred -= spacing;
        }
        // Keeps preferred at or above minimum, which the interpolation in SetLayoutAlongAxis
        // relies on.
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    protected override void SetLayoutAlongAxis(int axis)
    {
        // Refreshes the totals that the stacking branch below reads back.
        CalculateLayoutInput(axis);
        float size = rectTransform.size[axis];
        bool control = axis == 0 ? childControlWidth : childControlHeight;
        bool expand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        float alignment = GetAlignmentOnAxis(axis);
        bool alongOther = isVertical ^ (axis == 1);
        var children = rectChildren;
        if (alongOther)
        {
            float inner = size - (axis == 0 ? padding.horizontal : padding.vertical);
            for (int i = 0; i < children.Count; i++)
            {
                var child = children[i];
                GetChildSizes(child, axis, control, expand, out float min, out float preferred, out float flexible);
                // A flexible child fills the inner size, others stop at their preferred size, and
                // none goes below its minimum. With 200 inside, minimum 50 and preferred 120, the
                // result is 120, or 200 if flexible. Both upper bounds are raised to the minimum
                // because Math.Clamp throws when the bounds cross.
                float required = Math.Clamp(inner, min, flexible > 0 ? MathF.Max(size, min) : MathF.Max(preferred, min));
                float start = GetStartOffset(axis, required);
                if (control) SetChildAlongAxis(child, axis, start, required);
                else SetChildAlongAxis(child, axis, start + (required - child.size[axis]) * alignment);
            }
            return;
        }
        float pos = axis == 0 ? padding.left : padding.top;
        float totalPreferred = GetTotalPreferredSize(axis), totalMin = GetTotalMinSize(axis), totalFlexible = GetTotalFlexibleSize(axis);
        float itemFlexibleMultiplier = 0;
        float surplus = size - totalPreferred;
        if (surplus > 0)
        {
            // With nobody to take the surplus, the whole block is aligned instead. Otherwise it is
            // shared per unit of flexibility: 90 over a total of 3 gives 30 per unit, so a child
            // with flexible 2 gains 60.
            if (totalFlexible == 0) pos = GetStartOffset(axis, totalPreferred - (axis == 0 ? padding.horizontal : padding.vertical));
            else itemFlexibleMultiplier = surplus / totalFlexible;
        }
        // How far the children grow from minimum to preferred: totals of 100 and 300 in a size of
        // 200 give 0.5. Below the total minimum it stays 0 and the children run past the
        // rectangle. Equal totals skip the division by zero.
        float minMaxLerp = totalMin != totalPreferred ? Math.Clamp((size - totalMin) / (totalPreferred - totalMin), 0f, 1f) : 0f;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            GetChildSizes(child, axis, control, expand, out float min, out float preferred, out float flexible);
            float childSize = min + (preferred - min) * minMaxLerp + flexible * itemFlexibleMultiplier;
            if (control) SetChildAlongAxis(child, axis, pos, childSize);
            else SetChildAlongAxis(child, axis, pos + (childSize - child.size[axis]) * alignment);
            // Advances by the slot, not by the child's own size, so uncontrolled children stay
            // evenly distributed when their slots expand.
            pos += childSize + spacing;
        }
    }
}
