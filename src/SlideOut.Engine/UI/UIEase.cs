namespace SlideOut.Engine.UI;

/// <summary>Easing curves of interface animations (see <see cref="UIEasing.Evaluate"/>).</summary>
public enum UIEase
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InBack,
    OutBack,
}
