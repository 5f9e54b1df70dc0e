namespace SlideOut.Engine.UI;

/// <summary>Receives the pointer moving onto this object from the event system.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
