using SkiaSharp;
using SlideOut.Engine;
using SlideOut.Puzzles;
using ZXing;
using ZXing.Common;

namespace SlideOut.Services.Sharing;

/// <summary>
/// Reads the level a share picture carries: the picture (JPEG or PNG) is decoded and its QR code read with
/// ZXing; the text is then read and proven as any pasted level is (<see cref="LevelImport"/>).
/// </summary>
public static class SharePictureReader
{
    /// <summary>A share picture is a screenshot and a strip; a file far larger is not one.</summary>
    public const long MaxFileBytes = 64L << 20;

    /// <summary>The text of the QR code in the picture at <paramref name="path"/>; a clear error when there is none.</summary>
    public static string ReadText(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) throw new PuzzleException($"share picture \"{path}\": no such file");
            if (info.Length > MaxFileBytes) throw new PuzzleException($"share picture \"{path}\": {info.Length} bytes, a share picture is at most {MaxFileBytes >> 20} MB");
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PuzzleException($"share picture \"{path}\": cannot be read ({e.Message})", e);
        }
        return ReadText(bytes, path);
    }

    /// <summary>The text of the QR code in the encoded picture <paramref name="bytes"/>, named <paramref name="name"/> in errors.</summary>
    public static string ReadText(byte[] bytes, string name)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var picture = Decode(bytes, name);
        return ReadText(picture) ?? throw new PuzzleException($"share picture \"{name}\": no readable QR code in the picture");
    }

    /// <summary>Most pixels a share picture may have: a picture far larger is no share and would only cost memory.</summary>
    public const long MaxPixels = 8192L * 8192;

    private static volatile bool _skiaUnusable;

    /// <summary>
    /// The picture, decoded by Skia's native decoders (a damaged JPEG is cut short there, where the managed
    /// decoder was seen to loop for ever), or by the engine's where Skia cannot be loaded.
    /// </summary>
    private static Texture2D Decode(byte[] bytes, string name)
    {
        if (!_skiaUnusable)
        {
            try
            {
                return DecodeWithSkia(bytes, name);
            }
            catch (Exception ex) when (ex is DllNotFoundException or TypeInitializationException or EntryPointNotFoundException or BadImageFormatException)
            {
                _skiaUnusable = true;
                EngineConsole.LogWarning("The native picture decoder could not be loaded (" + ex.GetBaseException().Message + "); share pictures are read by the managed one.");
            }
        }
        try
        {
            return Texture2D.Decode(bytes, name);
        }
        catch (InvalidDataException e)
        {
            throw new PuzzleException($"share picture \"{name}\": not a JPEG or PNG picture ({e.Message})", e);
        }
    }

    private static Texture2D DecodeWithSkia(byte[] bytes, string name)
    {
        using var data = SKData.CreateCopy(bytes);
        using var codec = SKCodec.Create(data) ?? throw new PuzzleException($"share picture \"{name}\": not a JPEG or PNG picture");
        var (w, h) = (codec.Info.Width, codec.Info.Height);
        if (w <= 0 || h <= 0 || (long)w * h > MaxPixels) throw new PuzzleException($"share picture \"{name}\": {w} × {h} pixels, a share picture has at most {MaxPixels} pixels");
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var pixels = new byte[w * h * 4];
        var result = codec.GetPixels(info, pixels);
        // A picture cut short keeps what was read: its code may still be whole.
        if (result is not (SKCodecResult.Success or SKCodecResult.IncompleteInput)) throw new PuzzleException($"share picture \"{name}\": not a readable picture ({result})");
        return new Texture2D(w, h, pixels) { name = name };
    }

    /// <summary>
    /// The text of the first QR code in <paramref name="picture"/> that holds any, or null. ZXing's detector can
    /// take a pattern of the code itself for a finder and come back with nothing, so every code it finds is tried,
    /// under both of its binarizers.
    /// </summary>
    public static string? ReadText(Texture2D picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        var source = new RGBLuminanceSource(picture.pixels, picture.width, picture.height, RGBLuminanceSource.BitmapFormat.RGBA32);
        var hints = new Dictionary<DecodeHintType, object>
        {
            [DecodeHintType.TRY_HARDER] = true,
            [DecodeHintType.POSSIBLE_FORMATS] = new List<BarcodeFormat> { BarcodeFormat.QR_CODE },
        };
        foreach (Binarizer binarizer in new Binarizer[] { new HybridBinarizer(source), new GlobalHistogramBinarizer(source) })
        {
            Result[]? results;
            try
            {
                results = new ZXing.Multi.QrCode.QRCodeMultiReader().decodeMultiple(new BinaryBitmap(binarizer), hints);
            }
            catch (Exception e) when (e is ReaderException or ArgumentException or IndexOutOfRangeException or InvalidOperationException)
            {
                // A damaged code can throw from deep inside the decoder; to the player it is the same as none.
                results = null;
            }
            foreach (var result in results ?? Array.Empty<Result>())
                if (result?.Text is { Length: > 0 } text) return text;
        }
        return null;
    }

    /// <summary>The level the share picture at <paramref name="path"/> carries, proven solvable.</summary>
    public static ImportedLevel Read(string path, Solver solver)
    {
        var text = ReadText(path);
        try
        {
            return LevelImport.Read(text, solver);
        }
        catch (PuzzleException e)
        {
            throw new PuzzleException($"share picture \"{path}\": {e.Message}", e);
        }
    }
}
