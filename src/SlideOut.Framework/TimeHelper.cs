namespace SlideOut.Framework;

/// <summary>The local wall clock in milliseconds since the Unix epoch.</summary>
public static class TimeHelper
{
    /// <summary>1970-01-01 00:00 UTC in local time, taken once.</summary>
    public static readonly DateTime startTime = TimeZoneInfo.ConvertTimeFromUtc(DateTime.UnixEpoch, TimeZoneInfo.Local);

    public static double GetSystemTime() => (DateTime.Now - startTime).TotalMilliseconds;
}
