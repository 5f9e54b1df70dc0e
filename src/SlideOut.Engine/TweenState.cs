/*
 * Holds one tween's settings and progress, written by Tween and TweenRunner and reused through the
 * runner's pool.
 */
namespace SlideOut.Engine;

/// <summary>The pooled body of a running tween; handles reach it through a generation number.</summary>
internal sealed class TweenState
{
    public enum Kind
    {
        Move,
        MoveLocal,
        Scale,
        Value,
    }

    /// <summary>
    /// Raised at each ending and kept by Clear, so a handle holding 3 no longer matches storage now
    /// at 4.
    /// </summary>
    public int Generation;
    public bool Active;
    public Kind What;
    public Transform? Target;
    public Vector3 From;
    public Vector3 To;
    public float FromValue;
    public float ToValue;
    public Action<float>? Setter;
    public Action? OnComplete;
    public Action? OnKill;
    public float Duration;
    public float Delay;
    public double Elapsed;
    public bool Started;
    public bool Unscaled;
    public Ease Ease;
    public int CreatedFrame;

    /// <summary>
    /// Drops references so pooled states retain no objects; Rent overwrites the timing fields.
    /// </summary>
    public void Clear()
    {
        Active = false;
        Target = null;
        Setter = null;
        OnComplete = null;
        OnKill = null;
        Started = false;
        Elapsed = 0;
    }
}
