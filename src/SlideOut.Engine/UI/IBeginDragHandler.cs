namespace SlideOut.Engine.UI;

/// <summary>Receives the start of a drag (the pointer moved past the drag threshold) from the event system.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
