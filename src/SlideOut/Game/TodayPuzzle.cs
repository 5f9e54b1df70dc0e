using System.Globalization;
using SlideOut.Engine;
using SlideOut.Engine.Storage;
using SlideOut.Puzzles;

namespace SlideOut.Game;

/// <summary>
/// The puzzle of the day as a pack of one level ("TODAY"), chosen by <see cref="DailyPuzzle"/> from the UTC date
/// over the packaged packs, and the streak of days solved. The pack's progress keys hold the day's result only:
/// on a new day they are cleared before the game reads them. The streak is one key, "yyyy-MM-dd N" (the last day
/// solved and the days in a row up to it), so it is written whole or not at all.
/// </summary>
public static class TodayPuzzle
{
    public const int ModeId = 1001;
    public const string NameTag = "TODAY";
    public const string DayKey = "TodayDate";
    public const string StreakKey = "TodayStreak";

    private const string DateFormat = "yyyy-MM-dd";

    /// <summary>The UTC date of <paramref name="clock"/>.</summary>
    public static DateOnly Today(TimeProvider clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        return DateOnly.FromDateTime(clock.GetUtcNow().UtcDateTime);
    }

    /// <summary>The board of <paramref name="date"/>'s puzzle over the levels of <paramref name="packs"/>, in their order.</summary>
    public static Board BoardFor(DateOnly date, IReadOnlyList<GameModeInfor> packs)
    {
        ArgumentNullException.ThrowIfNull(packs);
        var texts = packs.SelectMany(p => p.datas).ToList();
        var pool = new LazyPool(texts);
        return DailyPuzzle.Choose(date, pool, new ClusterExplorer());
    }

    /// <summary>
    /// The pack of <paramref name="date"/>'s puzzle. When the stored day is another, the pack's progress keys are
    /// cleared first and the day written after, so a stop in between clears them again at the next start.
    /// </summary>
    public static GameModeInfor Load(DateOnly date, IReadOnlyList<GameModeInfor> packs, Solver solver)
    {
        ArgumentNullException.ThrowIfNull(solver);
        var board = BoardFor(date, packs);
        var solution = solver.SolveOrThrow(board, "the puzzle of the day");
        var day = date.ToString(DateFormat, CultureInfo.InvariantCulture);
        if (Prefs.GetString(DayKey, "") != day)
        {
            foreach (var key in new[] { "Star_{0}_1", "Move_{0}_1", "TotalStar_{0}", "Mode_{0}" })
                Prefs.DeleteKey(string.Format(CultureInfo.InvariantCulture, key, ModeId));
            Prefs.SetString(DayKey, day);
        }
        return new GameModeInfor
        {
            nameGameMode = NameTag,
            idGameMode = ModeId,
            starRequest = 0,
            datas = new List<string> { LevelTextCodec.WriteLevel(board) },
            hintsData = new List<string> { LevelTextCodec.WriteSolution(solution.ToFreeingSteps()) },
        };
    }

    /// <summary>Days solved in a row, counting today or yesterday; 0 once a day was missed.</summary>
    public static int Streak(DateOnly today)
    {
        var (last, count) = ReadStreak();
        return last is { } d && (d == today || d == today.AddDays(-1)) ? count : 0;
    }

    /// <summary>True when today's puzzle has been solved.</summary>
    public static bool SolvedOn(DateOnly today) => ReadStreak().Last == today;

    /// <summary>Records that <paramref name="today"/>'s puzzle was solved: the streak grows by one a day, from 1 after a missed day.</summary>
    public static int RecordSolved(DateOnly today)
    {
        var (last, count) = ReadStreak();
        if (last == today) return count;
        int streak = last == today.AddDays(-1) ? count + 1 : 1;
        Prefs.SetString(StreakKey, today.ToString(DateFormat, CultureInfo.InvariantCulture) + " " + streak.ToString(CultureInfo.InvariantCulture));
        return streak;
    }

    private static (DateOnly? Last, int Count) ReadStreak()
    {
        var text = Prefs.GetString(StreakKey, "");
        var parts = text.Split(' ');
        if (parts.Length == 2
            && DateOnly.TryParseExact(parts[0], DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var last)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var count) && count > 0)
            return (last, count);
        if (text.Length > 0) EngineConsole.LogWarning($"{StreakKey} in the preferences store: '{text}' is not \"{DateFormat} N\"; the streak starts again");
        return (null, 0);
    }

    // Parses only the level the day asks for, not all 1,500.
    private sealed class LazyPool : IReadOnlyList<Board>
    {
        private readonly List<string> _texts;

        public LazyPool(List<string> texts) => _texts = texts;

        public Board this[int index] => LevelTextCodec.ReadLevel(_texts[index]).ToBoard($"pool level {index + 1}");

        public int Count => _texts.Count;

        public IEnumerator<Board> GetEnumerator()
        {
            for (int i = 0; i < _texts.Count; i++) yield return this[i];
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
