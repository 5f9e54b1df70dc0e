/*
 * Looks up the block's rectangle and image on first use and keeps them in the fields; a field
 * already set is used as is, a missing part throws.
 */
using SlideOut.Engine;
using SlideOut.Engine.UI;

namespace SlideOut.UI;

/// <summary>One block's picture in a level item's small board.</summary>
public class BlockLevelShow : Component
{
    public RectTransform? rect;
    public Image? image;

    public RectTransform GetRect => rect ??= gameObject.rectTransform ?? throw new InvalidOperationException($"Block picture '{name}' needs a UI object.");

    public Image GetImage => image ??= GetComponent<Image>() ?? throw new InvalidOperationException($"Block picture '{name}' has no image.");
}
