using SlideOut.Engine.Storage;

namespace SlideOut.UI;

/// <summary>
/// The rows of the settings screen, in the order features add them (through <c>context.Settings</c>). Rows
/// added after the screen was first shown appear when it next shows.
/// </summary>
public sealed class SettingsRows
{
    private readonly List<SettingRow> _rows = new();

    public IReadOnlyList<SettingRow> Rows => _rows;

    /// <summary>Raised after a row was added.</summary>
    public event Action? Changed;

    /// <summary>Adds <paramref name="row"/>; a second row with the same id is an error.</summary>
    public T Add<T>(T row) where T : SettingRow
    {
        ArgumentNullException.ThrowIfNull(row);
        if (_rows.Any(r => r.Id == row.Id)) throw new ArgumentException($"There is already a setting '{row.Id}'.", nameof(row));
        _rows.Add(row);
        Changed?.Invoke();
        return row;
    }

    public SettingRow? Find(string id) => _rows.FirstOrDefault(r => r.Id == id);

    /// <summary>
    /// A switch kept in the preferences store under <paramref name="key"/> (1 on, 0 off; <paramref name="initial"/>
    /// while unset), saved the moment it changes; <paramref name="apply"/> hears each new value.
    /// </summary>
    public ToggleSetting AddStoredToggle(string id, string key, string labelTag, string english, bool initial, Action<bool>? apply = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(key);
        return Add(new ToggleSetting(id, labelTag, english,
            () => Prefs.IsOpen ? Prefs.GetInt(key, initial ? 1 : 0) == 1 : initial,
            v =>
            {
                if (Prefs.IsOpen) Prefs.SetInt(key, v ? 1 : 0);
                apply?.Invoke(v);
            }));
    }

    /// <summary>
    /// A choice kept in the preferences store under <paramref name="key"/> (<paramref name="initial"/> while unset or
    /// unknown), saved the moment it changes; <paramref name="apply"/> hears each new value.
    /// </summary>
    public ChoiceSetting AddStoredChoice(string id, string key, string labelTag, string english, IReadOnlyList<SettingChoice> choices, string initial, Action<string>? apply = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(key);
        return Add(new ChoiceSetting(id, labelTag, english, choices,
            () => Prefs.IsOpen && Prefs.GetString(key, initial) is { } v && choices.Any(c => c.Value == v) ? v : initial,
            v =>
            {
                if (Prefs.IsOpen) Prefs.SetString(key, v);
                apply?.Invoke(v);
            }));
    }
}
