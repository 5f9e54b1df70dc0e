using System.Collections;
using SlideOut.Engine;

namespace SlideOut.Framework;

/// <summary>Runs a task once after a delay in game time, on a routine of the given component.</summary>
public static class TimerSchedule
{
    // The class's state, one copy per engine scope (the app has one), so test classes run at once never share it.
    private sealed class ScopedState
    {
        public Component? behaviour;
    }

    private static readonly ScopeLocal<ScopedState> Scoped = new(static () => new ScopedState());

    public static Component? behaviour
    {
        get => Scoped.Value.behaviour;
        set => Scoped.Value.behaviour = value;
    }

    public static void Schedule(Component behaviour, float delay, Action task)
    {
        TimerSchedule.behaviour = behaviour;
        behaviour.StartCoroutine(Run(delay, task));
    }

    private static IEnumerator Run(float delay, Action task)
    {
        yield return new WaitForSeconds(delay);
        task();
    }
}
