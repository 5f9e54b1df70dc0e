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
    public int repeatCount;
    public bool autoDestory = true;
    /// <summary>Seconds counted while enabled.</summary>
    public float currentTime
    {
        get => (float)_time;
        set => _time = value;
    }

    public int currentCount;
    public List<Action<VethTimer>> onIntervalEvent = new();
    public List<Action<VethTimer>> onCompleteEvent = new();
    /// <summary><see cref="currentTime"/> at the last firing.</summary>
    public float lastTime
    {
        get => (float)_last;
        set => _last = value;
    }

    public Action<VethTimer>? onIntervalCall;
    public Action<VethTimer>? onCompleteCall;

    // Time is summed in double precision and compared with a slack far below one fixed step: summed in single
    // precision, fifty steps of 0.02 s fall short of a second and every firing would slip one step later.
    private const double Slack = 1e-6;
    private double _time;
    private double _last;

    protected override void Awake() => enabled = false;

    protected override void FixedUpdate() => addInterval(Time.fixedDeltaTime);

    public void stop() => enabled = false;

    public void resume() => enabled = true;

    public void reset()
    {
        _time = 0;
        currentCount = 0;
        _last = 0;
    }

    public void reStart()
    {
        reset();
        enabled = true;
    }

    public void addInterval(float deltaTime)
    {
        _time += deltaTime;
        if (_time + Slack < delay || _time - _last + Slack < interval) return;
        _last = _time;
        currentCount++;
        if (repeatCount <= 0)
        {
            if (currentCount >= int.MaxValue) reset();
        }
        else if (currentCount >= repeatCount)
        {
            enabled = false;
            onCompleteCall?.Invoke(this);
            foreach (var e in onCompleteEvent.ToArray()) e(this);
            if (autoDestory && !enabled) GameObject.Destroy(this);
            return;
        }
        onIntervalCall?.Invoke(this);
        foreach (var e in onIntervalEvent.ToArray()) e(this);
    }
}
