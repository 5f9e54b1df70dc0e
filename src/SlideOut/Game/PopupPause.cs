using SlideOut.Engine.UI;

namespace SlideOut.Game;

/// <summary>The pause popup: a plain popup; its controls are bound in the scene.</summary>
public class PopupPause : PopupBase
{
    public const string PopupId = "pause";
}
