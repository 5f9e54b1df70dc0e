namespace SlideOut.Scene;

/// <summary>
/// The screens the command line's <c>--screen ID[:ARGUMENT]</c> can open, by id. Every screen added through
/// <see cref="SceneContext.AddScreen"/> is here, opened as it is; a feature whose screen needs more (a mode,
/// a level) replaces its entry with <see cref="Add"/>.
/// </summary>
public sealed class StartScreens
{
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly List<string> _order = new();

    private sealed record Entry(Action<string?> Open, string? Argument, bool ArgumentRequired);

    /// <summary>The ids, in the order their screens were added.</summary>
    public IReadOnlyList<string> Ids => _order;

    public bool Has(string id) => _entries.ContainsKey(id);

    /// <summary>
    /// Makes <paramref name="id"/> open through <paramref name="open"/>, which gets the text after the colon (or
    /// null). <paramref name="argument"/> names that text in messages ("MODE"); when <paramref name="required"/> a
    /// start without it is refused.
    /// </summary>
    public void Add(string id, Action<string?> open, string? argument = null, bool required = false)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(id);
        ArgumentNullException.ThrowIfNull(open);
        if (!_entries.ContainsKey(id)) _order.Add(id);
        _entries[id] = new Entry(open, argument, required && argument != null);
    }

    /// <summary>The usage of every start screen ("packs", "levels:MODE"), for messages and help.</summary>
    public IEnumerable<string> Usage() => _order.Select(id => _entries[id] is { Argument: { } a } e ? e.ArgumentRequired ? $"{id}:{a}" : $"{id}[:{a}]" : id);

    /// <summary>Why <paramref name="id"/> with <paramref name="argument"/> cannot start, or null when it can.</summary>
    public string? Check(string id, string? argument)
    {
        if (!_entries.TryGetValue(id, out var e)) return $"--screen '{id}' is not a screen; use {string.Join(", ", Usage())}";
        if (e.ArgumentRequired && string.IsNullOrWhiteSpace(argument)) return $"--screen '{id}' needs a {e.Argument}, e.g. {id}:0";
        if (e.Argument == null && argument != null) return $"--screen '{id}' takes nothing after ':'";
        return null;
    }

    /// <summary>Opens <paramref name="id"/>; throws when <see cref="Check"/> refuses it.</summary>
    public void Open(string id, string? argument = null)
    {
        var problem = Check(id, argument);
        if (problem != null) throw new ArgumentException(problem, nameof(id));
        _entries[id].Open(argument);
    }
}
