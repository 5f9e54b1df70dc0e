namespace SlideOut.Framework;

/// <summary>Kind of a <see cref="TimeCtrl"/> registration.</summary>
public enum TimeEventType
{
    deadLine = 0,
    countDown = 1,
    countDownMs = 2,
    sec = 3,
    ms = 4,
    minute = 5,
}
