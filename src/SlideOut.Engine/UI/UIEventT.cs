/*
 * Keeps listeners in a list and calls them from an array copy, which is built on the first Invoke
 * after a change and reused until the next one.
 */
namespace SlideOut.Engine.UI;

/// <summary>A list of listeners taking one argument; see <see cref="UIEvent"/>.</summary>
[Serializable]
public class UIEvent<T>
{
    private List<Action<T>> _listeners = new();

    [NonSerialized]
    private Action<T>[]? _snapshot;

    public int listenerCount => _listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _snapshot = null;
    }

    public void RemoveListener(Action<T> listener)
    {
        if (_listeners.Remove(listener)) _snapshot = null;
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _snapshot = null;
    }

    public void Invoke(T value)
    {
        // A listener that changes the list drops the cached field, not this local array, so the
        // running loop is undisturbed.
        var list = _snapshot ??= _listeners.ToArray();
        for (int i = 0; i < list.Length; i++) list[i](value);
    }
}
