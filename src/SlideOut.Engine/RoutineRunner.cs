/*
 * Drives iterator routines and one-shot delayed calls from a single list kept in start order.
 * Start runs a routine at once up to its first wait, while StartDelayedCall only queues its entry.
 * On each Tick, Ready decides whether an entry's wait is over, and Advance or RunCallback then
 * resumes it. Ending an entry only marks it done; Compact removes it after the loop, so indexes
 * stay valid while routines start or stop others. Tick(true) resumes end-of-frame waits,
 * Tick(false) the timed, frame, routine and custom ones.
 */
using System.Collections;

namespace SlideOut.Engine;

/// <summary>Advances the world's routines; a routine whose owner's object is inactive or destroyed ends.</summary>
internal sealed class RoutineRunner
{
    private readonly List<Coroutine> _running = new();
    /// <summary>
    /// Only delayed-call entries return here: StartDelayedCall hands out no reference, so no caller
    /// can be left holding a reused one.
    /// </summary>
    private readonly Stack<Coroutine> _pool = new();
    private bool _dirty;

    /// <summary>
    /// Includes entries that are done but not yet compacted.
    /// </summary>
    public int Count => _running.Count;

    public Coroutine Start(Component owner, IEnumerator routine)
    {
        var co = new Coroutine(owner);
        co.Stack.Push(routine);
        // Listed before its first step, so routines which that step starts come later in the list.
        _running.Add(co);
        Advance(co);
        return co;
    }

    /// <summary>
    /// Calls <paramref name="callback"/> with <paramref name="state"/> once, <paramref name="delay"/> seconds of
    /// game time from now, under the same rules as a routine of <paramref name="owner"/>. Its bookkeeping is
    /// pooled, so a warm game schedules without garbage.
    /// </summary>
    public void StartDelayedCall(Component owner, float delay, Action<object?> callback, object? state)
    {
        var co = _pool.Count > 0 ? _pool.Pop() : new Coroutine(owner) { Pooled = true };
        co.Owner = owner;
        co.Done = false;
        co.Callback = callback;
        co.CallbackState = state;
        co.Kind = Coroutine.WaitKind.ScaledSeconds;
        co.ResumeAt = Time.time + delay;
        // Ready wants a later frame than this one, so even a delay of 0 never fires in the frame
        // that scheduled it.
        co.SetFrame = Time.frameCount;
        co.WaitObject = null;
        _running.Add(co);
    }

    public void StopAll(Component owner)
    {
        foreach (var co in _running)
            if (co.Owner == owner) { co.Stop(); _dirty = true; }
    }

    public void StopAllOf(GameObject go)
    {
        foreach (var co in _running)
            if (!co.Done && co.Owner._gameObject == go) { co.Stop(); _dirty = true; }
    }

    public void Tick(bool endOfFrame)
    {
        // Entries added during the loop lie beyond n and wait for the next Tick.
        int n = _running.Count;
        for (int i = 0; i < n; i++)
        {
            var co = _running[i];
            // Also picks up entries that ended without setting the flag, such as a routine that
            // finished inside Start.
            if (co.Done) { _dirty = true; continue; }
            if (co.Owner._destroyed || co.Owner._gameObject == null || !co.Owner._gameObject.activeInHierarchy)
            {
                co.Stop();
                _dirty = true;
                continue;
            }
            if (!Ready(co, endOfFrame)) continue;
            // A delayed call has an empty Stack, so it must not reach Advance, which peeks at it.
            if (co.Callback != null) RunCallback(co);
            else Advance(co);
            if (co.Done) _dirty = true;
        }
        if (_dirty) Compact();
    }

    private static void RunCallback(Coroutine co)
    {
        var callback = co.Callback!;
        var state = co.CallbackState;
        // Marked done before the call, so a callback that throws is still not run again.
        co.Done = true;
        try { callback(state); }
        catch (Exception ex) { EngineConsole.LogException(ex); }
    }

    private void Compact()
    {
        // Survivors slide down in order: with A, a done B and C, C moves to slot 1 and the last
        // slot is cut off.
        int kept = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            var co = _running[i];
            if (!co.Done) { _running[kept++] = co; continue; }
            if (co.Pooled)
            {
                co.Callback = null;
                co.CallbackState = null;
                _pool.Push(co);
            }
        }
        _running.RemoveRange(kept, _running.Count - kept);
        _dirty = false;
    }

    private static bool Ready(Coroutine co, bool endOfFrame)
    {
        switch (co.Kind)
        {
            case Coroutine.WaitKind.EndOfFrame:
                // No frame check here: a routine that starts this wait during Tick(false) resumes
                // in the same frame's Tick(true).
                return endOfFrame;
            case Coroutine.WaitKind.NextFrame:
                return !endOfFrame && Time.frameCount > co.SetFrame;
            case Coroutine.WaitKind.ScaledSeconds:
                return !endOfFrame && Time.frameCount > co.SetFrame && Time.time >= co.ResumeAt;
            case Coroutine.WaitKind.UnscaledSeconds:
                return !endOfFrame && Time.frameCount > co.SetFrame && Time.unscaledTime >= co.ResumeAt;
            case Coroutine.WaitKind.Routine:
                return !endOfFrame && !((Coroutine)co.WaitObject!).IsRunning;
            case Coroutine.WaitKind.Custom:
                if (endOfFrame || Time.frameCount <= co.SetFrame) return false;
                try { return !((CustomYieldInstruction)co.WaitObject!).keepWaiting; }
                catch (Exception ex)
                {
                    EngineConsole.LogException(ex);
                    co.Stop();
                    return false;
                }
            default:
                return true;
        }
    }

    private static void Advance(Coroutine co)
    {
        while (!co.Done)
        {
            var top = co.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception ex)
            {
                EngineConsole.LogException(ex);
                // An exception in a nested iterator ends the whole routine; the outer iterators do
                // not get to catch it.
                co.Stop();
                return;
            }
            if (co.Done) return; // stopped from inside its own step
            if (!moved)
            {
                co.Stack.Pop();
                // When a nested iterator ends, its parent goes on in the same call, without losing
                // a frame.
                if (co.Stack.Count == 0) { co.Done = true; return; }
                continue;
            }
            co.SetFrame = Time.frameCount;
            co.WaitObject = null;
            switch (top.Current)
            {
                case null:
                    co.Kind = Coroutine.WaitKind.NextFrame;
                    return;
                case WaitForSeconds w:
                    co.Kind = Coroutine.WaitKind.ScaledSeconds;
                    co.ResumeAt = Time.time + w.seconds;
                    return;
                case WaitForSecondsRealtime w:
                    co.Kind = Coroutine.WaitKind.UnscaledSeconds;
                    co.ResumeAt = Time.unscaledTime + w.seconds;
                    return;
                case WaitForEndOfFrame:
                    co.Kind = Coroutine.WaitKind.EndOfFrame;
                    return;
                case CustomYieldInstruction c:
                    // A wait that is already over costs no frame; the loop takes the next step at
                    // once.
                    if (!c.keepWaiting) continue;
                    co.Kind = Coroutine.WaitKind.Custom;
                    co.WaitObject = c;
                    return;
                case Coroutine other:
                    if (!other.IsRunning) continue;
                    co.Kind = Coroutine.WaitKind.Routine;
                    co.WaitObject = other;
                    return;
                case IEnumerator nested:
                    co.Stack.Push(nested);
                    continue;
                // Any other yielded value, such as a number, waits one frame just as null does.
                default:
                    co.Kind = Coroutine.WaitKind.NextFrame;
                    return;
            }
        }
    }
}
