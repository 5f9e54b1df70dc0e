using System.Globalization;

namespace SlideOut.Engine.UI;

/// <summary>A key as the player presses it: the key and whether a Control key is held with it.</summary>
public readonly record struct KeyChord(KeyCode Key, bool Control = false)
{
    /// <summary>"Escape", "Ctrl+Z": the form bindings are saved in.</summary>
    public override string ToString() => Control ? "Ctrl+" + Key.ToString() : Key.ToString();

    /// <summary>Reads the form <see cref="ToString"/> writes; false for anything else.</summary>
    public static bool TryParse(string text, out KeyChord chord)
    {
        chord = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var t = text.Trim();
        bool ctrl = t.StartsWith("Ctrl+", StringComparison.OrdinalIgnoreCase);
        if (ctrl) t = t[5..];
        // Names only: a number would name any value of the enum.
        if (t.Length == 0 || int.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out _)) return false;
        if (!Enum.TryParse(t, ignoreCase: true, out KeyCode key) || key is KeyCode.None or KeyCode.Count) return false;
        chord = new KeyChord(key, ctrl);
        return true;
    }
}
