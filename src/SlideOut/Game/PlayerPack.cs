using SlideOut.Engine;
using SlideOut.Engine.Storage;
using SlideOut.Puzzles;

namespace SlideOut.Game;

/// <summary>
/// "My levels": the player's own pack, made in the editor or received as a code, shown in the pack list and the
/// level pages like any packaged pack. It keeps its levels as their codes, one a line, under one key of the
/// preferences store, so a level saved is kept whole or not at all; each is proven again when the game starts,
/// and its stored solution (its par, which the stars are measured against) is the solver's.
/// </summary>
public static class PlayerPack
{
    /// <summary>Far from the packaged packs' ids, so that a pack added later never takes its progress keys.</summary>
    public const int ModeId = 1000;

    public const string NameTag = "MY_LEVELS";
    public const string StoreKey = "MyLevels";

    /// <summary>The mode of the stored levels; a line that no longer reads as a level is logged and left in the store.</summary>
    public static GameModeInfor Load(Solver solver)
    {
        ArgumentNullException.ThrowIfNull(solver);
        var mode = new GameModeInfor { nameGameMode = NameTag, idGameMode = ModeId, starRequest = 0 };
        foreach (var line in Lines())
        {
            try
            {
                var level = LevelImport.Read(line, solver);
                mode.datas.Add(LevelTextCodec.WriteLevel(level.Board));
                mode.hintsData.Add(LevelTextCodec.WriteSolution(level.Solution.ToFreeingSteps()));
            }
            catch (PuzzleException e)
            {
                EngineConsole.LogError($"{StoreKey} in the preferences store: {e.Message}; the level is left out");
            }
        }
        return mode;
    }

    /// <summary>The position of the pack in <paramref name="game"/>'s modes, or −1.</summary>
    public static int Position(GameManager game)
    {
        ArgumentNullException.ThrowIfNull(game);
        return game.PositionOfMode(ModeId);
    }

    /// <summary>
    /// Adds <paramref name="level"/> to the pack (or finds it there: the same board is kept once) and returns its
    /// 0-based index in the pack. The store is written before the running game learns of the level.
    /// </summary>
    public static int Add(GameManager game, ImportedLevel level)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(level);
        int position = Position(game);
        if (position < 0) throw new InvalidOperationException("The game has no player pack.");
        var mode = game.gameModeInfors[position];
        var text = LevelTextCodec.WriteLevel(level.Board);
        int found = mode.datas.IndexOf(text);
        if (found >= 0) return found;

        var stored = Prefs.GetString(StoreKey, "");
        Prefs.SetString(StoreKey, stored.Length == 0 ? level.Code : stored.TrimEnd('\n') + "\n" + level.Code);
        mode.datas.Add(text);
        mode.hintsData.Add(LevelTextCodec.WriteSolution(level.Solution.ToFreeingSteps()));
        var levels = game.AllLevels[position];
        int shownBefore = 0;
        for (int k = 0; k < position; k++) shownBefore += game.gameModeInfors[k].datas.Count;
        levels.Add(new Level
        {
            data = text,
            hintData = mode.hintsData[^1],
            levelStage = levels.Count + 1,
            levelShowStage = shownBefore + levels.Count + 1,
            gameMode = mode.idGameMode,
        });
        game.totalStarAllMode += 3;
        // The player's own levels are all open: the newest is the current one.
        mode.currentLevel = levels.Count;
        mode.SaveLevel();
        return levels.Count - 1;
    }

    private static IEnumerable<string> Lines() =>
        Prefs.GetString(StoreKey, "").Split('\n').Select(l => l.Trim()).Where(l => l.Length > 0);
}
