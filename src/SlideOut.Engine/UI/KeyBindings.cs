namespace SlideOut.Engine.UI;

/// <summary>
/// Which action each key stands for: data, so that a player can rebind keys. A key stands for one action; an
/// action may have several keys. <see cref="Save"/> and <see cref="Load"/> give the saved form (one
/// "action=Key" per line), and <see cref="Changed"/> tells whoever stores it.
/// </summary>
public sealed class KeyBindings
{
    private readonly Dictionary<KeyChord, string> _byKey = new();
    private readonly List<KeyChord> _order = new();

    /// <summary>Raised after any binding changed (bind, unbind, load, reset).</summary>
    public event Action? Changed;

    /// <summary>The bindings every scene starts with: Escape goes back, Enter confirms.</summary>
    public static IReadOnlyList<(KeyChord key, string action)> EngineDefaults { get; } = new[]
    {
        (new KeyChord(KeyCode.Escape), KeyActions.Back),
        (new KeyChord(KeyCode.Return), KeyActions.Confirm),
        (new KeyChord(KeyCode.Space), KeyActions.Press),
        (new KeyChord(KeyCode.UpArrow), KeyActions.FocusUp),
        (new KeyChord(KeyCode.DownArrow), KeyActions.FocusDown),
        (new KeyChord(KeyCode.LeftArrow), KeyActions.FocusLeft),
        (new KeyChord(KeyCode.RightArrow), KeyActions.FocusRight),
        (new KeyChord(KeyCode.W), KeyActions.FocusUp),
        (new KeyChord(KeyCode.S), KeyActions.FocusDown),
        (new KeyChord(KeyCode.A), KeyActions.FocusLeft),
        (new KeyChord(KeyCode.D), KeyActions.FocusRight),
        (new KeyChord(KeyCode.Tab), KeyActions.FocusNext),
        (new KeyChord(KeyCode.Tab, Shift: true), KeyActions.FocusPrevious),
        (new KeyChord(KeyCode.F1), KeyActions.Help),
        (new KeyChord(KeyCode.Slash, Shift: true), KeyActions.Help),
        (new KeyChord(KeyCode.Q), KeyActions.Quit),
        (new KeyChord(KeyCode.Q, Control: true), KeyActions.Quit),
        // A gamepad: the D-pad moves the focus, A presses, B goes back.
        (new KeyChord(KeyCode.PadUp), KeyActions.FocusUp),
        (new KeyChord(KeyCode.PadDown), KeyActions.FocusDown),
        (new KeyChord(KeyCode.PadLeft), KeyActions.FocusLeft),
        (new KeyChord(KeyCode.PadRight), KeyActions.FocusRight),
        (new KeyChord(KeyCode.PadA), KeyActions.Confirm),
        (new KeyChord(KeyCode.PadB), KeyActions.Back),
    };

    private readonly List<(KeyChord key, string action)> _defaults = new(EngineDefaults);

    public KeyBindings() => Reset();

    /// <summary>The bindings in force, in the order they were made.</summary>
    public IReadOnlyList<(KeyChord key, string action)> All => _order.Select(k => (k, _byKey[k])).ToList();

    /// <summary>The action <paramref name="chord"/> stands for, or null.</summary>
    public string? ActionFor(KeyChord chord) => _byKey.TryGetValue(chord, out var a) ? a : null;

    /// <summary>The keys bound to <paramref name="action"/>.</summary>
    public IReadOnlyList<KeyChord> KeysFor(string action) => _order.Where(k => _byKey[k] == action).ToList();

    /// <summary>Adds a default binding (a game's own actions); it is in force at once unless the key is taken.</summary>
    public void AddDefault(KeyChord key, string action)
    {
        CheckAction(action);
        _defaults.RemoveAll(d => d.key == key);
        _defaults.Add((key, action));
        if (_byKey.TryAdd(key, action))
        {
            _order.Add(key);
            Changed?.Invoke();
        }
    }

    /// <summary>Makes <paramref name="key"/> stand for <paramref name="action"/> (taking it from any other action).</summary>
    public void Bind(KeyChord key, string action)
    {
        CheckAction(action);
        if (key.Key is KeyCode.None or KeyCode.Count) throw new ArgumentOutOfRangeException(nameof(key), key, "Not a key.");
        if (!_byKey.ContainsKey(key)) _order.Add(key);
        _byKey[key] = action;
        Changed?.Invoke();
    }

    public void Unbind(KeyChord key)
    {
        if (!_byKey.Remove(key)) return;
        _order.Remove(key);
        Changed?.Invoke();
    }

    /// <summary>Back to the defaults.</summary>
    public void Reset()
    {
        _byKey.Clear();
        _order.Clear();
        foreach (var (key, action) in _defaults)
            if (_byKey.TryAdd(key, action)) _order.Add(key);
        Changed?.Invoke();
    }

    /// <summary>The bindings in their saved form.</summary>
    public string Save() => string.Join('\n', _order.Select(k => _byKey[k] + "=" + k));

    /// <summary>
    /// Replaces the bindings with a saved form; lines that cannot be read are skipped and counted, so a damaged
    /// entry loses one binding, not all. Empty text keeps the defaults.
    /// </summary>
    public int Load(string? saved)
    {
        if (string.IsNullOrWhiteSpace(saved)) return 0;
        int skipped = 0;
        var read = new List<(KeyChord, string)>();
        foreach (var raw in saved.Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0) continue;
            int eq = line.IndexOf('=');
            if (eq <= 0 || !KeyChord.TryParse(line[(eq + 1)..], out var chord) || !IsAction(line[..eq].Trim()))
            {
                skipped++;
                continue;
            }
            read.Add((chord, line[..eq].Trim()));
        }
        if (read.Count == 0) return skipped;
        _byKey.Clear();
        _order.Clear();
        foreach (var (chord, action) in read)
        {
            if (!_byKey.ContainsKey(chord)) _order.Add(chord);
            _byKey[chord] = action;
        }
        Changed?.Invoke();
        return skipped;
    }

    private static bool IsAction(string action) => action.Length > 0 && action.All(c => char.IsAsciiLetterOrDigit(c) || c == '_');

    private static void CheckAction(string action)
    {
        if (action == null || !IsAction(action)) throw new ArgumentException($"Key action '{action}' must be a word of letters, digits and '_'.", nameof(action));
    }
}
