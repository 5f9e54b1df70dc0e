using Raylib_cs;
using SlideOut.Engine;
using RColor = Raylib_cs.Color;

namespace SlideOut.Desktop;

/// <summary>
/// The frame's underlay: when a frame's first calls (a screen's ground: a full-window colour, a backdrop picture)
/// are the same as the last frame's and cover at least the window once over, their picture is kept in a target of
/// its own and copied to the window (a blit, pixel for pixel) instead of being drawn again; only the calls after them
/// are drawn. The underlay is a copy of the window's own pixels, taken right after those calls were drawn into it,
/// so the frame comes out exactly as drawing it whole does. This is what keeps a screen whose moving parts cover
/// much of it (too much for the canvas's changed parts) from rasterizing its whole backdrop every frame.
/// </summary>
public sealed partial class RaylibRenderer
{
    private RenderTexture2D _underlay;
    private Command[] _underlayCalls = Array.Empty<Command>();
    private char[] _underlayText = Array.Empty<char>();
    private int _underlayCount, _underlayIdle;

    /// <summary>Off: a frame drawn whole always draws all its calls (for comparing the two ways).</summary>
    internal bool UnderlayEnabled { get; set; } = true;

    /// <summary>On: the underlay is copied with framebuffer blits, as it was (for comparing the two ways).</summary>
    internal bool UnderlayCopiesByBlit { get; set; }

    /// <summary>Calls of the last frame drawn over the underlay instead of drawn (0: the frame did not use it).</summary>
    public int LastUnderlayCalls { get; private set; }

    private void UnloadUnderlay()
    {
        if (_copyShader.Id != 0 && _copyShader.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(_copyShader);
        _copyShader = default;
        if (_underlay.Id != 0) Raylib.UnloadRenderTexture(_underlay);
        _underlay = default;
        _underlayCount = 0;
    }

    /// <summary>Called once a frame: frees the underlay once it has gone unused for a while.</summary>
    private void AgeUnderlay(bool used)
    {
        if (used) _underlayIdle = 0;
        else if (_underlay.Id != 0 && ++_underlayIdle >= CanvasIdleFrames) UnloadUnderlay();
    }

    // Calls that draw and nothing else: a clip, a target or a read ends the ground.
    private static bool Plain(Op op) => op is Op.Texture or Op.Rect or Op.Text or Op.Picture;

    /// <summary>How many first calls of this frame the underlay holds (0 when it holds something else).</summary>
    private int UnderlayMatch()
    {
        if (_underlay.Id == 0 || _underlayCount == 0 || _underlayCount > _frameCount) return 0;
        if (_underlay.Texture.Width != Width || _underlay.Texture.Height != Height) return 0;
        for (int i = 0; i < _underlayCount; i++)
            if (!_frame[i].SameAs(in _underlayCalls[i], _text, _underlayText)) return 0;
        return _underlayCount;
    }

    /// <summary>How many first calls this frame shares with the last, when they are worth keeping as an underlay.</summary>
    private int SteadyGround()
    {
        if (_lastCount <= 0 || Width != _lastWidth || Height != _lastHeight || Scale != _lastScale) return 0;
        int n = 0;
        float area = 0;
        while (n < _frameCount && n < _lastCount && Plain(_frame[n].op) && _frame[n].SameAs(in _last[n], _text, _lastText))
        {
            var b = Bounds(in _frame[n], _text).Intersect(new Rect(0, 0, Width, Height));
            if (b.width > 0 && b.height > 0) area += b.width * b.height;
            n++;
        }
        // A copy of the window costs about what one plain pass over it does: less ground than that is drawn.
        return n < _frameCount && area >= (float)Width * Height ? n : 0;
    }

    /// <summary>
    /// Draws the frame whole to the window, its ground from the underlay when the underlay holds it (or keeps the
    /// ground as a new underlay when it has stayed the same). False when there is no ground worth it: the frame
    /// is then drawn as before.
    /// </summary>
    private bool DrawOverUnderlay()
    {
        // On a high-DPI window raylib scales window units to pixels for the window only, not inside a target.
        if (!UnderlayEnabled || Scale != 1f) return false;
        int held = UnderlayMatch();
        if (held > 0)
        {
            StartWindowFrame();
            if (UnderlayCopiesByBlit) Copy(_underlay.Id, 0);
            else DrawUnderlay();
            BeginBlending();
            ReplayFrom(held);
            LastUnderlayCalls = held;
            return true;
        }
        int ground = SteadyGround();
        if (ground == 0 || !UnderlayReady()) return false;
        StartWindowFrame();
        Raylib.ClearBackground(new RColor(0, 0, 0, 255));
        BeginBlending();
        for (int i = 0; i < ground; i++) Execute(in _frame[i]);
        // The ground is in the window now: its pixels become the underlay, exactly as drawn.
        Rlgl.DrawRenderBatchActive();
        // The read waits for GL to finish drawing the ground, a wait the buffer swap makes otherwise: it is timed
        // as waiting, like the swap.
        FinishWaitMs += GlReadback.Finish();
        if (UnderlayCopiesByBlit || !GlCopy.TryWindowToTexture(_underlay.Texture.Id, Width, Height, ref _underlayPixels)) Copy(0, _underlay.Id);
        BreakBatch();
        KeepUnderlayCalls(ground);
        ReplayFrom(ground);
        LastUnderlayCalls = 0;
        return true;
    }

    /// <summary>
    /// Sends the calls from <paramref name="first"/> on, in the order a whole frame sends them (the calls before it
    /// are on the window already). A call sent ahead of one of the ground's overlaps none of the calls it passed, so
    /// drawing it after the ground changes no pixel.
    /// </summary>
    private void ReplayFrom(int first)
    {
        if (!GroupByTexture)
        {
            for (int i = first; i < _frameCount; i++) Execute(in _frame[i]);
            return;
        }
        if (_orderFrame != _frameSerial || _orderCount != _frameCount) PlanOrder();
        for (int i = 0; i < _orderCount; i++)
            if (_order[i] >= first) Execute(in _frame[_order[i]]);
    }

    // As GoLive, without its clear: the frame's first pixels come from the underlay or are cleared by the caller.
    private void StartWindowFrame()
    {
        WindowHoldsLastFrame();
        _live = true;
        _canvasValid = false;
        _underlayUsed = true;
        Raylib.BeginDrawing();
    }

    // Set when this frame drew over the underlay or made one.
    private bool _underlayUsed;

    private byte[] _underlayPixels = Array.Empty<byte>();

    // A plain copy: raylib's own program multiplies by two colours, which keeps software GL off its fast path for a
    // 1:1 textured quad (a frame over the underlay took 1.35 × a blit's wall time with it, 1.06 × with this).
    private Shader _copyShader;

    private const string CopyFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragTexCoord); }
        """;

    // Drawn 1:1, point-sampled and unblended: each pixel becomes its texel exactly, as a blit makes it.
    private void DrawUnderlay()
    {
        Quad(_underlay.Texture.Id);
        if (_copyShader.Id == 0) _copyShader = Raylib.LoadShaderFromMemory(null, CopyFragment);
        bool own = _copyShader.Id != 0 && _copyShader.Id != Rlgl.GetShaderIdDefault();
        if (own) Raylib.BeginShaderMode(_copyShader);
        // GL keeps a target's rows bottom-up: a negative height turns it the right way up, as for any target.
        Raylib.DrawTexturePro(_underlay.Texture, new Rectangle(0, 0, Width, -Height), new Rectangle(0, 0, Width, Height), System.Numerics.Vector2.Zero, 0, new RColor(255, 255, 255, 255));
        Rlgl.DisableColorBlend();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        if (own) Raylib.EndShaderMode();
        BreakBatch();
    }

    /// <summary>Copies made for the underlay with glBlitFramebuffer (only when GL cannot be called directly).</summary>
    internal int UnderlayBlits { get; private set; }

    private void Copy(uint from, uint to)
    {
        UnderlayBlits++;
        Rlgl.BindFramebuffer(GlReadFramebuffer, from);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, to);
        BlitFramebuffer(0, 0, Width, Height, 0, 0, Width, Height, GlColorBufferBit);
        Rlgl.BindFramebuffer(GlFramebuffer, 0);
    }

    private bool UnderlayReady()
    {
        _underlayCount = 0;
        if (_underlay.Id != 0 && _underlay.Texture.Width == Width && _underlay.Texture.Height == Height) return true;
        if (_underlay.Id != 0) Raylib.UnloadRenderTexture(_underlay);
        _underlay = LoadColourTarget(Width, Height);
        if (_underlay.Id != 0)
        {
            Raylib.SetTextureFilter(_underlay.Texture, TextureFilter.Point);
            Raylib.SetTextureWrap(_underlay.Texture, TextureWrap.Clamp);
        }
        return _underlay.Id != 0;
    }

    private void KeepUnderlayCalls(int count)
    {
        if (_underlayCalls.Length < count) _underlayCalls = new Command[Math.Max(count, 16)];
        int chars = 0;
        for (int i = 0; i < count; i++) chars += _frame[i].textLength;
        if (_underlayText.Length < chars) _underlayText = new char[Math.Max(chars, 64)];
        int at = 0;
        for (int i = 0; i < count; i++)
        {
            var c = _frame[i];
            _text.AsSpan(c.textStart, c.textLength).CopyTo(_underlayText.AsSpan(at));
            c.textStart = at;
            at += c.textLength;
            _underlayCalls[i] = c;
        }
        _underlayCount = count;
    }
}
