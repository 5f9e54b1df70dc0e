namespace SlideOut.Engine;

/// <summary>
/// Clocks of the running world (the current world's; all zero while none runs). Game time is scaled by
/// <see cref="timeScale"/>; unscaled and real time are not.
/// </summary>
public static class Time
{
    /// <summary>Largest game-time step of one frame, so a stall does not teleport everything.</summary>
    public const float maximumDeltaTime = 1f / 3f;

    private static WorldClock Clock => World.CurrentOrNull?.Clock ?? WorldClock.Idle;

    // A setting made while no world runs would land on the idle clock every flow reads.
    private static WorldClock Settable => World.Current.Clock;

    public static float time => Clock.time;
    public static float unscaledTime => Clock.unscaledTime;
    public static float deltaTime => Clock.deltaTime;
    public static float unscaledDeltaTime => Clock.unscaledDeltaTime;
    public static float fixedTime => Clock.fixedTime;
    public static int frameCount => Clock.frameCount;

    public static float fixedDeltaTime
    {
        get => Clock.fixedDeltaTime;
        set => Settable.fixedDeltaTime = value;
    }

    public static float timeScale
    {
        get => Clock.timeScale;
        set
        {
            if (value < 0 || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "timeScale must be zero or positive");
            Settable.timeScale = value;
        }
    }

    /// <summary>Seconds of real time since the world started, read from the host's clock.</summary>
    public static float realtimeSinceStartup => (float)Clock.RealClock();

    /// <summary>Seconds since the world started, double precision.</summary>
    public static double realtimeSinceStartupAsDouble => Clock.RealClock();
}
