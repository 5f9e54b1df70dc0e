namespace SlideOut.Engine.UI;

/// <summary>Receives each movement of a drag from the event system.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
