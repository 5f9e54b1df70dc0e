using SlideOut.Engine.Hosting;

namespace SlideOut.Engine.UI;

/// <summary>
/// Line breaking of a label, in canvas units, kept until the text, size, width or measuring backend changes.
/// Lines break after spaces, between ideographs, at explicit newlines, and inside a word only when the word alone
/// is wider than the line.
/// </summary>
internal sealed class TextLayout
{
    public readonly List<(int start, int length, float width)> Lines = new();

    private string? _text;
    private float _size = -1, _width = -1;
    private bool _wrap;
    private IRenderer? _measurer;
    private bool _measurerKnown;

    public float MaxLineWidth { get; private set; }

    public static float Measure(IRenderer? measurer, ReadOnlySpan<char> s, float size) =>
        s.Length == 0 ? 0 : measurer != null ? measurer.MeasureText(s, size).X : s.Length * size * 0.55f;

    /// <summary>Lays the text out unless the same inputs were laid out last time.</summary>
    public void Update(string text, float size, float width, bool wrap, IRenderer? measurer)
    {
        if (ReferenceEquals(text, _text) && size == _size && wrap == _wrap && (width == _width || !wrap) && _measurerKnown && ReferenceEquals(measurer, _measurer)) return;
        _text = text;
        _size = size;
        _width = width;
        _wrap = wrap;
        _measurer = measurer;
        _measurerKnown = true;
        Lines.Clear();
        MaxLineWidth = 0;
        int lineStart = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            BreakParagraph(text, lineStart, i - lineStart, size, wrap ? width : float.PositiveInfinity, measurer);
            lineStart = i + 1;
        }
    }

    private void Add(string text, int start, int length, IRenderer? m, float size)
    {
        // Trailing spaces do not count towards the width or the alignment.
        int len = length;
        while (len > 0 && text[start + len - 1] == ' ') len--;
        float w = Measure(m, text.AsSpan(start, len), size);
        Lines.Add((start, len, w));
        if (w > MaxLineWidth) MaxLineWidth = w;
    }

    private static bool IsIdeograph(char c) => c >= '\u2E80' && !char.IsSurrogate(c) || c >= '\u3000' && c <= '\u303F';

    private void BreakParagraph(string text, int start, int length, float size, float width, IRenderer? m)
    {
        if (length == 0 || float.IsPositiveInfinity(width) || Measure(m, text.AsSpan(start, length), size) <= width)
        {
            Add(text, start, length, m, size);
            return;
        }
        int end = start + length;
        int lineStart = start;
        while (lineStart < end)
        {
            // Skip spaces that would start a wrapped line.
            while (lineStart < end && text[lineStart] == ' ') lineStart++;
            if (lineStart >= end) break;
            int lastBreak = -1;
            int i = lineStart;
            int fitEnd = lineStart;
            while (i < end)
            {
                int next = i + 1;
                bool breakAfter = text[i] == ' ' || IsIdeograph(text[i]) || next < end && IsIdeograph(text[next]);
                int trimmed = next;
                while (trimmed > lineStart && text[trimmed - 1] == ' ') trimmed--;
                if (Measure(m, text.AsSpan(lineStart, trimmed - lineStart), size) > width && trimmed > lineStart) break;
                fitEnd = next;
                if (breakAfter) lastBreak = next;
                i = next;
            }
            if (i >= end)
            {
                Add(text, lineStart, end - lineStart, m, size);
                break;
            }
            int cut = lastBreak > lineStart ? lastBreak : Math.Max(fitEnd, lineStart + 1);
            Add(text, lineStart, cut - lineStart, m, size);
            lineStart = cut;
        }
    }
}
