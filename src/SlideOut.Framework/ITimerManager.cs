namespace SlideOut.Framework;

/// <summary>The timer manager as a service.</summary>
public interface ITimerManager
{
    uint AddTimer(uint start, int interval, Action handler);
    void DelTimer(Action handler);
    int getCurrentTime();
}
