using System.Text;
using SlideOut.Engine.UI;

namespace SlideOut.UI;

/// <summary>
/// The keys of the screen on show (F1 or ?), read from the bindings in force, so a rebound key shows as it is
/// now. Any key that means back closes it, as does its close control.
/// </summary>
public class HelpPopup : PopupBase
{
    public const string PopupId = "help";

    public KeyBindings? bindings;
    public Text? body;

    // What each screen adds to the keys every screen has.
    private static readonly (string action, string tag, string english)[] Everywhere =
    {
        (KeyActions.FocusUp, "help_focus", "Move the focus"),
        (KeyActions.FocusNext, "help_next", "Next control"),
        (KeyActions.Confirm, "help_press", "Press"),
        (KeyActions.Back, "help_back", "Back"),
        (KeyActions.Quit, "help_quit", "Quit"),
    };

    private static readonly (string action, string tag, string english)[] OnTheBoard =
    {
        (KeyActions.FocusRight, "help_slide", "Slide the block / pick another"),
        (KeyActions.FocusNext, "help_next_block", "Next block"),
        (GameKeyActions.Hint, "hint", "Hint"),
        (GameKeyActions.Undo, "undo", "Undo"),
        (GameKeyActions.Redo, "help_redo", "Redo"),
        (GameKeyActions.Replay, "replay", "Replay"),
        (GameKeyActions.Pause, "help_pause", "Pause"),
    };

    private static readonly (string action, string tag, string english)[] OnThePages =
    {
        (GameKeyActions.NextPage, "help_next_page", "Next page"),
        (GameKeyActions.PreviousPage, "help_previous_page", "Previous page"),
        (GameKeyActions.FirstPage, "help_first_page", "First page"),
        (GameKeyActions.LastPage, "help_last_page", "Last page"),
    };

    public HelpPopup() => id = PopupId;

    /// <summary>The first datum is the id of the screen whose keys are shown.</summary>
    public override void OnShowing(object[] inData)
    {
        base.OnShowing(inData);
        if (body != null) body.text = Describe(inData.Length > 0 ? inData[0] as string : null);
    }

    /// <summary>One line per action of <paramref name="screenId"/>: its keys, then what it does.</summary>
    public string Describe(string? screenId)
    {
        var lines = new StringBuilder();
        var actions = screenId switch
        {
            GameScreen.ScreenId => OnTheBoard.Concat(Everywhere.Where(e => e.action is KeyActions.Back or KeyActions.Quit)),
            LevelScreen.ScreenId => Everywhere.Concat(OnThePages),
            _ => Everywhere,
        };
        foreach (var (action, tag, english) in actions)
        {
            var keys = Keys(action);
            if (keys.Length == 0) continue;
            lines.Append(keys).Append("  —  ").Append(LocalizedText.Get(tag, english)).Append('\n');
        }
        lines.Append("F11  —  ").Append(LocalizedText.Get("setting_fullscreen", "Fullscreen"));
        return lines.ToString();
    }

    private string Keys(string action)
    {
        if (bindings == null) return "";
        var keys = bindings.KeysFor(action).AsEnumerable();
        // The four arrows read as one entry.
        if (action is KeyActions.FocusUp or KeyActions.FocusRight)
            keys = new[] { KeyActions.FocusUp, KeyActions.FocusDown, KeyActions.FocusLeft, KeyActions.FocusRight }.SelectMany(bindings.KeysFor);
        var names = keys.Where(k => k.Key < Engine.KeyCode.PadUp).Select(Name).Distinct().ToList();
        if (action is KeyActions.FocusUp or KeyActions.FocusRight && names.Contains("↑") && names.Contains("W"))
            names = new List<string> { "↑ ↓ ← →", "W A S D" };
        return string.Join(", ", names);
    }

    private static string Name(KeyChord k)
    {
        string key = k.Key switch
        {
            Engine.KeyCode.UpArrow => "↑",
            Engine.KeyCode.DownArrow => "↓",
            Engine.KeyCode.LeftArrow => "←",
            Engine.KeyCode.RightArrow => "→",
            Engine.KeyCode.Return => "Enter",
            Engine.KeyCode.Escape => "Esc",
            Engine.KeyCode.Slash => k.Shift ? "?" : "/",
            _ => k.Key.ToString(),
        };
        if (k.Key == Engine.KeyCode.Slash) return key;
        return (k.Control ? "Ctrl+" : "") + (k.Shift ? "Shift+" : "") + key;
    }
}
