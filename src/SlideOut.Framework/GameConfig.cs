using SlideOut.Engine;
namespace SlideOut.Framework;

/// <summary>Base URLs of the remote resource and data servers; settings of the host, unset by default.</summary>
public static class GameConfig
{
    // The class's state, one copy per engine scope (the app has one), so test classes run at once never share it.
    private sealed class ScopedState
    {
        public string? resBaseUrl;
        public string? dataBaseUrl;
    }

    private static readonly ScopeLocal<ScopedState> Scoped = new(static () => new ScopedState());

    public static string? resBaseUrl
    {
        get => Scoped.Value.resBaseUrl;
        set => Scoped.Value.resBaseUrl = value;
    }
    public static string? dataBaseUrl
    {
        get => Scoped.Value.dataBaseUrl;
        set => Scoped.Value.dataBaseUrl = value;
    }
}
