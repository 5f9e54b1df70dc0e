using SlideOut.Engine.Hosting;

namespace SlideOut.Engine.UI;

/// <summary>
/// A sprite (or a plain colour when there is none) drawn into the rectangle: stretched, nine-sliced with its
/// corners kept, or filled to a fraction horizontally or vertically.
/// </summary>
public class Image : Graphic, ILayoutElement
{
    public enum Type
    {
        Simple,
        Sliced,
        Filled,
    }

    public enum FillMethod
    {
        Horizontal,
        Vertical,
    }

    public Sprite? sprite;

    public Type type = Type.Simple;

    /// <summary>Keep the sprite's aspect inside the rectangle (simple images).</summary>
    public bool preserveAspect;

    public FillMethod fillMethod = FillMethod.Horizontal;

    /// <summary>Fraction shown by a filled image, 0..1.</summary>
    public float fillAmount = 1f;

    /// <summary>0 fills from the left (or bottom), 1 from the right (or top).</summary>
    public int fillOrigin;

    /// <summary>Divides the size of a sliced sprite's border: larger values give thinner corners.</summary>
    public float pixelsPerUnitMultiplier = 1f;

    /// <summary>Canvas units a sprite pixel covers at its natural size.</summary>
    private float UnitsPerPixel => sprite == null ? 1f : 100f / MathF.Max(sprite.pixelsPerUnit, 1e-4f);

    /// <summary>Resizes the rectangle to the sprite's natural size.</summary>
    public void SetNativeSize()
    {
        if (sprite == null) return;
        var rt = rectTransform;
        float u = UnitsPerPixel;
        rt.SetSizeWithCurrentAnchors(0, sprite.rect.width * u);
        rt.SetSizeWithCurrentAnchors(1, sprite.rect.height * u);
    }

    protected internal override void Draw(IRenderer renderer, Rect dest, float alpha, float pixelsPerUnit)
    {
        var tint = EffectiveColor(alpha);
        if (tint.a <= 0f || dest.width <= 0 || dest.height <= 0) return;
        if (sprite == null)
        {
            if (type == Type.Filled) dest = FillRect(dest, Math.Clamp(fillAmount, 0f, 1f));
            if (dest.width > 0 && dest.height > 0) renderer.DrawRect(dest, tint);
            return;
        }
        switch (type)
        {
            case Type.Sliced:
                SpriteDrawing.Draw(renderer, sprite, dest, tint, true, pixelsPerUnit * UnitsPerPixel / MathF.Max(pixelsPerUnitMultiplier, 1e-4f));
                break;
            case Type.Filled:
                DrawFilled(renderer, dest, tint);
                break;
            default:
                if (preserveAspect) dest = FitAspect(dest, sprite.rect.width / MathF.Max(sprite.rect.height, 1e-4f));
                renderer.DrawTexture(sprite.texture, sprite.rect, dest, Vector2.Zero, 0, tint);
                break;
        }
    }

    private Rect FillRect(Rect dest, float f)
    {
        if (fillMethod == FillMethod.Horizontal)
        {
            float w = dest.width * f;
            return fillOrigin == 1 ? new Rect(dest.xMax - w, dest.y, w, dest.height) : new Rect(dest.x, dest.y, w, dest.height);
        }
        float h = dest.height * f;
        // dest is top-left based: the bottom of the rectangle is its yMax.
        return fillOrigin == 1 ? new Rect(dest.x, dest.y, dest.width, h) : new Rect(dest.x, dest.yMax - h, dest.width, h);
    }

    private void DrawFilled(IRenderer renderer, Rect dest, Color tint)
    {
        float f = Math.Clamp(fillAmount, 0f, 1f);
        if (f <= 0f) return;
        var src = sprite!.rect;
        var d = FillRect(dest, f);
        Rect s;
        if (fillMethod == FillMethod.Horizontal)
        {
            float w = src.width * f;
            s = fillOrigin == 1 ? new Rect(src.xMax - w, src.y, w, src.height) : new Rect(src.x, src.y, w, src.height);
        }
        else
        {
            float h = src.height * f;
            s = fillOrigin == 1 ? new Rect(src.x, src.y, src.width, h) : new Rect(src.x, src.yMax - h, src.width, h);
        }
        renderer.DrawTexture(sprite.texture, s, d, Vector2.Zero, 0, tint);
    }

    private static Rect FitAspect(Rect dest, float aspect)
    {
        float w = dest.width, h = dest.height;
        if (w / h > aspect) w = h * aspect;
        else h = w / aspect;
        return new Rect(dest.x + (dest.width - w) * 0.5f, dest.y + (dest.height - h) * 0.5f, w, h);
    }

    float ILayoutElement.minWidth => 0;
    float ILayoutElement.minHeight => 0;
    float ILayoutElement.preferredWidth => sprite == null ? 0 : type == Type.Sliced ? (sprite.border.X + sprite.border.Z) * UnitsPerPixel : sprite.rect.width * UnitsPerPixel;
    float ILayoutElement.preferredHeight => sprite == null ? 0 : type == Type.Sliced ? (sprite.border.Y + sprite.border.W) * UnitsPerPixel : sprite.rect.height * UnitsPerPixel;
    float ILayoutElement.flexibleWidth => -1;
    float ILayoutElement.flexibleHeight => -1;
    int ILayoutElement.layoutPriority => 0;
}
