using System.Reflection;

namespace SlideOut.Engine.PlatformServices;

/// <summary>
/// The ads mediation façade the game asks for banners, interstitials and rewarded ads. It forwards each request,
/// by operation name, to the app's network adapter, and hears back about loads, closes and rewards. Its settings:
/// a master switch (off: no banner and no interstitial; rewarded ads the player asks for still play) and a
/// minimum time between interstitials, measured from the last one's close.
/// </summary>
public static class AdsMediation
{
    public const float DefaultMinInterstitialInterval = 45f;

    private static MediationNetworkAdapter? _adapter;
    private static readonly Dictionary<string, Delegate> Operations = new(StringComparer.Ordinal);

    /// <summary>Off: banners and interstitials are declined.</summary>
    public static bool AdsEnabled { get; set; } = true;

    /// <summary>Seconds (unscaled game time) after an interstitial's close during which another is declined.</summary>
    public static float MinInterstitialInterval { get; set; } = DefaultMinInterstitialInterval;

    /// <summary>Unscaled time of the last interstitial's close, or null before the first.</summary>
    public static float? InterstitialClosedAt { get; private set; }

    /// <summary>The tag of the last rewarded show request.</summary>
    public static string LastRewardedTag { get; private set; } = "";

    /// <summary>Raised with the tag of the last show request when a rewarded ad has paid its reward.</summary>
    public static event Action<string>? RewardedAdReceivedReward;

    public static event Action? RewardedAdLoaded;

    public static event Action? RewardedAdClosed;

    public static event Action? InterstitialDismissed;

    /// <summary>Requests served and declined since the adapter was set.</summary>
    public static int BannerRequests, InterstitialRequests, InterstitialsDeclined, RewardedRequests;

    public static MediationNetworkAdapter? Adapter => _adapter;

    /// <summary>
    /// Binds the app's adapter (its object is the façade's scene object), resets the settings to
    /// <paramref name="adsEnabled"/> and the default interval, and initializes the network. Loading waits for the
    /// game's first request, so the banner comes when the game asks for it.
    /// </summary>
    public static void SetAdapter(MediationNetworkAdapter adapter, bool adsEnabled = true)
    {
        ArgumentNullException.ThrowIfNull(adapter);
        _adapter = adapter;
        Operations.Clear();
        AdsEnabled = adsEnabled;
        MinInterstitialInterval = DefaultMinInterstitialInterval;
        InterstitialClosedAt = null;
        LastRewardedTag = "";
        BannerRequests = InterstitialRequests = InterstitialsDeclined = RewardedRequests = 0;
        RewardedAdReceivedReward = null;
        RewardedAdLoaded = null;
        RewardedAdClosed = null;
        InterstitialDismissed = null;
        Invoke("InitializeAdNetwork");
    }

    /// <summary>Forgets the adapter (its scene is gone).</summary>
    public static void Clear()
    {
        _adapter = null;
        Operations.Clear();
    }

    public static void ShowBanner()
    {
        if (!AdsEnabled) return;
        BannerRequests++;
        Invoke("ShowBanner");
    }

    public static void HideBanner() => Invoke("HideBanner");

    public static bool IsInterstitialAvailable() => Ask("IsInterstitialAvailable");

    /// <summary>Asks for an interstitial; false when the switch or the minimum interval declines it.</summary>
    public static bool ShowInterstitial()
    {
        if (!AdsEnabled || (InterstitialClosedAt is float closed && Time.unscaledTime - closed < MinInterstitialInterval))
        {
            InterstitialsDeclined++;
            return false;
        }
        InterstitialRequests++;
        Invoke("ShowInterstitial");
        return true;
    }

    public static bool IsRewardedVideoAvailable() => Ask("IsRewardedAvailable");

    public static void ShowRewardedVideo(string tag)
    {
        ArgumentNullException.ThrowIfNull(tag);
        LastRewardedTag = tag;
        RewardedRequests++;
        Invoke("ShowRewarded");
    }

    /// <summary>The adapter says the rewarded ad of the last request paid its reward.</summary>
    public static void OnRewardedAdReceivedReward() => RewardedAdReceivedReward?.Invoke(LastRewardedTag);

    /// <summary>The adapter says the interstitial closed; the minimum interval counts from now.</summary>
    public static void OnInterstitialDismissed()
    {
        InterstitialClosedAt = Time.unscaledTime;
        InterstitialDismissed?.Invoke();
    }

    public static void OnRewardedAdLoaded() => RewardedAdLoaded?.Invoke();

    public static void OnRewardedAdClosed() => RewardedAdClosed?.Invoke();

    private static void Invoke(string operation)
    {
        if (Resolve(operation) is Action call) call();
    }

    private static bool Ask(string operation) => Resolve(operation) is Func<bool> ask && ask();

    // Operations are found by name on the adapter's own type once, then called through a cached delegate.
    private static Delegate? Resolve(string operation)
    {
        var adapter = _adapter;
        // An adapter whose scene is gone answers nothing.
        if (adapter == null || adapter.destroyed) return null;
        if (Operations.TryGetValue(operation, out var known)) return known;
        var method = adapter.GetType().GetMethod(operation, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes)
            ?? throw new MissingMethodException(adapter.GetType().Name, operation);
        Delegate made = method.ReturnType == typeof(bool)
            ? method.CreateDelegate<Func<bool>>(adapter)
            : method.CreateDelegate<Action>(adapter);
        Operations[operation] = made;
        return made;
    }
}
