namespace SlideOut.Engine.UI;

/// <summary>
/// One screen of the <see cref="ScreenManager"/>, known by <see cref="id"/>. The manager calls
/// <see cref="Initialize"/> once at start-up, <see cref="Show"/> each time the screen is switched to (the object
/// is already active then) and <see cref="Hide"/> when another takes over. Subclasses that override them call the
/// base at the end, which runs the transition: a slide (forward from the right, back from the left), a fade or
/// none; immediate switches skip it. Named clips of a <see cref="UIAnimation"/> on the screen replace the
/// built-in transitions when set.
/// </summary>
public class ScreenBase : Component, IKeyHandler
{
    public enum TransitionKind
    {
        None,
        Fade,
        Slide,
    }

    public string id = "";

    /// <summary>The screen <see cref="ScreenManager.Back"/> returns to from this one; empty returns to the screen shown before.</summary>
    public string backScreenId = "";

    public TransitionKind transition = TransitionKind.Slide;

    public float transitionDuration = 0.3f;

    /// <summary>Clip names on this object's <see cref="UIAnimation"/>; empty uses the built-in transition.</summary>
    public string showClip = "", hideClip = "", showBackClip = "", hideBackClip = "";

    private bool _showing;

    /// <summary>The screen manager this screen is registered with.</summary>
    public ScreenManager? manager { get; internal set; }

    /// <summary>Goes back one screen, as Escape does: what every back control calls.</summary>
    public void GoBack() => manager?.Back();

    public bool isShowing => _showing;

    /// <summary>
    /// A key's action while this screen is current and no popup is up; true uses it up. Unused, Back goes back
    /// one screen (<see cref="ScreenManager.Back"/>).
    /// </summary>
    public virtual bool OnKeyAction(string action) => false;

    /// <summary>Once, when the screen manager starts.</summary>
    public virtual void Initialize()
    {
    }

    /// <summary>Runs the show transition; the screen is active and on top of its siblings.</summary>
    public virtual void Show(bool back, bool immediate)
    {
        _showing = true;
        if (!gameObject.activeSelf) gameObject.SetActive(true);
        transform.SetAsLastSibling();
        OnShow(back);
        var anim = Animator();
        anim.ResetToRest();
        if (immediate || transition == TransitionKind.None && ClipName(true, back).Length == 0) return;
        anim.Play(Clip(anim, true, back));
    }

    /// <summary>Runs the hide transition, then switches the screen off.</summary>
    public virtual void Hide(bool back, bool immediate)
    {
        _showing = false;
        OnHide(back);
        var anim = Animator();
        if (immediate || !gameObject.activeInHierarchy || transition == TransitionKind.None && ClipName(false, back).Length == 0)
        {
            anim.ResetToRest();
            gameObject.SetActive(false);
            return;
        }
        anim.Play(Clip(anim, false, back), () =>
        {
            anim.ResetToRest();
            // Shown again while the hide ran: stay.
            if (!_showing) gameObject.SetActive(false);
        });
    }

    /// <summary>Called at the start of every show, before the transition.</summary>
    protected virtual void OnShow(bool back)
    {
    }

    /// <summary>Called at the start of every hide, before the transition.</summary>
    protected virtual void OnHide(bool back)
    {
    }

    private UIAnimation Animator()
    {
        var anim = GetComponent<UIAnimation>();
        if (anim == null)
        {
            anim = gameObject.AddComponent<UIAnimation>();
            anim.CaptureRest();
        }
        return anim;
    }

    private string ClipName(bool show, bool back) => show ? (back && showBackClip.Length > 0 ? showBackClip : showClip) : (back && hideBackClip.Length > 0 ? hideBackClip : hideClip);

    private UIAnimationClip Clip(UIAnimation anim, bool show, bool back)
    {
        var named = ClipName(show, back);
        if (named.Length > 0) return anim.GetClip(named) ?? throw new InvalidOperationException($"Screen '{id}' has no animation called '{named}'.");
        float d = transitionDuration;
        if (transition == TransitionKind.Fade) return show ? UIAnimations.FadeIn(d) : UIAnimations.FadeOut(d);
        float width = gameObject.rectTransform?.size.X ?? 1080f;
        if (show) return back ? UIAnimations.SlideInFromLeft(width, d) : UIAnimations.SlideInFromRight(width, d);
        return back ? UIAnimations.SlideOutToRight(width, d) : UIAnimations.SlideOutToLeft(width, d);
    }
}
