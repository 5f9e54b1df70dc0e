namespace SlideOut.Engine.PlatformServices;

/// <summary>The platform's social game service: sign-in of the local player, leaderboards and their screen.</summary>
public interface ISocialPlatform
{
    SocialUser localUser { get; }

    /// <summary>Signs the local player in; <paramref name="done"/> gets whether it worked.</summary>
    void Authenticate(Action<bool> done);

    /// <summary>Shows the service's own screen of every leaderboard.</summary>
    void ShowLeaderboardUI();

    /// <summary>Sends a score to a leaderboard; <paramref name="done"/> gets whether it was taken.</summary>
    void ReportScore(long score, string leaderboardId, Action<bool> done);
}
