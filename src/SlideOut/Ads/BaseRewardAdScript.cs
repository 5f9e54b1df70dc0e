using System.Collections;
using System.Collections.Concurrent;
using SlideOut.Engine;
using SlideOut.Engine.Localization;
using SlideOut.Framework;
using SlideOut.Services.Languages;
using SlideOut.Services.Toasts;

namespace SlideOut.Ads;

/// <summary>
/// Base of every rewarded-ad source: the load state with its 30-second timeout, the wish of a waiting player to
/// see the ad once it loads, the toasts, and the turning of the network's reports into the rotation's callbacks.
/// Reports arrive on the network's thread and only set flags (or queue work for the main thread); the per-frame
/// step acts on them in a fixed order.
/// </summary>
public abstract class BaseRewardAdScript : Component, IAdWorker
{
    public enum LoadState
    {
        NONE = 0,
        LOADING = 1,
        LOADFAIL = 2,
        LOADSUCC = 3,
    }

    public const float LoadTimeoutSeconds = 30f;

    /// <summary>Seconds a player who asked waits for a video that has not loaded before being told it has not come.</summary>
    public const float PlayerWaitSeconds = 4f;

    private Coroutine? _playerWaitCoroutine;

    private volatile LoadState _loadState;
    public bool loadToShow;
    public string _adType = "";
    private Action<bool, string>? _sussActionCallBack;
    private Action<bool>? _failActionCallBack;
    private Action<bool>? _requireNextAdCallBack;
    private Coroutine? _loadingTimeCoroutine;
    public bool isNeedErrorTip;
    private volatile bool _getRewordBool;
    private volatile bool _failedToLoadBool;
    private volatile bool _failedToShowBool;
    private volatile bool _AdClosedBool;
    private volatile bool _failAndRequireAgain;

    // Reports that must touch main-thread state (the held ad, the routines, the window) wait here for the step.
    private readonly ConcurrentQueue<Action> _mainThread = new();

    public LoadState loadState
    {
        get => _loadState;
        set
        {
            _loadState = value;
            if (value != LoadState.LOADING) StopTimeout();
        }
    }

    public bool TimeoutRunning => _loadingTimeCoroutine != null;

    private string TypeName => GetType().Name;

    protected override void Start() => OnStart();

    public virtual void OnStart()
    {
    }

    public virtual void OnUpdate()
    {
    }

    public void UserChoseToWatchAd(string adType, Action<bool, string>? sussActionCallBack, Action<bool>? failActionCallBack, Action<bool>? requireNextAdCallBack)
    {
        _adType = adType ?? throw new ArgumentNullException(nameof(adType));
        _sussActionCallBack = sussActionCallBack;
        _failActionCallBack = failActionCallBack;
        _requireNextAdCallBack = requireNextAdCallBack;
        isNeedErrorTip = true;
        if (AndroidUtil.IsDebugTest == 1)
        {
            // Debug-test mode: the reward comes at the next step without any ad.
            _getRewordBool = true;
            return;
        }
        if (isAdReady())
        {
            loadToShow = false;
            showRewardAd();
            return;
        }
        if (Offline)
        {
            // Nothing can load offline: the player hears it now, from the rotation, instead of "loading" first.
            EngineConsole.Log(TypeName + " HandleRewardedAdFailedToLoad 明确是网络不可用，不给奖励 ");
            loadToShow = false;
            _adType = "";
            _failActionCallBack?.Invoke(false);
            return;
        }
        loadToShow = true;
        if (loadState != LoadState.LOADING) CreateAndLoadAd(true);
        FlowingTipsScript.Show(Language.Of(ServiceRegistry.Of(gameObject.World)).GetValue(Language.isloadingAdvertisement));
        EngineConsole.Log(TypeName + " Rewarded ad is not ready yet");
        if (_playerWaitCoroutine != null) StopCoroutine(_playerWaitCoroutine);
        _playerWaitCoroutine = StartCoroutine(playerWait());
    }

    /// <summary>
    /// A player who asked is not kept waiting on a network that does not answer: after a few seconds the wait
    /// ends with a line saying so. The load goes on to its own timeout, and a video that comes later waits for
    /// the next press.
    /// </summary>
    private IEnumerator playerWait()
    {
        yield return new WaitForSecondsRealtime(PlayerWaitSeconds);
        _playerWaitCoroutine = null;
        if (!loadToShow) yield break;
        loadToShow = false;
        _adType = "";
        EngineConsole.Log(TypeName + " no rewarded ad came within " + PlayerWaitSeconds + " s; the player stops waiting");
        FlowingTipsScript.Show(LocalizationTables.Get(Offline ? Language.advertisementOffline : Language.advertisementNoAnswer));
    }

    public void setCallBack(Action<bool, string>? sussActionCallBack, Action<bool>? failActionCallBack, Action<bool>? requireNextAdCallBack)
    {
        _sussActionCallBack = sussActionCallBack;
        _failActionCallBack = failActionCallBack;
        _requireNextAdCallBack = requireNextAdCallBack;
    }

    /// <summary>Base part of a load: the subclass calls it first, then starts the network load.</summary>
    public virtual void CreateAndLoadAd(bool needErrorTip)
    {
        EngineConsole.Log(TypeName + " CreateAndLoadRewardedAd");
        isNeedErrorTip = needErrorTip;
        loadState = LoadState.NONE;
        StopTimeout();
        loadState = LoadState.LOADING;
        _loadingTimeCoroutine = StartCoroutine(loadingTime());
    }

    public virtual bool isAdReady() => false;

    /// <summary>Base part of a show; the subclass then shows the network's ad.</summary>
    public virtual void showRewardAd()
    {
        loadToShow = false;
        EngineConsole.Log(TypeName + " 展示广告，showRewardAd");
    }

    public void clearState() => loadState = LoadState.NONE;

    private IEnumerator loadingTime()
    {
        yield return new WaitForSeconds(LoadTimeoutSeconds);
        if (_adType.Length > 0)
        {
            if (Offline)
            {
                EngineConsole.Log("HandleRewardedAdFailedToLoad 明确是网络不可用，不给奖励 ");
                FlowingTipsScript.Show(LocalizationTables.Get(Language.advertisementOffline));
            }
            else if (loadState == LoadState.LOADING)
            {
                EngineConsole.Log(TypeName + " HandleRewardedAd loading timeout !!");
            }
        }
        // This routine is the running timeout: forget it before the state change would stop it.
        _loadingTimeCoroutine = null;
        loadState = LoadState.NONE;
        _failAndRequireAgain = true;
    }

    private void StopTimeout()
    {
        if (_loadingTimeCoroutine == null) return;
        StopCoroutine(_loadingTimeCoroutine);
        _loadingTimeCoroutine = null;
    }

    private static bool Offline => Platform.internetReachability == NetworkReachability.NotReachable;

    /// <summary>Queues <paramref name="work"/> for the next per-frame step (for reports from the network's thread).</summary>
    protected void RunOnMainThread(Action work) => _mainThread.Enqueue(work);

    public virtual void HandleRewardedAdLoaded(string message)
    {
        EngineConsole.Log(TypeName + message);
        loadState = LoadState.LOADSUCC;
        StopTimeout();
        if (loadToShow)
        {
            loadToShow = false;
            showRewardAd();
        }
        else
        {
            SlideOut.Engine.PlatformServices.AdsMediation.OnRewardedAdLoaded();
        }
    }

    public virtual void HandleRewardedAdFailedToLoad(string message)
    {
        EngineConsole.Log(TypeName + " HandleRewardedAdFailedToLoad: " + message);
        _failedToLoadBool = true;
    }

    public virtual void failedtoLoadDone()
    {
        loadState = LoadState.LOADFAIL;
        StopTimeout();
        // Only a player who asked hears of it, once, from the rotation the failure goes to; a preload that fails
        // offline tells nobody.
        if (Offline && loadToShow) EngineConsole.Log(TypeName + " HandleRewardedAdFailedToLoad 明确是网络不可用，不给奖励 ");
        _failAndRequireAgain = true;
    }

    public virtual void HandleRewardedAdOpening(string message) =>
        EngineConsole.Log(TypeName + " HandleRewardedAdOpening event received:" + message);

    public virtual void HandleRewardedAdFailedToShow(string message)
    {
        EngineConsole.Log(TypeName + " HandleRewardedAdFailedToShow event received with message: " + message);
        _failedToShowBool = true;
    }

    public virtual void faileToShowDone()
    {
        FlowingTipsScript.Show(Language.Of(ServiceRegistry.Of(gameObject.World)).GetValue(Language.advertisementOpenFail));
        _failAndRequireAgain = true;
    }

    public void HandleRewardedAdClosed(string message)
    {
        EngineConsole.Log(message);
        _AdClosedBool = true;
    }

    public void HandleUserEarnedReward(string message)
    {
        EngineConsole.Log(message);
        _getRewordBool = true;
    }

    /// <summary>For subclasses whose listeners report the reward or the close directly.</summary>
    protected void SetRewardFlag() => _getRewordBool = true;

    protected void SetClosedFlag() => _AdClosedBool = true;

    private void getReWard()
    {
        var callback = _sussActionCallBack;
        if (callback != null)
        {
            _sussActionCallBack = null;
            callback(true, _adType);
        }
        _adType = "";
    }

    private void AdClosedDone()
    {
        _requireNextAdCallBack?.Invoke(false);
        EngineConsole.Log(TypeName + " HandleRewardedAdClosed event received");
        SlideOut.Engine.PlatformServices.AdsMediation.OnRewardedAdClosed();
    }

    private void failAndRequireAgainDone()
    {
        if (Offline && loadToShow)
        {
            loadToShow = false;
            failActionHandler(false);
        }
        else if (loadToShow)
        {
            loadToShow = false;
            failActionHandler(true);
        }
        else
        {
            _requireNextAdCallBack?.Invoke(true);
        }
    }

    private void failActionHandler(bool reward)
    {
        loadState = LoadState.NONE;
        StopTimeout();
        _failActionCallBack?.Invoke(reward);
    }

    protected override void Update()
    {
        while (_mainThread.TryDequeue(out var work)) work();
        if (_getRewordBool)
        {
            _getRewordBool = false;
            getReWard();
        }
        if (_failedToLoadBool)
        {
            _failedToLoadBool = false;
            failedtoLoadDone();
        }
        if (_failedToShowBool)
        {
            _failedToShowBool = false;
            faileToShowDone();
        }
        if (_AdClosedBool)
        {
            _AdClosedBool = false;
            AdClosedDone();
        }
        if (_failAndRequireAgain)
        {
            _failAndRequireAgain = false;
            failAndRequireAgainDone();
        }
        OnUpdate();
    }
}
