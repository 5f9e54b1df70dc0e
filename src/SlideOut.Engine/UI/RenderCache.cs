namespace SlideOut.Engine.UI;

/// <summary>
/// Lets the canvas draw its object's subtree from a picture of it: while <see cref="useCache"/> is on, the subtree
/// is drawn once into a render texture of the same pixel size as on the screen, and then that picture is drawn as
/// one quad on whole pixels, wherever the subtree has moved since. Whoever changes what the subtree shows calls
/// <see cref="Invalidate"/>; a change of the subtree's size, of its scale or of the screen makes a new picture by
/// itself. The picture is drawn only where the subtree is visible, and only at full opacity (under a fading group
/// the subtree is drawn as usual). Drawing only: the pointer still hits the subtree's own graphics.
/// </summary>
public class RenderCache : Component
{
    /// <summary>Draw from the picture instead of the subtree.</summary>
    public bool useCache;

    /// <summary>While the subtree is drawn as usual, make its picture ahead when it is out of date (at most one
    /// such picture a frame, whether the subtree is on show or not), so that drawing from it can start at once.</summary>
    public bool prepare;

    /// <summary>Screen pixels kept around the subtree's graphics, for what draws past its rectangle (text, shadows).</summary>
    public float margin = 8f;

    [NonSerializedCopy]
    private RenderTexture? _texture;

    private bool _valid;
    private bool _empty;

    // Where the picture's lower-left corner lay from the subtree's origin when it was made (screen pixels), and
    // what it was made for.
    private Vector2 _offset;
    private int _width, _height;

    /// <summary>Texture sides are whole multiples of this: the software rasterizer's tile, and room for a picture
    /// that grows or shrinks a little (a highlight more or less) without a new texture.</summary>
    private const int TextureStep = 64;
    private Vector2 _madeSize, _madeScale;
    private int _madeScreenW, _madeScreenH;

    /// <summary>Pictures made so far.</summary>
    public int Renders { get; private set; }

    /// <summary>True while the picture shows the subtree as it is (as far as this component knows).</summary>
    public bool IsValid => _valid;

    /// <summary>The picture, once one was made.</summary>
    public RenderTexture? texture => _texture;

    /// <summary>The subtree changed: the next drawing from the cache makes a new picture first.</summary>
    public void Invalidate() => _valid = false;

    /// <summary>A hidden subtree gives its picture's memory back; the next showing makes a new one.</summary>
    protected internal override void OnDisable()
    {
        _valid = false;
        _texture?.Release();
    }

    protected internal override void OnDestroy()
    {
        _valid = false;
        _texture?.Release();
    }

    internal bool UpToDate(in UiFrame frame) =>
        _valid && frame.Size == _madeSize && frame.Scale == _madeScale && Screen.width == _madeScreenW && Screen.height == _madeScreenH
        && (_empty || _texture is { released: false });

    /// <summary>Where the picture goes for the subtree at <paramref name="frame"/>: whole screen pixels, lower-left origin.</summary>
    internal Rect PlaceFor(in UiFrame frame) =>
        _empty || _texture == null ? default : new Rect(MathF.Round(frame.Origin.X + _offset.X), MathF.Round(frame.Origin.Y + _offset.Y), _width, _height);

    internal bool IsEmpty => _empty;

    /// <summary>The texture for a picture of <paramref name="width"/> × <paramref name="height"/> pixels, drawn
    /// into its top-left corner.</summary>
    internal RenderTexture Prepare(int width, int height)
    {
        int w = (width + TextureStep - 1) / TextureStep * TextureStep, h = (height + TextureStep - 1) / TextureStep * TextureStep;
        if (_texture == null) _texture = new RenderTexture(w, h) { name = "cache of " + name };
        else _texture.Resize(w, h);
        _width = width;
        _height = height;
        _texture.MarkInUse();
        return _texture;
    }

    internal void Made(in UiFrame frame, Vector2 corner, bool empty)
    {
        _valid = true;
        _empty = empty;
        _offset = corner - frame.Origin;
        _madeSize = frame.Size;
        _madeScale = frame.Scale;
        _madeScreenW = Screen.width;
        _madeScreenH = Screen.height;
        Renders++;
    }
}
