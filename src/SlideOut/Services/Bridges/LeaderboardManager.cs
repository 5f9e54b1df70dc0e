using System.Collections;
using SlideOut.Engine;
using SlideOut.Engine.PlatformServices;
using SlideOut.Services.Languages;
using SlideOut.Services.Toasts;

namespace SlideOut.Services.Bridges;

/// <summary>
/// Access to the platform's leaderboards: signs the local player in, shows the platform's leaderboard screen and
/// names the boards. Scores are not sent.
/// </summary>
public class LeaderboardManager
{
    public enum LeaderboarMode
    {
        UPLOAD_SCORE = 0,
        SHOW_BOARD = 1,
    }

    public float WAIT_SECOND = 10;
    public initSetting? initSetting;
    /// <summary>The current world's leaderboard bridge, a view into its services; null before <see cref="getInstance"/> made it.</summary>
    public static LeaderboardManager? instance => ServiceRegistry.InCurrent<LeaderboardManager>();

    public string PlindoClassicModeBestScore = "PlindoClassicModeBestScore";
    public string PlindoTimeModeBestScore = "PlindoTimeModeBestScore";
    public string PlindoBlastModeBestScore = "PlindoBlastModeBestScore";
    public string PlindoAdvanceModeBestScore = "PlindoAdvanceModeBestScore";
    public string PlindoClassicModeTotalScore = "PlindoClassicModeTotalScore";
    public string PlindoTimeModeTotalScore = "PlindoTimeModeTotalScore";
    public string PlindoBlastModeTotalScore = "PlindoBlastModeTotalScore";
    public string PlindoAdvanceModeTotalScore = "PlindoAdvanceModeTotalScore";

    public bool isAutheticateFail;

    /// <summary>True once the platform answered the last sign-in.</summary>
    public bool Answered { get; private set; }

    public static LeaderboardManager getInstance() => instance ?? ServiceRegistry.Current.Set(new LeaderboardManager());

    /// <summary>The eight board identifiers, best scores then totals.</summary>
    public IReadOnlyList<string> AllLeaderboards => new[]
    {
        PlindoClassicModeBestScore, PlindoTimeModeBestScore, PlindoBlastModeBestScore, PlindoAdvanceModeBestScore,
        PlindoClassicModeTotalScore, PlindoTimeModeTotalScore, PlindoBlastModeTotalScore, PlindoAdvanceModeTotalScore,
    };

    public void Authenticate(LeaderboarMode type)
    {
    }

    /// <summary>Starts the sign-in and waits <see cref="WAIT_SECOND"/>; the answer may come before or after.</summary>
    public IEnumerator AuthenticateCoroutine(LeaderboarMode type)
    {
        Answered = false;
        Social.Active.Authenticate(success => OnAuthenticated(type, success));
        yield return new WaitForSeconds(WAIT_SECOND);
    }

    private void OnAuthenticated(LeaderboarMode type, bool success)
    {
        Answered = true;
        if (!success)
        {
            ShowFailTip();
            EngineConsole.Log("Authenticationed Fail!");
            return;
        }
        var user = Social.localUser;
        EngineConsole.Log("Authenticationessful");
        EngineConsole.Log("Username: " + user.userName + " User ID: " + user.id);
        if (type == LeaderboarMode.SHOW_BOARD) ShowAllLeaderboardUI();
    }

    private static void ShowFailTip() => FlowingTipsScript.Show(Language.getInstance().GetValue(Language.gameCenterOpenTips));

    public void checkAndUploadScore()
    {
    }

    public void reportScore(long score, string leaderboardID)
    {
    }

    public void ShowAllLeaderboardUI() => Social.ShowLeaderboardUI();
}
