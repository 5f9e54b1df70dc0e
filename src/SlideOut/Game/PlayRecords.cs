using System.Globalization;
using SlideOut.Engine;
using SlideOut.Engine.Storage;

namespace SlideOut.Game;

/// <summary>
/// The player's record beyond stars: per level the best moves, the time of the first win and the best time,
/// attempts, hints and undos; the time played in all. Each level's record is one row of the preferences store,
/// written the moment it changes (one event, one commit), so a kill loses nothing recorded.
/// </summary>
public sealed class PlayRecords : Component
{
    public const string TimePlayedKey = "Rec_TimePlayed";

    /// <summary>Seconds of play between two saves of the time played (and at every level's end).</summary>
    public const float TimeSaveEvery = 10f;

    public PlayingManager? board;
    public GameManager? game;

    private Level? _level;
    private float _levelSeconds;
    private float _unsavedSeconds;
    private double _timePlayed = -1;

    /// <summary>One level's record.</summary>
    public sealed record Entry(int BestMoves, double FirstWinSeconds, double BestSeconds, int Attempts, int Hints, int Undos, bool AtPar)
    {
        public static readonly Entry None = new(0, 0, 0, 0, 0, 0, false);

        public bool Won => BestMoves > 0;

        public string Save() => string.Join('|',
            BestMoves.ToString(CultureInfo.InvariantCulture), FirstWinSeconds.ToString("0.###", CultureInfo.InvariantCulture),
            BestSeconds.ToString("0.###", CultureInfo.InvariantCulture), Attempts.ToString(CultureInfo.InvariantCulture),
            Hints.ToString(CultureInfo.InvariantCulture), Undos.ToString(CultureInfo.InvariantCulture), AtPar ? "1" : "0");

        /// <summary>The saved form read back; a damaged one counts as no record (and is logged), never as a wrong one.</summary>
        public static Entry Parse(string saved, string key)
        {
            if (saved.Length == 0) return None;
            var p = saved.Split('|');
            try
            {
                if (p.Length != 7) throw new FormatException("7 fields expected");
                var inv = CultureInfo.InvariantCulture;
                var e = new Entry(int.Parse(p[0], inv), double.Parse(p[1], inv), double.Parse(p[2], inv), int.Parse(p[3], inv), int.Parse(p[4], inv), int.Parse(p[5], inv), p[6] == "1");
                if (e.BestMoves < 0 || e.Attempts < 0 || e.Hints < 0 || e.Undos < 0 || !(e.FirstWinSeconds >= 0) || !(e.BestSeconds >= 0)) throw new FormatException("a negative count");
                return e;
            }
            catch (Exception ex) when (ex is FormatException or OverflowException)
            {
                EngineConsole.LogWarning($"The record \"{key}\" cannot be read ({ex.Message}); it counts as none.");
                return None;
            }
        }
    }

    /// <summary>Totals over some levels.</summary>
    public readonly record struct Totals(int Levels, int Won, int AtPar, int Stars, int Attempts, int Hints, int Undos);

    public static string KeyOf(int mode, int stage) => string.Format(CultureInfo.InvariantCulture, "Rec_{0}_{1}", mode, stage);

    public static Entry Of(Level level) => Prefs.IsOpen ? Entry.Parse(Prefs.GetString(KeyOf(level.gameMode, level.levelStage)), KeyOf(level.gameMode, level.levelStage)) : Entry.None;

    public static Totals Sum(IEnumerable<Level> levels)
    {
        int n = 0, won = 0, par = 0, stars = 0, attempts = 0, hints = 0, undos = 0;
        foreach (var l in levels)
        {
            n++;
            var e = Of(l);
            int s = l.GetStar();
            stars += s;
            if (e.Won || s > 0) won++;
            if (e.AtPar) par++;
            attempts += e.Attempts;
            hints += e.Hints;
            undos += e.Undos;
        }
        return new Totals(n, won, par, stars, attempts, hints, undos);
    }

    /// <summary>Seconds played in all, the current level's unsaved part included.</summary>
    public double TimePlayed => LoadTimePlayed() + _unsavedSeconds;

    protected override void Start()
    {
        if (board == null) return;
        board.LevelStarted += OnLevelStarted;
        board.HintStarted += () => Change(e => e with { Hints = e.Hints + 1 });
        board.Undone += () => Change(e => e with { Undos = e.Undos + 1 });
        board.Won += OnWon;
    }

    protected override void Update()
    {
        if (board == null || _level == null || !board.isMoveBeginGame || board.isPause || board.isWinGame) return;
        _levelSeconds += Time.unscaledDeltaTime;
        _unsavedSeconds += Time.unscaledDeltaTime;
        if (_unsavedSeconds >= TimeSaveEvery) SaveTime();
    }

    protected override void OnApplicationQuit() => SaveTime();

    private void OnLevelStarted()
    {
        SaveTime();
        _level = game?.CurrentLevel;
        _levelSeconds = 0;
        Change(e => e with { Attempts = e.Attempts + 1 });
    }

    private void OnWon(int moves)
    {
        if (_level == null) return;
        int par = _level.hintContainer.hints.Count;
        double t = Math.Round(_levelSeconds, 3);
        // The time played and the level's record go together.
        using (Prefs.IsOpen ? Prefs.Batch() : null)
        {
            SaveTime();
            Change(e => e with
            {
                BestMoves = e.BestMoves == 0 ? moves : Math.Min(e.BestMoves, moves),
                FirstWinSeconds = e.Won ? e.FirstWinSeconds : t,
                BestSeconds = e.Won ? Math.Min(e.BestSeconds, t) : t,
                AtPar = e.AtPar || (par > 0 && moves <= par),
            });
        }
    }

    private void Change(Func<Entry, Entry> change)
    {
        var level = _level ?? game?.CurrentLevel;
        if (level == null || !Prefs.IsOpen) return;
        var key = KeyOf(level.gameMode, level.levelStage);
        Prefs.SetString(key, change(Of(level)).Save());
    }

    private double LoadTimePlayed()
    {
        if (_timePlayed < 0)
            _timePlayed = Prefs.IsOpen && double.TryParse(Prefs.GetString(TimePlayedKey), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v >= 0 ? v : 0;
        return _timePlayed;
    }

    private void SaveTime()
    {
        if (_unsavedSeconds <= 0 || !Prefs.IsOpen) return;
        _timePlayed = LoadTimePlayed() + _unsavedSeconds;
        _unsavedSeconds = 0;
        Prefs.SetString(TimePlayedKey, _timePlayed.ToString("0.###", CultureInfo.InvariantCulture));
    }
}
