using SlideOut.Engine;

namespace SlideOut.UI;

/// <summary>
/// Joins the main screen to the game once everything has started: the sound manager takes over the main
/// screen's switches, and a level asked for on the command line opens at once.
/// </summary>
public class GameStartHook : Component
{
    public MainScreen? mainScreen;

    /// <summary>The game mode to open at start (its id or name), or null.</summary>
    public string? openMode;

    /// <summary>The 1-based level of <see cref="openMode"/> to open.</summary>
    public int openLevel;

    protected override void Start()
    {
        mainScreen?.DetachLocalToggles();
        if (string.IsNullOrEmpty(openMode)) return;
        int? mode = GameEntry.FindMode(openMode);
        if (mode == null)
        {
            EngineConsole.LogError($"--level {openMode}:{openLevel}: there is no game mode '{openMode}'");
            ToastLine.Show(string.Format(System.Globalization.CultureInfo.InvariantCulture, Engine.Localization.LocalizationTables.Get("no_level:{0}"), openMode));
            return;
        }
        var game = Game.GameManager.instance!;
        int count = game.AllLevels[mode.Value].Count;
        if (openLevel < 1 || openLevel > count)
        {
            EngineConsole.LogError($"--level {openMode}:{openLevel}: mode {mode} has levels 1 to {count}");
            ToastLine.Show(string.Format(System.Globalization.CultureInfo.InvariantCulture, Engine.Localization.LocalizationTables.Get("level_unreadable:{0}"), openLevel));
            return;
        }
        game.SelectedGameMode(mode.Value);
        Game.GameManager.GAME_MODE = game.gameModeInfors[mode.Value].nameGameMode;
        GameEntry.OpenLevel(mode.Value, openLevel - 1);
    }
}
