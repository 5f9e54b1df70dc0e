/*
 * Pairs a handler with the argument given at registration, so the timer loop can run it through
 * DoAction without knowing T1.
 */
namespace SlideOut.Framework;

/// <summary>A timer whose handler takes one stored argument.</summary>
public sealed class TimerData<T1> : AbsTimerData
{
    public Action<T1>? m_action;
    public T1 m_arg1 = default!;

    public T1 Arg1 { get => m_arg1; set => m_arg1 = value; }

    public override Delegate? Action { get => m_action; set => m_action = value as Action<T1>; }

    public override void DoAction() => m_action?.Invoke(m_arg1);
}
