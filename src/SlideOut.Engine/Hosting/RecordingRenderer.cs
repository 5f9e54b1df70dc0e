namespace SlideOut.Engine.Hosting;

/// <summary>
/// A renderer without a screen: it records what each frame drew, so tests can ask what is visible where.
/// Text is measured with a fixed advance of 0.55 × the font size per character.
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

    private readonly List<Call> _calls = new();
    private readonly Stack<Rect> _clips = new();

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
        DrawCallCount = 0;
    }

    private Rect Clip(Rect r) => _clips.Count == 0 ? r : r.Intersect(_clips.Peek());

    public void DrawTexture(Texture2D texture, Rect source, Rect dest, Vector2 origin, float rotation, Color tint)
    {
        DrawCallCount++;
        if (Recording) _calls.Add(new Call(Kind.Texture, Clip(dest), tint, texture, null, 0, source));
    }

    public void DrawRect(Rect dest, Color color)
    {
        DrawCallCount++;
        if (Recording) _calls.Add(new Call(Kind.Rect, Clip(dest), color, null, null, 0));
    }

    public void DrawText(ReadOnlySpan<char> text, Vector2 position, float fontSize, Color color)
    {
        DrawCallCount++;
        if (!Recording) return;
        var size = MeasureText(text, fontSize);
        _calls.Add(new Call(Kind.Text, Clip(new Rect(position.X, position.Y, size.X, size.Y)), color, null, text.ToString(), fontSize));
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
