namespace SlideOut.Engine.UI;

/// <summary>Receives the press of the pointer on this object or a child from the event system.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
