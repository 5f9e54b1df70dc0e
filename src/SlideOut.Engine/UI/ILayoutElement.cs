namespace SlideOut.Engine.UI;

/// <summary>
/// Sizes an element offers to the layout groups: minimum, preferred and flexible per axis. Negative values mean
/// "no opinion"; among components of one object the highest priority with an opinion wins.
/// </summary>
public interface ILayoutElement
{
    float minWidth { get; }
    float preferredWidth { get; }
    float flexibleWidth { get; }
    float minHeight { get; }
    float preferredHeight { get; }
    float flexibleHeight { get; }
    int layoutPriority { get; }
}
