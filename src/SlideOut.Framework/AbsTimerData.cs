namespace SlideOut.Framework;

/// <summary>One timer of <see cref="TimerManager2"/>: its period, id, next due time and handler.</summary>
public abstract class AbsTimerData
{
    public int m_nInterval;
    public uint m_nTimerId;
    public ulong m_unNextTick;

    /// <summary>Repeat period in ms; 0 or less fires once.</summary>
    public int NInterval { get => m_nInterval; set => m_nInterval = value; }

    public uint NTimerId { get => m_nTimerId; set => m_nTimerId = value; }

    public ulong UnNextTick { get => m_unNextTick; set => m_unNextTick = value; }

    public abstract void DoAction();

    /// <summary>The handler; setting one of another shape stores none.</summary>
    public abstract Delegate? Action { get; set; }

    public virtual string GetDebugInfo()
    {
        var a = Action;
        return a == null ? "null action" : "target:" + a.Target + ",method:" + a.Method;
    }
}
