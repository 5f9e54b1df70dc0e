/*
 * Adds up fixed-step time and turns it into counted ticks, which run callbacks until an optional
 * repeat limit completes the timer. Stopping keeps the progress for a later resume, while reStart
 * clears it first.
 */
using SlideOut.Engine;

namespace SlideOut.Framework;

/// <summary>
/// Counts time in fixed steps while enabled and calls back at intervals and on completion. Disabled when created:
/// <see cref="resume"/> or <see cref="reStart"/> starts it.
/// </summary>
public sealed class VethTimer : Component
{
    public float delay;
    public float interval = 1;
    /// <summary>
    /// Zero or less repeats without end. With 3, the first two ticks call the interval callbacks
    /// and the third calls only the completion ones.
    /// </summary>
    public int repeatCount;
    public bool autoDestory = true;
    public float currentTime;
    public int currentCount;
    public List<Action<VethTimer>> onIntervalEvent = new();
    public List<Action<VethTimer>> onCompleteEvent = new();
    public float lastTime;
    public Action<VethTimer>? onIntervalCall;
    public Action<VethTimer>? onCompleteCall;

    protected override void Awake() => enabled = false;

    protected override void FixedUpdate() => addInterval(Time.fixedDeltaTime);

    public void stop() => enabled = false;

    public void resume() => enabled = true;

    public void reset()
    {
        currentTime = 0;
        currentCount = 0;
        lastTime = 0;
    }

    public void reStart()
    {
        reset();
        enabled = true;
    }

    public void addInterval(float deltaTime)
    {
        currentTime += deltaTime;
        // Both conditions must hold: delay 3 and interval 1 tick first at about 3, then 4; delay
        // 0.5 ticks first at 1. One call gives at most one tick, however large the step.
        if (currentTime < delay || currentTime - lastTime < interval) return;
        lastTime = currentTime;
        currentCount++;
        if (repeatCount <= 0)
        {
            if (currentCount >= int.MaxValue) reset();
        }
        else if (currentCount >= repeatCount)
        {
            // Disabled before the callbacks, so one that calls reStart or resume keeps the timer
            // from being destroyed below.
            enabled = false;
            onCompleteCall?.Invoke(this);
            foreach (var e in onCompleteEvent.ToArray()) e(this);
            if (autoDestory && !enabled) GameObject.Destroy(this);
            return;
        }
        onIntervalCall?.Invoke(this);
        // Iterates over a copy, so a callback may add or remove entries.
        foreach (var e in onIntervalEvent.ToArray()) e(this);
    }
}
