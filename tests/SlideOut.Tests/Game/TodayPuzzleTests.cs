/*
 * Covers the puzzle of the day, from the choice of its board to the streak of days solved. The
 * first class calls DailyPuzzle and TodayPuzzle directly with fixed days, using the packaged
 * levels as the pool and a TestStore wherever Prefs is touched. The second plays a win through the
 * whole scene with a hand-moved clock, to see that the watcher counts the day and follows the
 * change of date.
 */
using SlideOut.Engine.Storage;
using SlideOut.Game;
using SlideOut.Puzzles;
using SlideOut.Scene;
using SlideOut.Tests.UI;
using SlideOut.UI;

namespace SlideOut.Tests.Game;

public class TodayPuzzleTests
{
    /// <summary>
    /// Climbs from the test binaries to the first folder that has content/modes and loads the packs
    /// there. Without such a folder above, the test fails on the null.
    /// </summary>
    private static List<GameModeInfor> PackagedModes()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !Directory.Exists(Path.Combine(dir.FullName, "content", "modes"))) dir = dir.Parent;
        return GameModesData.Load(Path.Combine(dir!.FullName, "content"));
    }

    /// <summary>
    /// The start of a week, so that adding 0 to 6 days runs from Monday to Sunday.
    /// </summary>
    private static readonly DateOnly Monday = new(2026, 12, 21);

    [Fact]
    public void Two_data_folders_on_the_same_utc_date_get_the_same_board_with_its_proven_par()
    {
        var modes = PackagedModes();
        // A minute before midnight: 30 seconds on it is still the same day, and a further minute
        // crosses into the next.
        var clock = new ManualClock(new DateTime(2026, 12, 26, 23, 59, 0));
        string first, second;
        using (new TestStore()) first = TodayPuzzle.Load(TodayPuzzle.Today(clock), modes, new Solver()).datas[0];
        clock.Advance(TimeSpan.FromSeconds(30));
        using (var other = new TestStore())
        {
            // A result already stored in the second folder must not affect which board is chosen.
            Prefs.SetString("Star_1001_1", "3");
            second = TodayPuzzle.Load(TodayPuzzle.Today(clock), modes, new Solver()).datas[0];
        }
        Assert.Equal(first, second);
        var board = LevelTextCodec.ReadLevel(first).ToBoard("today");
        // Not a packaged level: another start of a packaged level's set.
        Assert.DoesNotContain(first, modes.SelectMany(m => m.datas));
        Assert.NotNull(new Solver().Solve(board));
        // A minute later it is another day, and another board.
        clock.Advance(TimeSpan.FromMinutes(1));
        using (new TestStore()) Assert.NotEqual(first, TodayPuzzle.Load(TodayPuzzle.Today(clock), modes, new Solver()).datas[0]);
    }

    [Fact]
    public void The_week_rises_from_monday_to_sunday_and_a_year_never_repeats_a_level()
    {
        int pool = PackagedModes().Sum(m => m.datas.Count);
        var week = Enumerable.Range(0, 7).Select(d => DailyPuzzle.PoolIndex(Monday.AddDays(d), pool)).ToArray();
        // Equal to its own sorted copy, so the index never falls during the week.
        Assert.Equal(week.Order(), week);
        Assert.Equal(0, DailyPuzzle.Band(Monday));
        Assert.Equal(6, DailyPuzzle.Band(Monday.AddDays(6)));
        var year = Enumerable.Range(0, 366).Select(d => DailyPuzzle.PoolIndex(Monday.AddDays(d), pool)).ToList();
        // No index twice in 366 days running, which also needs a pool of at least 366 levels.
        Assert.Equal(366, year.Distinct().Count());

        var modes = PackagedModes();
        var solver = new Solver();
        var pars = Enumerable.Range(0, 7).Select(d => solver.Solve(TodayPuzzle.BoardFor(Monday.AddDays(d), modes))!.MovesToFree).ToArray();
        // Only the two ends are compared; the pars in between are free to go up and down.
        Assert.True(pars[0] < pars[6], $"Monday's par {pars[0]}, Sunday's {pars[6]}");
    }

    [Fact]
    public void The_streak_grows_a_day_at_a_time_survives_a_restart_and_breaks_after_a_missed_day()
    {
        using var store = new TestStore();
        var day = new DateOnly(2026, 12, 26);
        Assert.Equal(0, TodayPuzzle.Streak(day));
        Assert.Equal(1, TodayPuzzle.RecordSolved(day));
        // Solving the same day again leaves the streak at 1.
        Assert.Equal(1, TodayPuzzle.RecordSolved(day));
        Assert.Equal(2, TodayPuzzle.RecordSolved(day.AddDays(1)));

        store.Reopen();
        Assert.Equal(2, TodayPuzzle.Streak(day.AddDays(1)));
        // Still standing the day after (today's puzzle not solved yet), gone once a whole day was missed.
        Assert.Equal(2, TodayPuzzle.Streak(day.AddDays(2)));
        // The last solve was on day 1. Day 2 still shows 2, but by day 3 the whole of day 2 has
        // gone by unsolved.
        Assert.Equal(0, TodayPuzzle.Streak(day.AddDays(3)));
        Assert.Equal(1, TodayPuzzle.RecordSolved(day.AddDays(3)));
    }

    [Fact]
    public void A_damaged_streak_starts_again_instead_of_failing()
    {
        using var store = new TestStore();
        // Neither the year-first date nor the number after the space that a sound value has.
        Prefs.SetString(TodayPuzzle.StreakKey, "26/12/2026 x");
        var day = new DateOnly(2026, 12, 26);
        Assert.Equal(0, TodayPuzzle.Streak(day));
        Assert.Equal(1, TodayPuzzle.RecordSolved(day));
    }

    [Fact]
    public void A_new_day_clears_the_days_result_but_not_the_streak()
    {
        using var store = new TestStore();
        var modes = PackagedModes();
        var day = new DateOnly(2026, 12, 26);
        // This first load makes the day the current one, so that the second load of the same day
        // has a result to keep.
        TodayPuzzle.Load(day, modes, new Solver());
        Prefs.SetInt("Star_1001_1", 3);
        TodayPuzzle.RecordSolved(day);
        TodayPuzzle.Load(day, modes, new Solver());
        Assert.Equal(3, Prefs.GetInt("Star_1001_1"));

        TodayPuzzle.Load(day.AddDays(1), modes, new Solver());
        // The star key is the same for each day's puzzle, so yesterday's result would otherwise
        // show the new puzzle as won.
        Assert.False(Prefs.HasKey("Star_1001_1"));
        Assert.Equal(1, TodayPuzzle.Streak(day.AddDays(1)));
    }
}

public class TodayScreenTests
{
    [Fact]
    public void Winning_todays_puzzle_counts_the_day_on_the_injected_clock_and_opens_no_pack()
    {
        using var rig = SceneRig.WithLevels(30);
        var watcher = rig.Context.Services.Get<SlideOut.UI.PlayerLevelsWatcher>();
        var clock = new ManualClock(new DateTime(2026, 12, 26, 10, 0, 0));
        // Both the clock and the puzzle's day are set by hand, and to the same day, so the result
        // does not hang on the machine's date.
        watcher.clock = clock;
        watcher.puzzleDay = new DateOnly(2026, 12, 26);
        // Six days running up to the day before, so today's win has to make seven.
        SlideOut.Engine.Storage.Prefs.SetString(TodayPuzzle.StreakKey, "2026-12-25 6");
        rig.Context.StartScreens.Open(SlideOut.UI.TodayScreen.ScreenId);
        rig.Host.Step(5);
        var screen = (SlideOut.UI.TodayScreen)rig.Screens.Find(SlideOut.UI.TodayScreen.ScreenId)!;
        int stars = rig.Game.totalStarEarnAllMode;

        Assert.True(screen.Play());
        rig.WaitForInput();
        rig.Game.move = 1;
        rig.Game.WinGame();
        rig.Host.Step(3);

        Assert.Equal(7, watcher.Streak);
        // The puzzle's stars stay out of the total that opens packs.
        Assert.Equal(stars, rig.Game.totalStarEarnAllMode);
        // Two days on, with the old day's puzzle still won on the board: the streak is broken, not counted again.
        clock.Advance(TimeSpan.FromDays(2));
        rig.Host.Step(2);
        // The watcher has to notice the new date by itself within these steps, with no new win or
        // load.
        Assert.Equal(0, watcher.Streak);
        Assert.False(TodayPuzzle.SolvedOn(new DateOnly(2026, 12, 28)));
    }
}
