/*
 * Tests TimerManager2: one-shot and repeating timers in milliseconds, calls put off to the next
 * frame, and its time texts. Tests add handlers, let real time pass, call Tick and count the
 * calls. The handler delegate is a timer's key, so adding it again replaces the timer and DelTimer
 * finds it by the same delegate. Where timers may outlast one tick's budget, the tests tick until
 * Count reaches 0.
 */
using SlideOut.Framework;

namespace SlideOut.Framework.Tests;

// Alone: a tick spends at most 20 ms of real time (the stopwatch's) on timers, so a class running beside it could
// make a tick end before the timers these tests count have run.
[Collection(RunsAlone.Name)]
public class TimerManager2Tests
{
    /// <summary>
    /// Delegates to one method on one object are equal, so c.Hit written twice is the same key,
    /// while the Hit of another Counter is a different one.
    /// </summary>
    private sealed class Counter
    {
        public int Calls;
        public void Hit() => Calls++;
    }

    /// <summary>
    /// At 6 ms or more a call, about four handlers use up the 20 ms of one tick.
    /// </summary>
    private sealed class SlowCounter
    {
        public int Calls;

        public void Hit()
        {
            Calls++;
            Thread.Sleep(6);
        }
    }

    /// <summary>Ticks after letting at least <paramref name="ms"/> of real time pass.</summary>
    private static void TickAfter(int ms)
    {
        Thread.Sleep(ms);
        TimerManager2.Tick();
    }

    // The manager's clock starts counting at its first tick; each test's own manager gets that tick here.
    public TimerManager2Tests() => TimerManager2.Tick();

    [Fact]
    public void One_shot_fires_once_after_a_millisecond_and_timers_are_keyed_by_handler()
    {
        var c = new Counter();
        uint first = TimerManager2.AddTimer(0, 0, c.Hit);
        uint second = TimerManager2.AddTimer(0, 0, c.Hit);
        // The second add takes a new id but replaces the first timer, so the count stays at 1 and
        // the handler runs once.
        Assert.Equal(first + 1, second);
        Assert.Equal(1, TimerManager2.Count);
        TickAfter(3);
        Assert.Equal(1, c.Calls);
        TickAfter(3);
        Assert.Equal(1, c.Calls);
        Assert.Equal(0, TimerManager2.Count);
    }

    [Fact]
    public void Timers_with_arguments_and_deletion_by_handler()
    {
        var got = new List<string>();
        Action<string, int> h = (s, n) => got.Add(s + n);
        TimerManager2.AddTimer(0, 0, h, "a", 1);
        var c = new Counter();
        TimerManager2.AddTimer(0, 0, c.Hit);
        // This c.Hit is a new delegate object, equal to the one added, so deletion must compare by
        // target and method.
        TimerManager2.DelTimer(c.Hit);
        TimerManager2.DelTimer(new Counter().Hit); // unknown handler: ignored
        TickAfter(3);
        Assert.Equal(new[] { "a1" }, got);
        Assert.Equal(0, c.Calls);
    }

    [Fact]
    public void Repeating_timer_is_rearmed_before_its_action_so_it_can_delete_itself()
    {
        int calls = 0;
        Action? self = null;
        // The variable is declared beforehand so that the lambda can name its own delegate, which
        // is the key for deletion.
        self = () =>
        {
            calls++;
            TimerManager2.DelTimer(self!);
        };
        TimerManager2.AddTimer(0, 5, self);
        // Each tick comes later than the 5 ms period, so a timer put back after its action had
        // deleted it would fire again and raise the count.
        for (int i = 0; i < 5; i++) TickAfter(8);
        Assert.Equal(1, calls);
        Assert.Equal(0, TimerManager2.Count);
    }

    [Fact]
    public void Missed_periods_are_skipped_after_a_stall()
    {
        var c = new Counter();
        TimerManager2.AddTimer(0, 50, c.Hit);
        // 300 ms spans six periods of 50 ms, yet the timer fires once.
        TickAfter(300);
        Assert.Equal(1, c.Calls);
        uint clock = TimerManager2.CurrentTick;
        var timer = Assert.Single(TimerManager2.Timers);
        // The next due time is counted from the current clock, not from the missed schedule: a
        // tick at 303 gives 353, not 350.
        Assert.Equal(clock + 50UL, timer.UnNextTick);
    }

    [Fact]
    public void Failing_handlers_are_logged_one_shots_go_and_repeating_ones_stay()
    {
        using var root = new FrameworkTestRoot();
        var seen = new List<string>();
        LoggerHelper.OnLog = (l, _) => seen.Add(l);
        Action boomOnce = () => throw new InvalidOperationException("once");
        Action boomAgain = () => throw new InvalidOperationException("again");
        var c = new Counter();
        TimerManager2.AddTimer(0, 0, boomOnce);
        TimerManager2.AddTimer(0, 1000, boomAgain);
        // This handler is added behind two failing ones, so its call shows that a failure does not
        // stop the timers after it.
        TimerManager2.AddTimer(0, 0, c.Hit);
        TimerManager2.CallNextFrame(() => throw new InvalidOperationException("next"));
        TickAfter(3);
        // A tick spends at most 20 ms of real time on timers: on a busy machine the first error line (its stack
        // trace read cold) can use it all, and the timers left run at the next tick, as the budget means them to.
        TimerManager2.Tick();
        Assert.Equal(1, c.Calls);
        // The timer left is the repeating one: its failure is logged as EXCEPT and it stays armed,
        // while the failed one-shot is gone.
        Assert.Equal(1, TimerManager2.Count);
        Assert.Contains(seen, l => l.Contains("[ERROR]: do action error:once"));
        Assert.Contains(seen, l => l.Contains("[EXCEPT]: do action error:again,desc:target:"));
        Assert.Contains(seen, l => l.Contains("[ERROR]: m_nextCall do action error:next"));
    }

    [Fact]
    public void Tick_spends_about_20_ms_on_timers_and_leaves_the_rest_for_the_next_tick()
    {
        var slow = Enumerable.Range(0, 10).Select(_ => new SlowCounter()).ToList();
        foreach (var s in slow) TimerManager2.AddTimer(0, 0, s.Hit);
        TickAfter(3);
        // The budget is checked between timers, never inside one: calls ending at 6, 12, 18 and 24
        // ms stop the tick after the fourth. On a slow machine fewer fit, but one always runs.
        Assert.InRange(slow.Count(s => s.Calls == 1), 1, 4);
        while (TimerManager2.Count > 0) TimerManager2.Tick();
        Assert.All(slow, s => Assert.Equal(1, s.Calls));
    }

    [Fact]
    public void Next_frame_calls_are_deduplicated_and_chained_calls_run_in_the_same_pass()
    {
        var c = new Counter();
        var other = new Counter();
        TimerManager2.CallNextFrame(c.Hit);
        TimerManager2.CallNextFrame(c.Hit);
        // This call is added while the pass is running and must still run within it, not wait for
        // another tick.
        TimerManager2.CallNextFrame(() => TimerManager2.CallNextFrame(other.Hit));
        TimerManager2.Tick();
        Assert.Equal(1, c.Calls);
        Assert.Equal(1, other.Calls);
        // A second tick shows that the calls were taken off the list after running.
        TimerManager2.Tick();
        Assert.Equal(1, c.Calls);
    }

    [Fact]
    public void A_million_timers_are_added_ticked_through_and_removed()
    {
        const int n = 1_000_000;
        var counters = new Counter[n];
        var handlers = new Action[n];
        for (int i = 0; i < n; i++)
        {
            counters[i] = new Counter();
            handlers[i] = counters[i].Hit;
            // Start delays of 0 to 19 ms spread the timers over twenty due times.
            TimerManager2.AddTimer((uint)(i % 20), 0, handlers[i]);
        }
        Assert.Equal(n, TimerManager2.Count);
        // Every fourth timer is deleted, 250,000 of them, leaving 750,000; the kept handlers serve
        // as the keys.
        for (int i = 0; i < n; i += 4) TimerManager2.DelTimer(handlers[i]);
        Assert.Equal(n - n / 4, TimerManager2.Count);
        // 25 ms is past the longest delay of 19 ms, so every remaining timer is due and the loop
        // is held back only by the tick budget.
        Thread.Sleep(25);
        while (TimerManager2.Count > 0) TimerManager2.Tick();
        for (int i = 0; i < n; i++) Assert.Equal(i % 4 == 0 ? 0 : 1, counters[i].Calls);
    }

    /// <summary>
    /// 3725 s is 1 h 2 min 5 s. The first text does not wrap hours at 24, the second drops whole
    /// hours and does not pad minutes, and the third keeps only the largest unit, rounded down: 59
    /// s is 0 minutes and 360000 s, 100 hours, is 4 days.
    /// </summary>
    [Theory]
    [InlineData(3725, "01:02:05", "2:05", "1小时")]
    [InlineData(59, "00:00:59", "0:59", "0分钟")]
    [InlineData(7200, "02:00:00", "0:00", "2小时")]
    [InlineData(86400, "24:00:00", "0:00", "1天")]
    [InlineData(360000, "100:00:00", "0:00", "4天")]
    public void Time_texts(int seconds, string fmt, string fm, string str)
    {
        Assert.Equal(fmt, TimerManager2.getTimeFmt(seconds));
        Assert.Equal(fm, TimerManager2.getTimeFm(seconds));
        Assert.Equal(str, TimerManager2.getTimeStr(seconds));
    }
}
