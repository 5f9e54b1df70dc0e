namespace SlideOut.Engine.Assets;

/// <summary>
/// The scenes the program can load, by name: each is built by code that creates its objects. A bundle may list
/// scenes by these names; <see cref="SceneManager"/> builds them.
/// </summary>
public static class SceneRegistry
{
    // The current scope's scenes (the app has one set).
    private static readonly ScopeLocal<Dictionary<string, Action<Scene>>> Scoped = new(static () => new(StringComparer.Ordinal));

    private static Dictionary<string, Action<Scene>> Builds => Scoped.Value;

    public static void Register(string name, Action<Scene> build)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A scene needs a name.", nameof(name));
        ArgumentNullException.ThrowIfNull(build);
        lock (Builds) Builds[name] = build;
    }

    public static bool Unregister(string name)
    {
        lock (Builds) return Builds.Remove(name);
    }

    public static bool IsRegistered(string name)
    {
        lock (Builds) return Builds.ContainsKey(name);
    }

    internal static Action<Scene>? Get(string name)
    {
        lock (Builds) return Builds.TryGetValue(name, out var b) ? b : null;
    }
}
