using SlideOut.Engine;
using SlideOut.Game;

namespace SlideOut.UI;

/// <summary>
/// Keeps the packs that are not packaged out of the star totals that open packs, and records the puzzle of the
/// day as solved (the streak) once its level is won. The game records a win in its own steps; this looks once a
/// frame at what was recorded, so a stop between the two is made good at the next start of the same day.
/// </summary>
public sealed class PlayerLevelsWatcher : Component
{
    public GameManager? game;
    public TimeProvider clock = TimeProvider.System;

    /// <summary>The day whose puzzle the game loaded: a win of it counts for that day only, not for the next one.</summary>
    public DateOnly puzzleDay;

    /// <summary>The streak as last recorded or read.</summary>
    public int Streak { get; private set; }

    private readonly Dictionary<GameModeInfor, int> _seen = new();

    /// <summary>Reads the stars the outside packs hold now (they were never added to the totals) and today's state.</summary>
    public void Begin()
    {
        _seen.Clear();
        if (game == null) return;
        foreach (var mode in game.gameModeInfors)
            if (IsOutside(mode)) _seen[mode] = mode.totalStarInMode;
        Check();
    }

    protected override void Update() => Check();

    private void Check()
    {
        if (game == null) return;
        foreach (var mode in game.gameModeInfors)
        {
            if (!IsOutside(mode)) continue;
            _seen.TryGetValue(mode, out int before);
            if (mode.totalStarInMode == before) continue;
            // A win here raised the totals as any win does: take that back.
            game.totalStarEarnAllMode -= mode.totalStarInMode - before;
            _seen[mode] = mode.totalStarInMode;
        }
        var today = TodayPuzzle.Today(clock);
        int position = game.PositionOfMode(TodayPuzzle.ModeId);
        if (position >= 0 && game.AllLevels.TryGetValue(position, out var levels) && levels.Count > 0 && today == puzzleDay && levels[0].IsWon() && !TodayPuzzle.SolvedOn(today))
            TodayPuzzle.RecordSolved(today);
        Streak = TodayPuzzle.Streak(today);
    }

    /// <summary>True for the packs that are not packaged: the day's puzzle and the player's own.</summary>
    public static bool IsOutside(GameModeInfor mode)
    {
        ArgumentNullException.ThrowIfNull(mode);
        return mode.idGameMode is TodayPuzzle.ModeId or PlayerPack.ModeId;
    }
}
