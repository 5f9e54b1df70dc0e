namespace SlideOut.Engine.UI;

/// <summary>Overrides the sizes an object offers to layout groups, or takes it out of the layout.</summary>
public class LayoutElement : Component, ILayoutElement
{
    /// <summary>Layout groups skip this object entirely.</summary>
    public bool ignoreLayout;

    public float minWidth = -1;
    public float minHeight = -1;
    public float preferredWidth = -1;
    public float preferredHeight = -1;
    public float flexibleWidth = -1;
    public float flexibleHeight = -1;

    /// <summary>Wins over the sizes other components of the object offer (which have priority 0).</summary>
    public int layoutPriority = 1;

    float ILayoutElement.minWidth => minWidth;
    float ILayoutElement.minHeight => minHeight;
    float ILayoutElement.preferredWidth => preferredWidth;
    float ILayoutElement.preferredHeight => preferredHeight;
    float ILayoutElement.flexibleWidth => flexibleWidth;
    float ILayoutElement.flexibleHeight => flexibleHeight;
    int ILayoutElement.layoutPriority => layoutPriority;

    internal void AddTo(ref HashCode h)
    {
        h.Add(ignoreLayout);
        h.Add(minWidth);
        h.Add(minHeight);
        h.Add(preferredWidth);
        h.Add(preferredHeight);
        h.Add(flexibleWidth);
        h.Add(flexibleHeight);
        h.Add(layoutPriority);
    }
}
