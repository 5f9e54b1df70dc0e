namespace SlideOut.Engine.UI;

/// <summary>
/// A list of listeners without arguments. Serializable, so a copy of a template keeps its listeners (re-bound to
/// the copy's components where they pointed inside the template).
/// </summary>
[Serializable]
public class UIEvent
{
    private List<Action> _listeners = new();

    [NonSerialized]
    private Action[]? _snapshot;

    public int listenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _snapshot = null;
    }

    public void RemoveListener(Action listener)
    {
        if (_listeners.Remove(listener)) _snapshot = null;
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _snapshot = null;
    }

    /// <summary>Calls every listener in the order added; listeners added or removed meanwhile apply next time.</summary>
    public void Invoke()
    {
        var list = _snapshot ??= _listeners.ToArray();
        for (int i = 0; i < list.Length; i++) list[i]();
    }
}
