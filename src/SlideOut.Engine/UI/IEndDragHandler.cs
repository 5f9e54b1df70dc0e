namespace SlideOut.Engine.UI;

/// <summary>Receives the release that ends a drag from the event system.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
