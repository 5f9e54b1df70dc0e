namespace SlideOut.Engine;

/// <summary>Clocks of the running world. Game time is scaled by <see cref="timeScale"/>; unscaled and real time are not.</summary>
public static class Time
{
    /// <summary>Largest game-time step of one frame, so a stall does not teleport everything.</summary>
    public const float maximumDeltaTime = 1f / 3f;

    public static float time { get; internal set; }
    public static float unscaledTime { get; internal set; }
    public static float deltaTime { get; internal set; }
    public static float unscaledDeltaTime { get; internal set; }
    public static float fixedTime { get; internal set; }
    public static float fixedDeltaTime { get; set; } = 0.02f;
    public static int frameCount { get; internal set; }

    private static float _timeScale = 1f;

    public static float timeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0 || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "timeScale must be zero or positive");
            _timeScale = value;
        }
    }

    /// <summary>Seconds of real time since the world started, read from the host's clock.</summary>
    public static float realtimeSinceStartup => (float)RealClock();

    /// <summary>Seconds since the world started, double precision.</summary>
    public static double realtimeSinceStartupAsDouble => RealClock();

    internal static Func<double> RealClock = () => 0;

    internal static void Reset(Func<double> realClock)
    {
        time = unscaledTime = deltaTime = unscaledDeltaTime = fixedTime = 0;
        fixedDeltaTime = 0.02f;
        frameCount = 0;
        _timeScale = 1f;
        RealClock = realClock;
    }
}
