namespace SlideOut.Engine;

/// <summary>A region of a texture drawn as a picture, with a pivot, a scale (pixels per world unit) and an optional
/// nine-slice border.</summary>
public sealed class Sprite
{
    public readonly Texture2D texture;

    /// <summary>Region of the texture in pixels, y down from the top.</summary>
    public readonly Rect rect;

    /// <summary>Pivot as a fraction of the region, (0, 0) at its lower-left corner.</summary>
    public readonly Vector2 pivot;

    public readonly float pixelsPerUnit;

    /// <summary>Nine-slice border in pixels: left, bottom, right, top. Zero means not sliced.</summary>
    public readonly Vector4 border;

    public string name;

    public Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default, string? name = null)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
        this.border = border;
        this.name = name ?? texture.name;
    }

    public static Sprite Create(Texture2D texture, float pixelsPerUnit = 100f, Vector4 border = default, string? name = null) =>
        new(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f), pixelsPerUnit, border, name);

    /// <summary>Size in world units at scale 1.</summary>
    public Vector2 bounds => new(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit);

    public bool IsSliced => border != Vector4.Zero;
}
