using StbImageSharp;
using StbImageWriteSharp;

namespace SlideOut.Engine;

/// <summary>
/// An RGBA image kept in memory (rows top-down, 4 bytes a pixel). Backends upload it when first drawn and again
/// after <see cref="Apply"/> bumps its <see cref="version"/>.
/// </summary>
public sealed class Texture2D
{
    public string name = "";
    public int width { get; private set; }
    public int height { get; private set; }

    private byte[] _pixels;

    // Paints the pixels of a texture made with a painter, on the first read of them; null once painted.
    private Func<byte[]>? _paint;

    /// <summary>Pixels, row 0 at the top. A texture made with a painter paints them here, on the first read.</summary>
    public byte[] pixels
    {
        get
        {
            if (_paint != null) PaintNow();
            return _pixels;
        }
    }

    /// <summary>True while the pixels of a texture made with a painter have not been painted yet.</summary>
    public bool isPending => _paint != null;

    /// <summary>Changes whenever the pixels change; backends compare it with what they uploaded.</summary>
    public int version { get; private set; }

    /// <summary>Smooth (bilinear) sampling; false for pixel-exact nearest sampling.</summary>
    public bool filterSmooth = true;

    /// <summary>Backend-owned handle of the uploaded copy.</summary>
    public object? backendHandle;

    /// <summary>
    /// Whether the pixels stay in memory once a backend has uploaded them. Pictures that are only ever drawn
    /// set it false, so their memory copy is given back as soon as the graphics device holds them.
    /// </summary>
    public bool isReadable = true;

    /// <summary>True when the pixels were given back after an upload.</summary>
    public bool pixelsReleased => _paint == null && _pixels.Length == 0;

    internal void ReleasePixelsAfterUpload()
    {
        if (!isReadable) _pixels = Array.Empty<byte>();
    }

    private Task? _painting;

    /// <summary>
    /// Starts painting the pixels of a texture made with a painter on another core (once); the task ends when they
    /// are painted (at once for a texture that has its pixels).
    /// </summary>
    public Task PaintInBackground()
    {
        if (_painting is { } started) return started;
        if (_paint == null) return Task.CompletedTask;
        var task = new Task(() => _ = pixels);
        if (Interlocked.CompareExchange(ref _painting, task, null) != null) return _painting;
        task.Start(Painters);
        return task;
    }

    /// <summary>
    /// Background painting runs at most two pictures at a time: a painter holds a float canvas of 16 bytes a pixel
    /// (12 MB for the board), and a screen's worth painted all at once raised the process's memory by some 25 MiB
    /// for good; a large picture's painter shares its own rows out over the cores anyway.
    /// </summary>
    private static readonly TaskScheduler Painters = new ConcurrentExclusiveSchedulerPair(TaskScheduler.Default, maxConcurrencyLevel: 2).ConcurrentScheduler;

    private void PaintNow()
    {
        lock (this)
        {
            var paint = _paint;
            if (paint == null) return;
            var rgba = paint();
            if (rgba.Length != width * height * 4)
                throw new InvalidOperationException($"Texture '{name}': its painter gave {rgba.Length} bytes for {width}x{height}.");
            _pixels = rgba;
            _paint = null;
        }
    }

    private void EnsurePixels()
    {
        if (pixelsReleased)
            throw new InvalidOperationException($"Texture '{name}' is not readable: its pixels were released after upload (set isReadable to keep them).");
    }

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Texture size {width}x{height} must be positive.");
        this.width = width;
        this.height = height;
        _pixels = new byte[width * height * 4];
    }

    /// <summary>
    /// A texture whose pixels <paramref name="paint"/> makes when they are first read (at the first upload, for a
    /// picture that is only drawn), so that pictures no screen has shown yet cost neither the time to paint them
    /// nor their memory. <paramref name="paint"/> runs once, on whichever thread reads first.
    /// </summary>
    public Texture2D(int width, int height, Func<byte[]> paint)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Texture size {width}x{height} must be positive.");
        ArgumentNullException.ThrowIfNull(paint);
        this.width = width;
        this.height = height;
        _pixels = Array.Empty<byte>();
        _paint = paint;
    }

    public Texture2D(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
            throw new ArgumentException($"RGBA data of {rgba.Length} bytes does not match {width}x{height}.", nameof(rgba));
        this.width = width;
        this.height = height;
        _pixels = rgba;
    }

    public void Apply() => version++;

    public Color GetPixel(int x, int y)
    {
        EnsurePixels();
        int i = (y * width + x) * 4;
        return new Color(pixels[i] / 255f, pixels[i + 1] / 255f, pixels[i + 2] / 255f, pixels[i + 3] / 255f);
    }

    public void SetPixel(int x, int y, Color c)
    {
        EnsurePixels();
        int i = (y * width + x) * 4;
        pixels[i] = c.R8;
        pixels[i + 1] = c.G8;
        pixels[i + 2] = c.B8;
        pixels[i + 3] = c.A8;
    }

    /// <summary>
    /// The most pixels a decoded picture may have: the game's own largest pictures are well under 4096 × 4096. A
    /// header claiming more is refused before anything is decoded, so a few bytes can never ask for gigabytes.
    /// </summary>
    public const long MaxPixels = 4096L * 4096L;

    /// <summary>Null when a picture of that size may be decoded, else why not.</summary>
    public static string? SizeProblem(long w, long h) =>
        w <= 0 || h <= 0 ? $"its size {w}x{h} is empty"
        : w * h > MaxPixels ? $"it claims {w}x{h} pixels; a picture may have at most {MaxPixels} (4096x4096)"
        : w > MaxSide || h > MaxSide ? $"it claims {w}x{h} pixels; a side may be at most {MaxSide} (and the whole at most 4096x4096)"
        : null;

    /// <summary>The longest side a decoded picture may have (what graphics devices take as one texture).</summary>
    public const int MaxSide = 8192;

    /// <summary>The header's size of a PNG or JPEG; null when the header does not read.</summary>
    public static (int w, int h)? ReadSize(byte[] data)
    {
        if (data == null || data.Length < 8) return null;
        if (IsJpeg(data) && Skia(data, pixels: false) is { } read) return read.w > 0 ? (read.w, read.h) : null;
        try
        {
            var info = ImageInfo.FromStream(new MemoryStream(data, writable: false));
            return info is { Width: > 0, Height: > 0 } i ? (i.Width, i.Height) : null;
        }
        catch (Exception)
        {
            return null;
        }
    }

    private static volatile bool _skiaUnusable;

    private static bool IsJpeg(byte[] d) => d.Length >= 3 && d[0] == 0xFF && d[1] == 0xD8 && d[2] == 0xFF;

    /// <summary>
    /// A JPEG read by Skia's native decoder (libjpeg-turbo), which stops at the end of a file cut short where the
    /// managed decoder was seen to loop for ever: its size (0 × 0 when it does not read) and, with
    /// <paramref name="pixels"/>, its RGBA pixels (null when they do not read). Null when Skia cannot be loaded.
    /// </summary>
    private static (int w, int h, byte[]? rgba)? Skia(byte[] data, bool pixels)
    {
        if (_skiaUnusable) return null;
        try
        {
            using var sk = SkiaSharp.SKData.CreateCopy(data);
            using var codec = SkiaSharp.SKCodec.Create(sk);
            if (codec == null || codec.Info.Width <= 0 || codec.Info.Height <= 0) return (0, 0, null);
            int w = codec.Info.Width, h = codec.Info.Height;
            if (!pixels) return (w, h, null);
            if (SizeProblem(w, h) != null) return (w, h, null);
            var info = new SkiaSharp.SKImageInfo(w, h, SkiaSharp.SKColorType.Rgba8888, SkiaSharp.SKAlphaType.Unpremul);
            var rgba = new byte[w * h * 4];
            var result = codec.GetPixels(info, rgba);
            return (w, h, result == SkiaSharp.SKCodecResult.Success ? rgba : null);
        }
        catch (Exception ex) when (ex is DllNotFoundException or TypeInitializationException or EntryPointNotFoundException or BadImageFormatException)
        {
            _skiaUnusable = true;
            EngineConsole.LogWarning("The native picture decoder could not be loaded (" + ex.GetBaseException().Message + "); JPEG pictures are read by the managed one.");
            return null;
        }
    }

    /// <summary>
    /// False for a PNG one of whose chunks claims more bytes than the file holds: the decoder would reserve what
    /// the chunk claims (gigabytes for a few bytes) before finding the data missing. Other formats pass.
    /// </summary>
    internal static bool PngChunksFit(ReadOnlySpan<byte> data)
    {
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (data.Length < 8 || !data[..8].SequenceEqual(signature)) return true;
        long at = 8;
        while (at + 12 <= data.Length)
        {
            long length = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(data.Slice((int)at, 4));
            if (at + 12 + length > data.Length) return false;
            if (data.Slice((int)at + 4, 4).SequenceEqual("IEND"u8)) return true;
            at += 12 + length;
        }
        return at == data.Length;
    }

    /// <summary>Replaces the image with a PNG or JPEG; false (and the texture unchanged) when the bytes are not one.</summary>
    public bool LoadImage(byte[] data)
    {
        if (!TryDecode(data, out var w, out var h, out var rgba)) return false;
        width = w;
        height = h;
        _pixels = rgba;
        _paint = null;
        version++;
        return true;
    }

    /// <summary>Decodes a PNG or JPEG into a new texture; a clear error when the bytes are not an image.</summary>
    /// <summary>
    /// A texture of a PNG or JPEG image whose size is read from its header now and whose pixels are decoded on
    /// the first read, so an image no screen has shown yet costs neither the decoding nor its memory. A header
    /// that does not read throws <see cref="InvalidDataException"/> here; image data that then fails to decode
    /// is logged and gives a transparent picture of the size.
    /// </summary>
    public static Texture2D DecodeWhenRead(byte[] data, string name = "")
    {
        ArgumentNullException.ThrowIfNull(data);
        if (ReadSize(data) is not var (w, h))
            throw new InvalidDataException($"'{name}' is not a PNG or JPEG image.");
        if (SizeProblem(w, h) is { } problem)
            throw new InvalidDataException($"'{name}' is refused: {problem}.");
        return new Texture2D(w, h, () =>
        {
            if (TryDecode(data, out var dw, out var dh, out var rgba) && dw == w && dh == h) return rgba;
            EngineConsole.LogError($"Texture '{name}': the image data does not decode; it is drawn transparent.");
            return new byte[w * h * 4];
        }) { name = name };
    }

    public static Texture2D Decode(byte[] data, string name = "")
    {
        if (!TryDecode(data, out var w, out var h, out var rgba))
            throw new InvalidDataException($"'{name}' is not a PNG or JPEG image.");
        return new Texture2D(w, h, rgba) { name = name };
    }

    private static bool TryDecode(byte[] data, out int w, out int h, out byte[] rgba)
    {
        w = h = 0;
        rgba = Array.Empty<byte>();
        if (data == null || data.Length < 8) return false;
        // The size comes from the header first: a picture too large is never decoded.
        if (ReadSize(data) is not var (hw, hh) || SizeProblem(hw, hh) != null) return false;
        if (!PngChunksFit(data)) return false;
        if (IsJpeg(data) && Skia(data, pixels: true) is { } read)
        {
            if (read.rgba == null) return false;
            (w, h, rgba) = (read.w, read.h, read.rgba);
            return true;
        }
        try
        {
            var img = ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            if (img.Width <= 0 || img.Height <= 0) return false;
            w = img.Width;
            h = img.Height;
            rgba = img.Data;
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    public byte[] EncodeToPNG()
    {
        EnsurePixels();
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(pixels, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    /// <summary>JPEG of the picture (alpha dropped) at <paramref name="quality"/> 1–100.</summary>
    public byte[] EncodeToJPG(int quality = 75)
    {
        EnsurePixels();
        if (quality < 1 || quality > 100) throw new ArgumentOutOfRangeException(nameof(quality), $"JPEG quality {quality} must be between 1 and 100.");
        return JpegEncoder.Encode(pixels, width, height, quality);
    }

    /// <summary>Gives the texture a new size; the pixels become transparent black.</summary>
    public void Reinitialize(int newWidth, int newHeight)
    {
        if (newWidth <= 0 || newHeight <= 0) throw new ArgumentOutOfRangeException(nameof(newWidth), $"Texture size {newWidth}x{newHeight} must be positive.");
        ReplacePixels(newWidth, newHeight, new byte[newWidth * newHeight * 4]);
    }

    /// <summary>Takes <paramref name="rgba"/> (rows top-down) as the new picture.</summary>
    public void ReplacePixels(int newWidth, int newHeight, byte[] rgba)
    {
        if (newWidth <= 0 || newHeight <= 0 || rgba.Length != newWidth * newHeight * 4)
            throw new ArgumentException($"RGBA data of {rgba.Length} bytes does not match {newWidth}x{newHeight}.", nameof(rgba));
        width = newWidth;
        height = newHeight;
        _pixels = rgba;
        _paint = null;
        version++;
    }

    /// <summary>
    /// Copies the rectangle <paramref name="source"/> (pixels, lower-left origin) of <see cref="RenderTexture.active"/>,
    /// or of the drawn frame when none is active (only at the end of a frame), into this texture with its
    /// lower-left corner at (<paramref name="destX"/>, <paramref name="destY"/>). Call <see cref="Apply"/> after.
    /// </summary>
    public void ReadPixels(Rect source, int destX, int destY)
    {
        EnsurePixels();
        var rt = RenderTexture.active;
        var renderer = rt == null
            ? ScreenCapture.FrameSource ?? throw new InvalidOperationException("The screen can only be read at the end of a frame: wait for WaitForEndOfFrame first.")
            : ScreenCapture.Renderer ?? throw new InvalidOperationException("No renderer is running to read the render texture from.");
        int srcW = rt?.width ?? renderer.Width, srcH = rt?.height ?? renderer.Height;
        int x = (int)MathF.Floor(source.x), w = (int)source.width, h = (int)source.height;
        int yTop = srcH - (int)MathF.Floor(source.y) - h;
        w = Math.Min(w, width - destX);
        h = Math.Min(h, height - destY);
        if (w <= 0 || h <= 0) return;
        var read = renderer.ReadPixels(rt, x, yTop, w, h);
        if (rt == null) ScreenCapture.MakeOpaque(read);
        int destTop = height - destY - h;
        for (int row = 0; row < h; row++)
            Buffer.BlockCopy(read, row * w * 4, pixels, ((destTop + row) * width + destX) * 4, w * 4);
    }
}
