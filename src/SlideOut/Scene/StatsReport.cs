using SlideOut.Engine;

namespace SlideOut.Scene;

/// <summary>
/// Figures the scene's features publish for the end-of-run statistics, one report per scene: each adds a key and
/// a function that reads its current value, or a frame figure (frames the application times while a condition
/// holds); the application prints them as key=value lines when it exits, naming none of them itself.
/// </summary>
public sealed class StatsReport
{
    private readonly List<(string key, Func<string> value)> _entries = new();

    /// <summary>The report of the current world's scene.</summary>
    public static StatsReport Current => ServiceRegistry.Current.Get<StatsReport>();
    private readonly List<FrameFigure> _frames = new();

    /// <summary>Adds (or replaces) the line for <paramref name="key"/>.</summary>
    public void Add(string key, Func<string> value)
    {
        CheckKey(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (_entries)
        {
            int i = _entries.FindIndex(e => e.key == key);
            if (i >= 0) _entries[i] = (key, value);
            else _entries.Add((key, value));
        }
    }

    public void Remove(string key)
    {
        lock (_entries) _entries.RemoveAll(e => e.key == key);
    }

    /// <summary>
    /// Adds (or replaces) a frame figure: the application times every frame during which
    /// <paramref name="counting"/> holds and prints them under <paramref name="name"/> as <paramref name="report"/> says.
    /// </summary>
    public void AddFrames(string name, Func<bool> counting, FrameReport report = FrameReport.MeanAndP99)
    {
        CheckKey(name);
        ArgumentNullException.ThrowIfNull(counting);
        lock (_entries)
        {
            _frames.RemoveAll(f => f.Name == name);
            _frames.Add(new FrameFigure(name, counting, report));
        }
    }

    /// <summary>The frame figures, in the order added.</summary>
    public IReadOnlyList<FrameFigure> Frames
    {
        get
        {
            lock (_entries) return _frames.ToArray();
        }
    }

    /// <summary>The current lines, in the order added; a value that fails to read says so instead of stopping the report.</summary>
    public IReadOnlyList<string> Lines()
    {
        (string key, Func<string> value)[] copy;
        lock (_entries) copy = _entries.ToArray();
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

    private static void CheckKey(string key)
    {
        if (string.IsNullOrWhiteSpace(key) || key.Contains('=') || key.Any(char.IsWhiteSpace))
            throw new ArgumentException($"Stats key '{key}' must be a non-empty word without '=' or spaces.", nameof(key));
    }
}
