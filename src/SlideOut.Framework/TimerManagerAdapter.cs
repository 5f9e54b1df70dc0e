using SlideOut.Engine;
namespace SlideOut.Framework;

/// <summary>Forwards <see cref="ITimerManager"/> to <see cref="TimerManager2"/>.</summary>
public sealed class TimerManagerAdapter : ITimerManager
{
    // The class's state, one copy per engine scope (the app has one), so test classes run at once never share it.
    private sealed class ScopedState
    {
        public TimerManagerAdapter? _instance;
    }

    private static readonly ScopeLocal<ScopedState> Scoped = new(static () => new ScopedState());

    private static TimerManagerAdapter? _instance
    {
        get => Scoped.Value._instance;
        set => Scoped.Value._instance = value;
    }

    public static TimerManagerAdapter Instance => _instance ??= new TimerManagerAdapter();

    public uint AddTimer(uint start, int interval, Action handler) => TimerManager2.AddTimer(start, interval, handler);

    public void DelTimer(Action handler) => TimerManager2.DelTimer(handler);

    public int getCurrentTime() => TimerManager2.getCurrentTime();
}
