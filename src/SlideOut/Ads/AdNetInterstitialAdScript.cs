/*
 * Holds one interstitial, loaded ahead of its show, and requests the next when the shown one
 * closes. Awake must run first, since it registers the component and builds the listeners.
 * CreateAndLoadAd sends a request, LoadListener stores the ad or records the failure on the main
 * thread, and showAd displays it with Interaction attached. loadState, the timeout, alreadyShow
 * and the held ad describe the same load and are changed together.
 */
using SlideOut.Engine;
using SlideOut.Engine.PlatformServices;
using SlideOut.Framework;

namespace SlideOut.Ads;

/// <summary>The express-interstitial source of the ad network. An interstitial is shown at most once.</summary>
public class AdNetInterstitialAdScript : BaseInterstitialAdScript
{
    public const int ListenerTag = 2;

    /// <summary>
    /// Read when the slot is built, so a new value applies from the next load.
    /// </summary>
    public string AndroidInterstitalCodeId = "demo-interstitial-902";
    public string iOSInterstitalCodeId = "";

    private ExpressAd? mExpressInterstitialAd;
    /// <summary>
    /// Describes the held ad: set by showAd, and cleared by DisposeAds when that ad is destroyed.
    /// </summary>
    public bool alreadyShow;
    private LoadListener? _loadListener;
    private Interaction? _interaction;

    public static AdNetInterstitialAdScript instance => ServiceRegistry.InCurrent<AdNetInterstitialAdScript>() ?? throw new InvalidOperationException("the scene has no interstitial source (AdNetInterstitialAdScript)");

    public static bool HasInstance => ServiceRegistry.InCurrent<AdNetInterstitialAdScript>() != null;

    /// <summary>The held interstitial, or null.</summary>
    public ExpressAd? HeldAd => mExpressInterstitialAd;

    protected override void Awake()
    {
        // InterialAdManagement and the static accessors work from the world's services, so the
        // component must be entered there.
        ServiceRegistry.Of(gameObject.World).Set(this);
        _loadListener = new LoadListener(this, ListenerTag);
        _interaction = new Interaction(this, ListenerTag);
    }

    protected override void OnDestroy()
    {
        ServiceRegistry.Of(gameObject.World).Remove(this);
    }

    public override void OnStart()
    {
    }

    public override void OnUpdate()
    {
    }

    /// <summary>
    /// Starts a fresh load unless one is under way; an ad still held is destroyed first, even if it
    /// was not shown.
    /// </summary>
    public override void CreateAndLoadAd(bool needErrorTip)
    {
        if (loadState == LoadState.LOADING)
        {
            // Asked again while the last load is under way: nothing to do, and nothing wrong.
            EngineConsole.Log("OnExpressInterstitial--LoadState.LOADING");
            return;
        }
        // Has to precede the base call: it puts loadState back to NONE and stops the timeout,
        // which would wipe those of the new load if it ran later.
        DisposeAds();
        base.CreateAndLoadAd(needErrorTip);
        var slot = new AdSlot.Builder()
            .SetCodeId(AndroidInterstitalCodeId)
            .SetExpressViewAcceptedSize(350, 0)
            .SetSupportDeepLink(true)
            .SetImageAcceptedSize(1080, 1920)
            .SetAdCount(1)
            .Build();
        // Ordinary events of the network are plain lines, not errors; its failures stay errors.
        EngineConsole.Log("OnExpressInterstitial--CreateAndLoadAd");
        AdNetManager.Of(ServiceRegistry.Of(gameObject.World)).adNative.LoadExpressInterstitialAd(slot, _loadListener!);
    }

    /// <summary>
    /// Destroys the held ad and resets the state that goes with it. With no ad held it returns
    /// before touching loadState or the timeout, so callers that need those changed do it
    /// themselves.
    /// </summary>
    public void DisposeAds()
    {
        if (mExpressInterstitialAd == null) return;
        // If the flag stayed set, isAdReady would throw away the next ad before it was ever shown.
        alreadyShow = false;
        loadState = LoadState.NONE;
        StopTimeout();
        mExpressInterstitialAd.Destroy();
        mExpressInterstitialAd = null;
    }

    /// <summary>
    /// More than a query: an ad that has been shown is destroyed here, so the answer is true only
    /// for one still unshown. After showAd, for example, the next call disposes of the ad and
    /// returns false.
    /// </summary>
    public override bool isAdReady()
    {
        if (alreadyShow) DisposeAds();
        return mExpressInterstitialAd != null;
    }

    public override void showAd()
    {
        if (mExpressInterstitialAd == null)
        {
            EngineConsole.LogError("ExpressInterstitialAd 请先加载广告");
            return;
        }
        EngineConsole.Log("ExpressInterstitialAd ShowExpressInterstitialAd");
        // Set before the network call, so the ad counts as used from the moment the show is
        // requested, whether or not it renders.
        alreadyShow = true;
        mExpressInterstitialAd.ShowExpressAd(AndroidUtil.getActivity(), _interaction!);
    }

    private sealed class LoadListener : IExpressAdListener
    {
        private readonly AdNetInterstitialAdScript _owner;
        private readonly int _tag;

        public LoadListener(AdNetInterstitialAdScript owner, int tag) => (_owner, _tag) = (owner, tag);

        public void OnError(int code, string message)
        {
            // No fill or no network: an ordinary answer of the network, not a fault of the program.
            EngineConsole.Log("onExpressInterstitialAdAdError: " + message);
            _owner.RunOnMainThread(() =>
            {
                // DisposeAds may set loadState to NONE, so LOADFAIL is written after it.
                // StopTimeout is called again below because DisposeAds skips it when no ad is
                // held, the usual case while loading.
                _owner.DisposeAds();
                _owner.loadState = LoadState.LOADFAIL;
                _owner.StopTimeout();
            });
        }

        public void OnExpressAdLoad(IReadOnlyList<ExpressAd> ads)
        {
            EngineConsole.Log("OnExpressInterstitialAdAdLoad");
            // Nothing is stored for an empty list; otherwise the first ad is taken, as the slot
            // asks for one.
            if (ads.Count == 0 || _tag != ListenerTag) return;
            var ad = ads[0];
            _owner.RunOnMainThread(() =>
            {
                EngineConsole.Log("OnAdnroidExpressInterstitialSet");
                // The ad, its state and the timeout change in one main-thread action, so
                // main-thread code does not see LOADSUCC without an ad.
                _owner.mExpressInterstitialAd = ad;
                _owner.loadState = LoadState.LOADSUCC;
                _owner.StopTimeout();
            });
        }
    }

    private sealed class Interaction : IExpressAdInteractionListener
    {
        private readonly AdNetInterstitialAdScript _owner;
        private readonly int _tag;

        public Interaction(AdNetInterstitialAdScript owner, int tag) => (_owner, _tag) = (owner, tag);

        public void OnAdClicked(ExpressAd ad) => EngineConsole.Log("express OnAdClicked,type:" + _tag);

        public void OnAdShow(ExpressAd ad)
        {
            EngineConsole.Log("express OnAdShow,type:" + _tag);
            // The base hears of the opening from here, when the network reports it; showAd itself
            // does not call this.
            _owner.adSussOpenCallBack();
        }

        public void OnAdViewRenderError(ExpressAd ad, int code, string message)
        {
            EngineConsole.LogError("express OnAdViewRenderError,type:" + _tag);
            // An ad that cannot render is dropped, which makes isAdReady false and returns
            // loadState to NONE, so a later load is not turned away.
            _owner.RunOnMainThread(_owner.DisposeAds);
        }

        public void OnAdViewRenderSucc(ExpressAd ad, float width, float height) =>
            EngineConsole.Log("express OnAdViewRenderSucc,type:" + _tag);

        public void OnAdClose(ExpressAd ad)
        {
            EngineConsole.Log("express OnAdClose,type:" + _tag);
            // Closing starts the next preload; CreateAndLoadAd destroys the closed ad on the way.
            _owner.RunOnMainThread(() => _owner.CreateAndLoadAd(false));
        }
    }
}
