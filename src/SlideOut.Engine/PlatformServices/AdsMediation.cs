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

    // The façade of the current scope (the app has one).
    private sealed class State
    {
        public MediationNetworkAdapter? Adapter;
        public readonly Dictionary<string, Delegate> Operations = new(StringComparer.Ordinal);
        public bool AdsEnabled = true;
        public float MinInterstitialInterval = DefaultMinInterstitialInterval;
        public float? InterstitialClosedAt;
        public string LastRewardedTag = "";
        public Action<string>? RewardedAdReceivedReward;
        public Action? RewardedAdLoaded, RewardedAdClosed, InterstitialDismissed;
        public int BannerRequests, InterstitialRequests, InterstitialsDeclined, RewardedRequests;
    }

    private static readonly ScopeLocal<State> Scoped = new(static () => new State());

    private static State S => Scoped.Value;

    private static Dictionary<string, Delegate> Operations => S.Operations;

    /// <summary>Off: banners and interstitials are declined.</summary>
    public static bool AdsEnabled
    {
        get => S.AdsEnabled;
        set => S.AdsEnabled = value;
    }

    /// <summary>Seconds (unscaled game time) after an interstitial's close during which another is declined.</summary>
    public static float MinInterstitialInterval
    {
        get => S.MinInterstitialInterval;
        set => S.MinInterstitialInterval = value;
    }

    /// <summary>Unscaled time of the last interstitial's close, or null before the first.</summary>
    public static float? InterstitialClosedAt
    {
        get => S.InterstitialClosedAt;
        private set => S.InterstitialClosedAt = value;
    }

    /// <summary>The tag of the last rewarded show request.</summary>
    public static string LastRewardedTag
    {
        get => S.LastRewardedTag;
        private set => S.LastRewardedTag = value;
    }

    /// <summary>Raised with the tag of the last show request when a rewarded ad has paid its reward.</summary>
    public static event Action<string>? RewardedAdReceivedReward
    {
        add => S.RewardedAdReceivedReward += value;
        remove => S.RewardedAdReceivedReward -= value;
    }

    public static event Action? RewardedAdLoaded
    {
        add => S.RewardedAdLoaded += value;
        remove => S.RewardedAdLoaded -= value;
    }

    public static event Action? RewardedAdClosed
    {
        add => S.RewardedAdClosed += value;
        remove => S.RewardedAdClosed -= value;
    }

    public static event Action? InterstitialDismissed
    {
        add => S.InterstitialDismissed += value;
        remove => S.InterstitialDismissed -= value;
    }

    /// <summary>Requests served and declined since the adapter was set.</summary>
    public static int BannerRequests
    {
        get => S.BannerRequests;
        private set => S.BannerRequests = value;
    }

    public static int InterstitialRequests
    {
        get => S.InterstitialRequests;
        private set => S.InterstitialRequests = value;
    }

    public static int InterstitialsDeclined
    {
        get => S.InterstitialsDeclined;
        private set => S.InterstitialsDeclined = value;
    }

    public static int RewardedRequests
    {
        get => S.RewardedRequests;
        private set => S.RewardedRequests = value;
    }

    public static MediationNetworkAdapter? Adapter => S.Adapter;

    /// <summary>
    /// Binds the app's adapter (its object is the façade's scene object), resets the settings to
    /// <paramref name="adsEnabled"/> and the default interval, and initializes the network. Loading waits for the
    /// game's first request, so the banner comes when the game asks for it.
    /// </summary>
    public static void SetAdapter(MediationNetworkAdapter adapter, bool adsEnabled = true)
    {
        ArgumentNullException.ThrowIfNull(adapter);
        // A new adapter starts from a fresh façade: default settings, no counts, no listeners.
        Scoped.Value = new State { Adapter = adapter, AdsEnabled = adsEnabled };
        Invoke("InitializeAdNetwork");
    }

    /// <summary>Forgets the adapter (its scene is gone).</summary>
    public static void Clear()
    {
        var st = S;
        st.Adapter = null;
        st.Operations.Clear();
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
    public static void OnRewardedAdReceivedReward() => S.RewardedAdReceivedReward?.Invoke(LastRewardedTag);

    /// <summary>The adapter says the interstitial closed; the minimum interval counts from now.</summary>
    public static void OnInterstitialDismissed()
    {
        InterstitialClosedAt = Time.unscaledTime;
        S.InterstitialDismissed?.Invoke();
    }

    public static void OnRewardedAdLoaded() => S.RewardedAdLoaded?.Invoke();

    public static void OnRewardedAdClosed() => S.RewardedAdClosed?.Invoke();

    private static void Invoke(string operation)
    {
        if (Resolve(operation) is Action call) call();
    }

    private static bool Ask(string operation) => Resolve(operation) is Func<bool> ask && ask();

    // Operations are found by name on the adapter's own type once, then called through a cached delegate.
    private static Delegate? Resolve(string operation)
    {
        var adapter = S.Adapter;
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
