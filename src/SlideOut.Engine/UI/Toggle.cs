namespace SlideOut.Engine.UI;

/// <summary>An on/off control: a click flips <see cref="isOn"/>, shows or hides <see cref="graphic"/> and tells the listeners.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    [Serializable]
    public class ToggleEvent : UIEvent<bool>
    {
    }

    [SerializeField]
    private bool _isOn = true;

    /// <summary>Shown while on (for example a check mark).</summary>
    public Graphic? graphic;

    /// <summary>Shown while off, when set (for example a crossed-out icon).</summary>
    public Graphic? offGraphic;

    public ToggleEvent onValueChanged = new();

    public bool isOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        _isOn = value;
        ApplyGraphics();
        if (notify) onValueChanged.Invoke(value);
    }

    private void ApplyGraphics()
    {
        if (graphic != null) graphic.enabled = _isOn;
        if (offGraphic != null) offGraphic.enabled = !_isOn;
    }

    protected internal override void Start()
    {
        base.Start();
        ApplyGraphics();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        isOn = !isOn;
    }
}
