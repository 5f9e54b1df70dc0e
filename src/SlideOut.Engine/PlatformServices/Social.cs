namespace SlideOut.Engine.PlatformServices;

/// <summary>The engine's social interface: the service in use (the desktop's own unless a host sets another).</summary>
public static class Social
{
    private static readonly ScopeLocal<ISocialPlatform> InUse = new(static () => new DesktopSocialPlatform(new DesktopSocialSettings()));

    public static ISocialPlatform Active
    {
        get => InUse.Value;
        set => InUse.Value = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static SocialUser localUser => Active.localUser;

    public static void ShowLeaderboardUI() => Active.ShowLeaderboardUI();

    public static void ReportScore(long score, string leaderboardId, Action<bool> done) => Active.ReportScore(score, leaderboardId, done);
}
