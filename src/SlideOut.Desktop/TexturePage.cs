using System.Runtime.InteropServices;
using Raylib_cs;
using RTexture = Raylib_cs.Texture2D;

namespace SlideOut.Desktop;

/// <summary>
/// One GL texture holding many pictures, so that quads of different pictures are drawn in one batch. Each picture
/// keeps its own mipmap chain: level k of the page holds level k of every picture, at the picture's place divided
/// by 2^k, so a picture samples exactly the texels it would sample from a texture of its own. For that, places are
/// multiples of <see cref="Align"/> pixels (exact down to the page's last level), every level of a picture is
/// surrounded by copies of its edge texels at least one texel wide (filtering at its edge reads what clamping its
/// own texture would give), and only pictures whose sides are multiples of <see cref="Align"/> are taken (their
/// levels are then exactly half the size, as in the page). The page has <see cref="Levels"/> levels: a picture drawn
/// at less than 1/2^(Levels−1) of its size samples the last one.
/// </summary>
internal sealed unsafe class TexturePage : IDisposable
{
    /// <summary>Pixels of a page. Half as tall was tried: the main screen then needed three pages instead of two
    /// (13 draw calls instead of 8) for 1 MB less.</summary>
    public const int Width = 1024, Height = 1024;
    public const int Levels = 5;

    /// <summary>Pixels of a place's grid: one texel of the last level.</summary>
    public const int Align = 1 << (Levels - 1);

    /// <summary>Edge copies around a picture, in pixels of level 0 (one texel of the last level).</summary>
    public const int Pad = Align;

    /// <summary>The largest picture side a page takes.</summary>
    public const int MaxSide = 512;

    private const uint GlTexture2D = 0x0DE1, GlRgba = 0x1908, GlRgba8 = 0x8058, GlUnsignedByte = 0x1401;
    private const uint GlMinFilter = 0x2801, GlMagFilter = 0x2800, GlWrapS = 0x2802, GlWrapT = 0x2803;
    private const uint GlMaxLevel = 0x813D, GlBaseLevel = 0x813C;
    private const int GlLinear = 0x2601, GlLinearMipmapLinear = 0x2703, GlClampToEdge = 0x812F;
    private const uint GlUnpackAlignment = 0x0CF5, GlUnpackRowLength = 0x0CF2, GlNoError = 0;
    private const uint GlRed = 0x1903, GlR8 = 0x8229;
    private const uint GlSwizzleR = 0x8E42, GlSwizzleG = 0x8E43, GlSwizzleB = 0x8E44, GlSwizzleA = 0x8E45;

    private static bool _loaded;
    private static delegate* unmanaged<int, uint*, void> _genTextures;
    private static delegate* unmanaged<int, uint*, void> _deleteTextures;
    private static delegate* unmanaged<uint, uint, void> _bindTexture;
    private static delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> _texImage2D;
    private static delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> _texSubImage2D;
    private static delegate* unmanaged<uint, uint, int, void> _texParameteri;
    private static delegate* unmanaged<uint, int, void> _pixelStorei;
    private static delegate* unmanaged<uint> _getError;
    private static delegate* unmanaged<uint, int, uint, int, int, void> _texStorage2D;

    /// <summary>True when GL's texture calls can be made directly (else every picture keeps a texture of its own).</summary>
    public static bool Available
    {
        get
        {
            if (!_loaded) Load();
            return _texSubImage2D != null;
        }
    }

    private static void Load()
    {
        _loaded = true;
        if (!GlLibrary.TryFind(["glGenTextures", "glDeleteTextures", "glBindTexture", "glTexImage2D", "glTexSubImage2D",
                "glTexParameteri", "glPixelStorei", "glGetError"], out _, out var f)) return;
        _genTextures = (delegate* unmanaged<int, uint*, void>)f[0];
        _deleteTextures = (delegate* unmanaged<int, uint*, void>)f[1];
        _bindTexture = (delegate* unmanaged<uint, uint, void>)f[2];
        _texImage2D = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)f[3];
        _texParameteri = (delegate* unmanaged<uint, uint, int, void>)f[5];
        _pixelStorei = (delegate* unmanaged<uint, int, void>)f[6];
        _getError = (delegate* unmanaged<uint>)f[7];
        _texSubImage2D = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)f[4];
        // GL 4.2 or ARB_texture_storage; without it the levels are made one by one.
        if (GlLibrary.TryFind(["glTexStorage2D"], out _, out var storage)) _texStorage2D = (delegate* unmanaged<uint, int, uint, int, int, void>)storage[0];
    }

    /// <summary>Whether a picture of this size and sampling goes into a page.</summary>
    public static bool Takes(int width, int height, bool mipmapped) =>
        mipmapped && width <= MaxSide && height <= MaxSide && width % Align == 0 && height % Align == 0;

    private readonly SkylinePacker _packer = new(Width / Align, Height / Align);
    private uint _id;

    private TexturePage(uint id) => _id = id;

    /// <summary>A new empty page; null when GL refuses it.</summary>
    public static TexturePage? Create()
    {
        if (!Available) return null;
        ClearErrors();
        uint id;
        _genTextures(1, &id);
        if (id == 0) return null;
        _bindTexture(GlTexture2D, id);
        // Storage for exactly the page's levels at once: level by level, GL first makes room for a whole chain
        // down to 1 × 1 (twice the time to make a page: 7–10 ms against 4–5 measured under software GL).
        bool stored = false;
        if (_texStorage2D != null)
        {
            _texStorage2D(GlTexture2D, Levels, GlRgba8, Width, Height);
            stored = _getError() == GlNoError;
        }
        if (!stored)
            for (int level = 0; level < Levels; level++)
                _texImage2D(GlTexture2D, level, (int)GlRgba8, Width >> level, Height >> level, 0, GlRgba, GlUnsignedByte, null);
        _texParameteri(GlTexture2D, GlBaseLevel, 0);
        _texParameteri(GlTexture2D, GlMaxLevel, Levels - 1);
        _texParameteri(GlTexture2D, GlMinFilter, GlLinearMipmapLinear);
        _texParameteri(GlTexture2D, GlMagFilter, GlLinear);
        _texParameteri(GlTexture2D, GlWrapS, GlClampToEdge);
        _texParameteri(GlTexture2D, GlWrapT, GlClampToEdge);
        _bindTexture(GlTexture2D, 0);
        if (_getError() != GlNoError)
        {
            _deleteTextures(1, &id);
            return null;
        }
        return new TexturePage(id);
    }

    private static void ClearErrors()
    {
        for (int i = 0; i < 16 && _getError() != GlNoError; i++)
        {
        }
    }

    /// <summary>The page as raylib draws it.</summary>
    public RTexture Texture => new() { Id = _id, Width = Width, Height = Height, Mipmaps = Levels, Format = PixelFormat.UncompressedR8G8B8A8 };

    /// <summary>GL memory of the page, all levels.</summary>
    public static long Bytes
    {
        get
        {
            long total = 0;
            for (int level = 0; level < Levels; level++) total += (long)(Width >> level) * (Height >> level) * 4;
            return total;
        }
    }

    /// <summary>Whether a picture of <paramref name="width"/> × <paramref name="height"/> would still find a place.</summary>
    public bool Fits(int width, int height) =>
        _packer.Fits((width + 2 * Pad + Align - 1) / Align, (height + 2 * Pad + Align - 1) / Align);

    /// <summary>Finds a place for a picture of <paramref name="width"/> × <paramref name="height"/>; false when the page is full.</summary>
    public bool TryPlace(int width, int height, out int x, out int y)
    {
        int w = (width + 2 * Pad + Align - 1) / Align, h = (height + 2 * Pad + Align - 1) / Align;
        x = y = 0;
        if (!_packer.TryPlace(w, h, out int cx, out int cy)) return false;
        x = cx * Align + Pad;
        y = cy * Align + Pad;
        return true;
    }

    /// <summary>
    /// Writes a premultiplied chain (<see cref="TextureChain"/>'s layout) of a <paramref name="width"/> ×
    /// <paramref name="height"/> picture at its place (<paramref name="x"/>, <paramref name="y"/>), each level
    /// with its edge copies. False when GL reported an error.
    /// </summary>
    public bool Write(byte[] chain, int width, int height, int x, int y)
    {
        ClearErrors();
        _bindTexture(GlTexture2D, _id);
        _pixelStorei(GlUnpackAlignment, 4);
        _pixelStorei(GlUnpackRowLength, 0);
        byte[]? buffer = null;
        int offset = 0, w = width, h = height;
        for (int level = 0; level < Levels; level++)
        {
            int pad = Pad >> level, bw = w + 2 * pad, bh = h + 2 * pad;
            int need = bw * bh * 4;
            if (buffer == null || buffer.Length < need) buffer = GC.AllocateUninitializedArray<byte>(need);
            Extrude(chain, offset, w, h, pad, buffer);
            fixed (byte* p = buffer)
                _texSubImage2D(GlTexture2D, level, (x >> level) - pad, (y >> level) - pad, bw, bh, GlRgba, GlUnsignedByte, p);
            offset += w * h * 4;
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }
        _bindTexture(GlTexture2D, 0);
        return _getError() == GlNoError;
    }

    // One level with its edge texels repeated `pad` times on every side: what clamping samples past the edge.
    private static void Extrude(byte[] chain, int offset, int w, int h, int pad, byte[] into)
    {
        var src = MemoryMarshal.Cast<byte, uint>(chain.AsSpan(offset, w * h * 4));
        int bw = w + 2 * pad, bh = h + 2 * pad;
        var dst = MemoryMarshal.Cast<byte, uint>(into.AsSpan(0, bw * bh * 4));
        for (int row = 0; row < bh; row++)
        {
            var from = src.Slice(Math.Clamp(row - pad, 0, h - 1) * w, w);
            var to = dst.Slice(row * bw, bw);
            to[..pad].Fill(from[0]);
            from.CopyTo(to[pad..]);
            to[(pad + w)..].Fill(from[w - 1]);
        }
    }

    /// <summary>
    /// A texture of one byte a texel for a picture that is white with coverage in alpha (the glyphs): premultiplied,
    /// each of its texels is (a, a, a, a), so a single channel read into all four samples exactly what the RGBA
    /// texture would, its box-filtered levels included, in a quarter of the memory. Takes the premultiplied RGBA
    /// chain; returns the texture's id, 0 when GL refused (the caller then uploads the RGBA chain).
    /// </summary>
    public static uint LoadCoverage(byte[] rgbaChain, int width, int height, int levels)
    {
        if (!Available) return 0;
        ClearErrors();
        uint id;
        _genTextures(1, &id);
        if (id == 0) return 0;
        _bindTexture(GlTexture2D, id);
        _pixelStorei(GlUnpackAlignment, 1);
        _pixelStorei(GlUnpackRowLength, 0);
        var level = GC.AllocateUninitializedArray<byte>(width * height);
        int offset = 0, w = width, h = height;
        for (int k = 0; k < levels; k++)
        {
            int n = w * h;
            for (int i = 0; i < n; i++) level[i] = rgbaChain[offset + i * 4 + 3];
            fixed (byte* p = level)
                _texImage2D(GlTexture2D, k, (int)GlR8, w, h, 0, GlRed, GlUnsignedByte, p);
            offset += n * 4;
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }
        _pixelStorei(GlUnpackAlignment, 4);
        _texParameteri(GlTexture2D, GlBaseLevel, 0);
        _texParameteri(GlTexture2D, GlMaxLevel, levels - 1);
        foreach (var channel in new[] { GlSwizzleR, GlSwizzleG, GlSwizzleB, GlSwizzleA }) _texParameteri(GlTexture2D, channel, (int)GlRed);
        _bindTexture(GlTexture2D, 0);
        if (_getError() == GlNoError) return id;
        _deleteTextures(1, &id);
        return 0;
    }

    public void Dispose()
    {
        if (_id == 0) return;
        uint id = _id;
        _deleteTextures(1, &id);
        _id = 0;
    }
}
