/*
 * Drives LeaderboardManager's sign-in coroutine against a DesktopSocialPlatform that is told
 * beforehand whether signing in succeeds. UseService installs that service as the static
 * Social.Active, and the coroutine runs on the scene's initSetting object, so it moves on only
 * when the rig steps or advances. The mode passed in decides whether a successful sign-in opens
 * the board list. The last test calls the service directly, without the manager.
 */
using SlideOut.Engine;
using SlideOut.Engine.PlatformServices;
using SlideOut.Services.Bridges;
using SlideOut.Tests.UI;
using SlideOut.UI;

namespace SlideOut.Tests.Services;

/// <summary>Sign-in and the leaderboard screen through the desktop's social service, in the running scene.</summary>
public class LeaderboardTests
{
    /// <summary>
    /// Installs a new service and returns that same object, so a test can inspect what the manager
    /// reached through Social.Active. The boards come from the manager's own list, which makes any
    /// other name unknown to the service.
    /// </summary>
    private static DesktopSocialPlatform UseService(bool fails) =>
        (DesktopSocialPlatform)(Social.Active = new DesktopSocialPlatform(new DesktopSocialSettings
        {
            Leaderboards = LeaderboardManager.getInstance().AllLeaderboards,
            PlayerName = "Ada",
            SignInFails = fails,
        }));

    [Fact]
    public void A_successful_sign_in_to_show_the_boards_lists_all_eight_with_the_player()
    {
        using var rig = new SceneRig();
        var service = UseService(fails: false);
        var manager = LeaderboardManager.getInstance();
        initSetting.Instance.StartCoroutine(manager.AuthenticateCoroutine(LeaderboardManager.LeaderboarMode.SHOW_BOARD));
        rig.Host.Step();

        Assert.True(manager.Answered);
        Assert.True(Social.localUser.authenticated);
        Assert.Equal("Ada", Social.localUser.userName);
        Assert.True(service.IsShowingLeaderboards);
        Assert.Equal(8, service.ShownLines.Count);
        // No score has been reported yet, so each board shows a dash after the player's name.
        Assert.All(service.ShownLines, line => Assert.Contains("Ada: -", line));
        Assert.Contains(service.ShownLines, l => l.StartsWith("PlindoAdvanceModeTotalScore", StringComparison.Ordinal));
        Assert.Contains(rig.Host.Recorder.Texts, t => t == "Leaderboards");

        // Its own Done control closes it.
        var done = rig.Host.World.Find(DesktopSocialPlatform.OverlayName + "/Panel/CloseButton")!;
        rig.Click(done.transform);
        Assert.False(service.IsShowingLeaderboards);
    }

    [Fact]
    public void A_successful_sign_in_before_an_upload_shows_nothing()
    {
        using var rig = new SceneRig();
        var service = UseService(fails: false);
        // Sign-in runs as in the test above, and only the mode differs, so an open board list here
        // would come from ignoring it.
        initSetting.Instance.StartCoroutine(LeaderboardManager.getInstance().AuthenticateCoroutine(LeaderboardManager.LeaderboarMode.UPLOAD_SCORE));
        rig.Host.Step();
        Assert.True(Social.localUser.authenticated);
        Assert.False(service.IsShowingLeaderboards);
    }

    [Theory]
    [InlineData(LeaderboardManager.LeaderboarMode.SHOW_BOARD)]
    [InlineData(LeaderboardManager.LeaderboarMode.UPLOAD_SCORE)]
    public void A_failed_sign_in_shows_the_tip_once_and_no_boards(LeaderboardManager.LeaderboarMode mode)
    {
        using var rig = new SceneRig();
        var service = UseService(fails: true);
        var shown = new List<string>();
        void Listen(string message, string stack, LogType type)
        {
            // The tip is observed through the console, where messages to the player carry this
            // prefix. Other log lines are passed over.
            if (message.StartsWith("message to the player: ", StringComparison.Ordinal)) shown.Add(message);
        }
        EngineConsole.logMessageReceived += Listen;
        try
        {
            initSetting.Instance.StartCoroutine(LeaderboardManager.getInstance().AuthenticateCoroutine(mode));
            // Advancing well past the first frame gives a second tip or another sign-in attempt
            // time to appear, so the counts of one below mean something.
            rig.Host.Advance(11f);
        }
        finally
        {
            // The event is static, so a listener left attached would go on collecting messages
            // from later tests.
            EngineConsole.logMessageReceived -= Listen;
        }
        Assert.Single(shown);
        Assert.False(Social.localUser.authenticated);
        Assert.False(service.IsShowingLeaderboards);
        Assert.Equal(1, service.SignInAttempts);
    }

    [Fact]
    public void A_score_is_kept_only_for_a_signed_in_player_on_a_known_board()
    {
        using var rig = new SceneRig();
        var service = UseService(fails: false);
        // Starting from null separates a refusal from a callback that never ran. The callback has
        // to run before ReportScore returns, as the value is checked straight afterwards.
        bool? taken = null;
        service.ReportScore(5, "PlindoClassicModeBestScore", ok => taken = ok);
        Assert.False(taken);
        service.Authenticate(_ => { });
        service.ReportScore(5, "PlindoClassicModeBestScore", ok => taken = ok);
        Assert.True(taken);
        // A lower score leaves the kept one alone: after 5 and then 3 the board still holds 5.
        service.ReportScore(3, "PlindoClassicModeBestScore", _ => { });
        service.ReportScore(9, "NoSuchBoard", ok => taken = ok);
        Assert.False(taken);
        Assert.Equal(5L, service.ScoreOf("PlindoClassicModeBestScore"));
    }
}
