namespace SlideOut.Engine.UI;

/// <summary>Receives the scroll wheel over this object from the event system.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}
