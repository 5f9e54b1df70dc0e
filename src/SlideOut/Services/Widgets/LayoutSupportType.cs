namespace SlideOut.Services.Widgets;

/// <summary>Which layout component a <see cref="LayoutSupportDisplay"/> sets.</summary>
public enum LayoutSupportType
{
    LayoutElement = 0,
    HorizontalOrVerticalLayoutGroup = 1,
    GirdLayOutGroup = 2,
}
