namespace SlideOut.Engine;

/// <summary>
/// Tweens: move or scale an object, or drive a value, over a duration after a delay, with an ease and a
/// completion callback. They advance once per frame after routines, in game time (or unscaled time when
/// asked), starting with the frame after they were created. The start value is taken when the delay ends. In
/// the frame the duration is reached the final value is set exactly and the completion runs. A tween whose
/// target object is destroyed or deactivated is dropped without completing; its <see cref="OnKill"/> callback
/// still runs.
/// <para>The returned handle is a small value; once its tween has ended (or been killed) the handle is inert,
/// even when the engine reuses the tween's storage for another one.</para>
/// </summary>
public readonly struct Tween
{
    private readonly TweenState? _state;
    private readonly int _generation;

    private Tween(TweenState state)
    {
        _state = state;
        _generation = state.Generation;
    }

    /// <summary>True while the tween waits for its delay or runs.</summary>
    public bool IsPlaying => _state != null && _state.Generation == _generation && _state.Active;

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to the end and runs its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (IsPlaying) TweenRunner.Finish(_state!, complete);
    }

    /// <summary>
    /// Sets (replaces) the callback that runs once when the tween ends for any reason: after its completion, when
    /// it is killed, or when it is dropped because its target was destroyed or switched off. Whoever waits for a
    /// tween's end learns of it here even when the completion never comes. Returns the same handle.
    /// </summary>
    public Tween OnKill(Action? callback)
    {
        if (IsPlaying) _state!.OnKill = callback;
        return this;
    }

    /// <summary>Sets (replaces) the completion callback; returns the same handle.</summary>
    public Tween OnComplete(Action? callback)
    {
        if (IsPlaying) _state!.OnComplete = callback;
        return this;
    }

    /// <summary>Tweens the world position of <paramref name="target"/> to <paramref name="to"/>.</summary>
    public static Tween Move(Transform target, Vector3 to, float duration, float delay = 0, Action? onComplete = null, Ease ease = Ease.OutQuad, bool unscaled = false) =>
        Start(TweenState.Kind.Move, target, to, duration, delay, onComplete, ease, unscaled);

    /// <summary>Tweens the local position of <paramref name="target"/> to <paramref name="to"/>.</summary>
    public static Tween MoveLocal(Transform target, Vector3 to, float duration, float delay = 0, Action? onComplete = null, Ease ease = Ease.OutQuad, bool unscaled = false) =>
        Start(TweenState.Kind.MoveLocal, target, to, duration, delay, onComplete, ease, unscaled);

    /// <summary>Tweens the local scale of <paramref name="target"/> to <paramref name="to"/>.</summary>
    public static Tween Scale(Transform target, Vector3 to, float duration, float delay = 0, Action? onComplete = null, Ease ease = Ease.OutQuad, bool unscaled = false) =>
        Start(TweenState.Kind.Scale, target, to, duration, delay, onComplete, ease, unscaled);

    /// <summary>Drives <paramref name="setter"/> from <paramref name="from"/> to <paramref name="to"/>; it has no target object.</summary>
    public static Tween Value(float from, float to, float duration, Action<float> setter, float delay = 0, Action? onComplete = null, Ease ease = Ease.OutQuad, bool unscaled = false)
    {
        ArgumentNullException.ThrowIfNull(setter);
        var s = Rent(duration, delay, onComplete, ease, unscaled);
        s.What = TweenState.Kind.Value;
        s.FromValue = from;
        s.ToValue = to;
        s.Setter = setter;
        return new Tween(s);
    }

    /// <summary>Kills every tween of <paramref name="target"/>; with <paramref name="complete"/> they jump to their ends and complete.</summary>
    public static void Kill(Transform target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        TweenRunner.Of(target.gameObject.World).KillAll(target, complete);
    }

    /// <summary>Whether <paramref name="target"/> has a tween waiting or running.</summary>
    public static bool IsTweening(Transform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return TweenRunner.Of(target.gameObject.World).IsTweening(target);
    }

    /// <summary>Number of tweens waiting or running in the current world.</summary>
    public static int ActiveCount => World.HasCurrent ? TweenRunner.Of(World.Current).Count : 0;

    private static Tween Start(TweenState.Kind kind, Transform target, Vector3 to, float duration, float delay, Action? onComplete, Ease ease, bool unscaled)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (target.destroyed) throw new InvalidOperationException($"Cannot tween '{target.gameObject.name}': it has been destroyed.");
        var s = Rent(duration, delay, onComplete, ease, unscaled, target.gameObject.World);
        s.What = kind;
        s.Target = target;
        s.To = to;
        return new Tween(s);
    }

    private static TweenState Rent(float duration, float delay, Action? onComplete, Ease ease, bool unscaled, World? world = null)
    {
        if (float.IsNaN(duration) || duration < 0) throw new ArgumentOutOfRangeException(nameof(duration), duration, "Tween duration must be zero or positive.");
        if (float.IsNaN(delay) || delay < 0) throw new ArgumentOutOfRangeException(nameof(delay), delay, "Tween delay must be zero or positive.");
        if (!Enum.IsDefined(ease)) throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown ease.");
        var s = TweenRunner.Of(world ?? World.Current).Rent();
        s.Duration = duration;
        s.Delay = delay;
        s.OnComplete = onComplete;
        s.Ease = ease;
        s.Unscaled = unscaled;
        return s;
    }

    public override string ToString() => IsPlaying ? $"Tween({_state!.What}, playing)" : "Tween(ended)";
}
