using SlideOut.Engine;

namespace SlideOut.Framework;

/// <summary>Drives the framework's per-frame pumps: timers, then queued events, then countdowns.</summary>
public sealed class FrameworkPump : Component
{
    protected override void Update()
    {
        TimerManager2.Tick();
        EventDispatcher.OnUpdate();
        TimeCtrl.Tick();
    }
}
