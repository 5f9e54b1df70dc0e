/*
 * Runs callbacks at absolute deadlines, after countdowns and at repeating intervals, driven by a
 * caller that calls Tick or OnUpdate regularly. A registration gets an id and waits in addList;
 * OnUpdate moves it into the tables keyed by that id, drops the ids in delList, then runs due
 * completions and after them the second, millisecond and minute tickers. Deadlines are compared
 * with frameTime, the system clock plus the server offset, while tickers measure elapsed time on
 * the engine's clock since start-up. Callbacks must not call OnUpdate or Tick, because the passes
 * share one id list.
 */
using System.Globalization;
using SlideOut.Engine;

namespace SlideOut.Framework;

/// <summary>
/// Wall-clock deadlines, countdowns and tickers, with an optional offset to a server clock. Every registration
/// and removal is buffered and applied at the start of the next update, so callbacks may register and remove freely.
/// </summary>
public sealed class TimeCtrl
{
    // The class's state, one copy per engine scope (the app has one), so test classes run at once never share it.
    private sealed class ScopedState
    {
        public TimeCtrl? _instance;
    }

    private static readonly ScopeLocal<ScopedState> Scoped = new(static () => new ScopedState());

    private static TimeCtrl? _instance
    {
        get => Scoped.Value._instance;
        set => Scoped.Value._instance = value;
    }

    /// <summary>
    /// Creates the controller on first use. Tick does not, so updates do nothing until something
    /// has read Instance.
    /// </summary>
    public static TimeCtrl Instance => _instance ??= new TimeCtrl();

    /// <summary>
    /// The tables share the same id keys, and one registration can sit in several of them, so
    /// Remove has to clear them all.
    /// </summary>
    private Dictionary<double, CompleteHandler> completeHandles = new();
    /// <summary>
    /// Absolute deadlines in ms on the frameTime clock; Periodic also reads them to work out the
    /// time left.
    /// </summary>
    private Dictionary<double, double> completeTimes = new();
    private Dictionary<double, EveryHandle> everySecondHandles = new();
    private Dictionary<double, EveryHandle> everyMillisecondHandles = new();
    private Dictionary<double, EveryHandle> everyMinuteHandles = new();
    /// <summary>
    /// Period of a repeating ticker in its own table's unit: 5 means 5 seconds for a second ticker,
    /// 5 minutes for a minute ticker. Ids of deadlines and countdowns have no entry and get a
    /// period of 1.
    /// </summary>
    private Dictionary<double, double> everyHandleTimesMax = new();
    private Dictionary<double, double> everyHandleTimes = new();
    private Dictionary<double, TimeCtrlData>? addList;
    private List<double> delList = new();
    private double timeDifference;
    private double lastTime;
    private double lastMillisecond;
    private double lastMinute;
    private double timeId;
    private bool isInit;
    private bool isSetServerTime;
    private double frameTime;
    private double localFrameTime;
    private readonly List<double> checkCompleteRemoveList = new();
    private readonly List<double> _pass = new();

    private void EnsureInit()
    {
        if (!isInit) Init();
    }

    private void Init()
    {
        completeHandles = new();
        completeTimes = new();
        everySecondHandles = new();
        everyMillisecondHandles = new();
        everyMinuteHandles = new();
        everyHandleTimesMax = new();
        everyHandleTimes = new();
        delList = new();
        timeDifference = lastTime = lastMillisecond = lastMinute = timeId = 0;
        isInit = true;
        isSetServerTime = false;
        // Gives countdowns registered before the first update a base. It must come after the
        // offset is zeroed, as GetNowTimeMs adds the offset.
        frameTime = GetNowTimeMs();
    }

    // ---- clocks ---------------------------------------------------------------------------------------------

    public double GetSysTime() => TimeHelper.GetSystemTime();

    public double GetNowTimeMs() => GetSysTime() + timeDifference;

    public double GetNowTime() => GetNowTimeMs() / 1000;

    public double GetFrameTime()
    {
        EnsureInit();
        return frameTime;
    }

    public void SetServerTime(double t)
    {
        EnsureInit();
        if (!isSetServerTime)
        {
            // Only the first call rewinds these marks, so a ticker group with entries runs at the
            // next update once its unit has passed since start-up.
            lastTime = lastMillisecond = lastMinute = 0;
            isSetServerTime = true;
        }
        // Stored deadlines are absolute, so moving the offset forward by 3000 ms makes them
        // complete 3 seconds sooner.
        timeDifference = t - GetSysTime();
        frameTime = GetNowTimeMs();
    }

    // ---- registrations --------------------------------------------------------------------------------------

    public double SetDeadLine(double deadLine, CompleteHandler? completeHandle, EveryHandle? everyHandle = null) =>
        AddDeadLine(deadLine * 1000, completeHandle, everyHandle);

    /// <summary>
    /// The text is in seconds: "12.5" becomes a deadline of 12500 ms. Text that is no number throws
    /// before anything is registered.
    /// </summary>
    public double SetDeadLineStr(string deadLineStr, CompleteHandler? completeHandle, EveryHandle? everyHandle = null) =>
        AddDeadLine(ParseNumber(deadLineStr, nameof(deadLineStr)) * 1000, completeHandle, everyHandle);

    public double SetDeadLineMs(double deadLine, CompleteHandler? completeHandle, EveryHandle? everyHandle = null) =>
        AddDeadLine(deadLine, completeHandle, everyHandle);

    public double SetDeadLineMsStr(string deadLineStr, CompleteHandler? completeHandle, EveryHandle? everyHandle = null) =>
        AddDeadLine(ParseNumber(deadLineStr, nameof(deadLineStr)), completeHandle, everyHandle);

    /// <summary>A completion at an absolute time in ms on the controller clock; −1 when refused.</summary>
    public double AddDeadLine(double deadLine, CompleteHandler? completeHandle, EveryHandle? everyHandle = null)
    {
        EnsureInit();
        // A deadline already in the past is accepted and completes at the next update.
        if (deadLine < 0 || completeHandle == null) return -1;
        return Buffer(TimeEventType.deadLine, deadLine, completeHandle, everyHandle, 1);
    }

    public double SetCountDown(double sec, CompleteHandler? completeHandle, EveryHandle? everyHandle = null) =>
        AddCountDown(sec, completeHandle, everyHandle);

    public double AddCountDown(double sec, CompleteHandler? completeHandle, EveryHandle? everyHandle = null)
    {
        EnsureInit();
        if (completeHandle == null) return -1;
        // Counts from the last frameTime, not from the moment of the call: at frameTime 50000, 10
        // seconds give the deadline 60000.
        return Buffer(TimeEventType.countDown, frameTime + sec * 1000, completeHandle, everyHandle, 1);
    }

    public double SetCountDownMs(double sec, CompleteHandler? completeHandle, EveryHandle? everyHandle = null) =>
        AddCountDownMs(sec, completeHandle, everyHandle);

    public double AddCountDownMs(double sec, CompleteHandler? completeHandle, EveryHandle? everyHandle = null)
    {
        EnsureInit();
        if (completeHandle == null) return -1;
        // sec holds milliseconds here, so it is added unscaled. The separate type makes Apply put
        // everyHandle in the millisecond table.
        return Buffer(TimeEventType.countDownMs, frameTime + sec, completeHandle, everyHandle, 1);
    }

    public double SetEverySecond(EveryHandle? everyHandle) => AddSecond(everyHandle, 1);

    public double SetEverySecondByTime(EveryHandle? everyHandle, double t) => AddSecond(everyHandle, t);

    public double AddSecond(EveryHandle? everyHandle, double t) => AddTicker(TimeEventType.sec, everyHandle, t);

    public double SetEveryMs(EveryHandle? everyHandle) => AddMs(everyHandle, 1);

    public double SetEveryMsByTime(EveryHandle? everyHandle, double t) => AddMs(everyHandle, t);

    public double AddMs(EveryHandle? everyHandle, double t) => AddTicker(TimeEventType.ms, everyHandle, t);

    public double SetEveryMinute(EveryHandle? everyHandle) => AddMinute(everyHandle, 1);

    public double SetEveryMinuteByTime(EveryHandle? everyHandle, double t) => AddMinute(everyHandle, t);

    public double AddMinute(EveryHandle? everyHandle, double t) => AddTicker(TimeEventType.minute, everyHandle, t);

    private double AddTicker(TimeEventType type, EveryHandle? everyHandle, double t)
    {
        EnsureInit();
        if (everyHandle == null) return -1;
        return Buffer(type, 0, null, everyHandle, t);
    }

    private double Buffer(TimeEventType type, double deadLine, CompleteHandler? complete, EveryHandle? every, double t)
    {
        double id = GetTimeId();
        addList ??= new Dictionary<double, TimeCtrlData>();
        addList[id] = new TimeCtrlData { type = (int)type, deadLine = deadLine, completeHandle = complete, everyHandle = every, id = id, t = t };
        return id;
    }

    /// <summary>
    /// Ids run 1, 2, 3 and so on, and restart when Init zeroes the counter; they cannot clash with
    /// -1, the mark of a refused registration.
    /// </summary>
    public double GetTimeId()
    {
        EnsureInit();
        return ++timeId;
    }

    /// <summary>Stops the id's callbacks at once; the id is removed at the next update.</summary>
    public void RemoveTime(double id)
    {
        EnsureInit();
        delList.Add(id);
    }

    /// <summary>
    /// Takes effect at once and also cancels a registration still waiting in addList. A callback
    /// may call it because the passes walk copied ids and look each one up again.
    /// </summary>
    public void Remove(double id)
    {
        EnsureInit();
        completeHandles.Remove(id);
        completeTimes.Remove(id);
        everySecondHandles.Remove(id);
        everyMillisecondHandles.Remove(id);
        everyMinuteHandles.Remove(id);
        everyHandleTimesMax.Remove(id);
        everyHandleTimes.Remove(id);
        addList?.Remove(id);
    }

    public void Clear() => Init();

    public static void Tick() => _instance?.OnUpdate();

    public static void DisposeClass()
    {
        _instance?.Init();
        _instance = null;
    }

    /// <summary>The moment <paramref name="timeStamp"/> seconds after 1970-01-01 (local), as a short date.</summary>
    public static string GetAddTime(string timeStamp)
    {
        // Seven zeros turn whole seconds into 100 ns ticks: "86400" becomes 864000000000 ticks,
        // one day after startTime. A fraction such as "1.5" throws.
        long ticks = long.Parse(timeStamp + "0000000", NumberStyles.Integer, CultureInfo.InvariantCulture);
        return (TimeHelper.startTime + new TimeSpan(ticks)).ToShortDateString();
    }

    // ---- update ---------------------------------------------------------------------------------------------

    public void OnUpdate()
    {
        EnsureInit();
        // Additions go before removals: an id registered and removed between two updates must
        // reach the tables first, or its removal would find nothing and the callback would live
        // on.
        if (addList != null && addList.Count > 0)
        {
            foreach (var d in addList.Values) Apply(d);
            addList = new Dictionary<double, TimeCtrlData>();
        }
        if (delList.Count > 0)
        {
            foreach (var id in delList) Remove(id);
            delList = new List<double>();
        }
        frameTime = GetNowTimeMs();
        localFrameTime = Time.realtimeSinceStartupAsDouble * 1000;

        // Snapshots, so a callback that removes an id at once cannot break the pass.
        checkCompleteRemoveList.Clear();
        _pass.Clear();
        _pass.AddRange(completeHandles.Keys);
        foreach (var id in _pass)
        {
            // delList was emptied above, so an id found in it was removed by a callback in this
            // pass. A missing deadline means that a callback called Remove directly.
            if (delList.Contains(id) || !completeTimes.TryGetValue(id, out double deadLine)) continue;
            if (frameTime <= deadLine || !completeHandles.TryGetValue(id, out var handler)) continue;
            try
            {
                handler(id);
            }
            catch (Exception e)
            {
                LoggerHelper.Error(e.Message, true);
            }
            // Reached even when the handler threw, so a failing completion is not repeated.
            checkCompleteRemoveList.Add(id);
        }
        // Must come before the tickers, so that a completed id's everyHandle gets no call with a
        // negative time left.
        foreach (var id in checkCompleteRemoveList) Remove(id);

        // Elapsed time is passed in units with its fraction, so a gap of 1250 ms gives 1.25. It
        // runs from the group's last pass, not from an id's registration.
        if (everySecondHandles.Count > 0 && localFrameTime - lastTime >= 1000)
        {
            Periodic(everySecondHandles, (localFrameTime - lastTime) / 1000, 1000);
            lastTime = localFrameTime;
        }
        if (everyMillisecondHandles.Count > 0 && localFrameTime - lastMillisecond > 0)
        {
            Periodic(everyMillisecondHandles, localFrameTime - lastMillisecond, 1);
            lastMillisecond = localFrameTime;
        }
        if (everyMinuteHandles.Count > 0 && localFrameTime - lastMinute >= 60000)
        {
            Periodic(everyMinuteHandles, (localFrameTime - lastMinute) / 60000, 60000);
            lastMinute = localFrameTime;
        }
    }

    private void Apply(TimeCtrlData d)
    {
        switch ((TimeEventType)d.type)
        {
            case TimeEventType.deadLine:
            case TimeEventType.countDown:
            case TimeEventType.countDownMs:
                if (d.completeHandle != null) completeHandles[d.id] = d.completeHandle;
                completeTimes[d.id] = d.deadLine;
                if (d.everyHandle != null)
                {
                    if ((TimeEventType)d.type == TimeEventType.countDownMs) everyMillisecondHandles[d.id] = d.everyHandle;
                    else everySecondHandles[d.id] = d.everyHandle;
                }
                break;
            case TimeEventType.sec:
            case TimeEventType.ms:
            case TimeEventType.minute:
                if (d.everyHandle == null) break;
                var table = (TimeEventType)d.type == TimeEventType.sec ? everySecondHandles
                    : (TimeEventType)d.type == TimeEventType.ms ? everyMillisecondHandles : everyMinuteHandles;
                table[d.id] = d.everyHandle;
                everyHandleTimes[d.id] = 0;
                everyHandleTimesMax[d.id] = d.t;
                break;
        }
    }

    private void Periodic(Dictionary<double, EveryHandle> table, double elapsed, double unitMs)
    {
        _pass.Clear();
        _pass.AddRange(table.Keys);
        foreach (var id in _pass)
        {
            if (delList.Contains(id) || !table.TryGetValue(id, out var handler)) continue;
            // Time left in the table's unit: deadline 60000 at frameTime 52300 gives 7.7, which
            // the handler receives as 7. Repeating tickers have no deadline and get 0.
            double left = completeTimes.TryGetValue(id, out double deadLine) ? (deadLine - frameTime) / unitMs : 0;
            double acc = (everyHandleTimes.TryGetValue(id, out double a) ? a : 0) + elapsed;
            double period = everyHandleTimesMax.TryGetValue(id, out double p) ? p : 1;
            // With period 5 and 1.5 elapsed per pass, acc goes 1.5, 3, 4.5, 6: the fourth pass
            // calls the handler once and the spare 1 is dropped.
            if (acc >= period)
            {
                // Cleared before the call, so counting restarts from 0 even if the handler throws.
                everyHandleTimes.Remove(id);
                try
                {
                    handler(id, Math.Floor(left));
                }
                catch (Exception e)
                {
                    LoggerHelper.Error(e.Message, true);
                }
            }
            else
            {
                everyHandleTimes[id] = acc;
            }
        }
    }

    private static double ParseNumber(string text, string name)
    {
        // Takes a point as the decimal sign in every culture and allows an exponent: "1e3" gives
        // 1000, while "1,000" throws.
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double v)) return v;
        throw new FormatException(name + " '" + text + "' is not a decimal number");
    }
}
