using System.Globalization;
using SlideOut.Engine;
using SlideOut.Engine.PlatformServices;
using SlideOut.Engine.UI;

namespace SlideOut.Ads;

/// <summary>
/// Puts the demo network's house ads in the window: a rewarded video (full window, a short animation, a countdown
/// to the reward, then a close control), an interstitial card (full window, its close control after a short
/// delay) and a banner strip along the bottom of the game screen with a dislike control. While a full-window ad
/// is up the board takes no input and the ad holds the keys (on the key router's overlay layer): Escape closes it
/// once its close control shows, and nothing beneath hears a key.
/// </summary>
public class DemoAdPresenter : Component, IAdPresenter, IKeyHandler
{
    public const float VideoSeconds = 5f;

    /// <summary>Seconds a rewarded video runs before it pays.</summary>
    public float videoSeconds = VideoSeconds;
    public const float InterstitialCloseDelay = 1.5f;
    public const string DislikeReason = "not interested";

    public GameObject? rewardPanel;
    public Text? rewardTitle;
    public Text? rewardBody;
    public Text? rewardCountdown;
    public RectTransform? rewardProgress;
    public float rewardProgressWidth = 700f;
    public Button? rewardClose;
    public RectTransform? videoBlock;
    public float videoBlockFrom = -200f, videoBlockTo = 200f;
    public RectTransform? videoHelper;
    public float videoHelperRise = 180f;

    public GameObject? interstitialPanel;
    public Text? interstitialTitle;
    public Text? interstitialBody;
    public Button? interstitialClose;

    public GameObject? bannerPanel;
    public Text? bannerText;
    public Button? bannerDislike;

    /// <summary>The house ad of a creative: its texts and what it advertises.</summary>
    public Func<int, HouseAd> houseAds = _ => new HouseAd("SlideOut", "", null);

    /// <summary>Takes the player to what an ad advertises (its pack, or the pack list) after a click on it.</summary>
    public Action<HouseAd>? openAdvertised;

    private HouseAd? _interstitialHouse, _bannerHouse;

    /// <summary>Raised when a full-window ad covers the window: what lies beneath (the board) stops taking input.</summary>
    public event Action? WindowCovered;

    /// <summary>Raised when the window is uncovered again: what lies beneath goes back to how it was.</summary>
    public event Action? WindowUncovered;

    /// <summary>What a full-window ad hides while it is up (the screens and popups beneath its opaque cover), so the window draws none of it.</summary>
    public List<CanvasGroup> coveredGroups = new();

    /// <summary>The world camera, which draws nothing while a full-window ad covers it.</summary>
    public Camera? coveredCamera;

    private int _cameraMask = -1;

    /// <summary>Whether the game screen shows; the banner strip is only drawn over it.</summary>
    public Func<bool>? onGameScreen;

    private RewardVideoAd? _reward;
    private ExpressAd? _interstitial;
    private ExpressAd? _banner;
    private float _shownAt;
    private bool _rewardEarned;
    private int _shownSecond = -1;
    private static readonly string[] Seconds = Enumerable.Range(0, 61).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    public int RewardedShown { get; private set; }
    public int InterstitialsShown { get; private set; }

    public RewardVideoAd? ShowingReward => _reward;
    public ExpressAd? ShowingInterstitial => _interstitial;
    public ExpressAd? ShowingBanner => _banner;

    /// <summary>A banner is up and drawn (over the game screen).</summary>
    public bool BannerShown => _banner != null && bannerPanel != null && bannerPanel.activeSelf;

    /// <summary>The close control of the full-window ad on show is there to press.</summary>
    public bool CloseShown => (_reward != null && rewardClose != null && rewardClose.gameObject.activeSelf)
        || (_interstitial != null && interstitialClose != null && interstitialClose.gameObject.activeSelf);

    protected override void OnDestroy() => KeyRouter.Of(gameObject.World).RemoveOverlay(this);

    public void ShowRewardVideo(RewardVideoAd ad)
    {
        ArgumentNullException.ThrowIfNull(ad);
        bool covered = FullWindowUp;
        if (_reward != null) _reward.ReportClosed();
        _reward = ad;
        _rewardEarned = false;
        _shownSecond = -1;
        _shownAt = Time.unscaledTime;
        RewardedShown++;
        var house = houseAds(ad.Creative);
        SetText(rewardTitle, house.Title);
        SetText(rewardBody, house.Body);
        if (rewardClose != null) rewardClose.gameObject.SetActive(false);
        if (rewardCountdown != null) rewardCountdown.gameObject.SetActive(true);
        if (!covered) CoverWindow();
        rewardPanel?.SetActive(true);
        Animate(0f);
    }

    public void ShowInterstitial(ExpressAd ad)
    {
        ArgumentNullException.ThrowIfNull(ad);
        bool covered = FullWindowUp;
        _interstitial = ad;
        _shownAt = Time.unscaledTime;
        InterstitialsShown++;
        _interstitialHouse = houseAds(ad.Creative);
        SetText(interstitialTitle, _interstitialHouse.Title);
        SetText(interstitialBody, _interstitialHouse.Body);
        if (interstitialClose != null) interstitialClose.gameObject.SetActive(false);
        if (!covered) CoverWindow();
        interstitialPanel?.SetActive(true);
    }

    public void ShowBanner(ExpressAd ad)
    {
        ArgumentNullException.ThrowIfNull(ad);
        _banner = ad;
        _bannerHouse = houseAds(ad.Creative);
        SetText(bannerText, _bannerHouse.Title);
        UpdateBanner();
    }

    public void Remove(ExpressAd ad)
    {
        if (ad == _banner)
        {
            _banner = null;
            UpdateBanner();
        }
        if (ad == _interstitial) HideInterstitial();
    }

    /// <summary>The player closes the full-window ad on show (the close control, or Escape once it shows).</summary>
    public void CloseFullWindowAd()
    {
        if (_reward != null && rewardClose != null && rewardClose.gameObject.activeSelf)
        {
            var ad = _reward;
            _reward = null;
            rewardPanel?.SetActive(false);
            Uncover();
            ad.ReportClosed();
        }
        else if (_interstitial != null && interstitialClose != null && interstitialClose.gameObject.activeSelf)
        {
            var ad = _interstitial;
            HideInterstitial();
            ad.ReportClosed();
        }
    }

    /// <summary>The player rejects the banner.</summary>
    public void DislikeBanner() => _banner?.ReportDisliked(0, DislikeReason);

    /// <summary>
    /// The player taps the ad's picture or its "Play now": an interstitial closes and takes the player to what it
    /// advertises; a rewarded video only hears the click (its reward is still to come).
    /// </summary>
    public void ClickAd()
    {
        _reward?.ReportBarClick();
        if (_interstitial == null) return;
        var ad = _interstitial;
        var house = _interstitialHouse;
        ad.ReportClicked();
        HideInterstitial();
        ad.ReportClosed();
        if (house != null) openAdvertised?.Invoke(house);
    }

    /// <summary>The player taps the banner: it stays, and the player goes to what it advertises.</summary>
    public void ClickBanner()
    {
        if (_banner == null) return;
        _banner.ReportClicked();
        if (_bannerHouse != null) openAdvertised?.Invoke(_bannerHouse);
    }

    /// <summary>The house ad of the interstitial on show, or null.</summary>
    public HouseAd? ShowingInterstitialAd => _interstitial != null ? _interstitialHouse : null;

    /// <summary>The house ad of the banner on show, or null.</summary>
    public HouseAd? ShowingBannerAd => _banner != null ? _bannerHouse : null;

    private void HideInterstitial()
    {
        _interstitial = null;
        interstitialPanel?.SetActive(false);
        Uncover();
    }

    /// <summary>True while a rewarded video or an interstitial covers the window.</summary>
    public bool FullWindowUp => _reward != null || _interstitial != null;

    /// <summary>Every key is the ad's while it is up; Escape closes it once its close control shows.</summary>
    public bool OnKeyAction(string action)
    {
        if (!FullWindowUp) return false;
        if (action == KeyActions.Back && CloseShown) CloseFullWindowAd();
        return true;
    }

    private void CoverWindow()
    {
        KeyRouter.Of(gameObject.World).AddOverlay(this);
        foreach (var group in coveredGroups) group.alpha = 0f;
        if (coveredCamera != null)
        {
            _cameraMask = coveredCamera.cullingMask;
            coveredCamera.cullingMask = 0;
        }
        WindowCovered?.Invoke();
    }

    private void Uncover()
    {
        if (FullWindowUp) return;
        KeyRouter.Of(gameObject.World).RemoveOverlay(this);
        foreach (var group in coveredGroups) group.alpha = 1f;
        if (coveredCamera != null) coveredCamera.cullingMask = _cameraMask;
        WindowUncovered?.Invoke();
    }

    private static void SetText(Text? label, string text)
    {
        if (label != null) label.text = text;
    }

    private void UpdateBanner()
    {
        if (bannerPanel == null) return;
        bool show = _banner != null && (onGameScreen?.Invoke() ?? true);
        if (bannerPanel.activeSelf != show) bannerPanel.SetActive(show);
    }

    private void Animate(float t)
    {
        // The "video", on a loop: the blue block moves up out of the way, then the red block slides out.
        float k = (t % 2f) / 2f;
        float up = Ease(k / 0.3f), slide = Ease((k - 0.35f) / 0.45f);
        if (videoHelper != null) videoHelper.anchoredPosition = new Vector2(videoHelper.anchoredPosition.X, videoHelperRise * up);
        if (videoBlock != null) videoBlock.anchoredPosition = new Vector2(videoBlockFrom + (videoBlockTo - videoBlockFrom) * slide, videoBlock.anchoredPosition.Y);
    }

    private static float Ease(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - 2f * x);
    }

    protected override void Update()
    {
        UpdateBanner();
        if (_reward == null && _interstitial == null) return;
        float t = Time.unscaledTime - _shownAt;
        if (_reward != null)
        {
            Animate(t);
            float left = MathF.Max(0f, videoSeconds - t);
            int second = (int)MathF.Ceiling(left);
            if (second != _shownSecond && rewardCountdown != null)
            {
                _shownSecond = second;
                rewardCountdown.text = Seconds[Math.Min(second, Seconds.Length - 1)];
            }
            if (rewardProgress != null) rewardProgress.sizeDelta = new Vector2(rewardProgressWidth * MathF.Min(1f, t / videoSeconds), rewardProgress.sizeDelta.Y);
            if (!_rewardEarned && t >= videoSeconds)
            {
                _rewardEarned = true;
                _reward.ReportRewardEarned();
                if (rewardCountdown != null) rewardCountdown.gameObject.SetActive(false);
                rewardClose?.gameObject.SetActive(true);
            }
        }
        else if (interstitialClose != null && !interstitialClose.gameObject.activeSelf && t >= InterstitialCloseDelay)
        {
            interstitialClose.gameObject.SetActive(true);
        }
    }
}
