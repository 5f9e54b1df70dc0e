namespace SlideOut.Engine.PlatformServices;

/// <summary>How the desktop's social service behaves: the boards registered with it, the player, a forced failure.</summary>
public sealed record DesktopSocialSettings
{
    /// <summary>Identifiers of the leaderboards the service knows, in the order its screen lists them.</summary>
    public IReadOnlyList<string> Leaderboards { get; init; } = Array.Empty<string>();

    /// <summary>The local player's name; empty takes the operating system's user name.</summary>
    public string PlayerName { get; init; } = "";

    /// <summary>Every sign-in fails (to try the failure path).</summary>
    public bool SignInFails { get; init; }
}
