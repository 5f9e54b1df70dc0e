/*
 * Maps linear progress to eased progress with one stateless formula per ease; t is not clamped
 * here except by the elastic curve, so callers keep it in 0..1.
 */
namespace SlideOut.Engine;

/// <summary>Ease curves: progress 0..1 in, eased progress out (0 at 0, 1 at 1; back and elastic leave 0..1 between).</summary>
internal static class Easing
{
    private const float Back = 1.70158f;

    public static float Evaluate(Ease ease, float t)
    {
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            // Both halves give 0.5 at t = 0.5, so the curve has no jump.
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.OutCubic:
                {
                    float u = 1f - t;
                    return 1f - u * u * u;
                }
            // Dips below 0 first: t = 0.5 gives about -0.088.
            case Ease.InBack: return (Back + 1f) * t * t * t - Back * t * t;
            case Ease.OutBack:
                {
                    float u = t - 1f;
                    return 1f + (Back + 1f) * u * u * u + Back * u * u;
                }
            case Ease.OutElastic:
                if (t <= 0f) return 0f;
                // The formula alone would end near 1.0005, so the end is returned exactly.
                if (t >= 1f) return 1f;
                return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * (2f * MathF.PI / 3f)) + 1f;
            default:
                throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown ease.");
        }
    }
}
