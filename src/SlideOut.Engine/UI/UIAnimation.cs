namespace SlideOut.Engine.UI;

/// <summary>
/// Plays named animations (<see cref="UIAnimationClip"/>) on its object: scale and anchored position relative to
/// the resting values captured at the first play, and opacity through a canvas group (added when needed). One
/// clip plays at a time; playing another replaces it.
/// </summary>
public class UIAnimation : Component
{
    public List<UIAnimationClip> clips = new();

    /// <summary>A clip played each time the object is switched on (for example a star popping in).</summary>
    public string playOnEnable = "";

    private UIAnimationClip? _current;
    private Action? _onComplete;
    private float _time;
    private bool _hasRest;
    private Vector3 _restScale;
    private Vector2 _restPosition;
    private float _restAlpha = 1f;

    public bool IsPlaying => _current != null;

    public string? currentClip => _current?.name;

    public UIAnimationClip AddClip(UIAnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        for (int i = 0; i < clips.Count; i++)
            if (clips[i].name == clip.name)
            {
                clips[i] = clip;
                return clip;
            }
        clips.Add(clip);
        return clip;
    }

    public UIAnimationClip? GetClip(string clipName)
    {
        for (int i = 0; i < clips.Count; i++)
            if (clips[i].name == clipName) return clips[i];
        return null;
    }

    /// <summary>Plays the clip called <paramref name="clipName"/>; <paramref name="onComplete"/> runs when it ends (not when stopped).</summary>
    public void Play(string clipName, Action? onComplete = null)
    {
        var clip = GetClip(clipName) ?? throw new ArgumentException($"'{name}' has no animation called '{clipName}'.", nameof(clipName));
        Play(clip, onComplete);
    }

    public void Play(UIAnimationClip clip, Action? onComplete = null)
    {
        ArgumentNullException.ThrowIfNull(clip);
        CaptureRestIfNeeded();
        _current = clip;
        _onComplete = onComplete;
        _time = 0;
        // Reduced motion: the clip's end at once (a pop-in shows, a fade-out hides), completion and all.
        bool still = Accessibility.Of(gameObject.World).ReducedMotion;
        Apply(clip, clip.Sample(still ? clip.duration : 0));
        if (clip.duration <= 0 || still) Finish();
    }

    /// <summary>
    /// Scales <paramref name="target"/> from its current scale to <paramref name="scale"/> over
    /// <paramref name="duration"/> seconds of unscaled time (the object's animation component is added when
    /// missing; a clip it was playing is replaced).
    /// </summary>
    public static UIAnimation ScaleTo(Transform target, Vector2 scale, float duration, Action? onComplete = null, UIEase ease = UIEase.OutQuad)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (float.IsNaN(duration) || duration < 0) throw new ArgumentOutOfRangeException(nameof(duration), duration, "The duration must be zero or positive.");
        var anim = target.gameObject.GetComponent<UIAnimation>() ?? target.gameObject.AddComponent<UIAnimation>();
        anim.CaptureRestIfNeeded();
        var rest = anim._restScale;
        var now = target.localScale;
        var from = new Vector2(rest.X == 0 ? 0 : now.X / rest.X, rest.Y == 0 ? 0 : now.Y / rest.Y);
        var to = new Vector2(rest.X == 0 ? 0 : scale.X / rest.X, rest.Y == 0 ? 0 : scale.Y / rest.Y);
        var clip = new UIAnimationClip("scale to", scale: true).Key(0, from, Vector2.Zero, 1).Key(duration, to, Vector2.Zero, 1, ease);
        anim.Play(clip, onComplete);
        return anim;
    }

    /// <summary>Stops the clip where it is, or at its end with <paramref name="jumpToEnd"/>; the completion is not called.</summary>
    public void Stop(bool jumpToEnd = false)
    {
        var clip = _current;
        if (clip == null) return;
        if (jumpToEnd) Apply(clip, clip.Sample(clip.duration));
        _current = null;
        _onComplete = null;
    }

    /// <summary>Stops and puts the object back to its resting scale, position and opacity.</summary>
    public void ResetToRest()
    {
        _current = null;
        _onComplete = null;
        if (!_hasRest) return;
        transform.localScale = _restScale;
        if (transform is RectTransform rt) rt.anchoredPosition = _restPosition;
        var g = GetComponent<CanvasGroup>();
        if (g != null) g.alpha = _restAlpha;
    }

    /// <summary>Takes the current scale, position and opacity as the resting values.</summary>
    public void CaptureRest()
    {
        _restScale = transform.localScale;
        _restPosition = transform is RectTransform rt ? rt.anchoredPosition : Vector2.Zero;
        _restAlpha = GetComponent<CanvasGroup>()?.alpha ?? 1f;
        _hasRest = true;
    }

    private void CaptureRestIfNeeded()
    {
        if (!_hasRest) CaptureRest();
    }

    protected internal override void OnEnable()
    {
        if (!string.IsNullOrEmpty(playOnEnable)) Play(playOnEnable);
    }

    protected internal override void Update()
    {
        var clip = _current;
        if (clip == null) return;
        _time += clip.unscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        float d = clip.duration;
        if (_time >= d)
        {
            if (clip.loop && d > 0)
            {
                _time %= d;
                Apply(clip, clip.Sample(_time));
                return;
            }
            Finish();
            return;
        }
        Apply(clip, clip.Sample(_time));
    }

    private void Finish()
    {
        var clip = _current!;
        Apply(clip, clip.Sample(clip.duration));
        var done = _onComplete;
        _current = null;
        _onComplete = null;
        done?.Invoke();
    }

    private void Apply(UIAnimationClip clip, in UIKeyframe k)
    {
        if (clip.animatesScale) transform.localScale = new Vector3(_restScale.X * k.scale.X, _restScale.Y * k.scale.Y, _restScale.Z);
        if (clip.animatesPosition && transform is RectTransform rt) rt.anchoredPosition = _restPosition + k.position;
        if (clip.animatesAlpha)
        {
            var g = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
            g.alpha = Math.Clamp(k.alpha, 0f, 1f);
        }
    }
}
