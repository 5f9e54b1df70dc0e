namespace SlideOut.Framework;

/// <summary>Forwards <see cref="ITimerManager"/> to <see cref="TimerManager2"/>.</summary>
public sealed class TimerManagerAdapter : ITimerManager
{
    private static TimerManagerAdapter? _instance;

    public static TimerManagerAdapter Instance => _instance ??= new TimerManagerAdapter();

    public uint AddTimer(uint start, int interval, Action handler) => TimerManager2.AddTimer(start, interval, handler);

    public void DelTimer(Action handler) => TimerManager2.DelTimer(handler);

    public int getCurrentTime() => TimerManager2.getCurrentTime();
}
