using System.Globalization;
using SlideOut.Engine;
using SlideOut.Engine.Localization;
using SlideOut.Engine.UI;
using SlideOut.Game;
using SlideOut.Services.Toasts;

namespace SlideOut.UI;

/// <summary>
/// The one way a level opens, whoever asks (the Play control, a level of the level pages, Next Level, the
/// command line): the mode is selected and titles the game, the level is read, made current and laid out on
/// the game screen, and the counters reset. A level whose texts cannot be read does not open; the player stays
/// where they are and sees a message.
/// </summary>
public static class GameEntry
{
    /// <summary>
    /// Serves what <paramref name="game"/> asks of the interface: a level it asks for opens here, and a next pack
    /// that still asks for stars is said in a toast and shown on the pack list.
    /// </summary>
    public static void Serve(GameManager game)
    {
        ArgumentNullException.ThrowIfNull(game);
        game.LevelRequested += (_, request) => request.Opened = OpenLevel(game, request.Mode, request.Index);
        game.NextPackLocked += mode =>
        {
            FlowingTipsScript.Show(LocalizationTables.Plural(GameManager.PackLockedTag, mode.starRequest, LocalizedText.Get(mode.nameGameMode), mode.starRequest, game.totalStarEarnAllMode));
            if (Services(game).Find<ScreenManager>() is { } screens) screens.Show(PackScreen.ScreenId, back: true);
        };
    }

    /// <summary>Opens level <paramref name="index"/> (0-based) of the mode at <paramref name="mode"/> in the current world; false when nothing opened.</summary>
    public static bool OpenLevel(int mode, int index) => OpenLevel(Game(), mode, index);

    /// <summary>Opens level <paramref name="index"/> (0-based) of the mode at <paramref name="mode"/> of <paramref name="game"/>, on the screens of its world; false when nothing opened.</summary>
    public static bool OpenLevel(GameManager game, int mode, int index)
    {
        ArgumentNullException.ThrowIfNull(game);
        if (!game.AllLevels.TryGetValue(mode, out var levels) || levels.Count == 0)
        {
            FlowingTipsScript.Show(LocalizationTables.Format("no_level:{0}", mode));
            return false;
        }
        if ((uint)index >= (uint)levels.Count) throw new ArgumentOutOfRangeException(nameof(index), index, $"mode {mode} has levels 1 to {levels.Count}");
        var level = levels[index];
        if (!game.TryLoadLevel(level)) return false;
        game.SelectedGameMode(mode);
        GameManager.GAME_MODE = game.gameModeInfors[mode].nameGameMode;
        game.CurrentLevel = level;
        var services = Services(game);
        var screens = services.Find<ScreenManager>();
        if (screens == null || screens.CurrentId == GameScreen.ScreenId)
        {
            // Already on the game screen (Next Level), or a board without screens: lay the level out in place.
            game.PlayGame();
            services.Find<PlayingManager>()?.PlayGame(GameScreen.BoardWait);
        }
        else
        {
            screens.Show(GameScreen.ScreenId);
            game.PlayGame();
        }
        // The win popup will show at the end: its pictures are painted meanwhile, not in its first frame.
        if (services.Find<PopupManager>()?.Find(PopupWin.PopupId) is { } win) _ = PaintAhead.Pictures(win.gameObject);
        return true;
    }

    /// <summary>Opens the current (highest unlocked) level of the mode at <paramref name="mode"/>.</summary>
    public static bool PlayCurrentLevel(int mode = 0)
    {
        var game = Game();
        if (!game.AllLevels.TryGetValue(mode, out var levels) || levels.Count == 0) return OpenLevel(mode, 0);
        int index = Math.Clamp(game.gameModeInfors[mode].currentLevel - 1, 0, levels.Count - 1);
        return OpenLevel(mode, index);
    }

    /// <summary>
    /// Opens level <paramref name="level"/> (1-based) of the mode named <paramref name="mode"/> (its id or name),
    /// as the command line asks; a mode or level that does not exist is reported and nothing opens.
    /// </summary>
    public static bool OpenByName(string mode, int level)
    {
        int? position = FindMode(mode);
        if (position == null)
        {
            EngineConsole.LogError($"--level {mode}:{level}: there is no game mode '{mode}'");
            FlowingTipsScript.Show(LocalizationTables.Format("no_level:{0}", mode));
            return false;
        }
        int count = Game().AllLevels[position.Value].Count;
        if (level < 1 || level > count)
        {
            EngineConsole.LogError($"--level {mode}:{level}: mode {position} has levels 1 to {count}");
            FlowingTipsScript.Show(LocalizationTables.Format("level_unreadable:{0}", level));
            return false;
        }
        return OpenLevel(position.Value, level - 1);
    }

    /// <summary>The position of the mode named <paramref name="mode"/>: its id as a number, or its name.</summary>
    public static int? FindMode(string mode)
    {
        var game = ServiceRegistry.InCurrent<GameManager>();
        if (game == null) return null;
        // Ids equal positions unless an unreadable pack was left out; the id names the same pack either way.
        if (int.TryParse(mode, NumberStyles.None, CultureInfo.InvariantCulture, out int id))
        {
            int position = game.gameModeInfors.FindIndex(m => m.idGameMode == id);
            return position >= 0 ? position : null;
        }
        for (int i = 0; i < game.gameModeInfors.Count; i++)
            if (string.Equals(game.gameModeInfors[i].nameGameMode, mode, StringComparison.OrdinalIgnoreCase)) return i;
        return null;
    }

    // Callers without a world of their own (the command line, the start hooks) mean the world that runs now.
    private static GameManager Game() => ServiceRegistry.InCurrent<GameManager>() ?? throw new InvalidOperationException("There is no game manager in the scene.");

    private static ServiceRegistry Services(GameManager game) => ServiceRegistry.Of(game.gameObject.World);
}
