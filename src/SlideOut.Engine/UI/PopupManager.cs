namespace SlideOut.Engine.UI;

/// <summary>
/// Shows popups by id with an array of data, on top of each other in the order shown. Popups below this object
/// are registered (and switched off) at start; others can be added with <see cref="Register"/>.
/// </summary>
public class PopupManager : Component
{
    public List<PopupBase> popups = new();

    private readonly List<PopupBase> _showing = new();
    private readonly List<PopupBase> _subscribed = new();

    /// <summary>The current world's popup manager, a view into its services.</summary>
    public static PopupManager? instance => ServiceRegistry.InCurrent<PopupManager>();

    /// <summary>The popup shown last that is still showing.</summary>
    public PopupBase? TopPopup => _showing.Count == 0 ? null : _showing[^1];

    public IReadOnlyList<PopupBase> Showing => _showing;

    protected internal override void Awake()
    {
        ServiceRegistry.Of(gameObject.World).Set(this);
        KeyRouter.Of(gameObject.World).Popups = this;
        CollectChildren();
    }

    protected internal override void Start() => CollectChildren();

    private void CollectChildren()
    {
        var found = gameObject.GetComponentsInChildren<PopupBase>(true);
        foreach (var p in popups.ToArray())
            if (!found.Contains(p)) found.Add(p);
        foreach (var p in found)
        {
            if (!_subscribed.Contains(p)) Register(p);
        }
    }

    protected internal override void OnDestroy()
    {
        ServiceRegistry.Of(gameObject.World).Remove(this);
    }

    public void Register(PopupBase popup)
    {
        ArgumentNullException.ThrowIfNull(popup);
        if (string.IsNullOrEmpty(popup.id)) throw new ArgumentException($"Popup '{popup.name}' has no id.", nameof(popup));
        if (_subscribed.Contains(popup)) return;
        var same = Find(popup.id);
        if (same != null && same != popup) throw new ArgumentException($"Two popups have the id '{popup.id}' ('{same.name}' and '{popup.name}').", nameof(popup));
        if (!popups.Contains(popup)) popups.Add(popup);
        popup.hidden += OnHidden;
        _subscribed.Add(popup);
        // A popup waits switched off until it is shown.
        if (!popup.isShowing && popup.gameObject.activeSelf) popup.gameObject.SetActive(false);
    }

    public PopupBase? Find(string id)
    {
        foreach (var p in popups)
            if (p.id == id && !p.destroyed) return p;
        return null;
    }

    /// <summary>Shows the popup <paramref name="id"/> on top of the others and passes it <paramref name="data"/>.</summary>
    public PopupBase Show(string id, params object[]? data)
    {
        ArgumentNullException.ThrowIfNull(id);
        var popup = Find(id);
        if (popup == null)
        {
            // Popups added below the manager after it woke up.
            CollectChildren();
            popup = Find(id) ?? throw new ArgumentException($"There is no popup with the id '{id}'.", nameof(id));
        }
        _showing.Remove(popup);
        _showing.Add(popup);
        popup.Show(data ?? Array.Empty<object>());
        return popup;
    }

    public void Hide(string id, bool immediate = false)
    {
        var popup = Find(id);
        if (popup == null) return;
        _showing.Remove(popup);
        popup.Hide(immediate);
    }

    public void HideAll(bool immediate = false)
    {
        for (int i = _showing.Count - 1; i >= 0; i--)
        {
            var p = _showing[i];
            _showing.RemoveAt(i);
            p.Hide(immediate);
        }
    }

    public bool IsShowing(string id)
    {
        foreach (var p in _showing)
            if (p.id == id && p.isShowing) return true;
        return false;
    }

    private void OnHidden(PopupBase popup) => _showing.Remove(popup);
}
