namespace SlideOut.Engine;

/// <summary>
/// A value kept per <see cref="EngineScope"/>: one copy for the app, one for each flow that has a scope of its own.
/// The state a static would hold, without two test classes at once sharing it. Each scope starts from the factory.
/// </summary>
public sealed class ScopeLocal<T>
{
    private readonly Func<T> _make;
    private readonly object _gate = new();

    // The process scope's value lives here, so the app reads it as fast as a static.
    private T _process = default!;
    private volatile bool _processMade;

    public ScopeLocal(Func<T> make) => _make = make;

    internal T Make() => _make();

    /// <summary>The current scope's value.</summary>
    public T Value
    {
        get => In(EngineScope.Current);
        set => Set(EngineScope.Current, value);
    }

    /// <summary>The value of <paramref name="scope"/>, for code that holds on to the scope it started in.</summary>
    public T In(EngineScope scope)
    {
        if (!ReferenceEquals(scope, EngineScope.Process)) return scope.Get(this);
        if (_processMade) return _process;
        lock (_gate)
        {
            if (!_processMade)
            {
                _process = _make();
                _processMade = true;
            }
            return _process;
        }
    }

    public void Set(EngineScope scope, T value)
    {
        if (!ReferenceEquals(scope, EngineScope.Process))
        {
            scope.Set(this, value);
            return;
        }
        lock (_gate)
        {
            _process = value;
            _processMade = true;
        }
    }
}
