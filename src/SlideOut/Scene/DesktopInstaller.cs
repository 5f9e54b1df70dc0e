using SlideOut.Content;
using SlideOut.Engine;
using SlideOut.Engine.Storage;
using SlideOut.Engine.UI;
using SlideOut.UI;

namespace SlideOut.Scene;

/// <summary>
/// What a desktop game has beyond the phone's: the quit control on the main screen, and the settings for
/// fullscreen and for pausing while the window is away.
/// </summary>
public sealed class DesktopInstaller : ISceneInstaller
{
    public const string PauseAwayKey = "PauseWhenAway";

    public void Install(SceneContext context)
    {
        // The one way out, as closing the window and Q / Ctrl+Q are.
        context.MainMenu.Add("QuitButton", IconKind.Close, ButtonColour.Red, Platform.Quit);

        // The stored choice opens the window fullscreen; the switch, F11 and Alt+Enter all change the engine's flag,
        // and the keeper stores each change.
        if (Prefs.IsOpen && context.Options.Screenshot == null) Screen.fullScreen = Prefs.GetInt(FullscreenKeeper.Key, 0) == 1;
        context.Settings.Add(new ToggleSetting("fullscreen", "setting_fullscreen", "Fullscreen", () => Screen.fullScreen, on => Screen.fullScreen = on));
        var pauseAway = context.Settings.AddStoredToggle("pause_away", PauseAwayKey, "setting_pause_away", "Pause when away", initial: true);

        var watcher = new GameObject("Desktop");
        watcher.transform.SetParent(context.Root.transform, false);
        var away = watcher.AddComponent<AwayPause>();
        away.enabledBySetting = pauseAway.Get;
        away.gameScreen = context.Screens.Find(GameScreen.ScreenId) as GameScreen;
        away.board = context.Board;
        away.screens = context.Screens;
        away.sound = context.Sound;
        watcher.AddComponent<FullscreenKeeper>();
        context.Stats.Add("fullscreen", () => Screen.fullScreen ? "on" : "off");

        // The board's keys, rebound on the settings screen (saved with the other bindings the moment they change).
        AddKeyRow(context.Settings, context.KeyBindings, GameKeyActions.Hint, "setting_key_hint", "Hint key", KeyCode.H);
        AddKeyRow(context.Settings, context.KeyBindings, GameKeyActions.Undo, "setting_key_undo", "Undo key", KeyCode.U);
        AddKeyRow(context.Settings, context.KeyBindings, GameKeyActions.Replay, "setting_key_replay", "Replay key", KeyCode.R);
    }

    // Letters that no key of the game stands for by default (W A S D move the focus, Q quits, P pauses, H U R are the
    // board's own); each row offers its own default first, then these.
    private static readonly KeyCode[] FreeLetters = { KeyCode.J, KeyCode.K, KeyCode.L, KeyCode.N, KeyCode.M, KeyCode.X, KeyCode.C, KeyCode.V, KeyCode.B, KeyCode.F, KeyCode.G, KeyCode.E, KeyCode.T, KeyCode.I, KeyCode.O };

    /// <summary>A row choosing the plain letter key of <paramref name="action"/>; its other keys (Ctrl+Z, Backspace) stay.</summary>
    public static ChoiceSetting AddKeyRow(SettingsRows rows, KeyBindings bindings, string action, string tag, string english, KeyCode initial)
    {
        var choices = FreeLetters.Prepend(initial).Select(k => new SettingChoice(k.ToString(), "", k.ToString())).ToList();
        return rows.Add(new ChoiceSetting("key_" + action, tag, english, choices,
            () => Letter(bindings, action)?.ToString() ?? "",
            value =>
            {
                if (!Enum.TryParse<KeyCode>(value, out var key)) return;
                if (Letter(bindings, action) is { } old) bindings.Unbind(new KeyChord(old));
                // A letter taken from another action leaves that one its other keys.
                bindings.Bind(new KeyChord(key), action);
            }));
    }

    private static KeyCode? Letter(KeyBindings bindings, string action) =>
        bindings.KeysFor(action).Where(k => !k.Control && !k.Shift && k.Key >= KeyCode.A && k.Key <= KeyCode.Z).Select(k => (KeyCode?)k.Key).FirstOrDefault();
}
