namespace SlideOut.Engine.UI;

/// <summary>Receives the pointer leaving this object from the event system.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}
