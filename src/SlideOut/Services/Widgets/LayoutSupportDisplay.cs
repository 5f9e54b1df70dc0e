using SlideOut.Engine;
using SlideOut.Engine.UI;

namespace SlideOut.Services.Widgets;

/// <summary>
/// Applies one of four sets of layout values to a layout component, chosen by the screen's aspect ratio
/// (<see cref="RatioResolution"/>): above 2 the tall set, exactly 2 the 2:1 set, above 1.5 the normal phone set,
/// otherwise the tablet set. A set left at its defaults leaves the component alone.
/// </summary>
public class LayoutSupportDisplay : Component, IWindowChangeAction
{
    public LayoutSupportType layoutSupportType;
    public RectTransform? rectTarget;
    public LayoutValue layoutNormalRatio = new();
    public LayoutValue layoutLarge2Ratio = new();
    public LayoutValue layoutEqual2Ratio = new();
    public LayoutValue layoutTabletRatio = new();
    public HorizontalOrVerticalLayoutValue layoutGroupNormalRatio = new();
    public HorizontalOrVerticalLayoutValue layoutGroupLarge2Ratio = new();
    public HorizontalOrVerticalLayoutValue layoutGroupEqual2Ratio = new();
    public HorizontalOrVerticalLayoutValue layoutGroupTabletRatio = new();
    public GridLayoutGroupValue gridLayoutGroupNormalRatio = new();
    public GridLayoutGroupValue gridLayoutGroupLarge2Ratio = new();
    public GridLayoutGroupValue gridLayoutGroupEqual2Ratio = new();
    public GridLayoutGroupValue gridLayoutGroupTabletRatio = new();
    public bool isUpdate;

    /// <summary>The four aspect classes, in the order of the value sets' names.</summary>
    public enum RatioClass
    {
        Normal,
        Large2,
        Equal2,
        Tablet,
    }

    protected override void Start()
    {
        MultipleWindow.instance?.AddWindowChange(this);
        SetUp();
    }

    protected override void Update()
    {
        if (isUpdate) SetUp();
    }

    public void WindowChangeStart() => SetUp();

    public void WindowChangeUpdate()
    {
    }

    /// <summary>The class of aspect ratio <paramref name="ratio"/>.</summary>
    public static RatioClass Classify(float ratio) =>
        ratio > 2f ? RatioClass.Large2 : ratio == 2f ? RatioClass.Equal2 : ratio > 1.5f ? RatioClass.Normal : RatioClass.Tablet;

    /// <summary>The class of the screen now.</summary>
    public static RatioClass Current => Classify(RatioResolution.GetResolution());

    /// <summary>Applies the value set of the screen's aspect class to the component of this kind.</summary>
    public void SetUp()
    {
        var which = Current;
        switch (layoutSupportType)
        {
            case LayoutSupportType.HorizontalOrVerticalLayoutGroup:
                Apply(GetComponent<HorizontalOrVerticalLayoutGroup>(), Pick(which, layoutGroupNormalRatio, layoutGroupLarge2Ratio, layoutGroupEqual2Ratio, layoutGroupTabletRatio));
                break;
            case LayoutSupportType.GirdLayOutGroup:
                Apply(GetComponent<GridLayoutGroup>(), Pick(which, gridLayoutGroupNormalRatio, gridLayoutGroupLarge2Ratio, gridLayoutGroupEqual2Ratio, gridLayoutGroupTabletRatio));
                break;
            default:
                Apply(GetComponent<LayoutElement>(), Pick(which, layoutNormalRatio, layoutLarge2Ratio, layoutEqual2Ratio, layoutTabletRatio));
                break;
        }
    }

    private static T Pick<T>(RatioClass which, T normal, T large2, T equal2, T tablet) => which switch
    {
        RatioClass.Large2 => large2,
        RatioClass.Equal2 => equal2,
        RatioClass.Normal => normal,
        _ => tablet,
    };

    private void Apply(LayoutElement? element, LayoutValue v)
    {
        if (element == null || v.useDefaultValue) return;
        if (v.useRateRect)
        {
            isUpdate = true;
            if (rectTarget == null) return;
            var size = rectTarget.rect.size;
            // A ratio of 0 keeps the target's own size rather than dividing by nothing.
            element.minHeight = v.minHeight == 0 ? size.Y : size.Y / v.minHeight;
            element.minWidth = v.minWidth == 0 ? size.X : size.X / v.minWidth;
        }
        else
        {
            element.minHeight = v.minHeight;
            element.minWidth = v.minWidth;
        }
    }

    private static void Apply(HorizontalOrVerticalLayoutGroup? group, HorizontalOrVerticalLayoutValue v)
    {
        if (group == null || v.useDefaultValue) return;
        SetPadding(group.padding, v.left, v.right, v.top, v.bottom);
        if (group.spacing != v.spacing) group.spacing = v.spacing;
    }

    private static void Apply(GridLayoutGroup? grid, GridLayoutGroupValue v)
    {
        if (grid == null || v.useDefaultValue) return;
        SetPadding(grid.padding, v.left, v.right, v.top, v.bottom);
        if (grid.spacing != v.spacing) grid.spacing = v.spacing;
        if (grid.cellSize != v.cellsize) grid.cellSize = v.cellsize;
    }

    private static void SetPadding(RectOffset padding, int left, int right, int top, int bottom)
    {
        padding.left = left;
        padding.right = right;
        padding.top = top;
        padding.bottom = bottom;
    }
}
