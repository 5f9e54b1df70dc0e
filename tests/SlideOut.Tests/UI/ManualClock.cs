namespace SlideOut.Tests.UI;

/// <summary>A clock the test moves by hand; local time is UTC so that days are exact.</summary>
public sealed class ManualClock : TimeProvider
{
    private DateTimeOffset _now;

    public ManualClock(DateTime start) => _now = new DateTimeOffset(DateTime.SpecifyKind(start, DateTimeKind.Unspecified), TimeSpan.Zero);

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public override DateTimeOffset GetUtcNow() => _now;

    // Elapsed time follows the hand too (timers measure with timestamps).
    public override long GetTimestamp() => _now.UtcTicks;

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public DateTime Now => _now.DateTime;

    public void Advance(TimeSpan by) => _now += by;

    public void Set(DateTime local) => _now = new DateTimeOffset(DateTime.SpecifyKind(local, DateTimeKind.Unspecified), TimeSpan.Zero);
}
