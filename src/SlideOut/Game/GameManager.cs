using System.Globalization;
using SlideOut.Engine;
using SlideOut.Engine.Localization;
using SlideOut.Engine.Storage;
using SlideOut.Engine.UI;
using SlideOut.Services.Toasts;

namespace SlideOut.Game;

/// <summary>
/// The game flow: turns the game modes into level records, keeps the progress and star totals, starts levels,
/// counts moves, records wins and unlocks levels.
/// </summary>
public class GameManager : Component
{
    // The mode in play, one per engine scope (the app has one), so test classes run at once never share it.
    private static readonly ScopeLocal<string> GameMode = new(static () => string.Empty);

    public static string GAME_MODE
    {
        get => GameMode.Value;
        set => GameMode.Value = value;
    }
    public const int gridWidth = 6;
    public const int gridHeight = 6;
    public const float speedMoveBlock = 0.5f;
    public const int totalLevelInPage = 9;
    /// <summary>The current world's GameManager, a view into its services.</summary>
    public static GameManager? instance => ServiceRegistry.InCurrent<GameManager>();
    public const int maxWatchInterstitial = 1;

    public const string PopupWinId = "win";

    /// <summary>Why a pack does not open: its name, the stars it asks for, the stars the player has.</summary>
    public const string PackLockedTag = "pack_locked:{0}:{1}:{2}";

    public List<GameModeInfor> gameModeInfors = new();
    public Text? levelText;
    public Text? moveText;
    public Text? bestMoveText;
    public Dictionary<int, List<Level>> AllLevels = new();
    public int move;
    public int bestMove;
    public int totalStarEarnAllMode;
    public int totalStarAllMode;
    public Level? CurrentLevel;
    public int levelGameMode;
    public List<Level> CurrentLevelsInGameMode = new();
    public bool testMode;

    /// <summary>Where the win popup shows (the scene hands its popup manager over; a bare board has none).</summary>
    public PopupManager? popups;

    private DataInGame _dataInGame = DataInGame.SetValueDefault();
    private GameModeInfor? _currentGameMode;

    /// <summary>
    /// Raised when the game asks for a level to open (the one after a win); the interface opens it and answers
    /// through <see cref="LevelRequestedEventArgs.Opened"/>.
    /// </summary>
    public event EventHandler<LevelRequestedEventArgs>? LevelRequested;

    /// <summary>Raised when the level after a win lies in a pack that still asks for stars; the interface says so and shows the packs.</summary>
    public event Action<GameModeInfor>? NextPackLocked;

    public List<GameModeInfor> GetAllGameMode => gameModeInfors;

    public int GetTotalStarEarnAllMode => totalStarEarnAllMode;

    public DataInGame DataInGame => _dataInGame;

    public GameModeInfor? CurrentGameMode => _currentGameMode;

    protected override void Awake()
    {
        ServiceRegistry.Of(gameObject.World).Set(this);
        totalStarAllMode = 0;
        totalStarEarnAllMode = 0;
        AllLevels.Clear();
        int before = 0;
        for (int k = 0; k < gameModeInfors.Count; k++)
        {
            var mode = gameModeInfors[k];
            mode.ApplyStoredOrder();
            mode.LoadTotalStar();
            totalStarAllMode += 3 * mode.datas.Count;
            var levels = new List<Level>(mode.datas.Count);
            AllLevels[k] = levels;
            if (k > 0) before += gameModeInfors[k - 1].datas.Count;
            mode.LoadLevel();
            for (int i = 0; i < mode.datas.Count; i++)
            {
                levels.Add(new Level
                {
                    data = mode.datas[i],
                    hintData = i < mode.hintsData.Count ? mode.hintsData[i] : string.Empty,
                    levelStage = i + 1,
                    levelShowStage = before + i + 1,
                    gameMode = mode.idGameMode,
                });
            }
            RepairTotalStar(mode, levels);
            totalStarEarnAllMode += mode.totalStarInMode;
        }
        if (testMode) totalStarEarnAllMode = 1000;
        _dataInGame = DataInGame.Load();
    }

    /// <summary>
    /// A mode's total is the sum of its levels' stars. A store written by an older version, or cut off between
    /// two of its writes, may disagree: the stars are what the player earned, so the total follows them.
    /// </summary>
    private static void RepairTotalStar(GameModeInfor mode, List<Level> levels)
    {
        int sum = 0;
        foreach (var level in levels) sum += Math.Clamp(level.GetStar(), 0, 3);
        if (sum == mode.totalStarInMode) return;
        EngineConsole.LogWarning(string.Format(CultureInfo.InvariantCulture,
            "The star total of mode {0} was {1} but its levels hold {2} stars; the total is set to {2}.", mode.idGameMode, mode.totalStarInMode, sum));
        mode.totalStarInMode = sum;
        mode.SaveTotalStar();
    }

    protected override void OnDestroy()
    {
        ServiceRegistry.Of(gameObject.World).Remove(this);
    }

    public void SelectedGameMode(int position)
    {
        levelGameMode = position;
        _currentGameMode = gameModeInfors[position];
        CurrentLevelsInGameMode = AllLevels[position];
    }

    public List<Level> GetListLevelPage(int position)
    {
        var page = new List<Level>(totalLevelInPage);
        for (int i = totalLevelInPage * position; i < totalLevelInPage * position + totalLevelInPage && i < CurrentLevelsInGameMode.Count; i++)
            page.Add(CurrentLevelsInGameMode[i]);
        return page;
    }

    public int GetTotalPageMode() => (CurrentLevelsInGameMode.Count + totalLevelInPage - 1) / totalLevelInPage;

    public string TotalStarInGameMode(int position) =>
        string.Format(CultureInfo.InvariantCulture, "{0}/{1}", gameModeInfors[position].totalStarInMode, 3 * AllLevels[position].Count);

    public string TotalStarInAllMode() => string.Format(CultureInfo.InvariantCulture, "{0}/{1}", totalStarEarnAllMode, totalStarAllMode);

    public List<Level> GetLevelGameMode(int position) => AllLevels[position];

    public int GetLevelCompleteMode(int position) => gameModeInfors[position].currentLevel;

    /// <summary>Resets the move counter and the labels for <see cref="CurrentLevel"/>.</summary>
    public void PlayGame()
    {
        var level = CurrentLevel ?? throw new InvalidOperationException("PlayGame needs a current level.");
        SetText(levelText, level.levelShowStage.ToString(CultureInfo.InvariantCulture));
        SetText(moveText, "0");
        move = 0;
        bestMove = level.LoadBestMove();
        SetText(bestMoveText, BestAndPar(bestMove, level.hintContainer.hints.Count));
    }

    /// <summary>Sets the move counter (a level laid out again as it was left).</summary>
    public void SetMoves(int moves)
    {
        move = Math.Max(0, moves);
        SetText(moveText, move.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The player's best (a dash before the first win) and the level's par, in words.</summary>
    public static string BestAndPar(int best, int par) =>
        LocalizationTables.Format(BestParTag, best == 0 ? NoBest : best.ToString(CultureInfo.InvariantCulture), par);

    /// <summary>Best and par of the level on show: the best ({0}, <see cref="NoBest"/> before a win) and the par ({1}).</summary>
    public const string BestParTag = "best_par:{0}:{1}";

    /// <summary>What stands for the best before the level is first won.</summary>
    public const string NoBest = "—";

    /// <summary>Moves that still give three stars on a level of <paramref name="par"/> moves (see <see cref="CaculatorStarLevel"/>).</summary>
    public static int ThreeStarMoves(int par) => par + 1;

    public void UpdateMove()
    {
        move++;
        SetText(moveText, move.ToString(CultureInfo.InvariantCulture));
    }

    public void SetBestMove()
    {
        if (bestMove == 0 || move < bestMove)
        {
            bestMove = move;
            CurrentLevel!.SaveBestMove(move);
        }
    }

    /// <summary>3 stars up to one move over the solution, 2 up to four over, else 1.</summary>
    public int CaculatorStarLevel()
    {
        int n = CurrentLevel!.hintContainer.hints.Count;
        int m = move;
        if (m <= ThreeStarMoves(n)) return 3;
        if (m <= n + 4) return 2;
        return 1;
    }

    /// <summary>Records the result of the won level and opens the win popup.</summary>
    public void WinGame()
    {
        var level = CurrentLevel ?? throw new InvalidOperationException("WinGame needs a current level.");
        // Everything a win changes is committed together: a kill in the middle leaves all of it or none.
        using var save = Prefs.Batch();
        SetBestMove();
        // The header under the popup shows the new best at once.
        SetText(bestMoveText, BestAndPar(bestMove, level.hintContainer.hints.Count));
        int stars = CaculatorStarLevel();
        popups?.Show(PopupWinId, new object[] { stars, move, bestMove });
        level.SaveStar(stars);
        var mode = gameModeInfors[PositionOf(level)];
        mode.totalStarInMode += level.valueAddTotalStar;
        totalStarEarnAllMode += level.valueAddTotalStar;
        mode.SaveTotalStar();
        // The win opens the level after this one and records this one; it completes nothing else. A level won
        // ahead of the mode's current one (opened directly) leaves the current one where it is: the levels
        // between stay locked, and the won level and the one after it open by themselves (IsUnlocked).
        int next = level.levelStage + 1;
        if (level.levelStage == Math.Max(1, mode.currentLevel) && next <= mode.datas.Count)
        {
            mode.currentLevel = next;
            mode.SaveLevel();
        }
    }

    /// <summary>
    /// True when <paramref name="level"/> can be played: up to its mode's current level, once won, or when the
    /// level before it is won.
    /// </summary>
    public bool IsUnlocked(Level level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var mode = ModeById(level.gameMode);
        if (mode != null && level.levelStage <= Math.Max(1, mode.currentLevel)) return true;
        if (level.IsWon()) return true;
        int position = PositionOfMode(level.gameMode);
        if (position < 0 || level.levelStage < 2 || !AllLevels.TryGetValue(position, out var levels) || level.levelStage - 2 >= levels.Count) return false;
        return levels[level.levelStage - 2].IsWon();
    }

    /// <summary>Levels won so far in the mode at <paramref name="position"/>.</summary>
    public int WonLevels(int position)
    {
        if (!AllLevels.TryGetValue(position, out var levels)) return 0;
        int won = 0;
        for (int i = 0; i < levels.Count; i++)
            if (levels[i].IsWon()) won++;
        return won;
    }

    /// <summary>True when the mode at <paramref name="position"/> is open: the stars earned reach its requirement.</summary>
    public bool IsModeOpen(int position) =>
        position >= 0 && position < gameModeInfors.Count && totalStarEarnAllMode >= gameModeInfors[position].starRequest;

    /// <summary>
    /// Starts the level after the current one: the next of its mode; at the end of a mode, the first of the next
    /// mode when that one is open, else the pack list.
    /// </summary>
    public void NextLevel() => TryNextLevel();

    /// <summary><see cref="NextLevel"/>; false when the following level cannot be read and so did not start.</summary>
    public bool TryNextLevel()
    {
        var current = CurrentLevel ?? throw new InvalidOperationException("NextLevel needs a current level.");
        int stage = current.levelStage;
        int key = PositionOf(current);
        if (stage >= AllLevels[key].Count)
        {
            key = key + 1 < AllLevels.Count ? key + 1 : 0;
            stage = 0;
            if (!IsModeOpen(key))
            {
                // The next pack still asks for stars: the pack list shows what it asks, and the player chooses.
                NextPackLocked?.Invoke(gameModeInfors[key]);
                return true;
            }
        }
        // A level whose texts cannot be read is not started: the player stays where they are.
        var request = new LevelRequestedEventArgs(key, stage);
        LevelRequested?.Invoke(this, request);
        return request.Opened;
    }

    /// <summary>
    /// Parses the level's texts; when they cannot be read the fault is logged with the mode and level, the
    /// player sees a short message, and false is returned.
    /// </summary>
    public bool TryLoadLevel(Level level)
    {
        ArgumentNullException.ThrowIfNull(level);
        try
        {
            level.Load();
            return true;
        }
        catch (LevelFormatException e)
        {
            EngineConsole.LogError(e.Message);
            FlowingTipsScript.Show(LocalizationTables.Format("level_unreadable:{0}", level.levelShowStage));
            return false;
        }
    }

    /// <summary>
    /// The position in the mode list of the mode whose id is <paramref name="id"/>, or -1. Ids equal positions
    /// while every pack is present; a pack left out (unreadable) leaves a gap, and the modes after it keep their
    /// ids for their stored progress, so the menus find a mode by its id.
    /// </summary>
    public int PositionOfMode(int id)
    {
        if (id >= 0 && id < gameModeInfors.Count && gameModeInfors[id].idGameMode == id) return id;
        for (int i = 0; i < gameModeInfors.Count; i++)
            if (gameModeInfors[i].idGameMode == id) return i;
        return -1;
    }

    /// <summary>The mode whose id is <paramref name="id"/>, or null.</summary>
    public GameModeInfor? ModeById(int id)
    {
        int position = PositionOfMode(id);
        return position >= 0 ? gameModeInfors[position] : null;
    }

    /// <summary>The position in the mode list of <paramref name="level"/>'s mode.</summary>
    public int PositionOf(Level level)
    {
        ArgumentNullException.ThrowIfNull(level);
        int position = PositionOfMode(level.gameMode);
        return position >= 0 ? position : throw new InvalidOperationException($"level {level.levelStage} belongs to mode {level.gameMode}, which is not in the mode list");
    }


    private static void SetText(Text? label, string value)
    {
        if (label != null) label.text = value;
    }
}
