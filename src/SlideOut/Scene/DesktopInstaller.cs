using SlideOut.Content;
using SlideOut.Engine;
using SlideOut.Engine.Storage;
using SlideOut.UI;

namespace SlideOut.Scene;

/// <summary>
/// What a desktop game has beyond the phone's: the quit control on the main screen, and the settings for
/// fullscreen and for pausing while the window is away.
/// </summary>
public sealed class DesktopInstaller : ISceneInstaller
{
    public const string FullscreenKey = FullscreenKeeper.Key;
    public const string PauseAwayKey = "PauseWhenAway";

    public void Install(SceneContext context)
    {
        // The one way out, as closing the window and Q / Ctrl+Q are.
        context.MainMenu.Add("QuitButton", IconKind.Close, ButtonColour.Red, Platform.Quit);

        // The stored choice opens the window fullscreen; F11 and Alt+Enter change it as the switch does.
        if (Prefs.IsOpen && context.Options.Screenshot == null) Screen.fullScreen = Prefs.GetInt(FullscreenKey, 0) == 1;
        context.Settings.Add(new ToggleSetting("fullscreen", "setting_fullscreen", "Fullscreen", () => Screen.fullScreen, on =>
        {
            Screen.fullScreen = on;
            if (Prefs.IsOpen) Prefs.SetInt(FullscreenKey, on ? 1 : 0);
        }));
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
    }
}
