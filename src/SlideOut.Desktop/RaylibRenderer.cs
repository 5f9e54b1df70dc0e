using System.Text;
using Raylib_cs;
using SlideOut.Engine;
using SlideOut.Engine.Localization;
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
/// A frame's drawing is recorded, not sent to GL as it comes: at its end, a frame whose calls equal the last frame's
/// (same textures at the same versions, same rectangles, colours, texts and clips) is not drawn at all, and the host
/// leaves the picture on screen as it is. Anything that needs the frame in GL before its end (a render target, a
/// read of the screen) sends what was recorded so far and draws the rest of the frame as it comes.
/// </summary>
public sealed unsafe partial class RaylibRenderer : IRenderer, IDisposable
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

        // Where the picture lies when it shares a page with others; null when it has a texture of its own.
        public TexturePage? page;
        public int pageX, pageY, pageWidth, pageHeight;

        /// <summary>Set once the picture left its page (its size changed): from then on it has its own texture.</summary>
        public bool ownTexture;

        /// <summary>Painting and chain building on another core, for a frame held back until they are done.</summary>
        public Task? preparing;

        /// <summary>Every pixel of this version is opaque (looked at for large pictures only; see OpaqueCover).</summary>
        public bool opaque;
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

    private enum Op : byte
    {
        Texture,
        Rect,
        Text,
        PushClip,
        PopClip,
        Picture,
        BeginTarget,
        EndTarget,
        ClearTarget,
    }

    /// <summary>One recorded call; <see cref="what"/> and the numbers beside it say which picture at which version.</summary>
    private struct Command
    {
        public Op op;
        public object? what;
        public int version, extra;
        public Rect source, dest;
        public Vector2 origin;
        public float rotation, size;
        public EngineColor color;
        public int textStart, textLength;

        public readonly bool SameAs(in Command o, char[] text, char[] otherText) =>
            op == o.op && ReferenceEquals(what, o.what) && version == o.version && extra == o.extra
            && source == o.source && dest == o.dest && origin == o.origin && rotation == o.rotation && size == o.size
            && color == o.color && textLength == o.textLength
            && text.AsSpan(textStart, textLength).SequenceEqual(otherText.AsSpan(o.textStart, o.textLength));
    }

    private Command[] _frame = new Command[256], _last = new Command[256];
    private int _frameCount, _lastCount = -1;
    private char[] _text = new char[4096], _lastText = new char[4096];
    private int _textCount;
    private int _lastWidth, _lastHeight;
    private float _lastScale;

    /// <summary>True once this frame's drawing has gone to GL (then every further call goes at once).</summary>
    private bool _live;

    /// <summary>Between the start of a frame and its end.</summary>
    private bool _inFrame;

    // Clips as the recorded calls see them (each push is recorded already intersected).
    private readonly Stack<Rect> _recordedClips = new();
    private Stack<Rect>? _recordedScreenClips;

    // What GL drew this frame: batches (draw calls) and changes of texture between consecutive quads.
    private uint _batchTexture, _lastQuadTexture;
    private int _drawCalls, _textureSwitches;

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

    public RaylibRenderer(IReadOnlyList<FontFace> fontFiles) : this(fontFiles, commonGlyphsLater: false)
    {
    }

    /// <param name="fontFiles">Candidate font faces, in lookup order.</param>
    /// <param name="commonGlyphsLater">True: made away from the window's thread, which then calls
    /// <see cref="LoadCommonGlyphs"/> (the glyphs are read through raylib, which runs on that thread only).</param>
    internal RaylibRenderer(IReadOnlyList<FontFace> fontFiles, bool commonGlyphsLater)
    {
        _glyphs = new GlyphAtlas(fontFiles);
        FontFiles = fontFiles;
        if (!commonGlyphsLater) LoadCommonGlyphs();
    }

    internal void LoadCommonGlyphs() => _glyphs.Ensure(CommonGlyphs);

    private string? _glyphLanguage;

    // Han characters take the form of the language on show; it is settled after the window opens and may change
    // while the game runs, so it is compared once a frame.
    private void FollowLanguage()
    {
        var language = LocalizationTables.Language;
        if (language == _glyphLanguage) return;
        _glyphLanguage = language;
        if (FontFinder.PreferredFaceFor(language) is { } face && FontFiles.Contains(face)) _glyphs.Prefer(face);
    }

    /// <summary>Candidate font faces, in lookup order.</summary>
    public IReadOnlyList<FontFace> FontFiles { get; }

    internal GlyphAtlas Glyphs => _glyphs;

    /// <summary>Font faces glyphs were read from so far.</summary>
    public IEnumerable<FontFace> FontsInUse => _glyphs.FontsInUse;

    /// <summary>Characters drawn or measured that no font has (they take up room but show nothing).</summary>
    public IReadOnlyCollection<int> MissingGlyphs => _glyphs.MissingGlyphs;

    public int Width { get; private set; } = 1;

    public int Height { get; private set; } = 1;

    /// <summary>Framebuffer pixels per window unit (2 on a doubled high-DPI screen).</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>Texture uploads so far (a steady frame makes none).</summary>
    public int Uploads { get; private set; }

    /// <summary>Bytes of pixel data (mipmaps included) held by uploaded textures.</summary>
    public long TextureBytes { get; private set; }

    /// <summary>Whether the last frame was drawn (false: its picture equalled the one before and GL did nothing).</summary>
    public bool LastFrameDrawn { get; private set; }

    /// <summary>GL draw calls of the last frame (0 when it was not drawn).</summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>Times the last frame's quads changed texture from one to the next (0 when it was not drawn).</summary>
    public int LastTextureSwitches { get; private set; }

    internal void BeginFrame(int renderWidth, int renderHeight, float scale)
    {
        FollowLanguage();
        Width = renderWidth;
        Height = renderHeight;
        Scale = scale <= 0 ? 1f : scale;
        _clips.Clear();
        _recordedClips.Clear();
        FinishWaitMs = 0;
        _frameCount = 0;
        _textCount = 0;
        _live = false;
        _inFrame = true;
        _batchTexture = 0;
        _lastQuadTexture = 0;
        _drawCalls = 0;
        _textureSwitches = 0;
        LastUnderlayCalls = 0;
        LastDamageParts = 0;
        _drewDamage = false;
        _frameSerial++;
        FreeReleasedTargets();
    }

    private ref Command Record(Op op)
    {
        if (_frameCount == _frame.Length) Array.Resize(ref _frame, _frame.Length * 2);
        ref var c = ref _frame[_frameCount++];
        c = new Command { op = op };
        return ref c;
    }

    private int RecordText(ReadOnlySpan<char> text)
    {
        if (_textCount + text.Length > _text.Length) Array.Resize(ref _text, Math.Max(_text.Length * 2, _textCount + text.Length));
        int start = _textCount;
        text.CopyTo(_text.AsSpan(start));
        _textCount += text.Length;
        return start;
    }

    /// <summary>Sends the frame to GL from here on: starts the drawing and replays what was recorded so far.</summary>
    private void GoLive()
    {
        if (_live) return;
        WindowHoldsLastFrame();
        _live = true;
        // Drawn straight to the window: the canvas no longer holds what is on screen.
        _canvasValid = false;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new RColor(0, 0, 0, 255));
        BeginBlending();
        Replay();
    }

    private bool SameAsLastFrame()
    {
        if (_frameCount != _lastCount || Width != _lastWidth || Height != _lastHeight || Scale != _lastScale) return false;
        for (int i = 0; i < _frameCount; i++)
            if (!_frame[i].SameAs(in _last[i], _text, _lastText)) return false;
        return true;
    }

    private void Quad(uint texture)
    {
        if (texture != _batchTexture)
        {
            _drawCalls++;
            _batchTexture = texture;
        }
        if (_lastQuadTexture != 0 && texture != _lastQuadTexture) _textureSwitches++;
        _lastQuadTexture = texture;
    }

    // A clip or a change of target ends the batch: the next quad starts a draw call of its own.
    private void BreakBatch() => _batchTexture = 0;

    private void Execute(in Command c)
    {
        switch (c.op)
        {
            case Op.Texture:
            {
                var t = Upload((EngineTexture)c.what!, out var at);
                Quad(t.Id);
                var s = c.source;
                Raylib.DrawTexturePro(t, new Rectangle(s.x + at.X, s.y + at.Y, s.width, s.height), ToWindow(c.dest), c.origin / Scale, c.rotation, ToRaylib(c.color));
                break;
            }
            case Op.Rect:
                Quad(Rlgl.GetTextureIdDefault());
                Raylib.DrawRectangleRec(ToWindow(c.dest), ToRaylib(c.color));
                break;
            case Op.Text:
                ExecuteText(_text.AsSpan(c.textStart, c.textLength), c.origin, c.size, c.color);
                break;
            case Op.PushClip:
                BreakBatch();
                _clips.Push(c.dest);
                ApplyClip(c.dest);
                break;
            case Op.PopClip:
                BreakBatch();
                if (_clips.Count == 0) break;
                _clips.Pop();
                if (_clips.Count > 0) ApplyClip(_clips.Peek());
                else if (_damage is { } d) ApplyClip(d);
                else Raylib.EndScissorMode();
                break;
            case Op.Picture:
                ExecutePicture(c);
                break;
        }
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
        GoLive();
        BreakBatch();
        Record(Op.BeginTarget).what = target;
        _recordedScreenClips = new Stack<Rect>(_recordedClips.Reverse());
        _recordedClips.Clear();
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
        BreakBatch();
        Record(Op.EndTarget);
        _recordedClips.Clear();
        if (_recordedScreenClips != null)
            foreach (var c in _recordedScreenClips.Reverse()) _recordedClips.Push(c);
        _recordedScreenClips = null;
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
        Record(Op.ClearTarget);
        Raylib.ClearBackground(new RColor(0, 0, 0, 0));
    }

    public void DrawTarget(RenderTexture source, Rect sourceRect, Rect dest, EngineColor tint)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (tint.a <= 0f || source.backendHandle is not Target t || t.surface.Id == 0 || t.version != source.version) return;
        ref var c = ref Record(Op.Picture);
        // The picture is the same only while nothing was drawn into the target since.
        c.what = t;
        c.version = source.version;
        c.extra = t.drawings;
        c.source = sourceRect;
        c.dest = dest;
        c.color = tint;
        if (_live) ExecutePicture(c);
    }

    private void ExecutePicture(in Command c)
    {
        var t = (Target)c.what!;
        if (t.surface.Id == 0) return;
        var tex = SampledCopy(t);
        Quad(tex.Id);
        var sourceRect = c.source;
        // GL keeps a render texture's rows bottom-up: the part is found from the bottom, and a negative height
        // turns it the right way up.
        var part = new Rectangle(sourceRect.x, tex.Height - sourceRect.y - sourceRect.height, sourceRect.width, -sourceRect.height);
        Raylib.DrawTexturePro(tex, part, ToWindow(c.dest), Vector2.Zero, 0, ToRaylib(c.color));
    }

    /// <summary>
    /// The surface's picture in a plain texture, copied once after each drawing into it: software GL samples a
    /// texture that is still a framebuffer's attachment many times slower (measured: 2.6 ms against 0.17 ms a
    /// frame for two pages' pictures), so the picture is drawn from the copy.
    /// </summary>
    private RTexture SampledCopy(Target t)
    {
        if (t.copied == t.drawings && t.copy.Id != 0) return t.copy;
        if (CopyOnDevice(t)) return t.copy;
        TargetReadBacks++;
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

    /// <summary>Pictures of targets read back to the CPU to be drawn (only when GL cannot copy them itself).</summary>
    internal int TargetReadBacks { get; private set; }

    // Texel for texel inside GL: reading the surface back and uploading it again took 5–22 ms for a page's picture.
    private bool CopyOnDevice(Target t)
    {
        int w = t.surface.Texture.Width, h = t.surface.Texture.Height;
        if (t.copy.Id != 0 && (t.copy.Width != w || t.copy.Height != h || t.copy.Format != t.surface.Texture.Format))
        {
            Raylib.UnloadTexture(t.copy);
            t.copy = default;
        }
        if (t.copy.Id == 0)
        {
            uint id = Rlgl.LoadTexture(null, w, h, t.surface.Texture.Format, 1);
            if (id == 0) return false;
            t.copy = new RTexture { Id = id, Width = w, Height = h, Mipmaps = 1, Format = t.surface.Texture.Format };
            Raylib.SetTextureFilter(t.copy, TextureFilter.Point);
            Raylib.SetTextureWrap(t.copy, TextureWrap.Clamp);
        }
        // The copy waits for GL to finish drawing the surface, a wait the buffer swap makes otherwise: it is
        // timed as waiting, like the swap.
        FinishWaitMs += GlReadback.Finish();
        if (!GlCopy.TryTextureToTexture(t.surface.Texture.Id, t.copy.Id, w, h)) return false;
        t.copied = t.drawings;
        return true;
    }

    public byte[] ReadPixels(RenderTexture? source, int x, int y, int width, int height, byte[]? into = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Read size {width}x{height} must be positive.");
        IRenderer.CheckInto(into, width, height);
        // The screen is read as drawn so far: what was recorded goes to GL first.
        if (source == null && _inFrame) GoLive();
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

    /// <summary>
    /// Ends the frame: draws it unless its calls equal the last frame's and <paramref name="mustDraw"/> is false.
    /// A frame whose pictures are still being painted on other cores is not drawn either (the last picture stays on
    /// screen), unless <paramref name="exact"/> asks for this very frame (a screenshot): it is then painted here.
    /// Returns whether it was drawn (only then is there a new picture to show).
    /// </summary>
    internal bool EndFrame(bool mustDraw = false, bool exact = false)
    {
        bool drawn;
        if (_live) drawn = true;
        else if (!mustDraw && SameAsLastFrame()) drawn = false;
        else if (!exact && HoldForPictures())
        {
            EndHeldFrame();
            return false;
        }
        else
        {
            // Only what changed, in the window, when it still holds the last frame; else through the canvas when it
            // can be used (only what changed is drawn, then copied), else over the underlay (the unchanged ground
            // copied, not drawn), else straight to the window.
            if (!DrawDamageInWindow() && !DrawThroughCanvas() && !DrawOverUnderlay()) GoLive();
            drawn = true;
        }
        if (_live && !_drewDamage) LastPixelsDrawn = (long)Width * Height;
        else if (!drawn) LastPixelsDrawn = 0;
        if (_live)
        {
            // The frame's last batch is drawn here, inside the frame's CPU time, not in the buffer swap after it.
            Rlgl.DrawRenderBatchActive();
            Raylib.EndBlendMode();
            if (_clips.Count > 0)
            {
                Raylib.EndScissorMode();
                _clips.Clear();
            }
        }
        if (drawn) CheckDrawnFrame();
        if (_prepared.Count > 0) DropUnusedPrepared();
        // Skipped frames keep the canvas: it still holds the picture on screen.
        AgeCanvas(_canvasDrawn || !drawn);
        _canvasDrawn = false;
        AgeUnderlay(_underlayUsed || !drawn);
        _underlayUsed = false;
        LastFrameDrawn = drawn;
        LastDrawCalls = drawn ? _drawCalls : 0;
        LastTextureSwitches = drawn ? _textureSwitches : 0;
        (_last, _frame) = (_frame, _last);
        (_lastText, _text) = (_text, _lastText);
        _lastCount = _frameCount;
        _lastWidth = Width;
        _lastHeight = Height;
        _lastScale = Scale;
        _frameCount = 0;
        _textCount = 0;
        _live = false;
        _inFrame = false;
        return drawn;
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
        BuildChains(textures.Append(_glyphs.Atlas));
    }

    /// <summary>
    /// The part of <see cref="PrepareUploads"/> that needs no window: the upload-ready pixels of
    /// <paramref name="textures"/> built on every core, so it runs while the window opens. No GL or raylib call;
    /// nothing may draw meanwhile.
    /// </summary>
    public void PrepareChains(IEnumerable<EngineTexture> textures) => BuildChains(textures.Where(t => !ReferenceEquals(t, _glyphs.Atlas)));

    private void BuildChains(IEnumerable<EngineTexture> textures)
    {
        var work = new List<(EngineTexture tex, Uploaded up)>();
        foreach (var tex in textures.Distinct())
        {
            var up = HandleOf(tex);
            // Built already (while the window opened) for these very pixels.
            if (up.readyChain != null && up.readyVersion == tex.version) continue;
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

    private RTexture Upload(EngineTexture tex) => Upload(tex, out _);

    /// <summary>The texture to draw <paramref name="tex"/> from, uploaded first when its pixels changed, and where in
    /// it the picture lies (a page holds many).</summary>
    private RTexture Upload(EngineTexture tex, out Vector2 at)
    {
        var up = HandleOf(tex);
        at = up.page != null ? new Vector2(up.pageX, up.pageY) : Vector2.Zero;
        if (up.version == tex.version || tex.pixelsReleased) return up.page?.Texture ?? up.texture;
        // Being made ready on another core: its pixels and chain are about done, and painting them here would wait
        // for the same lock.
        WaitForPreparing(up);
        up.opaque = IsOpaque(tex);
        if (up.page == null && !up.ownTexture && UsePages && TexturePage.Takes(tex.width, tex.height, WantsMips(tex)) && PlaceOnPage(tex, up))
            at = new Vector2(up.pageX, up.pageY);
        if (up.page != null)
        {
            if (up.pageWidth == tex.width && up.pageHeight == tex.height && WriteToPage(tex, up)) return up.page.Texture;
            // Another size no longer fits its place: the picture gets a texture of its own.
            up.page = null;
            up.ownTexture = true;
            at = Vector2.Zero;
        }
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
        long bytes = chain.Length;
        // The glyphs are white with coverage in alpha: one byte a texel holds them exactly.
        uint coverage = ReferenceEquals(tex, _glyphs.Atlas) && CoverageGlyphs ? TexturePage.LoadCoverage(chain, tex.width, tex.height, levels) : 0;
        if (coverage != 0)
        {
            up.texture = new RTexture { Id = coverage, Width = tex.width, Height = tex.height, Mipmaps = levels, Format = PixelFormat.UncompressedGrayscale };
            bytes = chain.Length / 4;
        }
        else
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
        TextureBytes += bytes - up.bytes;
        up.bytes = bytes;
        return up.texture;
    }

    public void DrawTexture(EngineTexture texture, Rect source, Rect dest, Vector2 origin, float rotation, EngineColor tint)
    {
        if (tint.a <= 0f) return;
        ref var c = ref Record(Op.Texture);
        c.what = texture;
        c.version = texture.version;
        c.source = source;
        c.dest = dest;
        c.origin = origin;
        c.rotation = rotation;
        c.color = tint;
        if (_live) Execute(in c);
    }

    public void DrawRect(Rect dest, EngineColor color)
    {
        if (color.a <= 0f) return;
        ref var c = ref Record(Op.Rect);
        c.dest = dest;
        c.color = color;
        if (_live) Execute(in c);
    }

    public void DrawText(ReadOnlySpan<char> text, Vector2 position, float fontSize, EngineColor color)
    {
        if (text.IsEmpty || color.a <= 0f || fontSize <= 0) return;
        // The glyphs are looked up now, so that the atlas holds them all before anything of the frame is drawn.
        _glyphs.Ensure(text);
        int start = RecordText(text);
        ref var c = ref Record(Op.Text);
        c.what = _glyphs.Atlas;
        c.version = _glyphs.Atlas.version;
        c.extra = _glyphs.Unusable ? 1 : 0;
        c.textStart = start;
        c.textLength = text.Length;
        c.origin = position;
        c.size = fontSize;
        c.color = color;
        if (_live) Execute(in c);
    }

    private void ExecuteText(ReadOnlySpan<char> text, Vector2 position, float fontSize, EngineColor color)
    {
        if (_glyphs.Unusable)
        {
            BreakBatch();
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
                Quad(atlas.Id);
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
        var r = _recordedClips.Count == 0 ? rect : rect.Intersect(_recordedClips.Peek());
        _recordedClips.Push(r);
        ref var c = ref Record(Op.PushClip);
        c.dest = r;
        if (_live) Execute(in c);
    }

    public void PopClip()
    {
        if (_recordedClips.Count == 0) return;
        _recordedClips.Pop();
        ref var c = ref Record(Op.PopClip);
        if (_live) Execute(in c);
    }

    private void ApplyClip(Rect r)
    {
        // While only a damaged part of the canvas is drawn, every clip stays inside it.
        if (_damage is { } d) r = r.Intersect(d);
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
        UnloadCanvas();
        UnloadUnderlay();
        foreach (var t in _targets)
        {
            if (t.surface.Id != 0) Raylib.UnloadRenderTexture(t.surface);
            if (t.copy.Id != 0) Raylib.UnloadTexture(t.copy);
        }
        _targets.Clear();
        foreach (var up in _all)
            if (up.texture.Id != 0) Raylib.UnloadTexture(up.texture);
        _all.Clear();
        foreach (var page in _pages) page.Dispose();
        _pages.Clear();
        _glyphs.Dispose();
    }
}
