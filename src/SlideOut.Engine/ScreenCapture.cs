using SlideOut.Engine.Hosting;

namespace SlideOut.Engine;

/// <summary>
/// Captures of the screen. The frame's pixels can be read once it is drawn and before it is shown: in routines
/// resumed by <see cref="WaitForEndOfFrame"/>, which the host runs at that moment.
/// </summary>
public static class ScreenCapture
{
    private static readonly List<string> Pending = new();

    private static bool _frameReadable;

    /// <summary>The renderer of the running host (render textures are read through it).</summary>
    internal static IRenderer? Renderer { get; set; }

    /// <summary>The renderer whose finished frame can be read now; null outside the end of a frame.</summary>
    internal static IRenderer? FrameSource => _frameReadable ? Renderer : null;

    /// <summary>True while the drawn frame can be read (end-of-frame routines).</summary>
    public static bool CanReadFrame => FrameSource != null;

    /// <summary>Screenshot files written so far (the last one is the newest).</summary>
    public static string? LastWrittenPath { get; private set; }

    /// <summary>The whole drawn frame as a new opaque texture; only at the end of a frame.</summary>
    public static Texture2D CaptureScreenshotAsTexture()
    {
        var r = FrameSource ?? throw new InvalidOperationException("The screen can only be captured at the end of a frame: wait for WaitForEndOfFrame first.");
        int w = Math.Max(1, r.Width), h = Math.Max(1, r.Height);
        var px = r.ReadPixels(null, 0, 0, w, h);
        MakeOpaque(px);
        return new Texture2D(w, h, px) { name = "Screenshot" };
    }

    /// <summary>Writes a PNG of the current frame to exactly <paramref name="path"/> once it is drawn.</summary>
    public static void CaptureScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        lock (Pending) Pending.Add(Path.GetFullPath(path));
    }

    internal static void BeginEndOfFrame(IRenderer renderer)
    {
        Renderer = renderer;
        _frameReadable = true;
    }

    internal static void EndEndOfFrame()
    {
        try
        {
            string[] paths;
            lock (Pending)
            {
                if (Pending.Count == 0) return;
                paths = Pending.ToArray();
                Pending.Clear();
            }
            var shot = CaptureScreenshotAsTexture();
            var png = shot.EncodeToPNG();
            foreach (var path in paths)
            {
                try
                {
                    var dir = Path.GetDirectoryName(path);
                    if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                    File.WriteAllBytes(path, png);
                    LastWrittenPath = path;
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    EngineConsole.LogError($"Could not write the screenshot '{path}': {ex.Message}");
                }
            }
        }
        finally
        {
            _frameReadable = false;
        }
    }

    /// <summary>A framebuffer's alpha is what blending left there, not a picture's; a capture is opaque.</summary>
    internal static void MakeOpaque(byte[] rgba)
    {
        for (int i = 3; i < rgba.Length; i += 4) rgba[i] = 255;
    }
}
