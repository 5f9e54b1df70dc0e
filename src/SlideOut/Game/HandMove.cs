using SlideOut.Engine;

namespace SlideOut.Game;

/// <summary>The guiding hand of a hint: it glides from the hinted block to its outline, again and again.</summary>
public class HandMove : Component
{
    /// <summary>Where the hand waits while no hint shows it: far outside any view.</summary>
    public static readonly Vector3 ParkedPosition = new(9999f, 9999f, 0f);

    /// <summary>The current world's HandMove, a view into its services.</summary>
    public static HandMove? instance => ServiceRegistry.InCurrent<HandMove>();

    public Vector3 from;
    public Vector3 to;
    public bool isUpdate;
    public float smoothSpeed = 1f;
    public Vector3 velocity;

    protected override void Awake() => ServiceRegistry.Of(gameObject.World).Set(this);

    protected override void OnDestroy()
    {
        ServiceRegistry.Of(gameObject.World).Remove(this);
    }

    public void ActiveHandMove(Vector3 from, Vector3 to)
    {
        transform.position = from;
        this.from = from;
        this.to = to;
        isUpdate = true;
    }

    public void DeActiveHandMove()
    {
        transform.position = ParkedPosition;
        isUpdate = false;
    }

    protected override void Update()
    {
        if (!isUpdate) return;
        var p = Mathf.SmoothDamp(transform.position, to, ref velocity, smoothSpeed, float.PositiveInfinity, Time.deltaTime);
        transform.position = Vector3.Distance(p, to) <= 0.5f ? from : p;
    }
}
