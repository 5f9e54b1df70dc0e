namespace SlideOut.Engine.PlatformServices;

/// <summary>The engine's social interface: the service in use (the desktop's own unless a host sets another).</summary>
public static class Social
{
    private static ISocialPlatform? _active;

    public static ISocialPlatform Active
    {
        get => _active ??= new DesktopSocialPlatform(new DesktopSocialSettings());
        set => _active = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static SocialUser localUser => Active.localUser;

    public static void ShowLeaderboardUI() => Active.ShowLeaderboardUI();

    public static void ReportScore(long score, string leaderboardId, Action<bool> done) => Active.ReportScore(score, leaderboardId, done);
}
