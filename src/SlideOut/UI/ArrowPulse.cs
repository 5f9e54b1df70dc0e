using SlideOut.Engine;

namespace SlideOut.UI;

/// <summary>Gently nudges the exit marker towards the exit, so the way out catches the eye.</summary>
public class ArrowPulse : Component
{
    public float amplitude = 0.1f;
    public float period = 1.2f;

    private Vector3 _origin;

    protected override void OnEnable() => _origin = transform.localPosition;

    protected override void OnDisable() => transform.localPosition = _origin;

    protected override void Update()
    {
        if (Accessibility.Of(gameObject.World).ReducedMotion)
        {
            transform.localPosition = _origin;
            return;
        }
        float phase = Time.unscaledTime / period * MathF.Tau;
        transform.localPosition = _origin + new Vector3(amplitude * (0.5f + 0.5f * MathF.Sin(phase)), 0f, 0f);
    }
}
