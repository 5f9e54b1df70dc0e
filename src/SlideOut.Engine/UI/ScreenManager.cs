namespace SlideOut.Engine.UI;

/// <summary>
/// Switches screens by id: <see cref="Show"/> hides the current screen with its hide transition and shows the
/// new one; forward switches remember the screen left so <see cref="Back"/> can return to it. Screens below this
/// object are registered at start; others can be added with <see cref="Register"/>.
/// </summary>
public class ScreenManager : Component
{
    public List<ScreenBase> screens = new();

    /// <summary>Shown without a transition when the manager starts; empty shows nothing.</summary>
    public string startScreenId = "";

    /// <summary>Most screens remembered for going back.</summary>
    public int maxHistory = 32;

    private readonly List<string> _history = new();
    private ScreenBase? _current;
    private bool _screensStarted;

    /// <summary>Raised after each switch with the id of the screen now shown.</summary>
    public event Action<string>? screenChanged;

    /// <summary>The current world's screen manager, a view into its services.</summary>
    public static ScreenManager? instance => ServiceRegistry.InCurrent<ScreenManager>();

    public ScreenBase? Current => _current;

    public string? CurrentId => _current?.id;

    public IReadOnlyList<string> History => _history;

    protected internal override void Awake()
    {
        ServiceRegistry.Of(gameObject.World).Set(this);
        KeyRouter.Of(gameObject.World).Screens = this;
        CollectChildren();
    }

    private void CollectChildren()
    {
        foreach (var s in gameObject.GetComponentsInChildren<ScreenBase>(true))
            if (!screens.Contains(s)) screens.Add(s);
        foreach (var s in screens) s.manager = this;
        CheckIds();
    }

    protected internal override void OnDestroy()
    {
        ServiceRegistry.Of(gameObject.World).Remove(this);
    }

    protected internal override void Start() => EnsureStarted();

    private void EnsureStarted()
    {
        if (_screensStarted) return;
        _screensStarted = true;
        // Screens created under the manager after it woke up count too.
        CollectChildren();
        foreach (var s in screens.ToArray())
        {
            if (s != _current && s.gameObject.activeSelf) s.gameObject.SetActive(false);
            try { s.Initialize(); }
            catch (Exception ex) { EngineConsole.LogException(ex); }
        }
        if (_current == null && startScreenId.Length > 0) Show(startScreenId, false, true);
    }

    private void CheckIds()
    {
        for (int i = 0; i < screens.Count; i++)
        {
            if (string.IsNullOrEmpty(screens[i].id)) throw new InvalidOperationException($"Screen '{screens[i].name}' has no id.");
            for (int j = 0; j < i; j++)
                if (screens[j].id == screens[i].id) throw new InvalidOperationException($"Two screens have the id '{screens[i].id}' ('{screens[j].name}' and '{screens[i].name}').");
        }
    }

    /// <summary>Adds a screen created after start-up; it is initialised at once when the manager already started.</summary>
    public void Register(ScreenBase screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        if (screens.Contains(screen)) return;
        screens.Add(screen);
        screen.manager = this;
        CheckIds();
        if (_screensStarted)
        {
            if (screen != _current) screen.gameObject.SetActive(false);
            screen.Initialize();
        }
    }

    public ScreenBase? Find(string id)
    {
        foreach (var s in screens)
            if (s.id == id && !s.destroyed) return s;
        return null;
    }

    /// <summary>
    /// Switches to the screen <paramref name="id"/>. <paramref name="back"/> plays the transitions the other way
    /// and does not remember the screen left; <paramref name="immediate"/> switches without transitions.
    /// </summary>
    public void Show(string id, bool back = false, bool immediate = false)
    {
        ArgumentNullException.ThrowIfNull(id);
        var target = Find(id) ?? throw new ArgumentException($"There is no screen with the id '{id}'.", nameof(id));
        if (!_screensStarted)
        {
            _current = target;
            EnsureStarted();
        }
        var previous = _current;
        if (previous != null && previous != target)
        {
            if (!back)
            {
                _history.Add(previous.id);
                if (_history.Count > maxHistory) _history.RemoveAt(0);
            }
            else if (_history.Count > 0 && _history[^1] == id) _history.RemoveAt(_history.Count - 1);
            previous.Hide(back, immediate);
        }
        _current = target;
        // Active before Show runs, so its code may start routines on the screen.
        target.gameObject.SetActive(true);
        // Showing the screen already on show refreshes it without sliding it in again.
        target.Show(back, immediate || previous == target);
        screenChanged?.Invoke(id);
    }

    /// <summary>
    /// Goes back one screen: to the current screen's <see cref="ScreenBase.backScreenId"/> when it names one (the
    /// screens left on the way there are forgotten), else to the screen shown before; false when there is none.
    /// Escape and every back control come here.
    /// </summary>
    public bool Back(bool immediate = false)
    {
        if (_current is { backScreenId.Length: > 0 } current && Find(current.backScreenId) != null)
        {
            int at = _history.LastIndexOf(current.backScreenId);
            if (at >= 0) _history.RemoveRange(at, _history.Count - at);
            Show(current.backScreenId, true, immediate);
            return true;
        }
        while (_history.Count > 0)
        {
            var id = _history[^1];
            _history.RemoveAt(_history.Count - 1);
            if (Find(id) == null) continue;
            Show(id, true, immediate);
            return true;
        }
        return false;
    }

    public void ClearHistory() => _history.Clear();
}
