namespace SlideOut.Engine.UI;

/// <summary>Lays its children out one below the other, top to bottom.</summary>
public class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool isVertical => true;
}
