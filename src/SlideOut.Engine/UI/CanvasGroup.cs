namespace SlideOut.Engine.UI;

/// <summary>Fades a subtree (<see cref="alpha"/>) and switches its interaction and pointer hits on or off.</summary>
public class CanvasGroup : Component
{
    public float alpha = 1f;

    /// <summary>Buttons and toggles below respond only while every group above them is interactable.</summary>
    public bool interactable = true;

    /// <summary>When false, nothing below can be hit by the pointer.</summary>
    public bool blocksRaycasts = true;

    /// <summary>Ignore groups further up for <see cref="interactable"/> and <see cref="blocksRaycasts"/>.</summary>
    public bool ignoreParentGroups;
}
