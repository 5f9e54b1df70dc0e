using SlideOut.Engine;

namespace SlideOut.Game;

/// <summary>Runs a callback once after a delay in game time, as a routine of the owning component.</summary>
public static class Timer
{
    // The class's state, one copy per engine scope (the app has one), so test classes run at once never share it.
    private sealed class ScopedState
    {
        public Component? behaviour;
    }

    private static readonly ScopeLocal<ScopedState> Scoped = new(static () => new ScopedState());

    public delegate void Task();

    /// <summary>The owner passed to the last <see cref="Schedule"/> or <see cref="StopSchedule"/>.</summary>
    public static Component? behaviour
    {
        get => Scoped.Value.behaviour;
        set => Scoped.Value.behaviour = value;
    }

    /// <summary>
    /// Calls <paramref name="task"/> once, <paramref name="delay"/> seconds of game time from now. Nothing is
    /// scheduled when the owner is inactive; the call is dropped when the owner is deactivated or destroyed first.
    /// </summary>
    public static void Schedule(Component owner, float delay, Task task)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(task);
        behaviour = owner;
        if (!owner.gameObject.activeInHierarchy) return;
        owner.StartDelayedCall(delay, RunTask, task);
    }

    /// <summary>Stops every routine the owner runs.</summary>
    public static void StopSchedule(Component owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        behaviour = owner;
        if (owner.gameObject.activeInHierarchy) owner.StopAllCoroutines();
    }

    // One cached callback for every task, so a schedule allocates nothing.
    private static readonly Action<object?> RunTask = static state => ((Task)state!)();
}
