namespace SlideOut.Engine.UI;

/// <summary>The pointer as the event system reports it to handlers. Positions are screen pixels, lower-left origin.</summary>
public sealed class PointerEventData
{
    public Vector2 position;

    /// <summary>Movement since the last frame.</summary>
    public Vector2 delta;

    public Vector2 pressPosition;

    public Vector2 scrollDelta;

    /// <summary>0 = primary.</summary>
    public int button;

    /// <summary>The object that received the press (the nearest handler above the hit), if any.</summary>
    public GameObject? pointerPress;

    /// <summary>The object actually hit when the press began.</summary>
    public GameObject? rawPointerPress;

    /// <summary>The object that receives the drag notices of this press.</summary>
    public GameObject? pointerDrag;

    /// <summary>The object under the pointer now.</summary>
    public GameObject? pointerEnter;

    public GameObject? pointerCurrentRaycast;

    public bool dragging;

    /// <summary>Cleared when a drag starts, so the release is not a click.</summary>
    public bool eligibleForClick;

    public bool useDragThreshold = true;

    public int clickCount;

    public float clickTime;

    public bool used { get; private set; }

    public void Use() => used = true;

    internal void Reset() => used = false;

    public bool IsPointerMoving() => delta.LengthSquared() > 0;
}
