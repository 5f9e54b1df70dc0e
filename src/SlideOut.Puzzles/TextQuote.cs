namespace SlideOut.Puzzles;

/// <summary>Cuts an input to one short line for quoting it inside an error message.</summary>
public static class TextQuote
{
    public const int MaxLength = 48;

    /// <summary><paramref name="text"/> with every control character (line ends among them) shown as '?'.</summary>
    public static string OneLine(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!text.Any(char.IsControl))
        {
            return text;
        }
        return string.Create(text.Length, text, static (span, t) =>
        {
            for (var i = 0; i < span.Length; i++)
            {
                span[i] = char.IsControl(t[i]) ? '?' : t[i];
            }
        });
    }

    /// <summary>
    /// The first line of <paramref name="text"/>, at most <see cref="MaxLength"/> characters, control characters
    /// shown as '?'; a cut is marked with "…" and the full length.
    /// </summary>
    public static string Short(string? text)
    {
        if (text is null)
        {
            return "";
        }
        var end = text.IndexOfAny(['\r', '\n']);
        var line = end < 0 ? text : text[..end];
        var cut = line.Length > MaxLength || end >= 0;
        if (line.Length > MaxLength)
        {
            line = line[..MaxLength];
        }
        var chars = line.ToCharArray();
        for (var i = 0; i < chars.Length; i++)
        {
            if (char.IsControl(chars[i]) || char.IsSurrogate(chars[i]))
            {
                chars[i] = '?';
            }
        }
        var shown = new string(chars);
        return cut ? $"{shown}… ({text.Length} characters)" : shown;
    }
}
