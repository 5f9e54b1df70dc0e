/*
 * Links physical keys to the game's actions by plain strings: a chord is bound to an action name,
 * and handlers such as GameScreen and LevelCodeKeys compare the name they receive, never the key.
 * AddDefaults feeds the Defaults table into a KeyBindings, which HelpPopup later queries by the
 * same names to list the keys.
 */
using SlideOut.Engine;
using SlideOut.Engine.UI;

namespace SlideOut.UI;

/// <summary>The game's own key actions and the keys they start with (a player may rebind them).</summary>
public static class GameKeyActions
{
    /// <summary>
    /// These must stay compile-time constants, since GameScreen uses them as case labels and
    /// LevelCodeKeys builds its own constants from them.
    /// </summary>
    public const string Hint = "hint";
    public const string Undo = "undo";
    public const string Replay = "replay";
    /// <summary>
    /// Unlike undo, GameScreen calls the board directly for this one, because the redo control is
    /// absent in a tall window.
    /// </summary>
    public const string Redo = "redo";
    public const string Pause = "pause";
    public const string NextPage = "next_page";
    public const string PreviousPage = "previous_page";
    public const string FirstPage = "first_page";
    public const string LastPage = "last_page";
    public const string CopyCode = "copy_code";
    public const string PasteCode = "paste_code";
    public const string EditorTurn = "editor_turn";
    public const string EditorRemove = "editor_remove";
    public const string EditorAddH2 = "editor_add_h2";
    public const string EditorAddH3 = "editor_add_h3";
    public const string EditorAddV2 = "editor_add_v2";
    public const string EditorAddV3 = "editor_add_v3";

    /// <summary>
    /// One action may have several chords, a row for each: U, Backspace and Ctrl+Z all give "undo".
    /// Modifiers are part of the chord, so Ctrl+Z undoes while Ctrl+Shift+Z redoes.
    /// </summary>
    public static IReadOnlyList<(KeyChord key, string action)> Defaults { get; } = new[]
    {
        (new KeyChord(KeyCode.H), Hint),
        (new KeyChord(KeyCode.U), Undo),
        (new KeyChord(KeyCode.Backspace), Undo),
        (new KeyChord(KeyCode.Z, Control: true), Undo),
        (new KeyChord(KeyCode.R), Replay),
        (new KeyChord(KeyCode.Y, Control: true), Redo),
        (new KeyChord(KeyCode.Z, Control: true, Shift: true), Redo),
        (new KeyChord(KeyCode.P), Pause),
        (new KeyChord(KeyCode.PadStart), Pause),
        // The arrows move the focus; past the last item of a page they turn it (the level pages do that).
        (new KeyChord(KeyCode.PageDown), NextPage),
        (new KeyChord(KeyCode.PadRightShoulder), NextPage),
        (new KeyChord(KeyCode.PageUp), PreviousPage),
        (new KeyChord(KeyCode.PadLeftShoulder), PreviousPage),
        (new KeyChord(KeyCode.Home), FirstPage),
        (new KeyChord(KeyCode.End), LastPage),
        (new KeyChord(KeyCode.C, Control: true), CopyCode),
        (new KeyChord(KeyCode.V, Control: true), PasteCode),
        (new KeyChord(KeyCode.T), EditorTurn),
        (new KeyChord(KeyCode.Delete), EditorRemove),
        (new KeyChord(KeyCode.Alpha1), EditorAddH2),
        (new KeyChord(KeyCode.Alpha2), EditorAddH3),
        (new KeyChord(KeyCode.Alpha3), EditorAddV2),
        (new KeyChord(KeyCode.Alpha4), EditorAddV3),
    };

    /// <summary>Adds the game's keys to <paramref name="bindings"/>.</summary>
    public static void AddDefaults(KeyBindings bindings)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        // Rows go in one by one in table order, so "undo" is added three times, once per chord.
        foreach (var (key, action) in Defaults) bindings.AddDefault(key, action);
    }
}
