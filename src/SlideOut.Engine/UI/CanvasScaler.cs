namespace SlideOut.Engine.UI;

/// <summary>
/// Sizes the canvas for the screen. With <see cref="ScaleMode.ScaleWithScreenSize"/> the canvas keeps a design
/// resolution (1080 × 1920 by default) and scales it to the screen, matching the width (0), the height (1) or a
/// logarithmic blend of the two; with <see cref="ScaleMode.ConstantPixelSize"/> it uses <see cref="scaleFactor"/>.
/// </summary>
public class CanvasScaler : Component
{
    public enum ScaleMode
    {
        ConstantPixelSize,
        ScaleWithScreenSize,
    }

    public ScaleMode uiScaleMode = ScaleMode.ScaleWithScreenSize;

    public Vector2 referenceResolution = new(1080, 1920);

    /// <summary>0 matches the width, 1 the height; values between blend the two logarithmically.</summary>
    public float matchWidthOrHeight;

    /// <summary>Scale used in constant pixel size mode.</summary>
    public float scaleFactor = 1f;

    /// <summary>Sprite pixels per canvas unit at a sprite's own pixels per unit of 100.</summary>
    public float referencePixelsPerUnit = 100f;

    /// <summary>The canvas scale for a screen of the given size.</summary>
    public float ComputeScale(float screenWidth, float screenHeight)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize) return scaleFactor > 0 ? scaleFactor : 1f;
        if (referenceResolution.X <= 0 || referenceResolution.Y <= 0)
            throw new InvalidOperationException($"CanvasScaler on '{name}': referenceResolution must be positive, not {referenceResolution}.");
        float match = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        float logW = MathF.Log2(MathF.Max(screenWidth, 1) / referenceResolution.X);
        float logH = MathF.Log2(MathF.Max(screenHeight, 1) / referenceResolution.Y);
        return MathF.Pow(2f, logW + (logH - logW) * match);
    }
}
