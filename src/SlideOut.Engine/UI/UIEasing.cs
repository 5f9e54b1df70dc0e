/*
 * Maps a progress value to an eased one by a closed formula for the chosen curve. Input is clamped
 * to 0..1 first, but the Back curves return values outside that range on the way.
 */
namespace SlideOut.Engine.UI;

/// <summary>Evaluates <see cref="UIEase"/> curves: 0 at the start, 1 at the end.</summary>
public static class UIEasing
{
    /// <summary>
    /// Sets how far the Back curves overshoot: InBack dips to about -0.1 near t = 0.42, and OutBack
    /// mirrors it above 1.
    /// </summary>
    private const float BackOvershoot = 1.70158f;

    public static float Evaluate(UIEase ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case UIEase.InQuad: return t * t;
            case UIEase.OutQuad: return t * (2 - t);
            // The halves meet at t = 0.5, where both formulas give 0.5.
            case UIEase.InOutQuad: return t < 0.5f ? 2 * t * t : -1 + (4 - 2 * t) * t;
            case UIEase.InCubic: return t * t * t;
            case UIEase.OutCubic:
            {
                float u = t - 1;
                return u * u * u + 1;
            }
            case UIEase.InOutCubic: return t < 0.5f ? 4 * t * t * t : (t - 1) * (2 * t - 2) * (2 * t - 2) + 1;
            case UIEase.InBack: return t * t * ((BackOvershoot + 1) * t - BackOvershoot);
            case UIEase.OutBack:
            {
                float u = t - 1;
                return u * u * ((BackOvershoot + 1) * u + BackOvershoot) + 1;
            }
            default: return t;
        }
    }
}
