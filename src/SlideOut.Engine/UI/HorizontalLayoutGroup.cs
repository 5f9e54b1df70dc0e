namespace SlideOut.Engine.UI;

/// <summary>Lays its children out side by side, left to right.</summary>
public class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool isVertical => false;
}
