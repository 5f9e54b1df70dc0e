namespace SlideOut.Engine.Hosting;

/// <summary>
/// A renderer that paints pictures on other cores and holds a frame back until the pictures it draws are painted:
/// what draws into a render texture (which cannot be held back) first waits, drawing as usual, until its pictures
/// are painted.
/// </summary>
public interface IPaintsAhead
{
    /// <summary>Whether pictures are painted ahead now.</summary>
    bool PaintsAhead { get; }

    /// <summary>Whether <paramref name="texture"/> is on the graphics device as it is now (drawing it costs no upload).</summary>
    bool IsUploaded(Texture2D texture);
}
