namespace SlideOut.Engine;

/// <summary>
/// A picture a camera (and the canvases drawn through it) renders into instead of the screen. The backend makes
/// its drawing surface on first use and again after a resize; <see cref="Release"/> gives it back.
/// </summary>
public sealed class RenderTexture
{
    private int _width, _height;

    public string name = "";

    public RenderTexture(int width, int height)
    {
        Check(width, height);
        _width = width;
        _height = height;
    }

    public int width => _width;

    public int height => _height;

    /// <summary>Changes whenever the size changes or the surface is released; backends compare it with what they made.</summary>
    public int version { get; private set; }

    /// <summary>True after <see cref="Release"/> until the next draw into it.</summary>
    public bool released { get; private set; }

    /// <summary>Backend-owned handle of the drawing surface.</summary>
    public object? backendHandle;

    /// <summary>The texture <see cref="Texture2D.ReadPixels"/> reads from; null reads the screen.</summary>
    public static RenderTexture? active
    {
        get => Active.Value;
        set => Active.Value = value;
    }

    private static readonly ScopeLocal<RenderTexture?> Active = new(static () => null);

    /// <summary>Changes the size; the contents are lost and the backend makes a new surface on the next draw.</summary>
    public void Resize(int width, int height)
    {
        Check(width, height);
        if (width == _width && height == _height) return;
        _width = width;
        _height = height;
        version++;
    }

    /// <summary>Gives the drawing surface back; drawing into it again makes a new one.</summary>
    public void Release()
    {
        released = true;
        version++;
    }

    internal void MarkInUse() => released = false;

    private static void Check(int width, int height)
    {
        if (width <= 0 || height <= 0 || width > 16384 || height > 16384)
            throw new ArgumentOutOfRangeException(nameof(width), $"Render texture size {width}x{height} must be between 1 and 16384 on each side.");
    }
}
