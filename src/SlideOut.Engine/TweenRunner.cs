/*
 * Drives the tweens of a world from a per-frame callback that the constructor registers. A state
 * is rented from the pool, filled in by Tween, advanced by Tick and ended by Finish, which only
 * marks it inactive. Compact, at the end of Tick, is what takes ended states out of the active
 * list and returns them to the pool. Callbacks may therefore start or kill tweens while a loop
 * over the list is under way.
 */
using System.Runtime.CompilerServices;

namespace SlideOut.Engine;

/// <summary>
/// Advances the tweens of one world once per frame, after routines. Finished tweens go back to a pool, so a
/// steady stream of tweens allocates nothing once the pool has grown.
/// </summary>
internal sealed class TweenRunner
{
    /// <summary>
    /// Weak keys: an entry here does not by itself keep its world alive.
    /// </summary>
    private static readonly ConditionalWeakTable<World, TweenRunner> PerWorld = new();
    // The last world asked about on this thread with its own: threads running other worlds keep theirs.
    [ThreadStatic] private static World? _lastWorld;
    /// <summary>
    /// Set together with _lastWorld and valid only for that world.
    /// </summary>
    [ThreadStatic] private static TweenRunner? _lastItem;

    // Seconds of slack when comparing elapsed time with a duration, so sums of frame deltas end on time.
    private const double Slack = 1e-5;

    private readonly List<TweenState> _active = new();
    private readonly Stack<TweenState> _pool = new();

    private TweenRunner(World world) => world.RegisterSystem(FramePhase.AfterRoutines, Tick);

    public static TweenRunner Of(World world)
    {
        if (ReferenceEquals(world, _lastWorld)) return _lastItem!;
        var runner = PerWorld.GetValue(world, static w => new TweenRunner(w));
        _lastWorld = world;
        _lastItem = runner;
        return runner;
    }

    public int Count
    {
        get
        {
            // Ended tweens stay in the list until the next Compact, so the list's own length would
            // count too many.
            int n = 0;
            foreach (var s in _active) if (s.Active) n++;
            return n;
        }
    }

    public TweenState Rent()
    {
        var s = _pool.Count > 0 ? _pool.Pop() : new TweenState();
        s.Active = true;
        // Tick skips a tween during the frame noted here, so its first step comes a frame later.
        s.CreatedFrame = Time.frameCount;
        _active.Add(s);
        return s;
    }

    public void KillAll(Transform target, bool complete)
    {
        // Indexed because the callbacks run by Finish may add tweens, which would break an
        // enumerator. The length is read anew each time, so tweens a callback starts on the same
        // target are ended as well.
        for (int i = 0; i < _active.Count; i++)
        {
            var s = _active[i];
            if (s.Active && ReferenceEquals(s.Target, target)) Finish(s, complete);
        }
    }

    public bool IsTweening(Transform target)
    {
        foreach (var s in _active)
            if (s.Active && ReferenceEquals(s.Target, target)) return true;
        return false;
    }

    /// <summary>Ends a tween: optionally jumps to the end value and runs its completion; then its end callback.</summary>
    public static void Finish(TweenState s, bool complete)
    {
        if (!s.Active) return;
        // Both callbacks are copied before Apply, so replacing them from within the setter no
        // longer affects this ending.
        var done = s.OnComplete;
        var ended = s.OnKill;
        if (complete && TargetAlive(s))
        {
            Apply(s, 1f);
        }
        else complete = false;
        // Marked as ended before the callbacks run, so they see an inert handle and killing it
        // again does nothing. The state is not in the pool yet, so a tween started by a callback
        // cannot be given this storage.
        s.Active = false;
        s.Generation++;
        if (complete && done != null)
        {
            try { done(); }
            catch (Exception ex) { EngineConsole.LogException(ex); }
        }
        if (ended != null)
        {
            // Caught separately from the completion, so a failure in either callback is logged and
            // the remaining tweens still advance.
            try { ended(); }
            catch (Exception ex) { EngineConsole.LogException(ex); }
        }
    }

    /// <summary>
    /// A value tween has no target and so counts as alive until it ends.
    /// </summary>
    private static bool TargetAlive(TweenState s) =>
        s.What == TweenState.Kind.Value || (s.Target != null && !s.Target.destroyed && s.Target.gameObject.activeInHierarchy);

    private void Tick()
    {
        int frame = Time.frameCount;
        // The count is fixed up front: tweens appended by callbacks during the loop wait for a
        // later frame.
        int n = _active.Count;
        for (int i = 0; i < n; i++)
        {
            var s = _active[i];
            if (!s.Active || s.CreatedFrame == frame) continue;
            if (!TargetAlive(s))
            {
                // The target is gone or switched off: drop the tween without completing it.
                Finish(s, false);
                continue;
            }
            s.Elapsed += s.Unscaled ? Time.unscaledDeltaTime : Time.deltaTime;
            if (s.Elapsed + Slack < s.Delay) continue;
            if (!s.Started)
            {
                s.Started = true;
                // Taken now rather than at creation, so movement of the target during the delay is
                // respected.
                Capture(s);
            }
            // Time past the delay counts towards the run: with a delay of 0.5 and frames of 0.2,
            // the third frame reaches 0.6 and starts 0.1 into the tween.
            double run = s.Elapsed - s.Delay;
            // With the slack, a run of 0.999995 completes a duration of 1 instead of needing
            // another frame.
            if (s.Duration <= 0 || run + Slack >= s.Duration)
            {
                Finish(s, true);
                continue;
            }
            Apply(s, Easing.Evaluate(s.Ease, (float)(run / s.Duration)));
        }
        Compact();
    }

    private void Compact()
    {
        // Closes the gaps in place and keeps the order: of A, B, C with B ended, C moves to slot
        // 1, B goes to the pool and the last slot is cut off.
        int w = 0;
        for (int r = 0; r < _active.Count; r++)
        {
            var s = _active[r];
            if (s.Active) _active[w++] = s;
            else
            {
                s.Clear();
                _pool.Push(s);
            }
        }
        if (w < _active.Count) _active.RemoveRange(w, _active.Count - w);
    }

    private static void Capture(TweenState s)
    {
        // Value tweens need no case, as their start is given at creation.
        switch (s.What)
        {
            case TweenState.Kind.Move: s.From = s.Target!.position; break;
            case TweenState.Kind.MoveLocal: s.From = s.Target!.localPosition; break;
            case TweenState.Kind.Scale: s.From = s.Target!.localScale; break;
        }
    }

    private static void Apply(TweenState s, float eased)
    {
        // Reached when a tween is completed by a kill before its delay is over; Tick captures the
        // start itself.
        if (!s.Started)
        {
            s.Started = true;
            Capture(s);
        }
        switch (s.What)
        {
            case TweenState.Kind.Move:
                // The end value is assigned directly at 1, so no interpolation rounding remains.
                // The position setter converts through the current parent on each step, so the
                // path holds in world space even if the parent moves.
                s.Target!.position = eased == 1f ? s.To : Vector3.Lerp(s.From, s.To, eased);
                break;
            case TweenState.Kind.MoveLocal:
                s.Target!.localPosition = eased == 1f ? s.To : Vector3.Lerp(s.From, s.To, eased);
                break;
            case TweenState.Kind.Scale:
                s.Target!.localScale = eased == 1f ? s.To : Vector3.Lerp(s.From, s.To, eased);
                break;
            default:
                // An exception from the setter is logged and the tween keeps running.
                try { s.Setter!(eased == 1f ? s.ToValue : s.FromValue + (s.ToValue - s.FromValue) * eased); }
                catch (Exception ex) { EngineConsole.LogException(ex); }
                break;
        }
    }
}
