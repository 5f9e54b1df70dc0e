namespace SlideOut.Engine;

/// <summary>
/// The engine state that is not one world's own: which world is current, the platform facts and folders, the
/// preferences store, the language tables, the console's settings and the platform services in use. The app
/// runs in the one process scope, so every thread reads and writes the same state as with plain statics. Code
/// that runs worlds side by side in one process (test classes at once) gives each flow of execution its own
/// scope — <see cref="Begin"/>, or every flow on first use once <see cref="IsolateFlows"/> is set — and a scope
/// follows its flow into the tasks and threads started from it, so two of them never read each other's state.
/// </summary>
public sealed class EngineScope
{
    private static readonly AsyncLocal<EngineScope?> Flow = new();

    // Until a flow has a scope of its own, every read is the process scope: the app never pays for the lookup.
    private static volatile bool _flowsHaveScopes;
    private static volatile bool _isolateFlows;

    private readonly Dictionary<object, object?> _slots = new();

    private EngineScope(EngineScope? from)
    {
        Platform = from?.Platform.Copy() ?? new PlatformState();
    }

    /// <summary>The scope of every flow that has none of its own: the app's.</summary>
    public static EngineScope Process { get; } = new(null);

    /// <summary>
    /// When set, each flow of execution gets a new scope the first time it reads or writes engine state (for test
    /// runners that run test classes at once; each test is its own flow). Set it before any flow starts work.
    /// </summary>
    public static bool IsolateFlows
    {
        get => _isolateFlows;
        set
        {
            if (value) _flowsHaveScopes = true;
            _isolateFlows = value;
        }
    }

    /// <summary>The scope of this flow of execution.</summary>
    public static EngineScope Current
    {
        get
        {
            if (!_flowsHaveScopes) return Process;
            var s = Flow.Value;
            if (s != null) return s;
            if (!_isolateFlows) return Process;
            s = new EngineScope(Process);
            Flow.Value = s;
            return s;
        }
    }

    /// <summary>True when this flow runs in a scope of its own.</summary>
    public static bool HasOwn => _flowsHaveScopes && Flow.Value != null;

    /// <summary>
    /// Gives this flow (and what it starts from now on) a new scope whose platform facts and folders start as the
    /// current scope's; disposing the result ends it and the flow's scope before comes back.
    /// </summary>
    public static IDisposable Begin()
    {
        _flowsHaveScopes = true;
        var before = Flow.Value;
        var scope = new EngineScope(before ?? Process);
        Flow.Value = scope;
        return new Ending(scope, before);
    }

    /// <summary>
    /// Runs <paramref name="action"/> in this scope, for work handed to a thread that does not carry the flow's
    /// scope along (a pool item queued without its context, a callback from native code).
    /// </summary>
    public void Run(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (!_flowsHaveScopes && ReferenceEquals(this, Process))
        {
            action();
            return;
        }
        var before = Flow.Value;
        Flow.Value = this;
        try { action(); }
        finally { Flow.Value = before; }
    }

    /// <summary>The world new objects belong to in this scope.</summary>
    internal World? World;

    internal readonly PlatformState Platform;

    /// <summary>The scope's value of <paramref name="slot"/>, made by the slot's factory on first use.</summary>
    internal T Get<T>(ScopeLocal<T> slot)
    {
        lock (_slots)
        {
            if (_slots.TryGetValue(slot, out var v)) return (T)v!;
            var made = slot.Make();
            _slots[slot] = made;
            return made;
        }
    }

    internal void Set<T>(ScopeLocal<T> slot, T value)
    {
        lock (_slots) _slots[slot] = value;
    }

    private sealed class Ending(EngineScope scope, EngineScope? before) : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            if (_done) return;
            _done = true;
            if (ReferenceEquals(Flow.Value, scope)) Flow.Value = before;
        }
    }
}
