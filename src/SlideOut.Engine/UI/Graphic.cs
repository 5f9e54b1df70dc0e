using SlideOut.Engine.Hosting;

namespace SlideOut.Engine.UI;

/// <summary>
/// Something a canvas draws: it has a colour, can be hit by the pointer (<see cref="raycastTarget"/>) and draws
/// itself into its rectangle. Buttons tint their target graphic through <see cref="Selectable"/>.
/// </summary>
public abstract class Graphic : Component
{
    public Color color = Color.White;

    /// <summary>Whether the pointer can hit this graphic (and so the objects above it).</summary>
    public bool raycastTarget = true;

    /// <summary>The selectable whose state tints this graphic, if any.</summary>
    [NonSerializedCopy]
    internal Selectable? _tintSource;

    public RectTransform rectTransform => gameObject.rectTransform ?? throw new InvalidOperationException($"{GetType().Name} on '{name}' needs a UI object (a RectTransform).");

    /// <summary>The colour as drawn: own colour × the tint of the selectable that drives it × the group alpha.</summary>
    protected Color EffectiveColor(float alpha)
    {
        var c = color;
        if (_tintSource != null && !_tintSource.destroyed) c *= _tintSource.CurrentTint;
        c.a *= alpha;
        return c;
    }

    /// <summary>True when drawing at <paramref name="alpha"/> would put nothing on the screen (a see-through picture or colour).</summary>
    internal bool DrawsNothing(float alpha) => this is Image && EffectiveColor(alpha).a <= 0f;

    /// <summary>
    /// Draws into <paramref name="dest"/> (renderer pixels, top-left origin). <paramref name="alpha"/> is the
    /// product of the canvas groups above; <paramref name="pixelsPerUnit"/> the screen pixels per canvas unit.
    /// </summary>
    protected internal abstract void Draw(IRenderer renderer, Rect dest, float alpha, float pixelsPerUnit);
}
