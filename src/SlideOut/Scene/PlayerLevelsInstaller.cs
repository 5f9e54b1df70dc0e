using SlideOut.Engine;
using SlideOut.Game;
using SlideOut.Puzzles;
using SlideOut.UI;

namespace SlideOut.Scene;

/// <summary>
/// The packs that are not packaged: the puzzle of the day ("TODAY", one level chosen from the UTC date) and the
/// player's own levels ("My levels"), added after the packaged packs before the pack list and the level pages
/// are built, so both show there like any pack. Their stars do not open packaged packs: the day's puzzle changes
/// every day, and the player's own levels could otherwise be made to pay stars.
/// </summary>
public sealed class PlayerLevelsInstaller : ISceneInstaller
{
    public void Install(SceneContext context)
    {
        var game = context.Game;
        var solver = new Solver();
        var clock = TimeProvider.System;
        var packaged = game.gameModeInfors.ToList();
        var day = TodayPuzzle.Today(clock);
        if (packaged.Sum(m => m.datas.Count) > 0)
        {
            try
            {
                AddMode(game, TodayPuzzle.Load(day, packaged, solver));
            }
            catch (PuzzleException e)
            {
                EngineConsole.LogError($"the puzzle of the day cannot be made: {e.Message}");
            }
        }
        AddMode(game, PlayerPack.Load(solver));

        var watcher = new GameObject("PlayerLevels").AddComponent<PlayerLevelsWatcher>();
        watcher.transform.SetParent(context.Root.transform, false);
        watcher.game = game;
        watcher.clock = clock;
        watcher.puzzleDay = day;
        watcher.Begin();
        context.Services.Set(watcher);

        context.Keys.AddOverlay(new LevelCodeKeys(game, context.Screens));
        if (context.Options.Code is { } code)
        {
            var hook = new GameObject("CodeStart").AddComponent<StartHook>();
            hook.transform.SetParent(context.Root.transform, false);
            // A solver of its own: one captured here would be held, buffers and all, by the stats figures below.
            hook.onStart = () => LevelCodeKeys.OpenText(game, code, new Solver());
        }

        var inv = System.Globalization.CultureInfo.InvariantCulture;
        ImportedLevel? OnGame() => context.Screens.CurrentId == GameScreen.ScreenId && game.CurrentLevel is { } level ? LevelCodes.Of(level) : null;
        context.Stats.Add("par", () => OnGame()?.Par.ToString(inv) ?? "none");
        context.Stats.Add("level_code", () => OnGame()?.Code ?? "none");
        context.Stats.Add("today_code", () =>
        {
            int position = game.PositionOfMode(TodayPuzzle.ModeId);
            return position >= 0 && game.AllLevels[position] is { Count: > 0 } today && LevelCodes.Of(today[0]) is { } known ? known.Code : "none";
        });
        context.Stats.Add("today_streak", () => watcher.Streak.ToString(inv));
        context.Stats.Add("my_levels", () => PlayerPack.Position(game) is var p && p >= 0 ? game.AllLevels[p].Count.ToString(inv) : "none");
    }

    /// <summary>Adds <paramref name="mode"/> after the modes there, as the game manager makes its own when it wakes, outside the star totals.</summary>
    public static void AddMode(GameManager game, GameModeInfor mode)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(mode);
        int k = game.gameModeInfors.Count;
        int before = game.gameModeInfors.Sum(m => m.datas.Count);
        mode.LoadTotalStar();
        mode.LoadLevel();
        var levels = new List<Level>(mode.datas.Count);
        for (int i = 0; i < mode.datas.Count; i++)
        {
            levels.Add(new Level
            {
                data = mode.datas[i],
                hintData = mode.hintsData[i],
                levelStage = i + 1,
                levelShowStage = before + i + 1,
                gameMode = mode.idGameMode,
            });
        }
        game.gameModeInfors.Add(mode);
        game.AllLevels[k] = levels;
    }
}
