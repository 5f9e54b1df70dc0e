/*
 * Turns the pointer calls the UI system makes on a component into optional callbacks, and adds
 * press timing. OnPointerDown starts a press, Update watches its length, and OnPointerUp or
 * OnPointerExit ends it through EndPress. The three private fields hold the state of the current
 * press.
 */
using SlideOut.Engine;
using SlideOut.Engine.UI;

namespace SlideOut.Framework;

/// <summary>
/// Forwards a UI element's pointer notices to callbacks, and reports a long press through <see cref="onRepeat"/>.
/// Drop and selection notices are forwarded when the event system delivers them (ours has none yet).
/// </summary>
public sealed class EventListener : Component,
    IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// The component is shared by all who call Get on the same element, so add callbacks with +=; a
    /// plain assignment drops the others.
    /// </summary>
    public Action<PointerEventData>? onClick;
    public Action<PointerEventData>? onEnter;
    public Action<PointerEventData>? onExit;
    public Action<PointerEventData>? onDown;
    public Action<PointerEventData>? onUp;
    public Action<PointerEventData>? onDrag;
    public Action<PointerEventData>? onBeginDrag;
    public Action<PointerEventData>? onEndDrag;
    public Action<PointerEventData>? onDrop;
    public Action<PointerEventData>? onScroll;
    public Action<PointerEventData>? onSelect;
    public Action<PointerEventData>? onDeselect;
    /// <summary>
    /// Gets true once when a press passes the threshold and false when the press ends. A short
    /// press gives false without a true before it.
    /// </summary>
    public Action<bool>? onRepeat;

    /// <summary>Seconds a press must last to count as a long press.</summary>
    public float durationThreshold = 0.05f;

    private bool isPointerDown;
    /// <summary>
    /// Keeps Update from reporting the same press again each frame; the next press resets it.
    /// </summary>
    private bool longPressTriggered;
    private float _timePressStarted;

    /// <summary>
    /// Reuses the element's listener or adds one, so repeated calls do not stack up components.
    /// </summary>
    public static EventListener Get(GameObject element) => element.GetComponent<EventListener>() ?? element.AddComponent<EventListener>();

    protected override void Update()
    {
        // With the default threshold, a press begun at 10.00 s is not reported at 10.04 but is at
        // 10.06.
        if (isPointerDown && !longPressTriggered && Time.realtimeSinceStartup - _timePressStarted > durationThreshold)
        {
            longPressTriggered = true;
            onRepeat?.Invoke(true);
        }
    }

    public void OnPointerClick(PointerEventData eventData) => onClick?.Invoke(eventData);

    public void OnPointerEnter(PointerEventData eventData) => onEnter?.Invoke(eventData);

    public void OnPointerExit(PointerEventData eventData)
    {
        onExit?.Invoke(eventData);
        // Leaving the element ends the press, so a later pointer-up sends no second false.
        EndPress();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        // The press state is set before onDown runs, so the callback already finds a press under
        // way.
        _timePressStarted = Time.realtimeSinceStartup;
        isPointerDown = true;
        longPressTriggered = false;
        onDown?.Invoke(eventData);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        onUp?.Invoke(eventData);
        EndPress();
    }

    private void EndPress()
    {
        // Without this test, a pointer that merely passes over the element would report the end of
        // a press.
        if (isPointerDown) onRepeat?.Invoke(false);
        isPointerDown = false;
    }

    public void OnBeginDrag(PointerEventData eventData) => onBeginDrag?.Invoke(eventData);

    public void OnDrag(PointerEventData eventData) => onDrag?.Invoke(eventData);

    public void OnEndDrag(PointerEventData eventData) => onEndDrag?.Invoke(eventData);

    public void OnDrop(PointerEventData eventData) => onDrop?.Invoke(eventData);

    public void OnScroll(PointerEventData eventData) => onScroll?.Invoke(eventData);

    public void OnSelect(PointerEventData eventData) => onSelect?.Invoke(eventData);

    public void OnDeselect(PointerEventData eventData) => onDeselect?.Invoke(eventData);
}
