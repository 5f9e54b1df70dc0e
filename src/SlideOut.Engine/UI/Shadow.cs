using SlideOut.Engine.Hosting;

namespace SlideOut.Engine.UI;

/// <summary>Draws a label once more, offset and tinted, underneath it.</summary>
public class Shadow : Component
{
    public Color effectColor = new(0, 0, 0, 0.5f);

    /// <summary>Offset in canvas units; y up.</summary>
    public Vector2 effectDistance = new(2, -2);

    internal virtual void DrawEffect(Text text, IRenderer renderer, Rect dest, float ppu, float size, float alpha)
    {
        var c = effectColor;
        c.a *= alpha * text.color.a;
        if (c.a <= 0) return;
        text.DrawLines(renderer, dest, ppu, size, c, new Vector2(effectDistance.X * ppu, -effectDistance.Y * ppu));
    }
}
