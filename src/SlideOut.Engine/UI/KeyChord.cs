using System.Globalization;

namespace SlideOut.Engine.UI;

/// <summary>A key as the player presses it: the key and whether a Control or Shift key is held with it.</summary>
public readonly record struct KeyChord(KeyCode Key, bool Control = false, bool Shift = false)
{
    /// <summary>"Escape", "Ctrl+Z", "Ctrl+Shift+Z": the form bindings are saved in.</summary>
    public override string ToString() => (Control ? "Ctrl+" : "") + (Shift ? "Shift+" : "") + Key.ToString();

    /// <summary>Reads the form <see cref="ToString"/> writes; false for anything else.</summary>
    public static bool TryParse(string text, out KeyChord chord)
    {
        chord = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var t = text.Trim();
        bool ctrl = t.StartsWith("Ctrl+", StringComparison.OrdinalIgnoreCase);
        if (ctrl) t = t[5..];
        bool shift = t.StartsWith("Shift+", StringComparison.OrdinalIgnoreCase);
        if (shift) t = t[6..];
        // Names only: a number would name any value of the enum.
        if (t.Length == 0 || int.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out _)) return false;
        if (!Enum.TryParse(t, ignoreCase: true, out KeyCode key) || key is KeyCode.None or KeyCode.Count) return false;
        chord = new KeyChord(key, ctrl, shift);
        return true;
    }
}
