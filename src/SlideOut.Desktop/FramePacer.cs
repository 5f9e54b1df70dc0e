using System.Diagnostics;
using System.Runtime.InteropServices;

namespace SlideOut.Desktop;

/// <summary>
/// Keeps the frame rate by sleeping, not spinning: each frame's deadline is the last one plus exactly one period,
/// and the thread sleeps until that absolute time on the monotonic clock (clock_nanosleep with TIMER_ABSTIME on
/// Linux). A wake-up that comes late shortens the next wait instead of delaying every frame after it, so the rate
/// holds at the target on average whatever the scheduler's lateness; a frame that overruns by more than a period
/// starts a new schedule rather than rushing frames to catch up.
/// </summary>
internal sealed partial class FramePacer
{
    private long _deadline;

    private const int ClockMonotonic = 1;
    private const int TimerAbsTime = 1;
    private const int Eintr = 4;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long seconds;
        public long nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    [LibraryImport("libc", EntryPoint = "clock_nanosleep")]
    private static partial int ClockNanoSleep(int clock, int flags, in TimeSpec request, IntPtr remain);

    private static bool _nativeChecked, _native;

    private static bool Native
    {
        get
        {
            if (_nativeChecked) return _native;
            _nativeChecked = true;
            try
            {
                _native = OperatingSystem.IsLinux() && ClockGetTime(ClockMonotonic, out _) == 0;
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
            {
                _native = false;
            }
            return _native;
        }
    }

    /// <summary>
    /// Waits until the end of this frame's period at <paramref name="framesPerSecond"/>; returns the milliseconds
    /// slept. The first call starts the schedule.
    /// </summary>
    public double Wait(int framesPerSecond)
    {
        long period = 1_000_000_000L / Math.Max(1, framesPerSecond);
        long now = Now();
        if (_deadline == 0 || now - _deadline >= period)
        {
            // The first frame, or one that overran its period: no wait, and a new schedule from now.
            _deadline = now;
            return 0;
        }
        _deadline += period;
        if (_deadline <= now) return 0;
        SleepUntil(_deadline);
        return (Now() - now) / 1e6;
    }

    /// <summary>Nanoseconds on the clock the deadlines are kept in.</summary>
    public static long Now()
    {
        if (Native && ClockGetTime(ClockMonotonic, out var t) == 0) return t.seconds * 1_000_000_000L + t.nanoseconds;
        return (long)(Stopwatch.GetTimestamp() * (1e9 / Stopwatch.Frequency));
    }

    /// <summary>Sleeps until <paramref name="deadline"/> (nanoseconds of <see cref="Now"/>).</summary>
    public static void SleepUntil(long deadline)
    {
        if (Native)
        {
            var t = new TimeSpec { seconds = deadline / 1_000_000_000L, nanoseconds = deadline % 1_000_000_000L };
            // A signal cuts the sleep short; the deadline is absolute, so sleeping again is exact.
            while (ClockNanoSleep(ClockMonotonic, TimerAbsTime, t, IntPtr.Zero) == Eintr)
            {
            }
            return;
        }
        long left = deadline - Now();
        if (left > 0) Thread.Sleep(TimeSpan.FromTicks(left / 100));
    }
}
