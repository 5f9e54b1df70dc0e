/*
 * Holds a handler beside its three arguments, which DoAction reads only when the timer fires, so
 * changing Arg1 before then changes the call.
 */
namespace SlideOut.Framework;

/// <summary>A timer whose handler takes three stored arguments.</summary>
public sealed class TimerData<T1, T2, T3> : AbsTimerData
{
    public Action<T1, T2, T3>? m_action;
    public T1 m_arg1 = default!;
    public T2 m_arg2 = default!;
    public T3 m_arg3 = default!;

    public T1 Arg1 { get => m_arg1; set => m_arg1 = value; }

    public T2 Arg2 { get => m_arg2; set => m_arg2 = value; }

    public T3 Arg3 { get => m_arg3; set => m_arg3 = value; }

    /// <summary>
    /// A delegate of another type becomes null here, and DoAction then does nothing.
    /// </summary>
    public override Delegate? Action { get => m_action; set => m_action = value as Action<T1, T2, T3>; }

    public override void DoAction() => m_action?.Invoke(m_arg1, m_arg2, m_arg3);
}
