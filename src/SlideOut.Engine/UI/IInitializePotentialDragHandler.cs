namespace SlideOut.Engine.UI;

/// <summary>Receives a press that may become a drag (before the threshold is passed) from the event system.</summary>
public interface IInitializePotentialDragHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
