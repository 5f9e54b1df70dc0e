namespace SlideOut.Framework;

/// <summary>A timer whose handler takes no arguments.</summary>
public sealed class TimerData : AbsTimerData
{
    public Action? m_action;

    public override Delegate? Action { get => m_action; set => m_action = value as Action; }

    public override void DoAction() => m_action?.Invoke();
}
