namespace SlideOut.Scene;

/// <summary>
/// Figures subsystems publish for the end-of-run statistics: each registers a key and a function that reads
/// its current value; the application prints them as key=value lines when it exits.
/// </summary>
public sealed class StatsReport
{
    private static readonly List<(string key, Func<string> value)> Entries = new();

    /// <summary>The report of the running scene, as the scene context hands it to installers.</summary>
    public static readonly StatsReport Shared = new();

    private StatsReport()
    {
    }

    /// <summary>Adds (or replaces) the line for <paramref name="key"/>; see <see cref="Register"/>.</summary>
    public void Add(string key, Func<string> value) => Register(key, value);

    /// <summary>Adds (or replaces) the line for <paramref name="key"/>.</summary>
    public static void Register(string key, Func<string> value)
    {
        if (string.IsNullOrWhiteSpace(key) || key.Contains('=') || key.Any(char.IsWhiteSpace))
            throw new ArgumentException($"Stats key '{key}' must be a non-empty word without '=' or spaces.", nameof(key));
        ArgumentNullException.ThrowIfNull(value);
        lock (Entries)
        {
            int i = Entries.FindIndex(e => e.key == key);
            if (i >= 0) Entries[i] = (key, value);
            else Entries.Add((key, value));
        }
    }

    public static void Unregister(string key)
    {
        lock (Entries) Entries.RemoveAll(e => e.key == key);
    }

    /// <summary>Removes every line (a new scene starts afresh).</summary>
    public static void Clear()
    {
        lock (Entries) Entries.Clear();
    }

    /// <summary>The current lines, in registration order; a value that fails to read says so instead of stopping the report.</summary>
    public static IReadOnlyList<string> Lines()
    {
        (string key, Func<string> value)[] copy;
        lock (Entries) copy = Entries.ToArray();
        var lines = new List<string>(copy.Length);
        foreach (var (key, value) in copy)
        {
            string v;
            try { v = value() ?? ""; }
            catch (Exception ex) { v = "error:" + ex.GetType().Name; }
            lines.Add(key + "=" + v.Replace('\n', ' ').Replace('\r', ' '));
        }
        return lines;
    }
}
