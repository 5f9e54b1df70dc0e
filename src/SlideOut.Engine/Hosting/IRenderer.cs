namespace SlideOut.Engine.Hosting;

/// <summary>
/// The drawing backend. Coordinates are framebuffer pixels with the origin at the TOP-left (y down), the
/// backend's own convention; render passes convert from the engine's lower-left screen space.
/// </summary>
public interface IRenderer
{
    /// <summary>Framebuffer size in pixels.</summary>
    int Width { get; }

    int Height { get; }

    /// <summary>Draws <paramref name="source"/> (texture pixels, y down) into <paramref name="dest"/>, rotated by
    /// <paramref name="rotation"/> degrees clockwise about <paramref name="origin"/> (relative to dest's corner).</summary>
    void DrawTexture(Texture2D texture, Rect source, Rect dest, Vector2 origin, float rotation, Color tint);

    /// <summary>A filled rectangle.</summary>
    void DrawRect(Rect dest, Color color);

    /// <summary>Draws one line of text with its top-left corner at <paramref name="position"/>.</summary>
    void DrawText(ReadOnlySpan<char> text, Vector2 position, float fontSize, Color color);

    /// <summary>Width and height in pixels of one line of text.</summary>
    Vector2 MeasureText(ReadOnlySpan<char> text, float fontSize);

    /// <summary>Restricts drawing to a rectangle (intersected with the current one) until <see cref="PopClip"/>.</summary>
    void PushClip(Rect rect);

    void PopClip();

    /// <summary>Until <see cref="EndTarget"/>, drawing goes into <paramref name="target"/> (in its own pixels,
    /// y down) instead of the frame. Targets do not nest.</summary>
    void BeginTarget(RenderTexture target);

    void EndTarget();

    /// <summary>Empties the render texture being drawn (every pixel transparent black); only between
    /// <see cref="BeginTarget"/> and <see cref="EndTarget"/>.</summary>
    void ClearTarget();

    /// <summary>Draws the part <paramref name="sourceRect"/> (texture pixels, y down, as it was drawn) of what was
    /// last drawn into <paramref name="source"/> into <paramref name="dest"/>, tinted. At the same size on whole
    /// pixels it copies pixel for pixel.</summary>
    void DrawTarget(RenderTexture source, Rect sourceRect, Rect dest, Color tint);

    /// <summary>
    /// RGBA pixels (4 bytes each, rows top-down) of the rectangle at (<paramref name="x"/>, <paramref name="y"/>)
    /// from the top-left: of what was last drawn into <paramref name="source"/>, or of the frame drawn so far when
    /// it is null. Parts outside the picture read as transparent black. With <paramref name="into"/> (exactly
    /// width × height × 4 bytes) the pixels are written there and it is returned, instead of a new array.
    /// </summary>
    byte[] ReadPixels(RenderTexture? source, int x, int y, int width, int height, byte[]? into = null);

    /// <summary>For implementations: a buffer to read into must hold the rectangle exactly.</summary>
    static void CheckInto(byte[]? into, int width, int height)
    {
        if (into != null && into.Length != width * height * 4)
            throw new ArgumentException($"The buffer of {into.Length} bytes does not hold {width}x{height} pixels ({width * height * 4} bytes).", nameof(into));
    }
}
