namespace SlideOut.Engine;

/// <summary>The clocks of one world; <see cref="Time"/> reads the current world's.</summary>
internal sealed class WorldClock(Func<double> realClock)
{
    /// <summary>What <see cref="Time"/> reads while no world runs: every clock at zero.</summary>
    public static readonly WorldClock Idle = new(static () => 0);

    public float time, unscaledTime, deltaTime, unscaledDeltaTime, fixedTime;
    public float fixedDeltaTime = 0.02f;
    public float timeScale = 1f;
    public int frameCount;
    public readonly Func<double> RealClock = realClock;
}
