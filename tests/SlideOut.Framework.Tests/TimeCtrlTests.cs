/*
 * Tests the countdowns, deadlines and tickers registered with TimeCtrl and served by
 * TimeCtrl.Tick. The controller is reached through a static Instance, so it is disposed before and
 * after each test to keep registrations and ids from carrying over. The tests register callbacks,
 * call UpdateLater and read the lists that the callbacks filled. Stepping the headless host moves
 * the time since start-up that the tickers measure.
 */
using SlideOut.Engine.Hosting;
using SlideOut.Framework;

namespace SlideOut.Framework.Tests;

public class TimeCtrlTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public TimeCtrlTests()
    {
        TimeCtrl.DisposeClass();
    }

    public void Dispose()
    {
        TimeCtrl.DisposeClass();
        _host.Dispose();
    }

    /// <summary>
    /// The 3 ms of real time let the controller's clock move on before the single update.
    /// </summary>
    private static void UpdateLater()
    {
        Thread.Sleep(3);
        TimeCtrl.Tick();
    }

    [Fact]
    public void Registrations_wait_for_the_next_update_and_a_zero_countdown_completes_there()
    {
        var ctrl = TimeCtrl.Instance;
        var done = new List<double>();
        double id = ctrl.SetCountDown(0, t => done.Add(t));
        double removed = ctrl.SetCountDown(0, t => done.Add(t));
        // A registration still waiting for its first update can be cancelled, so only id completes
        // below.
        ctrl.Remove(removed);
        Assert.Empty(done);
        UpdateLater();
        Assert.Equal(new[] { id }, done);
        UpdateLater();
        Assert.Single(done);
    }

    [Fact]
    public void Past_deadline_completes_and_RemoveTime_in_a_callback_stops_others_in_the_same_update()
    {
        var ctrl = TimeCtrl.Instance;
        var done = new List<string>();
        double second = 0;
        // The lambda reads second when it runs, not when it is registered, so it sees the id
        // assigned on the next line.
        ctrl.SetDeadLineMs(1, _ => { done.Add("first"); ctrl.RemoveTime(second); });
        // The four deadlines are 1, 2, 3 and 4 ms on the controller's clock, all long past. The
        // first removes this one, the third throws, and the fourth must still complete.
        second = ctrl.SetDeadLine(0.002, _ => done.Add("second"));
        ctrl.SetDeadLineStr("0.003", _ => throw new InvalidOperationException("fails"));
        double fourth = ctrl.SetDeadLineMsStr("4", _ => done.Add("fourth"));
        UpdateLater();
        Assert.Equal(new[] { "first", "fourth" }, done);
        Assert.True(fourth > second);
        Assert.Throws<FormatException>(() => ctrl.SetDeadLineStr("soon", _ => { }));
    }

    [Fact]
    public void Refused_registrations_return_minus_one_and_take_no_id()
    {
        var ctrl = TimeCtrl.Instance;
        double a = ctrl.SetEverySecond((_, _) => { });
        // A negative deadline or a null callback is refused with -1. The last line proves that no
        // id was used up: the next good registration gets a + 1.
        Assert.Equal(-1, ctrl.AddDeadLine(-5, _ => { }));
        Assert.Equal(-1, ctrl.AddCountDown(1, null));
        Assert.Equal(-1, ctrl.SetEveryMs(null));
        Assert.Equal(a + 1, ctrl.SetEverySecond((_, _) => { }));
    }

    [Fact]
    public void Tickers_and_progress_callbacks_follow_the_real_time_since_start_up()
    {
        var ctrl = TimeCtrl.Instance;
        _host.Step(300, 1f / 60f); // five seconds after start-up
        var ticks = new List<(string who, double left)>();
        ctrl.SetEverySecond((_, left) => ticks.Add(("sec", left)));
        ctrl.SetEverySecondByTime((_, left) => ticks.Add(("every3", left)), 3);
        ctrl.SetCountDown(3, _ => ticks.Add(("done", 0)), (_, left) => ticks.Add(("progress", left)));
        UpdateLater();
        // Long after start-up the first second pass sees a large elapsed time: every ticker fires.
        Assert.Equal(new[] { ("sec", 0.0), ("every3", 0.0), ("progress", 2.0) }, ticks);
        ticks.Clear();
        // 30 steps of 1/60 s are half a second, too little for a new pass. The 31 that follow make
        // 61/60 s, just over one second, so the one-second callbacks fire and the three-second
        // ticker stays silent.
        _host.Step(30, 1f / 60f);
        UpdateLater();
        Assert.Empty(ticks);
        _host.Step(31, 1f / 60f);
        UpdateLater();
        Assert.Equal(new[] { "sec", "progress" }, ticks.Select(t => t.who));
    }

    [Fact]
    public void Server_time_moves_the_controller_clock()
    {
        var ctrl = TimeCtrl.Instance;
        double local = ctrl.GetNowTimeMs();
        ctrl.SetServerTime(local + 3_600_000);
        // The server time is one hour ahead; the second allowed either way covers the time that
        // passes between the two readings.
        Assert.InRange(ctrl.GetNowTimeMs() - local, 3_599_000, 3_601_000);
        Assert.Equal(ctrl.GetNowTime() * 1000, ctrl.GetNowTimeMs(), 0.5);
        Assert.Equal(TimeHelper.startTime.ToShortDateString(), TimeCtrl.GetAddTime("0"));
        // The text is a number of seconds added to the start time: 86400 is one day. Both sides
        // use the same culture's short date, so the test holds under any locale.
        Assert.Equal(TimeHelper.startTime.AddDays(1).ToShortDateString(), TimeCtrl.GetAddTime("86400"));
    }
}
