namespace SlideOut.Engine.UI;

/// <summary>
/// Routes the pointer to the interface: once per frame, before components update, it finds the topmost graphic
/// under the pointer (highest canvas sorting order, then the one drawn last) and sends press, release, click,
/// drag, enter/exit and scroll notices. A notice goes to the nearest object, from the hit upwards, that has a
/// handler for it, and there to every enabled handler component of that object. A click needs the release over
/// the object that took the press and no drag in between. One event system exists per world.
/// </summary>
public sealed class EventSystem
{
    private readonly UiState _state;
    private readonly PointerEventData _data = new();
    private Vector2 _lastPosition;
    private bool _held;
    private GameObject? _hovered;

    internal EventSystem(UiState state)
    {
        _state = state;
    }

    /// <summary>The event system of the current world.</summary>
    public static EventSystem current => UiState.Current.Events;

    /// <summary>Whether the pointer is over an interface element that takes pointer hits (game input ignores such presses).</summary>
    public static bool IsPointerOverUI() => World.HasCurrent && current.IsPointerOverGameObject();

    public bool IsPointerOverGameObject() => RaycastGraphic(PointerPosition) != null;

    /// <summary>Pixels the pointer must move from the press before a drag starts (10 at 96 dpi, more on dense screens).</summary>
    public float pixelDragThreshold => 10f * MathF.Max(1f, Screen.dpi / 96f);

    /// <summary>The press under way, if any.</summary>
    public PointerEventData pointer => _data;

    private static Vector2 PointerPosition
    {
        get
        {
            var p = Input.mousePosition;
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>The topmost pointer target at a screen point (lower-left pixels).</summary>
    public Graphic? RaycastGraphic(Vector2 screen)
    {
        Graphic? best = null;
        int bestOrder = int.MinValue;
        var canvases = _state.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.sortingOrder < bestOrder) continue;
            var hit = c.Raycast(screen);
            if (hit == null) continue;
            best = hit;
            bestOrder = c.sortingOrder;
        }
        return best;
    }

    public GameObject? RaycastObject(Vector2 screen) => RaycastGraphic(screen)?.gameObject;

    internal void Process()
    {
        var pos = PointerPosition;
        bool down = Input.GetMouseButtonDown(0);
        bool up = Input.GetMouseButtonUp(0);
        var scroll = Input.mouseScrollDelta;
        bool moved = pos != _lastPosition;
        var e = _data;
        e.Reset();
        e.delta = pos - _lastPosition;
        e.position = pos;
        e.scrollDelta = scroll;
        _lastPosition = pos;

        GameObject? over = null;
        bool cast = down || up || moved || scroll != Vector2.Zero;
        if (cast)
        {
            over = RaycastObject(pos);
            e.pointerCurrentRaycast = over;
            UpdateHover(over);
        }

        if (down) Press(over);
        if (_held && !down && Input.GetMouseButton(0)) Move();
        if (up && _held) Release(over);
        if (scroll != Vector2.Zero && over != null)
        {
            var target = EventRouting.FindHandler<IScrollHandler>(over);
            if (target != null) EventRouting.Send<IScrollHandler>(target, e, static (h, d) => h.OnScroll(d));
        }
    }

    private void UpdateHover(GameObject? over)
    {
        var target = over == null ? null : EventRouting.FindHandler<IPointerEnterHandler>(over) ?? EventRouting.FindHandler<IPointerExitHandler>(over);
        if (target == _hovered) return;
        var e = _data;
        if (_hovered != null && !_hovered.destroyed) EventRouting.Send<IPointerExitHandler>(_hovered, e, static (h, d) => h.OnPointerExit(d));
        _hovered = target;
        e.pointerEnter = target;
        if (target != null) EventRouting.Send<IPointerEnterHandler>(target, e, static (h, d) => h.OnPointerEnter(d));
    }

    private void Press(GameObject? over)
    {
        var e = _data;
        if (_held && e.dragging && e.pointerDrag != null) EventRouting.Send<IEndDragHandler>(e.pointerDrag, e, static (h, d) => h.OnEndDrag(d));
        _held = true;
        e.pressPosition = e.position;
        e.delta = Vector2.Zero;
        e.dragging = false;
        e.eligibleForClick = true;
        e.rawPointerPress = over;
        e.pointerPress = null;
        e.pointerDrag = null;
        if (over == null) return;
        var pressTarget = EventRouting.FindHandler<IPointerDownHandler>(over);
        if (pressTarget != null) EventRouting.Send<IPointerDownHandler>(pressTarget, e, static (h, d) => h.OnPointerDown(d));
        e.pointerPress = pressTarget ?? EventRouting.FindHandler<IPointerClickHandler>(over);
        e.pointerDrag = EventRouting.FindHandler<IDragHandler>(over);
        if (e.pointerDrag != null) EventRouting.Send<IInitializePotentialDragHandler>(e.pointerDrag, e, static (h, d) => h.OnInitializePotentialDrag(d));
    }

    private void Move()
    {
        var e = _data;
        var dragTarget = e.pointerDrag;
        if (dragTarget == null || dragTarget.destroyed) return;
        if (!e.dragging)
        {
            if (e.useDragThreshold && (e.position - e.pressPosition).Length() < pixelDragThreshold) return;
            e.dragging = true;
            EventRouting.Send<IBeginDragHandler>(dragTarget, e, static (h, d) => h.OnBeginDrag(d));
            // A drag is never a click; a press held by another object is let go.
            e.eligibleForClick = false;
            if (e.pointerPress != null && e.pointerPress != dragTarget)
            {
                EventRouting.Send<IPointerUpHandler>(e.pointerPress, e, static (h, d) => h.OnPointerUp(d));
                e.pointerPress = null;
            }
        }
        if (e.delta != Vector2.Zero || e.position != e.pressPosition) EventRouting.Send<IDragHandler>(dragTarget, e, static (h, d) => h.OnDrag(d));
    }

    private void Release(GameObject? over)
    {
        var e = _data;
        _held = false;
        // A last movement in the frame of the release still moves the drag.
        if (e.dragging && e.pointerDrag != null && e.delta != Vector2.Zero) EventRouting.Send<IDragHandler>(e.pointerDrag, e, static (h, d) => h.OnDrag(d));
        var press = e.pointerPress;
        if (press != null && !press.destroyed)
        {
            EventRouting.Send<IPointerUpHandler>(press, e, static (h, d) => h.OnPointerUp(d));
            var clickTarget = over == null ? null : EventRouting.FindHandler<IPointerClickHandler>(over);
            if (e.eligibleForClick && clickTarget == press && press.activeInHierarchy)
            {
                e.clickCount++;
                e.clickTime = Time.unscaledTime;
                EventRouting.Send<IPointerClickHandler>(press, e, static (h, d) => h.OnPointerClick(d));
            }
        }
        if (e.dragging && e.pointerDrag != null && !e.pointerDrag.destroyed)
            EventRouting.Send<IEndDragHandler>(e.pointerDrag, e, static (h, d) => h.OnEndDrag(d));
        e.dragging = false;
        e.pointerPress = null;
        e.pointerDrag = null;
        e.rawPointerPress = null;
        e.eligibleForClick = false;
    }
}
