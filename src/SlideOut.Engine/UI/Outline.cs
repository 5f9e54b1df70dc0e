/*
 * Draws a label's lines four times in the effect colour, once towards each diagonal, at
 * effectDistance scaled by ppu.
 */
using SlideOut.Engine.Hosting;

namespace SlideOut.Engine.UI;

/// <summary>A shadow drawn at four diagonal offsets, which outlines the label.</summary>
public class Outline : Shadow
{
    public Outline()
    {
        effectDistance = new Vector2(2, 2);
    }

    internal override void DrawEffect(Text text, IRenderer renderer, Rect dest, float ppu, float size, float alpha)
    {
        var c = effectColor;
        // The outline fades with its text: effect alpha 0.5, text alpha 0.5 and alpha 1 give 0.25,
        // and zero skips all four draws.
        c.a *= alpha * text.color.a;
        if (c.a <= 0) return;
        float dx = effectDistance.X * ppu, dy = effectDistance.Y * ppu;
        text.DrawLines(renderer, dest, ppu, size, c, new Vector2(dx, dy));
        text.DrawLines(renderer, dest, ppu, size, c, new Vector2(-dx, dy));
        text.DrawLines(renderer, dest, ppu, size, c, new Vector2(dx, -dy));
        text.DrawLines(renderer, dest, ppu, size, c, new Vector2(-dx, -dy));
    }
}
