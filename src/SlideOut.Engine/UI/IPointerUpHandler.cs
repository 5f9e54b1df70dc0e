namespace SlideOut.Engine.UI;

/// <summary>Receives the release of a press that began on this object from the event system.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
