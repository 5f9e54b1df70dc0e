/*
 * Schedules callbacks on a millisecond clock that moves only inside Tick. The AddTimer overloads
 * wrap a handler and its arguments in a timer, GetTimerData stamps it with an id and an absolute
 * due time, and a queue ordered by that time holds it until Tick finds it due. Next-frame calls
 * wait in a separate list that Tick runs and empties after the timers. Handlers double as keys, so
 * DelTimer needs a delegate equal to the one registered. The static properties forward to the
 * state of the current engine scope.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using SlideOut.Engine;

namespace SlideOut.Framework;

/// <summary>
/// Delayed, repeating and next-frame calls, keyed by handler (one timer per handler). The clock is in ms and
/// advances by the time on <see cref="Clock"/> between two <see cref="Tick"/> calls (the scene's one clock; tests
/// step their own); each tick spends at most <see cref="MAX_TICK_TIME"/> ms of real time on due timers, then runs
/// the calls queued for the next frame.
/// </summary>
public static class TimerManager2
{
    // The class's state, one copy per engine scope (the app has one), so test classes run at once never share it.
    private sealed class ScopedState
    {
        public uint m_nNextTimerId;
        public readonly List<AbsTimerData> m_nextCall = new();
        public readonly KeyedPriorityQueue<Delegate, AbsTimerData, ulong> m_queue = new();
        public TimeProvider _clock = TimeProvider.System;
        public long? _lastTimestamp;
        public uint m_unTick;
        public ulong prevTick;
    }

    private static readonly ScopeLocal<ScopedState> Scoped = new(static () => new ScopedState());

    public const int MAX_TICK_TIME = 20;

    private static uint m_nNextTimerId
    {
        get => Scoped.Value.m_nNextTimerId;
        set => Scoped.Value.m_nNextTimerId = value;
    }
    private static KeyedPriorityQueue<Delegate, AbsTimerData, ulong> m_queue => Scoped.Value.m_queue;
    private static List<AbsTimerData> m_nextCall => Scoped.Value.m_nextCall;
    /// <summary>
    /// Shared by all scopes, although the queue and id counter it guards exist once per scope. Tick
    /// releases it before running a timer's handler, so a slow handler does not hold up other
    /// threads that add or delete timers.
    /// </summary>
    private static readonly object m_queueLock = new();
    private static TimeProvider _clock
    {
        get => Scoped.Value._clock;
        set => Scoped.Value._clock = value;
    }
    private static long? _lastTimestamp
    {
        get => Scoped.Value._lastTimestamp;
        set => Scoped.Value._lastTimestamp = value;
    }
    private static uint m_unTick
    {
        get => Scoped.Value.m_unTick;
        set => Scoped.Value.m_unTick = value;
    }
    private static ulong prevTick
    {
        get => Scoped.Value.prevTick;
        set => Scoped.Value.prevTick = value;
    }

    /// <summary>The manager clock in ms.</summary>
    public static uint CurrentTick => m_unTick;

    /// <summary>The clock the timers run on; setting it starts counting from its time now.</summary>
    public static TimeProvider Clock
    {
        get => _clock;
        set
        {
            _clock = value ?? throw new ArgumentNullException(nameof(value));
            // Timestamps of two providers cannot be compared, so the old one is dropped. The next
            // Tick then only records a starting point and leaves CurrentTick as it is.
            _lastTimestamp = null;
        }
    }

    /// <summary>Number of armed timers.</summary>
    public static int Count
    {
        get
        {
            lock (m_queueLock) return m_queue.Count;
        }
    }

    /// <summary>A snapshot of the armed timers in heap order.</summary>
    internal static IReadOnlyList<AbsTimerData> Timers
    {
        get
        {
            lock (m_queueLock) return m_queue.Values;
        }
    }

    public static uint AddTimer(uint start, int interval, Action handler) =>
        AddTimer(GetTimerData(new TimerData { m_action = handler }, start, interval));

    public static uint AddTimer<T1>(uint start, int interval, Action<T1> handler, T1 arg1) =>
        AddTimer(GetTimerData(new TimerData<T1> { m_action = handler, m_arg1 = arg1 }, start, interval));

    public static uint AddTimer<T1, T2>(uint start, int interval, Action<T1, T2> handler, T1 arg1, T2 arg2) =>
        AddTimer(GetTimerData(new TimerData<T1, T2> { m_action = handler, m_arg1 = arg1, m_arg2 = arg2 }, start, interval));

    public static uint AddTimer<T1, T2, T3>(uint start, int interval, Action<T1, T2, T3> handler, T1 arg1, T2 arg2, T3 arg3) =>
        AddTimer(GetTimerData(new TimerData<T1, T2, T3> { m_action = handler, m_arg1 = arg1, m_arg2 = arg2, m_arg3 = arg3 }, start, interval));

    /// <summary>
    /// Queues the timer as it stands: the due time and id must already be set, which the other
    /// overloads do through GetTimerData. The due time is the priority, so the earliest timer is at
    /// the front.
    /// </summary>
    public static uint AddTimer(AbsTimerData timer)
    {
        var key = timer.Action ?? throw new ArgumentException("a timer needs a handler", nameof(timer));
        lock (m_queueLock) m_queue.Enqueue(key, timer, timer.UnNextTick);
        return timer.NTimerId;
    }

    public static void DelTimer(Action handler) => Del(handler);

    public static void DelTimer<T1>(Action<T1> handler) => Del(handler);

    public static void DelTimer<T1, T2>(Action<T1, T2> handler) => Del(handler);

    public static void DelTimer<T1, T2, T3>(Action<T1, T2, T3> handler) => Del(handler);

    /// <summary>
    /// Delegates are equal when they have the same target and method, so passing the method group
    /// again finds the timer, while a second lambda with the same body generally does not. Null is
    /// ignored.
    /// </summary>
    private static void Del(Delegate? handler)
    {
        if (handler == null) return;
        lock (m_queueLock) m_queue.Remove(handler);
    }

    public static void CallNextFrame(Action handler) => AddNextFrame(GetTimerData(new TimerData { m_action = handler }, 0, 0));

    public static void CallNextFrame<T1>(Action<T1> handler, T1 arg1) =>
        AddNextFrame(GetTimerData(new TimerData<T1> { m_action = handler, m_arg1 = arg1 }, 0, 0));

    public static void CallNextFrame<T1, T2>(Action<T1, T2> handler, T1 arg1, T2 arg2) =>
        AddNextFrame(GetTimerData(new TimerData<T1, T2> { m_action = handler, m_arg1 = arg1, m_arg2 = arg2 }, 0, 0));

    public static void CallNextFrame<T1, T2, T3>(Action<T1, T2, T3> handler, T1 arg1, T2 arg2, T3 arg3) =>
        AddNextFrame(GetTimerData(new TimerData<T1, T2, T3> { m_action = handler, m_arg1 = arg1, m_arg2 = arg2, m_arg3 = arg3 }, 0, 0));

    /// <summary>Queues a call for the next tick, once per handler.</summary>
    public static void AddNextFrame(AbsTimerData timer)
    {
        lock (m_queueLock)
        {
            var handler = timer.Action;
            foreach (var t in m_nextCall)
            {
                // The first registration wins: a repeated call with other arguments is dropped and
                // the earlier arguments are used.
                if (Equals(t.Action, handler)) return;
            }
            m_nextCall.Add(timer);
        }
    }

    /// <summary>
    /// Gives the timer the next id, starting at 1, and turns the relative delay into a clock value.
    /// The extra 1 puts even a zero delay past the current tick: at clock 100, start 0 is due at
    /// 101. As the clock stands still while Tick runs handlers, a timer added by a handler with no
    /// delay waits for a later tick.
    /// </summary>
    private static AbsTimerData GetTimerData(AbsTimerData timer, uint start, int interval)
    {
        timer.m_nInterval = interval;
        lock (m_queueLock) timer.m_nTimerId = unchecked(++m_nNextTimerId);
        timer.m_unNextTick = unchecked(start + m_unTick + 1u);
        return timer;
    }

    public static void Tick()
    {
        // Whole milliseconds since the last tick; the rest is carried to the next one.
        long now = _clock.GetTimestamp();
        if (_lastTimestamp is { } last)
        {
            // The cast drops the fraction, and the stored timestamp advances only by the whole
            // milliseconds counted. With 16.7 ms elapsed, the clock gains 16 and the remaining 0.7
            // ms counts towards the next tick; storing now instead would lose it every time.
            long ms = (long)_clock.GetElapsedTime(last, now).TotalMilliseconds;
            m_unTick = unchecked(m_unTick + (uint)ms);
            _lastTimestamp = last + ms * _clock.TimestampFrequency / 1000;
        }
        else _lastTimestamp = now;

        long workStart = Stopwatch.GetTimestamp();
        // The budget is checked between timers, so one long handler can exceed it. Due timers that
        // are left over stay queued for the next tick.
        while (Stopwatch.GetElapsedTime(workStart).TotalMilliseconds < MAX_TICK_TIME)
        {
            AbsTimerData? timer;
            lock (m_queueLock)
            {
                if (m_queue.Count == 0) break;
                timer = m_queue.Peek();
                // The front timer has the earliest due time, so if it is not due, none behind it
                // is.
                if (timer == null || timer.m_unNextTick > m_unTick) break;
                m_queue.Dequeue();
            }
            prevTick = timer.m_unNextTick;
            if (timer.m_nInterval <= 0)
            {
                try
                {
                    timer.DoAction();
                }
                catch (Exception e)
                {
                    LoggerHelper.Error("do action error:" + e.Message, true);
                    // The timer has already left the queue, so this matters only when the handler
                    // armed itself again before it threw.
                    Del(timer.Action);
                }
            }
            else
            {
                // The next due time builds on the previous one rather than on the clock, so late
                // ticks cause no drift. With interval 100 and due time 1000, a tick at 1050 gives
                // 1100, but a tick at 1350 gives 1450. At exactly 1100 the timer is still due and
                // fires again in the same tick.
                ulong next = timer.m_unNextTick + (ulong)timer.m_nInterval;
                // Missed periods are skipped, not caught up one by one.
                if (next < m_unTick) next = m_unTick + (ulong)timer.m_nInterval;
                timer.m_unNextTick = next;
                var key = timer.Action;
                if (key != null)
                {
                    // Queued again before the handler runs, so that a handler can stop its own
                    // timer with DelTimer. An exception below is logged and the timer stays armed.
                    lock (m_queueLock) m_queue.Enqueue(key, timer, next);
                }
                try
                {
                    timer.DoAction();
                }
                catch (Exception e)
                {
                    LoggerHelper.Except(e, "do action error:" + e.Message + ",desc:" + timer.GetDebugInfo());
                }
            }
        }

        // Indexing with a fresh Count lets a handler add another call during the loop, which then
        // runs in this same pass; a foreach would throw on the changed list.
        for (int i = 0; i < m_nextCall.Count; i++)
        {
            try
            {
                m_nextCall[i].DoAction();
            }
            catch (Exception e)
            {
                LoggerHelper.Error("m_nextCall do action error:" + e.Message, true);
            }
        }
        m_nextCall.Clear();
    }

    public static void Reset()
    {
        // Due times are absolute clock values, so the queue is emptied along with the clock: a
        // timer kept from before would wait until the clock reached its old value again.
        m_unTick = 0;
        m_nNextTimerId = 0;
        lock (m_queueLock)
        {
            while (m_queue.Count > 0) m_queue.Dequeue();
        }
    }

    /// <summary>
    /// Milliseconds from the engine's real time since startup, independent of CurrentTick and
    /// Clock.
    /// </summary>
    public static int getCurrentTime() => (int)(Time.realtimeSinceStartupAsDouble * 1000);

    public static string timerlistinfo()
    {
        var sb = new StringBuilder();
        IReadOnlyList<AbsTimerData> timers;
        lock (m_queueLock) timers = m_queue.Values;
        foreach (var t in timers)
        {
            var m = t.Action?.Method;
            sb.Append("\n time: ").Append(t.NInterval.ToString(CultureInfo.InvariantCulture))
              .Append("\n   actionName: ").Append(m?.Name ?? "null")
              .Append("   \nDeclaringType: ").Append(m?.DeclaringType?.ToString() ?? "");
        }
        return sb.ToString();
    }

    /// <summary>hh:mm:ss, each part with a leading zero below 10.</summary>
    public static string getTimeFmt(int second)
    {
        // Hours are not wrapped at 24: 3725 gives 01:02:05 and 90000 gives 25:00:00.
        int h = second / 3600, m = second % 3600 / 60, s = second % 60;
        return Pad(h) + ":" + Pad(m) + ":" + Pad(s);
    }

    /// <summary>m:ss of the time within the hour.</summary>
    public static string getTimeFm(int second)
    {
        // Whole hours are discarded, so 3725 becomes 125 and prints as 2:05.
        second %= 3600;
        return (second / 60).ToString(CultureInfo.InvariantCulture) + ":" + Pad(second % 60);
    }

    /// <summary>
    /// Shows only the largest fitting unit, minutes, hours or days, rounded down: 3599 gives 59
    /// minutes, 7199 gives 1 hour and 90000 gives 1 day.
    /// </summary>
    public static string getTimeStr(int second)
    {
        if (second < 3600) return (second / 60).ToString(CultureInfo.InvariantCulture) + "分钟";
        if (second < 86400) return (second / 3600).ToString(CultureInfo.InvariantCulture) + "小时";
        return (second / 86400).ToString(CultureInfo.InvariantCulture) + "天";
    }

    private static string Pad(int v) => v < 10 ? "0" + v.ToString(CultureInfo.InvariantCulture) : v.ToString(CultureInfo.InvariantCulture);
}
