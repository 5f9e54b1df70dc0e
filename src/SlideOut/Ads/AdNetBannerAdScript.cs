/*
 * Keeps one network banner at a time and replaces it on each show. Awake registers the component
 * in its world's services and builds the listeners, so it has to run before a load. showBanner
 * starts a load through the shared loader; the answer reaches LoadListener, which queues storing
 * and showing the ad for the base's Update. Hiding, picking a dislike reason or starting another
 * load destroys the held banner.
 */
using SlideOut.Engine;
using SlideOut.Engine.PlatformServices;
using SlideOut.Framework;

namespace SlideOut.Ads;

/// <summary>The express-banner source of the ad network: every show destroys the banner on screen and loads a new one.</summary>
public class AdNetBannerAdScript : BaseBannerAdScript
{
    /// <summary>
    /// Given to the listeners in Awake; the load and dislike listeners act only when the tag they
    /// carry equals it.
    /// </summary>
    public const int ListenerTag = 1;
    /// <summary>
    /// In milliseconds, so 30 seconds; handed to the ad just before it is shown.
    /// </summary>
    public const int SlideIntervalMs = 30000;

    /// <summary>
    /// Read at each load, so a changed id takes effect with the next request.
    /// </summary>
    public string AndroidBannerCodeId = "demo-banner-903";
    public string iOSBannerCodeId = "";

    /// <summary>
    /// Set by the queued load action and cleared by DisposeAds, which also destroys the ad; null
    /// means that nothing is held.
    /// </summary>
    private ExpressAd? mExpressBannerAd;
    private LoadListener? _loadListener;
    private Interaction? _interaction;
    private Dislike? _dislike;

    /// <summary>
    /// Looks in the current world's services and throws when no source is registered there;
    /// HasInstance asks the same without throwing.
    /// </summary>
    public static AdNetBannerAdScript instance => ServiceRegistry.InCurrent<AdNetBannerAdScript>() ?? throw new InvalidOperationException("the scene has no banner source (AdNetBannerAdScript)");

    public static bool HasInstance => ServiceRegistry.InCurrent<AdNetBannerAdScript>() != null;

    /// <summary>The banner on screen, or null.</summary>
    public ExpressAd? HeldAd => mExpressBannerAd;

    protected override void Awake()
    {
        // BannerAdAdManagement.Of finds its source through this entry and throws without it.
        ServiceRegistry.Of(gameObject.World).Set(this);
        _loadListener = new LoadListener(this, ListenerTag);
        _interaction = new Interaction(ListenerTag);
        _dislike = new Dislike(this, ListenerTag);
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
    /// The rotation calls this for its timed refresh too, so a refresh also destroys the old banner
    /// and requests another.
    /// </summary>
    public override void showBanner()
    {
        base.showBanner();
        CreateAndLoadAd(false);
    }

    public void CreateAndLoadAd(bool needErrorTip)
    {
        // The old banner goes before the request is sent, so the screen has none until an answer
        // comes, and a failed load leaves it empty.
        DisposeAds();
        var slot = new AdSlot.Builder()
            .SetCodeId(AndroidBannerCodeId)
            .SetExpressViewAcceptedSize(320, 50)
            .SetSupportDeepLink(true)
            .SetImageAcceptedSize(1080, 1920)
            .SetAdCount(1)
            .SetOrientation(AdOrientation.Horizontal)
            .Build();
        EngineConsole.Log("SetExpressViewAcceptedSize:" + 50);
        AdNetManager.Of(ServiceRegistry.Of(gameObject.World)).adNative.LoadExpressBannerAd(slot, _loadListener!);
    }

    /// <summary>
    /// Second half of a show, run once the load action has stored the ad; with none held it logs an
    /// error and returns.
    /// </summary>
    public void showRealBanner()
    {
        if (mExpressBannerAd == null)
        {
            EngineConsole.LogError("请先加载广告");
            return;
        }
        mExpressBannerAd.SetSlideIntervalTime(SlideIntervalMs);
        mExpressBannerAd.ShowExpressAd(AndroidUtil.getActivity(), _interaction!, _dislike);
    }

    /// <summary>
    /// Hiding destroys the banner, so showing one again takes a new load.
    /// </summary>
    public override void hideBanner()
    {
        base.hideBanner();
        DisposeAds();
    }

    /// <summary>
    /// Repeated calls are harmless: the field is null after the first, and the next returns at
    /// once.
    /// </summary>
    public void DisposeAds()
    {
        if (mExpressBannerAd == null) return;
        mExpressBannerAd.Destroy();
        mExpressBannerAd = null;
    }

    private sealed class LoadListener : IExpressAdListener
    {
        private readonly AdNetBannerAdScript _owner;
        private readonly int _tag;

        public LoadListener(AdNetBannerAdScript owner, int tag) => (_owner, _tag) = (owner, tag);

        // A banner that does not come (no fill, no network) is an ordinary answer, not a fault of the program.
        public void OnError(int code, string message) => EngineConsole.Log("onExpressAdError: " + message);

        public void OnExpressAdLoad(IReadOnlyList<ExpressAd> ads)
        {
            // The network's ordinary events (loaded, shown, clicked, closed) are plain lines, not errors, so a
            // player's terminal stays quiet; its failures stay errors.
            EngineConsole.Log("OnExpressAdLoad");
            // An empty answer changes nothing. Only the first ad is used, which matches the ad
            // count of 1 in the slot.
            if (ads.Count == 0 || _tag != ListenerTag) return;
            var ad = ads[0];
            _owner.RunOnMainThread(() =>
            {
                // A later show or hide may have come first; only the newest banner goes up.
                _owner.DisposeAds();
                // Stored only after DisposeAds, or an earlier banner would lose its last reference
                // here without Destroy. With two loads under way, the first answer is shown, then
                // the second destroys it and takes its place.
                _owner.mExpressBannerAd = ad;
                _owner.showRealBanner();
            });
        }
    }

    private sealed class Interaction : IExpressAdInteractionListener
    {
        private readonly int _tag;

        public Interaction(int tag) => _tag = tag;

        public void OnAdClicked(ExpressAd ad) => EngineConsole.Log("express OnAdClicked,type:" + _tag);

        public void OnAdShow(ExpressAd ad) => EngineConsole.Log("express OnAdShow,type:" + _tag);

        public void OnAdViewRenderError(ExpressAd ad, int code, string message) => EngineConsole.LogError("express OnAdViewRenderError,type:" + _tag);

        public void OnAdViewRenderSucc(ExpressAd ad, float width, float height) => EngineConsole.Log("express OnAdViewRenderSucc,type:" + _tag);

        public void OnAdClose(ExpressAd ad) => EngineConsole.Log("express OnAdClose,type:" + _tag);
    }

    private sealed class Dislike : IDislikeInteractionListener
    {
        private readonly AdNetBannerAdScript _owner;
        private readonly int _tag;

        public Dislike(AdNetBannerAdScript owner, int tag) => (_owner, _tag) = (owner, tag);

        public void OnCancel() => EngineConsole.Log("express dislike OnCancel");

        public void OnRefuse() => EngineConsole.Log("express dislike onRefuse");

        /// <summary>
        /// Choosing a reason takes the banner down until the next showBanner; cancelling or
        /// refusing only logs and leaves it up.
        /// </summary>
        public void OnSelected(int index, string reason)
        {
            EngineConsole.Log("express dislike OnSelected:" + reason);
            if (_tag != ListenerTag) return;
            _owner.RunOnMainThread(_owner.DisposeAds);
        }
    }
}
