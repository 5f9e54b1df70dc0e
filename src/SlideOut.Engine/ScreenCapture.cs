using System.Numerics;
using System.Runtime.InteropServices;
using SlideOut.Engine.Hosting;

namespace SlideOut.Engine;

/// <summary>
/// Captures of the screen. The frame's pixels can be read once it is drawn and before it is shown: in routines
/// resumed by <see cref="WaitForEndOfFrame"/>, which the host runs at that moment.
/// </summary>
public static class ScreenCapture
{
    // The captures of the current scope's host (the app has one).
    private sealed class State
    {
        public readonly List<string> Pending = new();
        public bool FrameReadable;
        public IRenderer? Renderer;
        public string? LastWrittenPath;
        public Task<byte[]>? Prepared;
    }

    private static readonly ScopeLocal<State> Scoped = new(static () => new State());

    private static State S => Scoped.Value;

    private static List<string> Pending => S.Pending;

    /// <summary>The renderer of the running host (render textures are read through it).</summary>
    internal static IRenderer? Renderer
    {
        get => S.Renderer;
        set => S.Renderer = value;
    }

    /// <summary>The renderer whose finished frame can be read now; null outside the end of a frame.</summary>
    internal static IRenderer? FrameSource
    {
        get
        {
            var s = S;
            return s.FrameReadable ? s.Renderer : null;
        }
    }

    /// <summary>True while the drawn frame can be read (end-of-frame routines).</summary>
    public static bool CanReadFrame => FrameSource != null;

    /// <summary>Screenshot files written so far (the last one is the newest).</summary>
    public static string? LastWrittenPath
    {
        get => S.LastWrittenPath;
        private set => S.LastWrittenPath = value;
    }

    /// <summary>The whole drawn frame as a new opaque texture; only at the end of a frame.</summary>
    public static Texture2D CaptureScreenshotAsTexture()
    {
        var r = FrameSource ?? throw new InvalidOperationException("The screen can only be captured at the end of a frame: wait for WaitForEndOfFrame first.");
        int w = Math.Max(1, r.Width), h = Math.Max(1, r.Height);
        var px = r.ReadPixels(null, 0, 0, w, h, TakePrepared(w * h * 4));
        MakeOpaque(px);
        return new Texture2D(w, h, px) { name = "Screenshot" };
    }

    private static Task<byte[]>? _prepared
    {
        get => S.Prepared;
        set => S.Prepared = value;
    }

    /// <summary>
    /// Makes ready, on another core, the memory the next capture of a screen of this size is read into. Memory
    /// fresh from the system costs the thread that first writes it a page fault every 4 KB (measured: 7 ms of a
    /// 1080 × 1920 read on the main thread), memory already written costs none. Held until a capture takes it or
    /// <see cref="ReleasePrepared"/>.
    /// </summary>
    public static void PrepareCapture()
    {
        int bytes = Math.Max(1, Screen.width) * Math.Max(1, Screen.height) * 4;
        if (_prepared is { } p && (!p.IsCompleted || (p.IsCompletedSuccessfully && p.Result.Length == bytes))) return;
        _prepared = Task.Run(() =>
        {
            var buffer = GC.AllocateUninitializedArray<byte>(bytes);
            for (int i = 0; i < buffer.Length; i += 4096) buffer[i] = 0;
            return buffer;
        });
    }

    /// <summary>True when memory made ready by <see cref="PrepareCapture"/> is waiting for a capture.</summary>
    internal static bool HasPrepared => _prepared is { IsCompletedSuccessfully: true };

    /// <summary>Gives back the memory <see cref="PrepareCapture"/> made ready, when no capture is coming.</summary>
    public static void ReleasePrepared() => _prepared = null;

    /// <summary>The prepared memory when it is ready and of <paramref name="bytes"/>; it is used once.</summary>
    private static byte[]? TakePrepared(int bytes)
    {
        var p = _prepared;
        if (p is not { IsCompletedSuccessfully: true } || p.Result.Length != bytes) return null;
        _prepared = null;
        return p.Result;
    }

    /// <summary>Writes a PNG of the current frame to exactly <paramref name="path"/> once it is drawn.</summary>
    public static void CaptureScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        lock (Pending) Pending.Add(Path.GetFullPath(path));
    }

    internal static void BeginEndOfFrame(IRenderer renderer)
    {
        var s = S;
        s.Renderer = renderer;
        s.FrameReadable = true;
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
            S.FrameReadable = false;
        }
    }

    /// <summary>A framebuffer's alpha is what blending left there, not a picture's; a capture is opaque.</summary>
    internal static void MakeOpaque(byte[] rgba)
    {
        // Whole pixels at a time, in vector registers: an 8 MB screen is read on the frame's thread. RGBA bytes read
        // as a little-endian word put alpha in the top byte.
        var pixels = MemoryMarshal.Cast<byte, uint>(rgba.AsSpan(0, rgba.Length & ~3));
        var alpha = new Vector<uint>(0xFF000000u);
        int i = 0;
        for (; i <= pixels.Length - Vector<uint>.Count; i += Vector<uint>.Count)
            (new Vector<uint>(pixels.Slice(i)) | alpha).CopyTo(pixels.Slice(i));
        for (; i < pixels.Length; i++) pixels[i] |= 0xFF000000u;
    }
}
