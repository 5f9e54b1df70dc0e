namespace SlideOut.Engine;

/// <summary>Result of a 2D hit test; converts to false when nothing was hit.</summary>
public readonly struct RaycastHit2D
{
    public RaycastHit2D(Collider2D collider, Vector2 point, float distance)
    {
        this.collider = collider;
        this.point = point;
        this.distance = distance;
    }

    /// <summary>The collider hit, or null.</summary>
    public Collider2D? collider { get; }

    public Transform? transform => collider?.transform;

    /// <summary>World point where the ray met the collider.</summary>
    public Vector2 point { get; }

    /// <summary>Distance from the ray's origin to <see cref="point"/>.</summary>
    public float distance { get; }

    public static implicit operator bool(RaycastHit2D hit) => hit.collider != null;
}
