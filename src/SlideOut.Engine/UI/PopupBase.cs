namespace SlideOut.Engine.UI;

/// <summary>
/// A popup of the <see cref="PopupManager"/>, known by <see cref="id"/>. Shown, it covers its parent (the
/// canvas) with a dimming backdrop that takes every pointer press, pops its <see cref="panel"/> in and calls
/// <see cref="OnShowing"/> with the data it was shown with. Hidden, it pops out and switches itself off.
/// </summary>
public class PopupBase : Component, IKeyHandler
{
    public const string BackdropName = "Backdrop";

    public string id = "";

    /// <summary>The part that pops in and out; the first child other than the backdrop when not set.</summary>
    public RectTransform? panel;

    /// <summary>The control the keyboard's Enter presses while this popup is on top (its main action), or null.</summary>
    public Button? mainControl;

    /// <summary>The control the keyboard's Escape presses while this popup is on top; when null, Escape hides the popup.</summary>
    public Button? closeControl;

    public Color backdropColor = new(0, 0, 0, 0.6f);

    /// <summary>A press on the backdrop hides the popup.</summary>
    public bool hideOnBackdropClick;

    public bool animate = true;

    public float showDuration = 0.3f;
    public float hideDuration = 0.2f;

    private bool _showing;
    private object[] _data = Array.Empty<object>();
    private Image? _backdrop;

    public bool isShowing => _showing;

    /// <summary>The data of the last <see cref="Show"/>.</summary>
    public object[] data => _data;

    public Image? backdrop => _backdrop;

    /// <summary>Raised when the popup has finished hiding.</summary>
    public event Action<PopupBase>? hidden;

    /// <summary>
    /// A key's action while this popup is on top; true uses it up. By default Confirm presses
    /// <see cref="mainControl"/> and Back presses <see cref="closeControl"/>; an unused Back hides the popup. A
    /// popup takes every key either way, so nothing beneath hears one.
    /// </summary>
    public virtual bool OnKeyAction(string action)
    {
        if (action == KeyActions.Confirm)
        {
            Press(mainControl);
            return true;
        }
        if (action == KeyActions.Back && closeControl != null)
        {
            Press(closeControl);
            return true;
        }
        return false;
    }

    /// <summary>Presses <paramref name="control"/> as a click would, only while it can be pressed.</summary>
    protected static void Press(Button? control)
    {
        if (control != null && control.isActiveAndEnabled && control.IsInteractable()) control.onClick.Invoke();
    }

    /// <summary>Called when the popup opens, with the data it was shown with.</summary>
    public virtual void OnShowing(object[] inData)
    {
    }

    /// <summary>Called when the popup starts to hide.</summary>
    public virtual void OnHiding()
    {
    }

    public void Show(params object[]? inData)
    {
        _data = inData ?? Array.Empty<object>();
        _showing = true;
        var rt = gameObject.rectTransform ?? throw new InvalidOperationException($"Popup '{id}' needs a UI object (a RectTransform).");
        rt.Stretch();
        gameObject.SetActive(true);
        transform.SetAsLastSibling();
        EnsureBackdrop();
        var target = PanelOrSelf();
        var anim = Animator(target.gameObject);
        var backdropAnim = Animator(_backdrop!.gameObject);
        anim.ResetToRest();
        backdropAnim.ResetToRest();
        OnShowing(_data);
        if (!animate || !_showing) return;
        anim.Play(UIAnimations.PopIn(showDuration));
        backdropAnim.Play(UIAnimations.FadeIn(showDuration));
    }

    public void Hide(bool immediate = false)
    {
        if (!_showing) return;
        _showing = false;
        OnHiding();
        if (_showing) return;
        var target = PanelOrSelf();
        var anim = Animator(target.gameObject);
        if (immediate || !animate || !gameObject.activeInHierarchy)
        {
            Finish(anim);
            return;
        }
        // The backdrop stops taking presses at once, so what lies below responds while the popup pops out.
        if (_backdrop != null) _backdrop.raycastTarget = false;
        if (_backdrop != null) Animator(_backdrop.gameObject).Play(UIAnimations.FadeOut(hideDuration));
        anim.Play(UIAnimations.PopOut(hideDuration), () => Finish(anim));
    }

    private void Finish(UIAnimation anim)
    {
        if (_showing) return;
        anim.ResetToRest();
        if (_backdrop != null) Animator(_backdrop.gameObject).ResetToRest();
        gameObject.SetActive(false);
        hidden?.Invoke(this);
    }

    private RectTransform PanelOrSelf()
    {
        if (panel != null) return panel;
        foreach (var c in transform.children)
            if (c.gameObject.name != BackdropName && c is RectTransform rt) return panel = rt;
        return gameObject.rectTransform!;
    }

    private static UIAnimation Animator(GameObject go)
    {
        var anim = go.GetComponent<UIAnimation>();
        if (anim != null) return anim;
        anim = go.AddComponent<UIAnimation>();
        anim.CaptureRest();
        return anim;
    }

    private void EnsureBackdrop()
    {
        if (_backdrop == null || _backdrop.destroyed)
        {
            var found = transform.Find(BackdropName);
            var go = found?.gameObject ?? GameObject.CreateUI(BackdropName, transform);
            go.rectTransform!.Stretch();
            go.transform.SetAsFirstSibling();
            _backdrop = go.GetComponent<Image>() ?? go.AddComponent<Image>();
            if (hideOnBackdropClick && go.GetComponent<Button>() == null)
            {
                var b = go.AddComponent<Button>();
                b.transition = Selectable.Transition.None;
                b.scaleWhenPressed = false;
                b.onClick.AddListener(() => Hide());
            }
        }
        _backdrop.color = backdropColor;
        _backdrop.raycastTarget = true;
    }
}
