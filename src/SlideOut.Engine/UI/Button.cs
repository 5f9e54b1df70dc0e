namespace SlideOut.Engine.UI;

/// <summary>A control that calls its <see cref="onClick"/> listeners when clicked while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    /// <summary>The click listeners; serializable so copies of a template keep them.</summary>
    [Serializable]
    public class ButtonClickedEvent : UIEvent
    {
    }

    public ButtonClickedEvent onClick = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        onClick.Invoke();
    }
}
