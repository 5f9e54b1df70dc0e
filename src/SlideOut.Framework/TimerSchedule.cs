using System.Collections;
using SlideOut.Engine;

namespace SlideOut.Framework;

/// <summary>Runs a task once after a delay in game time, on a routine of the given component.</summary>
public static class TimerSchedule
{
    public static Component? behaviour;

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
