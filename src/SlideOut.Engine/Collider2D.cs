namespace SlideOut.Engine;

/// <summary>
/// A 2D shape that point and ray hit tests find. It is registered with its world when its object first becomes
/// active and takes part in tests while it is active and enabled.
/// </summary>
public abstract class Collider2D : Component
{
    internal bool _registered;

    /// <summary>Whether the world point lies inside the shape.</summary>
    public abstract bool OverlapPoint(Vector2 point);

    /// <summary>
    /// Distance along the ray (origin + t·direction, t in 0..<paramref name="maxT"/>) where it enters the shape,
    /// or a negative value when it misses. Starting inside counts as a hit at 0.
    /// </summary>
    internal abstract float IntersectRay(Vector2 origin, Vector2 direction, float maxT);

    /// <summary>World-space bounds (axis aligned).</summary>
    public abstract Rect bounds { get; }

    protected internal override void Awake()
    {
        ColliderRegistry.Of(gameObject.World).Add(this);
        _registered = true;
    }

    protected internal override void OnDestroy()
    {
        if (!_registered) return;
        ColliderRegistry.Of(gameObject.World).Remove(this);
        _registered = false;
    }
}
