using System.Collections;
using SlideOut.Engine;
using SlideOut.Engine.PlatformServices;
using SlideOut.Engine.Localization;
using SlideOut.Engine.UI;

namespace SlideOut.Game;

/// <summary>
/// The win popup: counts the stars up one by one with a chime each, shows the moves and the best, and asks for an
/// interstitial ad once every <see cref="GameManager.maxWatchInterstitial"/> wins, as the player leaves it.
/// </summary>
public class PopupWin : PopupBase
{
    public const string PopupId = "win";
    public const string StarClip = "star";
    public const float StarInterval = 0.35f;
    public const float StarSoundStep = 0.25f;

    public Text? moveText;
    public Text? bestMoveText;

    /// <summary>How many moves give three stars on this level, so the player knows what to aim for on a replay.</summary>
    public Text? starRuleText;

    public const string StarRuleTag = "stars_rule:{0}";
    public List<UIAnimation> stars = new();
    public int countInterstitial;

    /// <summary>Raised as each star lights up (the interface plays its sound).</summary>
    public event Action? StarLit;

    /// <summary>Raised when the popup asks for an interstitial ad; the advertising side serves it.</summary>
    public static event Action? InterstitialRequested
    {
        add { lock (Requested) Requested.Value += value; }
        remove { lock (Requested) Requested.Value -= value; }
    }

    // Who serves the interstitials of the current engine scope (the app has one such side).
    private static readonly ScopeLocal<Action?> Requested = new(static () => null);

    /// <summary>Seconds after the popup shows when <see cref="shareAhead"/> is called: after its first frames.</summary>
    public const float ShareAheadDelay = 0.25f;

    /// <summary>Gets a share of this win ready while the player looks at the popup; <see cref="shareForgotten"/> lets it go.</summary>
    public Action? shareAhead;

    public Action? shareForgotten;

    /// <summary>The game flow whose won level the popup tells of.</summary>
    public GameManager? game;

    public override void OnShowing(object[] inData)
    {
        ArgumentNullException.ThrowIfNull(inData);
        HideAllStar();
        StartCoroutine(ShowStar(Convert.ToInt32(inData[0])));
        if (moveText != null) moveText.text = LocalizationTables.Format("move:{0}", inData[1]);
        if (bestMoveText != null) bestMoveText.text = LocalizationTables.Format("best:{0}", inData[2]);
        if (starRuleText != null && game?.CurrentLevel is { } level)
            starRuleText.text = LocalizationTables.Format(StarRuleTag, GameManager.ThreeStarMoves(level.hintContainer.hints.Count));
        if (shareAhead != null) Timer.Schedule(this, ShareAheadDelay, ShareAhead);
    }

    public override void OnHiding()
    {
        shareForgotten?.Invoke();
        // The interstitial comes as the player leaves, so the stars and the moves are seen first.
        countInterstitial += 1;
        if (countInterstitial >= GameManager.maxWatchInterstitial)
        {
            countInterstitial = 0;
            Requested.Value?.Invoke();
            AdsMediation.ShowInterstitial();
        }
    }

    /// <summary>What Escape does on the won level: back one screen, as the game's back control does.</summary>
    public Action? back;

    public override bool OnKeyAction(string action)
    {
        if (action == KeyActions.Back && back != null)
        {
            back();
            return true;
        }
        return base.OnKeyAction(action);
    }

    private void ShareAhead()
    {
        if (isShowing) shareAhead?.Invoke();
    }

    public void HideAllStar()
    {
        foreach (var star in stars)
        {
            star.Stop();
            star.gameObject.SetActive(false);
            star.transform.localScale = Vector3.Zero;
        }
    }

    private void TellStarLit() => StarLit?.Invoke();

    public IEnumerator ShowStar(int star)
    {
        yield return new WaitForSeconds(StarInterval);
        for (int i = 0; i < star && i < stars.Count; i++)
        {
            stars[i].gameObject.SetActive(true);
            stars[i].Play(StarClip);
            Timer.Schedule(this, (i + 1) * StarSoundStep, TellStarLit);
            yield return new WaitForSeconds(StarInterval);
        }
    }
}
