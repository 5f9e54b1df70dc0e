namespace SlideOut.Engine.Hosting;

/// <summary>
/// A renderer without a screen: it records what each frame drew, so tests can ask what is visible where.
/// Text is measured with a fixed advance of 0.55 × the font size per character. What a frame or a render texture
/// holds can be read back: the recorded calls are painted in memory on demand.
/// </summary>
public sealed class RecordingRenderer : IRenderer
{
    public enum Kind
    {
        Texture,
        Rect,
        Text,
    }

    /// <summary>One draw call of the frame; <paramref name="source"/> is the texture's part a texture call drew.</summary>
    public readonly record struct Call(Kind kind, Rect dest, Color color, Texture2D? texture, string? text, float fontSize, Rect source = default);

    private sealed class TargetOps
    {
        public readonly List<SoftwareRaster.Op> Ops = new();

        /// <summary>The calls drawn into the texture, so that drawing the texture shows them as the frame's.</summary>
        public readonly List<Call> Calls = new();
        public int Frame = -1;
        public int Version = -1;
    }

    private readonly List<Call> _calls = new();
    private readonly Stack<Rect> _clips = new();
    private readonly List<SoftwareRaster.Op> _frameOps = new();
    private List<SoftwareRaster.Op> _ops;
    private RenderTexture? _target;
    private TargetOps? _targetOps;
    private Stack<Rect>? _frameClips;
    private int _frame;

    public RecordingRenderer()
    {
        _ops = _frameOps;
    }

    /// <summary>Record draw calls; off for benchmarks so recording costs nothing.</summary>
    public bool Recording { get; set; } = true;

    public int Width { get; set; } = 540;

    public int Height { get; set; } = 960;

    public IReadOnlyList<Call> Calls => _calls;

    public int DrawCallCount { get; private set; }

    public void BeginFrame()
    {
        _calls.Clear();
        _clips.Clear();
        _frameOps.Clear();
        _ops = _frameOps;
        _target = null;
        _frame++;
        DrawCallCount = 0;
    }

    private Rect Clip(Rect r) => _clips.Count == 0 ? r : r.Intersect(_clips.Peek());

    private Rect CurrentClip => _clips.Count == 0 ? new Rect(-1e6f, -1e6f, 2e6f, 2e6f) : _clips.Peek();

    /// <summary>Calls into a render texture are kept with it, not with the frame's calls.</summary>
    private bool ToFrame => _target == null;

    public void BeginTarget(RenderTexture target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (_target != null) throw new InvalidOperationException($"Render texture '{_target.name}' is still being drawn; targets do not nest.");
        if (target.backendHandle is not TargetOps t)
        {
            t = new TargetOps();
            target.backendHandle = t;
        }
        // The first drawing of a frame (or after a resize) starts a fresh picture; later passes add to it.
        if (t.Frame != _frame || t.Version != target.version)
        {
            t.Ops.Clear();
            t.Calls.Clear();
            t.Frame = _frame;
            t.Version = target.version;
        }
        _target = target;
        _targetOps = t;
        _ops = t.Ops;
        _frameClips = new Stack<Rect>(_clips.Reverse());
        _clips.Clear();
    }

    public void EndTarget()
    {
        if (_target == null) return;
        _target = null;
        _targetOps = null;
        _ops = _frameOps;
        _clips.Clear();
        if (_frameClips != null)
            foreach (var c in _frameClips.Reverse()) _clips.Push(c);
        _frameClips = null;
    }

    public void ClearTarget()
    {
        if (_targetOps == null) throw new InvalidOperationException("Only a render texture being drawn can be cleared.");
        _targetOps.Ops.Clear();
        _targetOps.Calls.Clear();
    }

    /// <summary>Replays what the texture holds into the frame, moved and scaled from <paramref name="sourceRect"/>
    /// to <paramref name="dest"/> and clipped to it, so that its texts and pictures read back as drawn.</summary>
    public void DrawTarget(RenderTexture source, Rect sourceRect, Rect dest, Color tint)
    {
        ArgumentNullException.ThrowIfNull(source);
        DrawCallCount++;
        if (!Recording || tint.a <= 0f) return;
        if (source.backendHandle is not TargetOps t || t.Version != source.version || source.released || ReferenceEquals(t, _targetOps)) return;
        if (sourceRect.width <= 0 || sourceRect.height <= 0) return;
        float sx = dest.width / sourceRect.width, sy = dest.height / sourceRect.height;
        Rect Map(Rect r) => new(dest.x + (r.x - sourceRect.x) * sx, dest.y + (r.y - sourceRect.y) * sy, r.width * sx, r.height * sy);
        var bounds = Clip(dest);
        var list = ToFrame ? _calls : _targetOps!.Calls;
        foreach (var c in t.Calls)
            list.Add(c with { dest = Map(c.dest).Intersect(bounds), color = c.color * tint, fontSize = c.fontSize * sy });
        var clip = CurrentClip.Intersect(dest);
        foreach (var op in t.Ops)
            _ops.Add(op with { dest = Map(op.dest), clip = Map(op.clip).Intersect(clip), color = op.color * tint, origin = new Vector2(op.origin.X * sx, op.origin.Y * sy) });
    }

    public byte[] ReadPixels(RenderTexture? source, int x, int y, int width, int height, byte[]? into = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Read size {width}x{height} must be positive.");
        IRenderer.CheckInto(into, width, height);
        int w, h;
        IReadOnlyList<SoftwareRaster.Op> ops;
        if (source == null)
        {
            (w, h, ops) = (Width, Height, _frameOps);
        }
        else
        {
            (w, h) = (source.width, source.height);
            ops = source.backendHandle is TargetOps t && t.Version == source.version && !source.released ? t.Ops : Array.Empty<SoftwareRaster.Op>();
        }
        var whole = SoftwareRaster.Paint(ops, w, h);
        var part = into ?? new byte[width * height * 4];
        if (into != null) Array.Clear(into);
        for (int row = 0; row < height; row++)
        {
            int sy = y + row;
            if (sy < 0 || sy >= h) continue;
            int sx0 = Math.Max(0, x), sx1 = Math.Min(w, x + width);
            if (sx1 <= sx0) continue;
            Buffer.BlockCopy(whole, (sy * w + sx0) * 4, part, (row * width + (sx0 - x)) * 4, (sx1 - sx0) * 4);
        }
        return part;
    }

    public void DrawTexture(Texture2D texture, Rect source, Rect dest, Vector2 origin, float rotation, Color tint)
    {
        DrawCallCount++;
        if (!Recording) return;
        (ToFrame ? _calls : _targetOps!.Calls).Add(new Call(Kind.Texture, Clip(dest), tint, texture, null, 0, source));
        _ops.Add(new SoftwareRaster.Op(Kind.Texture, dest, source, CurrentClip, tint, texture, origin, rotation));
    }

    public void DrawRect(Rect dest, Color color)
    {
        DrawCallCount++;
        if (!Recording) return;
        (ToFrame ? _calls : _targetOps!.Calls).Add(new Call(Kind.Rect, Clip(dest), color, null, null, 0));
        _ops.Add(new SoftwareRaster.Op(Kind.Rect, dest, default, CurrentClip, color, null, default, 0));
    }

    public void DrawText(ReadOnlySpan<char> text, Vector2 position, float fontSize, Color color)
    {
        DrawCallCount++;
        if (!Recording) return;
        var size = MeasureText(text, fontSize);
        (ToFrame ? _calls : _targetOps!.Calls).Add(new Call(Kind.Text, Clip(new Rect(position.X, position.Y, size.X, size.Y)), color, null, text.ToString(), fontSize));
    }

    public Vector2 MeasureText(ReadOnlySpan<char> text, float fontSize) => new(text.Length * fontSize * 0.55f, fontSize);

    public void PushClip(Rect rect) => _clips.Push(Clip(rect));

    public void PopClip()
    {
        if (_clips.Count > 0) _clips.Pop();
    }

    /// <summary>Texts drawn in the last frame, in drawing order.</summary>
    public IEnumerable<string> Texts => _calls.Where(c => c.kind == Kind.Text).Select(c => c.text!);
}
