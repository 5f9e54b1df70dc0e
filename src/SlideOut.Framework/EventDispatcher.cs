/*
 * Delivers named events to registered callbacks. AddEventListener gives out an id and files the
 * callback in the table for its name; DispatchEvent finds that table and calls a snapshot of it.
 * While a dispatch runs, adds and removals go to delayAddList and delayRemoveList, and
 * DispatchEventFun applies them once the nesting count is back at 0. Events from other threads
 * wait in _mainThreadData until OnUpdate, run each frame by FrameworkPump, sends them down the
 * same dispatch path. The private properties forward to ScopedState, so the methods read as if
 * they used plain static fields.
 */
using SlideOut.Engine;
using System.Diagnostics;
using System.Text;

namespace SlideOut.Framework;

/// <summary>
/// String-keyed event bus. Callbacks run at once in the dispatching thread; listeners added or removed while a
/// dispatch runs are held back until the outermost dispatch ends. Dispatches nest up to <see cref="MaxDispatchDepth"/>.
/// <see cref="DispatchEventMainThread"/> queues an event from any thread for the per-frame pump.
/// </summary>
public static class EventDispatcher
{
    // The class's state, one copy per engine scope (the app has one), so test classes run at once never share it.
    private sealed class ScopedState
    {
        public Dictionary<string, ListenerTable> _events = new(StringComparer.Ordinal);
        public string? _lastType;
        public ListenerTable? _lastTable;
        /// <summary>
        /// Last id handed out. It is raised before use, so the first listener gets 1.
        /// </summary>
        public double _currentIndex;
        public readonly List<EventMainThreadData> _mainThreadData = new();
        public bool isDispatching;
        /// <summary>
        /// Listener id to event name. Dispatch loops check the ids to skip listeners removed while
        /// they run.
        /// </summary>
        public Dictionary<double, string> delayRemoveList = new();
        public List<EventAddData> delayAddList = new();
        public int dispatchCount;
        public int mainThreadDataLen;
        /// <summary>
        /// Emptied entries for reuse by Add2DelayAddList; null until the first one is returned.
        /// </summary>
        public List<EventAddData>? eventAddDataPool;
        public readonly List<int>[] Positions = CreatePositionLists();
    }

    private static readonly ScopeLocal<ScopedState> Scoped = new(static () => new ScopedState());

    public delegate void EventBack(object?[] args);

    public const int MaxDispatchDepth = 50;

    /// <summary>Time in ms one pump call may spend delivering queued events.</summary>
    public const double MaxPumpTime = 15;

    /// <summary>The listeners of one event name, with a cached array of them in table order for fast dispatch.</summary>
    private sealed class ListenerTable : Dictionary<double, EventBack>
    {
        /// <summary>
        /// Null means stale: Set and Delete clear it, and the next read of Snapshot rebuilds it.
        /// </summary>
        private KeyValuePair<double, EventBack>[]? _snapshot;

        public void Set(double id, EventBack func)
        {
            this[id] = func;
            _snapshot = null;
        }

        public void Delete(double id)
        {
            // Removing an unknown id leaves the table as it was, so the cached array is kept.
            if (Remove(id)) _snapshot = null;
        }

        /// <summary>
        /// A dispatch loops over the array it took, so a table change cannot disturb that loop;
        /// later reads get a new array.
        /// </summary>
        public KeyValuePair<double, EventBack>[] Snapshot => _snapshot ??= this.ToArray();
    }

    private static Dictionary<string, ListenerTable> _events
    {
        get => Scoped.Value._events;
        set => Scoped.Value._events = value;
    }

    // The table of the name dispatched last: most names are constants, so the same string comes back.
    private static string? _lastType
    {
        get => Scoped.Value._lastType;
        set => Scoped.Value._lastType = value;
    }
    private static ListenerTable? _lastTable
    {
        get => Scoped.Value._lastTable;
        set => Scoped.Value._lastTable = value;
    }
    private static double _currentIndex
    {
        get => Scoped.Value._currentIndex;
        set => Scoped.Value._currentIndex = value;
    }
    private static List<EventMainThreadData> _mainThreadData => Scoped.Value._mainThreadData;
    private static bool isDispatching
    {
        get => Scoped.Value.isDispatching;
        set => Scoped.Value.isDispatching = value;
    }
    private static Dictionary<double, string> delayRemoveList
    {
        get => Scoped.Value.delayRemoveList;
        set => Scoped.Value.delayRemoveList = value;
    }
    private static List<EventAddData> delayAddList
    {
        get => Scoped.Value.delayAddList;
        set => Scoped.Value.delayAddList = value;
    }
    private static int dispatchCount
    {
        get => Scoped.Value.dispatchCount;
        set => Scoped.Value.dispatchCount = value;
    }
    /// <summary>
    /// Covers changes to the main-thread queue, the held-back lists and the entry pool. One lock
    /// serves all scopes. It is re-entrant, which OnUpdate relies on when a callback queues or
    /// removes something.
    /// </summary>
    private static readonly object lockobj = new();
    private static int mainThreadDataLen
    {
        get => Scoped.Value.mainThreadDataLen;
        set => Scoped.Value.mainThreadDataLen = value;
    }
    private static List<EventAddData>? eventAddDataPool
    {
        get => Scoped.Value.eventAddDataPool;
        set => Scoped.Value.eventAddDataPool = value;
    }
    // One reusable position list per nesting depth, so dispatches do not allocate.
    private static List<int>[] Positions => Scoped.Value.Positions;

    public static bool IsDispatching => isDispatching;

    /// <summary>
    /// Current nesting depth, not a running total: 0 when idle, 2 inside a callback that was called
    /// by a nested dispatch.
    /// </summary>
    public static int DispatchCount => dispatchCount;

    private static List<int>[] CreatePositionLists()
    {
        // Slots are picked by the depth before it is raised: the outermost dispatch uses 0, and a
        // 51st nested one uses 50 before it is refused.
        var r = new List<int>[MaxDispatchDepth + 2];
        for (int i = 0; i < r.Length; i++) r[i] = new List<int>();
        return r;
    }

    /// <summary>
    /// The id is fixed even when the add is held back, so a callback can remove a listener it added
    /// moments ago in the same dispatch.
    /// </summary>
    public static double AddEventListener(string type, EventBack func)
    {
        _currentIndex += 1;
        double id = _currentIndex;
        if (isDispatching) Add2DelayAddList(type, id, func);
        else AddEventFun(type, id, func);
        return id;
    }

    public static void RemoveEventListener(string type, double index)
    {
        if (isDispatching)
        {
            Add2DelayDelList(index, type);
            return;
        }
        if (_events.TryGetValue(type, out var listeners)) listeners.Delete(index);
    }

    /// <summary>
    /// Sees registered listeners alone: one held back by a running dispatch is not found yet, and
    /// one waiting for removal still is.
    /// </summary>
    public static bool HasEventListener(string type, double index) =>
        _events.TryGetValue(type, out var listeners) && listeners.ContainsKey(index);

    public static void DispatchEvent(string type, params object?[]? arg) => DispatchEventFun(type, arg);

    /// <summary>
    /// The argument array is kept by reference until delivery, so a caller that passes its own
    /// array must not change it meanwhile.
    /// </summary>
    public static void DispatchEventMainThread(string type, params object?[]? arg)
    {
        lock (lockobj) _mainThreadData.Add(new EventMainThreadData { type = type, param = arg });
    }

    /// <summary>
    /// Registers at once, even during a dispatch. A table stays in place when its last listener
    /// goes, which keeps the cached _lastTable valid.
    /// </summary>
    public static void AddEventFun(string type, double id, EventBack func)
    {
        if (!_events.TryGetValue(type, out var listeners))
        {
            listeners = new ListenerTable();
            _events[type] = listeners;
        }
        listeners.Set(id, func);
    }

    public static void Add2DelayAddList(string type, double id, EventBack func)
    {
        lock (lockobj)
        {
            EventAddData data;
            if (eventAddDataPool != null && eventAddDataPool.Count > 0)
            {
                data = eventAddDataPool[0];
                eventAddDataPool.RemoveAt(0);
            }
            else
            {
                data = new EventAddData();
            }
            data.type = type;
            data.id = id;
            data.func = func;
            // Appending keeps the order of adding, which is also the order in which the listeners
            // are registered later.
            delayAddList.Add(data);
        }
    }

    public static void Add2DelayDelList(double index, string type)
    {
        lock (lockobj)
        {
            // An add still held back is cancelled here, so it never reaches the table. Walking
            // backwards keeps the remaining indexes right after RemoveAt.
            for (int i = delayAddList.Count - 1; i >= 0; i--)
            {
                if (delayAddList[i].id == index)
                {
                    ReturnToPool(delayAddList[i]);
                    delayAddList.RemoveAt(i);
                }
            }
            // Recorded for registered listeners, so that running loops skip the id now and the
            // table drops it later. A repeated removal changes nothing.
            delayRemoveList.TryAdd(index, type);
        }
    }

    private static void ReturnToPool(EventAddData data)
    {
        data.Clear();
        (eventAddDataPool ??= new List<EventAddData>()).Add(data);
    }

    public static void DispatchEventFun(string type, object?[]? arg)
    {
        List<int>? positions = null;
        if (delayAddList.Count > 0)
        {
            // Notes which held-back listeners want this name before any callback runs; ones added
            // by this dispatch's own callbacks are not called by it. Each depth has its own list,
            // so a nested dispatch does not overwrite it.
            positions = Positions[Math.Min(dispatchCount, Positions.Length - 1)];
            positions.Clear();
            lock (lockobj)
            {
                for (int i = 0; i < delayAddList.Count; i++)
                {
                    if (delayAddList[i].type == type) positions.Add(i);
                }
            }
        }
        ListenerTable? listeners;
        // Compares references, not text: an equal name in another string object takes the
        // dictionary lookup and then becomes the cached one. A name without a table is not cached.
        if (ReferenceEquals(type, _lastType))
        {
            listeners = _lastTable;
        }
        else if (_events.TryGetValue(type, out listeners))
        {
            _lastType = type;
            _lastTable = listeners;
        }
        // Leaves before the dispatch state is touched, so an event nobody listens to costs just
        // the lookup.
        if ((listeners == null || listeners.Count == 0) && (positions == null || positions.Count == 0)) return;

        isDispatching = true;
        dispatchCount += 1;
        // Stops endless recursion, such as a callback that dispatches its own event. The 51st
        // nested call raises the count to 51, is logged, puts it back to 50 and is dropped;
        // isDispatching stays true because the outer calls still run.
        if (dispatchCount > MaxDispatchDepth)
        {
            LoggerHelper.Error("----------dispatchCount>50-----------:" + type, true);
            dispatchCount -= 1;
            return;
        }

        // The listeners all receive the same array, so an element changed by one is seen by the
        // next.
        object?[] args = arg == null || arg.Length == 0 ? Array.Empty<object?>() : arg;
        if (listeners != null && listeners.Count > 0)
        {
            var snapshot = listeners.Snapshot;
            int i = 0;
            // The try stays outside the loop so the loop itself runs lean; a failure resumes with the next listener.
            while (i < snapshot.Length)
            {
                try
                {
                    for (; i < snapshot.Length; i++)
                    {
                        var callback = snapshot[i].Value;
                        if (callback == null) continue;
                        // The snapshot may still hold a listener that an earlier callback removed.
                        // Ids are shared out across all names, so the id alone identifies it.
                        if (delayRemoveList.Count > 0 && delayRemoveList.ContainsKey(snapshot[i].Key)) continue;
                        callback(args);
                    }
                }
                catch (Exception e)
                {
                    LoggerHelper.Error("DispatchEvent error:" + e, true);
                    // i still points at the listener that threw. If number 1 of 0 to 2 fails, i
                    // becomes 2 and the outer loop enters the try again there.
                    i++;
                }
            }
        }

        for (int k = 0; positions != null && k < positions.Count; k++)
        {
            int p = positions[k];
            EventBack? held = null;
            lock (lockobj)
            {
                // A callback may have removed held-back entries and shortened the list since the
                // positions were noted.
                if (p < delayAddList.Count) held = delayAddList[p].func;
            }
            if (held == null) continue;
            try
            {
                held(args);
            }
            catch (Exception)
            {
                // Held-back listeners are called best-effort; they get their own call once registered.
            }
        }

        dispatchCount = Math.Max(0, dispatchCount - 1);
        // A nested dispatch stops here; the held-back changes wait for the outermost one.
        if (dispatchCount != 0) return;

        // Must be cleared before the flush below, or RemoveEventListener would put each removal
        // back on the held-back list.
        isDispatching = false;
        if (delayAddList.Count == 0 && delayRemoveList.Count == 0) return;
        lock (lockobj)
        {
            if (delayAddList.Count > 0)
            {
                var adds = delayAddList;
                // The field gets a fresh list first, so the loop walks a list that nothing else
                // adds to. Adds are applied before removals.
                delayAddList = new List<EventAddData>();
                foreach (var d in adds)
                {
                    if (d.func != null) AddEventFun(d.type, d.id, d.func);
                    ReturnToPool(d);
                }
            }
            if (delayRemoveList.Count > 0)
            {
                var removes = delayRemoveList;
                delayRemoveList = new Dictionary<double, string>();
                foreach (var r in removes) RemoveEventListener(r.Value, r.Key);
            }
        }
    }

    /// <summary>Delivers queued events, spending at most about <see cref="MaxPumpTime"/> ms.</summary>
    public static void OnUpdate()
    {
        lock (lockobj)
        {
            // Fixes the number of events for this call, so those queued by callbacks wait for the
            // next one instead of prolonging it.
            mainThreadDataLen = _mainThreadData.Count;
            if (mainThreadDataLen == 0) return;
            double start = TimeCtrl.Instance.GetNowTimeMs();
            var clock = Stopwatch.StartNew();
            // The second test matters when a callback empties the queue, for example through
            // Dispose.
            for (int i = 0; i < mainThreadDataLen && _mainThreadData.Count > 0; i++)
            {
                var e = _mainThreadData[0];
                _mainThreadData.RemoveAt(0);
                DispatchEvent(e.type, e.param);
                // Checked after each delivery, so at least one event goes out per call. With
                // events of 6 ms each, the third ends at 18 ms and stops the pump; the rest stay
                // queued in order.
                if (Math.Max(TimeCtrl.Instance.GetNowTimeMs() - start, clock.Elapsed.TotalMilliseconds) > MaxPumpTime) break;
            }
        }
    }

    public static void Dispose()
    {
        _events = new Dictionary<string, ListenerTable>(StringComparer.Ordinal);
        // The cache must go with the tables, or the last dispatched name would still reach its old
        // listeners.
        _lastType = null;
        _lastTable = null;
        lock (lockobj)
        {
            _mainThreadData.Clear();
            delayAddList = new List<EventAddData>();
            delayRemoveList = new Dictionary<double, string>();
        }
        // Ids start from 1 again, so ids handed out earlier must no longer be used.
        _currentIndex = 0;
    }

    public static string Dump()
    {
        var sb = new StringBuilder("dump event:\n");
        foreach (var pair in _events)
        {
            // Lists just the names with six or more registered listeners, as "name:count" lines.
            if (pair.Value.Count >= 6) sb.Append(pair.Key).Append(':').Append(pair.Value.Count).Append('\n');
        }
        return sb.ToString();
    }
}
