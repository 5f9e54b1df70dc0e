namespace SlideOut.Engine.UI;

/// <summary>Receives a click: press and release on this object without a drag from the event system.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
