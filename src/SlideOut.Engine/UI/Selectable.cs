namespace SlideOut.Engine.UI;

/// <summary>
/// Base of controls the pointer presses: tracks hover and press, tints the target graphic by state (normal,
/// highlighted, pressed, disabled) and shows a pressed look by scaling down while held. A control responds only
/// while it is interactable and every canvas group above it is.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public enum Transition
    {
        None,
        ColorTint,
    }

    [SerializeField]
    private bool _interactable = true;

    /// <summary>The graphic tinted by state; the graphic on the same object when not set.</summary>
    public Graphic? targetGraphic;

    public Transition transition = Transition.ColorTint;

    public Color normalColor = Color.White;
    public Color highlightedColor = new(0.96f, 0.96f, 0.96f, 1f);
    public Color pressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Scale the control down while it is held.</summary>
    public bool scaleWhenPressed = true;

    public float pressedScale = 0.95f;

    private bool _pointerInside;
    private bool _pointerDown;
    private bool _scaled;
    private Vector3 _scaleBeforePress;

    public bool interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (!value) ReleaseLook();
        }
    }

    public bool isPressed => _pointerDown && _pointerInside;

    /// <summary>Interactable itself and under no canvas group that forbids interaction.</summary>
    public bool IsInteractable()
    {
        if (!_interactable) return false;
        for (Transform? t = transform; t != null; t = t._parent)
        {
            var comps = t.gameObject._components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g || !g.enabled) continue;
                if (!g.interactable) return false;
                if (g.ignoreParentGroups) return true;
            }
        }
        return true;
    }

    /// <summary>The tint the target graphic is drawn with now.</summary>
    internal Color CurrentTint
    {
        get
        {
            if (transition != Transition.ColorTint) return Color.White;
            if (!IsInteractable()) return disabledColor;
            if (isPressed) return pressedColor;
            if (_pointerInside) return highlightedColor;
            return normalColor;
        }
    }

    protected internal override void Awake() => LinkTarget();

    /// <summary>Links again at start, for a target assigned after the control was added.</summary>
    protected internal override void Start() => LinkTarget();

    private void LinkTarget()
    {
        targetGraphic ??= GetComponent<Graphic>();
        if (targetGraphic != null) targetGraphic._tintSource = this;
    }

    protected internal override void OnDisable()
    {
        ReleaseLook();
        _pointerDown = false;
        _pointerInside = false;
    }

    private void ReleaseLook()
    {
        if (!_scaled) return;
        _scaled = false;
        transform.localScale = _scaleBeforePress;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (targetGraphic != null) targetGraphic._tintSource = this;
        _pointerDown = true;
        _pointerInside = true;
        if (scaleWhenPressed && IsInteractable() && !_scaled)
        {
            _scaleBeforePress = transform.localScale;
            transform.localScale = _scaleBeforePress * new Vector3(pressedScale, pressedScale, 1f);
            _scaled = true;
        }
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        _pointerDown = false;
        ReleaseLook();
    }

    public virtual void OnPointerEnter(PointerEventData eventData) => _pointerInside = true;

    public virtual void OnPointerExit(PointerEventData eventData) => _pointerInside = false;
}
