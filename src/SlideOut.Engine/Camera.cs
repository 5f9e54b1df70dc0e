using SlideOut.Engine.Hosting;

namespace SlideOut.Engine;

/// <summary>
/// An orthographic camera: it looks down -z at its position, shows <see cref="orthographicSize"/> world units
/// above and below its centre, and draws the sprite renderers on its layers.
/// </summary>
public class Camera : Component, IRenderPass
{
    public const string MainCameraTag = "MainCamera";

    private float _depth;

    /// <summary>Half of the visible height in world units.</summary>
    public float orthographicSize = 5f;

    public Color backgroundColor = new(0.19f, 0.3f, 0.47f, 1f);

    /// <summary>Clear the viewport with <see cref="backgroundColor"/> before drawing.</summary>
    public bool clearBackground = true;

    /// <summary>Bit mask of layers this camera draws.</summary>
    public int cullingMask = -1;

    /// <summary>When set, the camera (and canvases drawn through it) draws into this texture instead of the screen.</summary>
    public RenderTexture? targetTexture;

    RenderTexture? IRenderPass.Target => targetTexture;

    /// <summary>Viewport as fractions of the screen (or of the target texture), lower-left origin.</summary>
    public Rect rect = new(0, 0, 1, 1);

    public float depth
    {
        get => _depth;
        set
        {
            _depth = value;
            if (_gameObject != null) gameObject.World.InvalidatePassOrder();
        }
    }

    int IRenderPass.RenderOrder => (int)MathF.Round(_depth * 10f) - 100000;

    /// <summary>The first enabled camera tagged "MainCamera".</summary>
    public static Camera? main
    {
        get
        {
            if (!World.HasCurrent) return null;
            // Indexed: read every frame by input code, and an interface foreach would allocate an enumerator.
            var passes = World.Current.RenderPasses;
            for (int i = 0; i < passes.Count; i++)
                if (passes[i] is Camera c && c.isActiveAndEnabled && c.CompareTag(MainCameraTag)) return c;
            return null;
        }
    }

    private int TargetWidth => targetTexture?.width ?? Screen.width;

    internal int TargetHeight => targetTexture?.height ?? Screen.height;

    public Rect pixelRect => new(rect.x * TargetWidth, rect.y * TargetHeight, rect.width * TargetWidth, rect.height * TargetHeight);

    public float aspect
    {
        get
        {
            var p = pixelRect;
            return p.height <= 0 ? 1f : p.width / p.height;
        }
    }

    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit => pixelRect.height / (2f * MathF.Max(orthographicSize, 1e-6f));

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var p = pixelRect;
        float ppu = PixelsPerUnit;
        var c = transform.position;
        return new Vector3(c.X + (screen.X - (p.x + p.width * 0.5f)) / ppu, c.Y + (screen.Y - (p.y + p.height * 0.5f)) / ppu, c.Z + screen.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var p = pixelRect;
        float ppu = PixelsPerUnit;
        var c = transform.position;
        return new Vector3(p.x + p.width * 0.5f + (world.X - c.X) * ppu, p.y + p.height * 0.5f + (world.Y - c.Y) * ppu, world.Z - c.Z);
    }

    protected internal override void OnEnable() => gameObject.World.AddRenderPass(this);

    protected internal override void OnDisable() => gameObject.World.RemoveRenderPass(this);

    void IRenderPass.Render(IRenderer renderer)
    {
        var p = pixelRect;
        float top = TargetHeight - p.yMax;
        var viewport = new Rect(p.x, top, p.width, p.height);
        // A clip is a break in the backend's batch; one the size of the whole target cuts nothing.
        bool clip = p.x > 0 || p.y > 0 || p.width < TargetWidth || p.height < TargetHeight;
        if (clip) renderer.PushClip(viewport);
        if (clearBackground) renderer.DrawRect(viewport, backgroundColor);
        var sprites = gameObject.World.SpriteRenderers;
        sprites.Sort();
        float ppu = PixelsPerUnit;
        for (int i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            if (!s.isActiveAndEnabled || s.sprite == null || (cullingMask & (1 << s.gameObject.layer)) == 0) continue;
            s.DrawThrough(this, renderer, ppu);
        }
        if (clip) renderer.PopClip();
    }
}
