using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using SlideOut.Engine;
using EngineTexture = SlideOut.Engine.Texture2D;

namespace SlideOut.Desktop;

/// <summary>
/// The glyphs the texts on screen need, rasterized once at <see cref="BaseSize"/> pixels into one atlas
/// texture that grows as new characters appear. Each character comes from the first font that has it (the
/// Latin font, then the CJK fallbacks), so mixed texts draw whole.
/// </summary>
internal sealed unsafe class GlyphAtlas : IDisposable
{
    /// <summary>Rasterization size: large enough that big titles stay sharp; smaller text samples mipmaps.</summary>
    public const int BaseSize = 96;

    private const int Padding = 4;
    private const int AtlasWidth = 1024;
    private const int MaxAtlasHeight = 8192;

    internal readonly struct Glyph(Rect source, float offsetX, float offsetY, float advance, bool hasImage)
    {
        public readonly Rect source = source;
        public readonly float offsetX = offsetX;
        public readonly float offsetY = offsetY;
        public readonly float advance = advance;
        public readonly bool hasImage = hasImage;
    }

    private sealed class FontFile(FontFace face)
    {
        public readonly FontFace face = face;
        public byte[]? bytes;
        public byte* data;
        public int length;
        public FontCmap? cmap;
        public bool loaded;
        public bool broken;
    }

    private readonly List<FontFile> _fonts;
    private readonly Dictionary<int, Glyph> _glyphs = new();
    private readonly Dictionary<int, FontFace> _faceOf = new();
    private readonly List<int> _pending = new();
    private int _penX = Padding, _penY = Padding, _rowHeight;

    public GlyphAtlas(IReadOnlyList<FontFace> fontFiles)
    {
        _fonts = fontFiles.Select(f => new FontFile(f)).ToList();
        Atlas = new EngineTexture(AtlasWidth, 256) { name = "glyphs", filterSmooth = true };
    }

    /// <summary>The glyph images, white with coverage in alpha.</summary>
    public EngineTexture Atlas { get; private set; }

    /// <summary>Faces glyphs were actually read from.</summary>
    public IEnumerable<FontFace> FontsInUse => _fonts.Where(f => f.loaded && !f.broken).Select(f => f.face);

    /// <summary>True when no font file could be used at all (the renderer then falls back to raylib's font).</summary>
    public bool Unusable => _fonts.All(f => f.broken);

    /// <summary>Characters asked for that no font of the chain has (white space and controls aside).</summary>
    public IReadOnlyCollection<int> MissingGlyphs => _missing;

    private readonly SortedSet<int> _missing = new();

    public bool TryGet(int codepoint, out Glyph glyph) => _glyphs.TryGetValue(codepoint, out glyph);

    /// <summary>The face a looked-up character was drawn from; null when no font has it.</summary>
    public FontFace? FaceOf(int codepoint) => _faceOf.TryGetValue(codepoint, out var face) ? face : null;

    /// <summary>
    /// Looks characters up in <paramref name="face"/> right after the first (Latin) face from now on, so that Han
    /// characters take the form of the language on show; characters already drawn from other faces are looked up
    /// again. Nothing changes when the face is already there.
    /// </summary>
    public void Prefer(FontFace face)
    {
        if (_fonts.Count == 0 || _fonts[0].face == face) return;
        int at = _fonts.FindIndex(f => f.face == face);
        if (at == 1) return;
        var file = at >= 0 ? _fonts[at] : new FontFile(face);
        if (at >= 0) _fonts.RemoveAt(at);
        _fonts.Insert(1, file);
        var first = _fonts[0].face;
        foreach (var cp in _faceOf.Where(kv => kv.Value != first).Select(kv => kv.Key).ToList())
        {
            _faceOf.Remove(cp);
            _glyphs.Remove(cp);
        }
        // Characters no face had are looked up again too: the new face may have them.
        foreach (var cp in _glyphs.Where(kv => !kv.Value.hasImage && !_faceOf.ContainsKey(kv.Key)).Select(kv => kv.Key).ToList())
            _glyphs.Remove(cp);
    }

    /// <summary>Makes sure every character of <paramref name="text"/> has been looked up.</summary>
    public void Ensure(ReadOnlySpan<char> text)
    {
        for (int i = 0; i < text.Length;)
        {
            if (Rune.DecodeFromUtf16(text[i..], out var rune, out int used) != System.Buffers.OperationStatus.Done) used = Math.Max(used, 1);
            int cp = rune.Value;
            if (!_glyphs.ContainsKey(cp) && !_pending.Contains(cp)) _pending.Add(cp);
            i += used;
        }
        if (_pending.Count > 0) LoadPending();
    }

    private void LoadPending()
    {
        var codes = _pending.ToArray();
        _pending.Clear();
        var byFont = new Dictionary<FontFile, List<int>>();
        foreach (int cp in codes)
        {
            var font = _fonts.FirstOrDefault(f => Has(f, cp));
            if (font == null)
            {
                // No font has it: an empty advance keeps the layout stable instead of dropping the character.
                if (!Rune.IsWhiteSpace(new Rune(cp)) && !Rune.IsControl(new Rune(cp))) _missing.Add(cp);
                _glyphs[cp] = new Glyph(default, 0, 0, cp < 0x2E80 ? BaseSize * 0.5f : BaseSize, false);
                continue;
            }
            _faceOf[cp] = font.face;
            if (!byFont.TryGetValue(font, out var list)) byFont[font] = list = new List<int>();
            list.Add(cp);
        }
        foreach (var (font, list) in byFont) Rasterize(font, list);
        Atlas.Apply();
    }

    private bool Has(FontFile f, int cp)
    {
        if (!f.loaded) Load(f);
        return !f.broken && f.cmap != null && f.cmap.Has(cp);
    }

    private static void Load(FontFile f)
    {
        f.loaded = true;
        try
        {
            // One copy of the face serves both the character map and raylib's rasterizer: it lives on the pinned
            // heap, so raylib may keep its address.
            var bytes = SfntFace.Read(f.face);
            if (bytes == null)
            {
                f.broken = true;
                return;
            }
            f.cmap = FontCmap.Read(bytes);
            if (f.cmap == null)
            {
                f.broken = true;
                return;
            }
            f.bytes = bytes;
            f.data = (byte*)Unsafe.AsPointer(ref MemoryMarshal.GetArrayDataReference(bytes));
            f.length = bytes.Length;
        }
        catch (IOException)
        {
            f.broken = true;
        }
        catch (UnauthorizedAccessException)
        {
            f.broken = true;
        }
        catch (ArgumentOutOfRangeException)
        {
            f.broken = true;
        }
    }

    private void Rasterize(FontFile font, List<int> codes)
    {
        var cps = codes.ToArray();
        GlyphInfo* infos;
        fixed (int* p = cps) infos = Raylib.LoadFontData(font.data, font.length, BaseSize, p, cps.Length, FontType.Default);
        if (infos == null)
        {
            foreach (int cp in cps) _glyphs[cp] = new Glyph(default, 0, 0, BaseSize * 0.5f, false);
            return;
        }
        try
        {
            for (int i = 0; i < cps.Length; i++)
            {
                var gi = infos[i];
                var img = gi.Image;
                int w = img.Width, h = img.Height;
                byte* src = (byte*)img.Data;
                bool visible = false;
                if (src != null && w > 0 && h > 0)
                    for (int k = 0; k < w * h && !visible; k++) visible = src[k] != 0;
                float advance = gi.AdvanceX > 0 ? gi.AdvanceX : w;
                if (!visible)
                {
                    _glyphs[cps[i]] = new Glyph(default, gi.OffsetX, gi.OffsetY, advance, false);
                    continue;
                }
                var (x, y) = Place(w, h);
                var dst = Atlas.pixels;
                for (int row = 0; row < h; row++)
                {
                    int o = ((y + row) * Atlas.width + x) * 4;
                    for (int col = 0; col < w; col++, o += 4)
                    {
                        dst[o] = dst[o + 1] = dst[o + 2] = 255;
                        dst[o + 3] = src[row * w + col];
                    }
                }
                _glyphs[cps[i]] = new Glyph(new Rect(x, y, w, h), gi.OffsetX, gi.OffsetY, advance, true);
            }
        }
        finally
        {
            Raylib.UnloadFontData(infos, cps.Length);
        }
    }

    /// <summary>Shelf packing; the atlas doubles in height when it is full.</summary>
    private (int x, int y) Place(int w, int h)
    {
        if (_penX + w + Padding > AtlasWidth)
        {
            _penX = Padding;
            _penY += _rowHeight + Padding;
            _rowHeight = 0;
        }
        while (_penY + h + Padding > Atlas.height)
        {
            if (Atlas.height * 2 > MaxAtlasHeight) throw new InvalidOperationException("The glyph atlas is full.");
            var bigger = new EngineTexture(AtlasWidth, Atlas.height * 2) { name = "glyphs", filterSmooth = true };
            Atlas.pixels.AsSpan().CopyTo(bigger.pixels);
            Retired.Add(Atlas);
            Atlas = bigger;
        }
        var at = (_penX, _penY);
        _penX += w + Padding;
        _rowHeight = Math.Max(_rowHeight, h);
        return at;
    }

    /// <summary>Atlases replaced by a bigger one; the renderer frees their uploaded copies.</summary>
    public List<EngineTexture> Retired { get; } = new();

    public void Dispose()
    {
        foreach (var f in _fonts)
        {
            f.data = null;
            f.bytes = null;
        }
    }
}
