using System.Text;
using Raylib_cs;
using SlideOut.Engine;
using SlideOut.Engine.Hosting;
using EngineColor = SlideOut.Engine.Color;
using EngineTexture = SlideOut.Engine.Texture2D;
using RColor = Raylib_cs.Color;
using RTexture = Raylib_cs.Texture2D;

namespace SlideOut.Desktop;

/// <summary>
/// Draws the engine's frames with raylib. Textures are uploaded when first drawn and again whenever their
/// version changes, premultiplied and with a mipmap chain built on the CPU (cheap and exact, where a software GL
/// driver is slow at it), drawn with trilinear filtering so large pictures scale down smoothly. Engine
/// coordinates are framebuffer pixels; on a high-DPI screen raylib draws in window units, so every coordinate
/// is divided by the render scale.
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderer, IDisposable
{
    private sealed class Uploaded
    {
        public RTexture texture;
        public int version = -1;
        public long bytes;
        // A mipmap chain built ahead on another core (PrepareUploads) for this version of the pixels.
        public byte[]? readyChain;
        public int readyVersion = -1;
        public int readyLevels;
    }

    private sealed class Target
    {
        public RenderTexture2D surface;
        public int version = -1;
        public RenderTexture? owner;

        /// <summary>Drawings into the surface so far, and which of them <see cref="copy"/> holds.</summary>
        public int drawings, copied = -1;

        /// <summary>A plain texture holding what the surface held, for drawing the picture (see DrawTarget).</summary>
        public RTexture copy;
    }

    private readonly List<Uploaded> _all = new();
    private readonly List<Target> _targets = new();
    private Target? _drawing;
    private float _screenScale = 1f;
    private Stack<Rect>? _screenClips;
    private readonly Stack<Rect> _clips = new();
    private readonly GlyphAtlas _glyphs;
    private Font _fallbackFont;
    private bool _fallbackLoaded;

    /// <summary>Characters counters and labels change between, loaded up front so that a new digit never
    /// costs a frame re-uploading the atlas.</summary>
    private const string CommonGlyphs = "0123456789 :/-+%.,!?×";

    public RaylibRenderer(IReadOnlyList<FontFace> fontFiles)
    {
        _glyphs = new GlyphAtlas(fontFiles);
        FontFiles = fontFiles;
        _glyphs.Ensure(CommonGlyphs);
    }

    /// <summary>Candidate font faces, in lookup order.</summary>
    public IReadOnlyList<FontFace> FontFiles { get; }

    internal GlyphAtlas Glyphs => _glyphs;

    /// <summary>Font faces glyphs were read from so far.</summary>
    public IEnumerable<FontFace> FontsInUse => _glyphs.FontsInUse;

    public int Width { get; private set; } = 1;

    public int Height { get; private set; } = 1;

    /// <summary>Framebuffer pixels per window unit (2 on a doubled high-DPI screen).</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>Texture uploads so far (a steady frame makes none).</summary>
    public int Uploads { get; private set; }

    /// <summary>Bytes of pixel data (mipmaps included) held by uploaded textures.</summary>
    public long TextureBytes { get; private set; }

    internal void BeginFrame(int renderWidth, int renderHeight, float scale)
    {
        Width = renderWidth;
        Height = renderHeight;
        Scale = scale <= 0 ? 1f : scale;
        _clips.Clear();
        FinishWaitMs = 0;
        FreeReleasedTargets();
    }

    private void FreeReleasedTargets()
    {
        for (int i = _targets.Count - 1; i >= 0; i--)
        {
            var t = _targets[i];
            if (t.owner is { released: true } && t.copy.Id != 0)
            {
                Raylib.UnloadTexture(t.copy);
                t.copy = default;
                t.copied = -1;
            }
            if (t.owner is { released: true } && t.surface.Id != 0)
            {
                Raylib.UnloadRenderTexture(t.surface);
                t.surface = default;
                t.version = -1;
            }
        }
    }

    public void BeginTarget(RenderTexture target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (_drawing != null) throw new InvalidOperationException($"Render texture '{target.name}': another target is still being drawn; targets do not nest.");
        if (target.backendHandle is not Target t)
        {
            t = new Target { owner = target };
            target.backendHandle = t;
            _targets.Add(t);
        }
        if (t.version != target.version || t.surface.Id == 0)
        {
            if (t.surface.Id != 0) Raylib.UnloadRenderTexture(t.surface);
            t.surface = LoadColourTarget(target.width, target.height);
            t.version = target.version;
        }
        // The frame's clip and scale stay behind; the texture is drawn in its own pixels.
        if (_clips.Count > 0) Raylib.EndScissorMode();
        _screenClips = new Stack<Rect>(_clips.Reverse());
        _clips.Clear();
        _screenScale = Scale;
        Scale = 1f;
        _drawing = t;
        t.drawings++;
        Raylib.BeginTextureMode(t.surface);
    }

    public void EndTarget()
    {
        if (_drawing == null) return;
        if (_clips.Count > 0) Raylib.EndScissorMode();
        _clips.Clear();
        Raylib.EndTextureMode();
        _drawing = null;
        Scale = _screenScale;
        if (_screenClips != null)
            foreach (var c in _screenClips.Reverse()) _clips.Push(c);
        _screenClips = null;
        if (_clips.Count > 0) ApplyClip(_clips.Peek());
    }

    public void ClearTarget()
    {
        if (_drawing == null) throw new InvalidOperationException("Only a render texture being drawn can be cleared.");
        Raylib.ClearBackground(new RColor(0, 0, 0, 0));
    }

    public void DrawTarget(RenderTexture source, Rect sourceRect, Rect dest, EngineColor tint)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (tint.a <= 0f || source.backendHandle is not Target t || t.surface.Id == 0 || t.version != source.version) return;
        var tex = SampledCopy(t);
        // GL keeps a render texture's rows bottom-up: the part is found from the bottom, and a negative height
        // turns it the right way up.
        var part = new Rectangle(sourceRect.x, tex.Height - sourceRect.y - sourceRect.height, sourceRect.width, -sourceRect.height);
        Raylib.DrawTexturePro(tex, part, ToWindow(dest), Vector2.Zero, 0, ToRaylib(tint));
    }

    /// <summary>
    /// The surface's picture in a plain texture, copied once after each drawing into it: software GL samples a
    /// texture that is still a framebuffer's attachment many times slower (measured: 2.6 ms against 0.17 ms a
    /// frame for two pages' pictures), so the picture is drawn from the copy.
    /// </summary>
    private static RTexture SampledCopy(Target t)
    {
        if (t.copied == t.drawings && t.copy.Id != 0) return t.copy;
        var image = Raylib.LoadImageFromTexture(t.surface.Texture);
        try
        {
            if (t.copy.Id != 0 && (t.copy.Width != image.Width || t.copy.Height != image.Height || t.copy.Format != image.Format))
            {
                Raylib.UnloadTexture(t.copy);
                t.copy = default;
            }
            if (t.copy.Id == 0)
            {
                t.copy = Raylib.LoadTextureFromImage(image);
                Raylib.SetTextureFilter(t.copy, TextureFilter.Point);
                Raylib.SetTextureWrap(t.copy, TextureWrap.Clamp);
            }
            else Raylib.UpdateTexture(t.copy, image.Data);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        t.copied = t.drawings;
        return t.copy;
    }

    public byte[] ReadPixels(RenderTexture? source, int x, int y, int width, int height, byte[]? into = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Read size {width}x{height} must be positive.");
        IRenderer.CheckInto(into, width, height);
        if (TryReadDirect(source, x, y, width, height, into) is { } direct) return direct;
        Image image;
        bool flip;
        if (source == null)
        {
            // What is batched is not in the framebuffer yet.
            Rlgl.DrawRenderBatchActive();
            image = Raylib.LoadImageFromScreen();
            flip = false;
        }
        else
        {
            if (source.backendHandle is not Target t || t.surface.Id == 0 || t.version != source.version)
                return new byte[width * height * 4];
            image = Raylib.LoadImageFromTexture(t.surface.Texture);
            // GL keeps a render texture's rows bottom-up.
            flip = true;
        }
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            int w = image.Width, h = image.Height;
            var part = into ?? new byte[width * height * 4];
            if (into != null) Array.Clear(into);
            var data = (byte*)image.Data;
            for (int row = 0; row < height; row++)
            {
                int sy = y + row;
                if (sy < 0 || sy >= h) continue;
                int srcRow = flip ? h - 1 - sy : sy;
                int sx0 = Math.Max(0, x), sx1 = Math.Min(w, x + width);
                if (sx1 <= sx0) continue;
                new ReadOnlySpan<byte>(data + ((long)srcRow * w + sx0) * 4, (sx1 - sx0) * 4).CopyTo(part.AsSpan((row * width + (sx0 - x)) * 4));
            }
            Unpremultiply(part);
            return part;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    // Only the rectangle, in the driver's own pixel order; null when GL cannot be called directly or the
    // rectangle is not wholly inside the source (raylib's path pads it with transparent black).
    private byte[]? TryReadDirect(RenderTexture? source, int x, int y, int width, int height, byte[]? into)
    {
        uint framebuffer = 0;
        int sourceHeight = Height, sourceWidth = Width;
        if (source == null)
        {
            // What is batched is not in the framebuffer yet; the read would wait for the frame's drawing, and that
            // wait is timed apart, as the buffer swap's is.
            Rlgl.DrawRenderBatchActive();
            FinishWaitMs += GlReadback.Finish();
        }
        else
        {
            if (source.backendHandle is not Target t || t.surface.Id == 0 || t.version != source.version) return null;
            framebuffer = t.surface.Id;
            sourceWidth = t.surface.Texture.Width;
            sourceHeight = t.surface.Texture.Height;
        }
        if (x < 0 || y < 0 || x + width > sourceWidth || y + height > sourceHeight) return null;
        // GL writes every byte: no need to clear it first.
        var part = into ?? GC.AllocateUninitializedArray<byte>(width * height * 4);
        return GlReadback.TryRead(framebuffer, sourceHeight, x, y, width, height, part) ? part : null;
    }

    // Everything is blended premultiplied; a reader expects straight colour.
    private static void Unpremultiply(byte[] px)
    {
        for (int i = 0; i < px.Length; i += 4)
        {
            int a = px[i + 3];
            if (a == 255 || a == 0) continue;
            px[i] = (byte)Math.Min(255, px[i] * 255 / a);
            px[i + 1] = (byte)Math.Min(255, px[i + 1] * 255 / a);
            px[i + 2] = (byte)Math.Min(255, px[i + 2] * 255 / a);
        }
    }

    /// <summary>Called after BeginDrawing: every draw of the frame blends premultiplied colour.</summary>
    internal void BeginBlending() => Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);

    /// <summary>
    /// Milliseconds of this frame spent waiting for GL to finish drawing before a read of the screen: a frame that
    /// reads nothing makes that wait in the buffer swap, so the host counts it as waiting, not as the frame's work.
    /// </summary>
    internal double FinishWaitMs { get; private set; }

    internal void EndFrame()
    {
        // The frame's last batch is drawn here, inside the frame's CPU time, not in the buffer swap after it.
        Rlgl.DrawRenderBatchActive();
        if (_prepared.Count > 0) DropUnusedPrepared();
        Raylib.EndBlendMode();
        if (_clips.Count > 0)
        {
            Raylib.EndScissorMode();
            _clips.Clear();
        }
    }

    // Everything is drawn with premultiplied alpha (textures are premultiplied when uploaded), so colours are too.
    private static RColor ToRaylib(EngineColor c)
    {
        float a = Math.Clamp(c.a, 0f, 1f);
        return new RColor(Byte(c.r * a), Byte(c.g * a), Byte(c.b * a), Byte(a));
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    private Rectangle ToWindow(Rect r) => new(r.x / Scale, r.y / Scale, r.width / Scale, r.height / Scale);

    private Uploaded HandleOf(EngineTexture tex)
    {
        if (tex.backendHandle is not Uploaded up)
        {
            up = new Uploaded();
            tex.backendHandle = up;
            _all.Add(up);
        }
        return up;
    }

    /// <summary>
    /// Gets the first frame ready before it is drawn: the glyphs of <paramref name="texts"/> go into the atlas
    /// at once (one atlas upload instead of one per new text), and the upload-ready pixels (premultiplied, with
    /// their mipmaps) of <paramref name="textures"/> and of the atlas are built on every core. The uploads
    /// themselves stay on the drawing thread, at first use.
    /// </summary>
    public void PrepareUploads(IEnumerable<EngineTexture> textures, IEnumerable<string> texts)
    {
        foreach (var t in texts)
            if (!string.IsNullOrEmpty(t)) _glyphs.Ensure(t);
        var work = new List<(EngineTexture tex, Uploaded up)>();
        foreach (var tex in textures.Append(_glyphs.Atlas).Distinct())
        {
            var up = HandleOf(tex);
            if (up.version != tex.version && !tex.pixelsReleased) work.Add((tex, up));
        }
        Parallel.ForEach(work, w =>
        {
            // The textures are already shared out over the cores: each is built on its own.
            w.up.readyChain = TextureChain.Build(w.tex.pixels, w.tex.width, w.tex.height, WantsMips(w.tex), out w.up.readyLevels, inBands: false);
            w.up.readyVersion = w.tex.version;
        });
        _prepared.AddRange(work.Select(w => w.up));
    }

    // Uploads made ready ahead; whatever the next frame did not draw is given back after it.
    private readonly List<Uploaded> _prepared = new();

    private void DropUnusedPrepared()
    {
        foreach (var up in _prepared) up.readyChain = null;
        _prepared.Clear();
    }

    private static bool WantsMips(EngineTexture tex) => tex.filterSmooth && (tex.width > 1 || tex.height > 1);

    private RTexture Upload(EngineTexture tex)
    {
        var up = HandleOf(tex);
        if (up.version == tex.version || tex.pixelsReleased) return up.texture;
        if (up.texture.Id != 0)
        {
            // Quads drawn from the old copy earlier in this frame (the glyph atlas grows while a frame's texts are
            // drawn) are still in the batch: draw them before the copy goes, or they come out as solid boxes.
            Rlgl.DrawRenderBatchActive();
            Raylib.UnloadTexture(up.texture);
        }
        byte[] chain;
        int levels;
        if (up.readyChain != null && up.readyVersion == tex.version)
        {
            chain = up.readyChain;
            levels = up.readyLevels;
        }
        else chain = TextureChain.Build(tex.pixels, tex.width, tex.height, WantsMips(tex), out levels);
        up.readyChain = null;
        fixed (byte* px = chain)
        {
            var img = new Image { Data = px, Width = tex.width, Height = tex.height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            up.texture = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureFilter(up.texture, !tex.filterSmooth ? TextureFilter.Point : levels > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(up.texture, TextureWrap.Clamp);
        up.version = tex.version;
        tex.ReleasePixelsAfterUpload();
        Uploads++;
        TextureBytes += chain.Length - up.bytes;
        up.bytes = chain.Length;
        return up.texture;
    }

    public void DrawTexture(EngineTexture texture, Rect source, Rect dest, Vector2 origin, float rotation, EngineColor tint)
    {
        if (tint.a <= 0f) return;
        var t = Upload(texture);
        Raylib.DrawTexturePro(t, new Rectangle(source.x, source.y, source.width, source.height), ToWindow(dest), origin / Scale, rotation, ToRaylib(tint));
    }

    public void DrawRect(Rect dest, EngineColor color)
    {
        if (color.a <= 0f) return;
        Raylib.DrawRectangleRec(ToWindow(dest), ToRaylib(color));
    }

    public void DrawText(ReadOnlySpan<char> text, Vector2 position, float fontSize, EngineColor color)
    {
        if (text.IsEmpty || color.a <= 0f || fontSize <= 0) return;
        _glyphs.Ensure(text);
        if (_glyphs.Unusable)
        {
            DrawWithBuiltInFont(text, position, fontSize, color);
            return;
        }
        FreeRetiredAtlases();
        var atlas = Upload(_glyphs.Atlas);
        var tint = ToRaylib(color);
        float k = fontSize / GlyphAtlas.BaseSize;
        float x = position.X;
        for (int i = 0; i < text.Length;)
        {
            Rune.DecodeFromUtf16(text[i..], out var rune, out int used);
            i += Math.Max(used, 1);
            if (!_glyphs.TryGet(rune.Value, out var g)) continue;
            if (g.hasImage)
            {
                var s = g.source;
                var dest = new Rect(x + g.offsetX * k, position.Y + g.offsetY * k, s.width * k, s.height * k);
                Raylib.DrawTexturePro(atlas, new Rectangle(s.x, s.y, s.width, s.height), ToWindow(dest), Vector2.Zero, 0, tint);
            }
            x += g.advance * k;
        }
    }

    public Vector2 MeasureText(ReadOnlySpan<char> text, float fontSize)
    {
        if (text.IsEmpty) return new Vector2(0, fontSize);
        _glyphs.Ensure(text);
        if (_glyphs.Unusable)
        {
            EnsureFallbackFont();
            var s = text.ToString();
            return Raylib.MeasureTextEx(_fallbackFont, s, fontSize / Scale, fontSize / Scale / 10f) * Scale;
        }
        float k = fontSize / GlyphAtlas.BaseSize, w = 0;
        for (int i = 0; i < text.Length;)
        {
            Rune.DecodeFromUtf16(text[i..], out var rune, out int used);
            i += Math.Max(used, 1);
            if (_glyphs.TryGet(rune.Value, out var g)) w += g.advance * k;
        }
        return new Vector2(w, fontSize);
    }

    private void EnsureFallbackFont()
    {
        if (_fallbackLoaded) return;
        _fallbackLoaded = true;
        _fallbackFont = Raylib.GetFontDefault();
    }

    private void DrawWithBuiltInFont(ReadOnlySpan<char> text, Vector2 position, float fontSize, EngineColor color)
    {
        EnsureFallbackFont();
        Raylib.DrawTextEx(_fallbackFont, text.ToString(), position / Scale, fontSize / Scale, fontSize / Scale / 10f, ToRaylib(color));
    }

    private void FreeRetiredAtlases()
    {
        if (_glyphs.Retired.Count == 0) return;
        // As in Upload: the batch may still hold quads of a retired atlas.
        Rlgl.DrawRenderBatchActive();
        foreach (var old in _glyphs.Retired)
            if (old.backendHandle is Uploaded up && up.texture.Id != 0)
            {
                Raylib.UnloadTexture(up.texture);
                up.texture = default;
                _all.Remove(up);
            }
        _glyphs.Retired.Clear();
    }

    public void PushClip(Rect rect)
    {
        var r = _clips.Count == 0 ? rect : rect.Intersect(_clips.Peek());
        _clips.Push(r);
        ApplyClip(r);
    }

    public void PopClip()
    {
        if (_clips.Count == 0) return;
        _clips.Pop();
        if (_clips.Count == 0) Raylib.EndScissorMode();
        else ApplyClip(_clips.Peek());
    }

    private void ApplyClip(Rect r)
    {
        var w = ToWindow(r);
        int x0 = (int)MathF.Floor(w.X), y0 = (int)MathF.Floor(w.Y);
        int x1 = (int)MathF.Ceiling(w.X + w.Width), y1 = (int)MathF.Ceiling(w.Y + w.Height);
        Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>
    /// A render target with a colour texture and no depth buffer: everything is drawn in 2D, and under software GL
    /// the depth buffer of a screen-sized target costs as much to make as its colour (7 ms at 1080 × 1920,
    /// measured). raylib's own target, with depth, when the framebuffer is refused.
    /// </summary>
    private static RenderTexture2D LoadColourTarget(int width, int height)
    {
        uint fb = Rlgl.LoadFramebuffer();
        if (fb != 0)
        {
            uint colour = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
            if (colour != 0)
            {
                Rlgl.EnableFramebuffer(fb);
                Rlgl.FramebufferAttach(fb, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
                bool complete = Rlgl.FramebufferComplete(fb);
                Rlgl.DisableFramebuffer();
                if (complete)
                    return new RenderTexture2D
                    {
                        Id = fb,
                        Texture = new RTexture { Id = colour, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
                    };
                Rlgl.UnloadTexture(colour);
            }
            Rlgl.UnloadFramebuffer(fb);
        }
        return Raylib.LoadRenderTexture(width, height);
    }

    public void Dispose()
    {
        foreach (var t in _targets)
        {
            if (t.surface.Id != 0) Raylib.UnloadRenderTexture(t.surface);
            if (t.copy.Id != 0) Raylib.UnloadTexture(t.copy);
        }
        _targets.Clear();
        foreach (var up in _all)
            if (up.texture.Id != 0) Raylib.UnloadTexture(up.texture);
        _all.Clear();
        _glyphs.Dispose();
    }
}
