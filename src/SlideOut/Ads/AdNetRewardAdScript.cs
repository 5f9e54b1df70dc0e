/*
 * Loads one rewarded video at a time and reports what becomes of it to the base class. Awake
 * registers the component and builds the listeners, which a load needs. CreateAndLoadAd sends the
 * request, LoadListener stores the video on the main thread and then tells the base, and
 * showRewardAd plays it. While it plays, Interaction turns close, completion, verification and
 * error into the base's flags and failure reports, each time queueing the release of the video
 * first.
 */
using SlideOut.Engine;
using SlideOut.Engine.PlatformServices;
using SlideOut.Framework;

namespace SlideOut.Ads;

/// <summary>The rewarded-video source of the ad network: loads, shows and turns the network's listener calls into its base's reports.</summary>
public class AdNetRewardAdScript : BaseRewardAdScript
{
    /// <summary>
    /// Taken into the slot at each load, so a change counts from the next request.
    /// </summary>
    public string AndroidRewardCodeId = "demo-reward-901";

    /// <summary>
    /// Null until a load succeeds, and again once the video is used, fails or a new load begins.
    /// Volatile lets a thread other than the writer see the latest reference.
    /// </summary>
    private volatile RewardVideoAd? rewardAd;
    private LoadListener? _loadListener;
    private Interaction? _interaction;
    private Download? _download;

    /// <summary>The scene's rewarded source.</summary>
    public static AdNetRewardAdScript instance => ServiceRegistry.InCurrent<AdNetRewardAdScript>() ?? throw new InvalidOperationException("the scene has no rewarded-video source (AdNetRewardAdScript)");

    public static bool HasInstance => ServiceRegistry.InCurrent<AdNetRewardAdScript>() != null;

    /// <summary>The loaded video, or null.</summary>
    public RewardVideoAd? HeldAd => rewardAd;

    protected override void Awake()
    {
        // AdManagement.Of builds its rotation from this entry and throws if it is absent.
        ServiceRegistry.Of(gameObject.World).Set(this);
        _loadListener = new LoadListener(this);
        _interaction = new Interaction(this);
        _download = new Download();
    }

    protected override void OnDestroy()
    {
        // From here on, instance throws and HasInstance is false for this world, unless another
        // source registers.
        ServiceRegistry.Of(gameObject.World).Remove(this);
    }

    public override void OnStart()
    {
    }

    public override void CreateAndLoadAd(bool needErrorTip)
    {
        // A request made during a load is dropped, and the answer to the first one serves both.
        // The check comes before the base call so that it sees the state left by the previous
        // load.
        if (loadState == LoadState.LOADING) return;
        base.CreateAndLoadAd(needErrorTip);
        // The old video is given up as soon as a new load starts, so isAdReady stays false until
        // the new one is stored.
        rewardAd = null;
        var slot = new AdSlot.Builder()
            .SetCodeId(AndroidRewardCodeId)
            .SetSupportDeepLink(true)
            .SetImageAcceptedSize(1080, 1920)
            .SetRewardName("coin")
            .SetRewardAmount(1)
            .SetUserID("")
            .SetMediaExtra("")
            .SetOrientation(AdOrientation.Vertical)
            .Build();
        AdNetManager.Of(ServiceRegistry.Of(gameObject.World)).adNative.LoadRewardVideoAd(slot, _loadListener!);
    }

    public override bool isAdReady() => rewardAd != null;

    /// <summary>
    /// Plays the held video, or reports a failed show to the base when there is none, so that the
    /// requester gets an answer and not just a log line.
    /// </summary>
    public override void showRewardAd()
    {
        EngineConsole.Log("展示广告，showRewardAd");
        // One read into a local, so the null check and the show use the same video even if the
        // field is cleared in between.
        var ad = rewardAd;
        if (ad == null)
        {
            HandleRewardedAdFailedToShow("no rewarded video is loaded");
            return;
        }
        // Called only once a video is certain, and ahead of the network's show, so the base has
        // done its part before listener calls for this show can arrive.
        base.showRewardAd();
        ad.ShowRewardVideoAd(AndroidUtil.getActivity());
    }

    /// <summary>
    /// Only lets go of the reference; no Destroy is called, unlike with the banner and interstitial
    /// ads.
    /// </summary>
    public void DisposeAds() => rewardAd = null;

    // Forgetting the ad touches what the main thread reads, so it is queued ahead of the flag it goes with.
    private void Forget() => RunOnMainThread(DisposeAds);

    private sealed class LoadListener : IRewardVideoAdListener
    {
        private readonly AdNetRewardAdScript _owner;

        public LoadListener(AdNetRewardAdScript owner) => _owner = owner;

        public void OnError(int code, string message)
        {
            // Queued before the failure is reported, so the video is already forgotten when later
            // queued work runs.
            _owner.Forget();
            _owner.HandleRewardedAdFailedToLoad("rewardVideoAd load error " + code + ": " + message);
        }

        public void OnRewardVideoAdLoad(RewardVideoAd ad)
        {
            // Both listeners are attached before the video is stored, so it cannot be shown
            // through showRewardAd without them.
            ad.SetRewardAdInteractionListener(_owner._interaction!);
            ad.SetDownloadListener(_owner._download!);
            // Holding the ad and showing it to a waiting player belong to the main thread.
            _owner.RunOnMainThread(() =>
            {
                // Must come before the report: the base may show the video to a waiting player at
                // once, and showRewardAd would fail on a null field.
                _owner.rewardAd = ad;
                _owner.HandleRewardedAdLoaded(" rewardVideoAd loaded");
            });
        }

        /// <summary>
        /// Only logged, like the cached event below; the video is stored by OnRewardVideoAdLoad
        /// alone.
        /// </summary>
        public void OnExpressRewardVideoAdLoad(RewardVideoAd ad) => EngineConsole.Log("rewardVideoAd OnExpressRewardVideoAdLoad");

        public void OnRewardVideoCached() => EngineConsole.Log("rewardVideoAd OnRewardVideoCached");
    }

    private sealed class Interaction : IRewardAdInteractionListener
    {
        private readonly AdNetRewardAdScript _owner;

        public Interaction(AdNetRewardAdScript owner) => _owner = owner;

        public void OnAdShow() => EngineConsole.Log("rewardVideoAd show");

        public void OnAdVideoBarClick() => EngineConsole.Log("rewardVideoAd bar click");

        /// <summary>
        /// Closing sets only the closed flag; the reward is flagged separately, by completion or
        /// verification.
        /// </summary>
        public void OnAdClose()
        {
            EngineConsole.Log("rewardVideoAd close");
            _owner.Forget();
            _owner.SetClosedFlag();
        }

        public void OnVideoComplete()
        {
            _owner.Forget();
            _owner.SetRewardFlag();
        }

        /// <summary>
        /// Raises the same flag as OnVideoComplete, so either event is enough to set it.
        /// </summary>
        public void OnRewardVerify(bool rewardVerify, int rewardAmount, string rewardName)
        {
            _owner.Forget();
            _owner.SetRewardFlag();
        }

        /// <summary>
        /// Playback that breaks off is reported as a failed show, the same report showRewardAd
        /// makes when no video is loaded.
        /// </summary>
        public void OnVideoError()
        {
            EngineConsole.LogError("rewardVideoAd error");
            _owner.Forget();
            _owner.HandleRewardedAdFailedToShow("rewardVideoAd error");
        }
    }

    /// <summary>
    /// Logs the progress of an app download offered by the video. It holds no owner and changes no
    /// ad state, so one instance serves each video loaded; only a failed download is logged as an
    /// error.
    /// </summary>
    private sealed class Download : IAppDownloadListener
    {
        public void OnIdle()
        {
        }

        public void OnDownloadActive(long totalBytes, long currBytes, string fileName, string appName) =>
            EngineConsole.Log("rewardVideoAd 下载中，点击下载区域暂停");

        public void OnDownloadPaused(long totalBytes, long currBytes, string fileName, string appName) =>
            EngineConsole.Log("rewardVideoAd 下载暂停，点击下载区域继续");

        public void OnDownloadFailed(long totalBytes, long currBytes, string fileName, string appName) =>
            EngineConsole.LogError("rewardVideoAd 下载失败，点击下载区域重新下载");

        public void OnDownloadFinished(long totalBytes, string fileName, string appName) =>
            EngineConsole.Log("rewardVideoAd 下载完成，点击下载区域重新下载");

        public void OnInstalled(string fileName, string appName) =>
            EngineConsole.Log("rewardVideoAd 安装完成，点击下载区域打开");
    }
}
