using SlideOut.Engine.UI;
using SlideOut.Game;

namespace SlideOut.UI;

/// <summary>Opens a level on the game screen, as a level of the level list does.</summary>
public static class GameEntry
{
    /// <summary>
    /// Opens level <paramref name="index"/> (0-based) of the mode at <paramref name="mode"/>: the level becomes
    /// current, the game screen shows and the counters reset. A level whose texts cannot be read does not open;
    /// the player stays where they are and sees a message. False when nothing opened.
    /// </summary>
    public static bool OpenLevel(int mode, int index)
    {
        var game = GameManager.instance ?? throw new InvalidOperationException("There is no game manager in the scene.");
        if (!game.AllLevels.TryGetValue(mode, out var levels) || levels.Count == 0)
        {
            ToastLine.Show(string.Format(System.Globalization.CultureInfo.InvariantCulture, Engine.Localization.LocalizationTables.Get("no_level:{0}"), mode));
            return false;
        }
        if ((uint)index >= (uint)levels.Count) throw new ArgumentOutOfRangeException(nameof(index), index, $"mode {mode} has levels 1 to {levels.Count}");
        var level = levels[index];
        if (!game.TryLoadLevel(level)) return false;
        game.CurrentLevel = level;
        ScreenManager.Instance.Show(GameScreen.ScreenId);
        game.PlayGame();
        return true;
    }

    /// <summary>Opens the current (highest unlocked) level of the first mode.</summary>
    public static bool PlayCurrentLevel()
    {
        var game = GameManager.instance ?? throw new InvalidOperationException("There is no game manager in the scene.");
        if (game.gameModeInfors.Count == 0) return OpenLevel(0, 0);
        game.SelectedGameMode(0);
        GameManager.GAME_MODE = game.gameModeInfors[0].nameGameMode;
        int count = game.AllLevels[0].Count;
        int index = Math.Clamp(game.gameModeInfors[0].currentLevel - 1, 0, Math.Max(0, count - 1));
        return OpenLevel(0, index);
    }

    /// <summary>The position of the mode named <paramref name="mode"/>: its id as a number, or its name.</summary>
    public static int? FindMode(string mode)
    {
        var game = GameManager.instance;
        if (game == null) return null;
        if (int.TryParse(mode, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int id))
            return id < game.gameModeInfors.Count ? id : null;
        for (int i = 0; i < game.gameModeInfors.Count; i++)
            if (string.Equals(game.gameModeInfors[i].nameGameMode, mode, StringComparison.OrdinalIgnoreCase)) return i;
        return null;
    }
}
