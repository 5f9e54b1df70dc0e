using SlideOut.Engine.Hosting;

namespace SlideOut.Engine;

/// <summary>Draws a sprite in the world at its object's position, scale and rotation.</summary>
public class SpriteRenderer : Component
{
    public Sprite? sprite;
    public Color color = Color.White;

    /// <summary>Higher orders draw on top; equal orders draw in creation order.</summary>
    public int sortingOrder;

    public bool flipX;

    /// <summary>Nine-slice the sprite over <see cref="size"/> instead of scaling it.</summary>
    public bool sliced;

    /// <summary>World size of a sliced sprite (at scale 1).</summary>
    public Vector2 size = Vector2.One;

    protected internal override void Awake() => gameObject.World.SpriteRenderers.Add(this);

    protected internal override void OnDestroy() => gameObject.World.SpriteRenderers.Remove(this);

    /// <summary>World-space bounds (rotation ignored).</summary>
    public Rect bounds
    {
        get
        {
            if (sprite == null) return default;
            var scale = transform.lossyScale;
            var sz = sliced ? size : sprite.bounds;
            float w = sz.X * MathF.Abs(scale.X), h = sz.Y * MathF.Abs(scale.Y);
            var pos = transform.position;
            return new Rect(pos.X - sprite.pivot.X * w, pos.Y - sprite.pivot.Y * h, w, h);
        }
    }

    internal void DrawThrough(Camera camera, IRenderer renderer, float ppu)
    {
        var s = sprite!;
        var scale = transform.lossyScale;
        var sz = sliced ? size : s.bounds;
        float w = sz.X * MathF.Abs(scale.X) * ppu, h = sz.Y * MathF.Abs(scale.Y) * ppu;
        var screen = camera.WorldToScreenPoint(transform.position);
        float rot = transform.rotation;
        float left = screen.X - s.pivot.X * w;
        // Flipped on the camera's own target, which need not be the window's size.
        int targetHeight = camera.TargetHeight;
        float top = targetHeight - (screen.Y + (1 - s.pivot.Y) * h);
        var dest = new Rect(left, top, w, h);
        if (rot == 0)
        {
            SpriteDrawing.Draw(renderer, s, dest, color, sliced, ppu / s.pixelsPerUnit * MathF.Abs(scale.X), flipX);
            return;
        }
        // Rotated sprites draw unsliced about their pivot.
        var origin = new Vector2(s.pivot.X * w, (1 - s.pivot.Y) * h);
        var src = flipX ? new Rect(s.rect.x + s.rect.width, s.rect.y, -s.rect.width, s.rect.height) : s.rect;
        renderer.DrawTexture(s.texture, src, new Rect(screen.X, targetHeight - screen.Y, w, h), origin, -rot, color);
    }
}
