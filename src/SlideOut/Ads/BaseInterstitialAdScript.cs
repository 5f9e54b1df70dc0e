using System.Collections;
using System.Collections.Concurrent;
using SlideOut.Engine;
using SlideOut.Framework;

namespace SlideOut.Ads;

/// <summary>
/// Base of every interstitial source: a load state with a 30-second timeout and the request's callback, called
/// (through a flag the per-frame step reads) once the interstitial is on screen. It shows the player nothing itself.
/// </summary>
public abstract class BaseInterstitialAdScript : Component, IAdWorker
{
    public enum LoadState
    {
        NONE = 0,
        LOADING = 1,
        LOADFAIL = 2,
        LOADSUCC = 3,
    }

    public const float LoadTimeoutSeconds = 30f;

    private Action<bool, string>? _actionCallBack;
    public string _adType = "";
    private volatile bool _getRewordBool;
    private LoadState _loadState;
    private Coroutine? _loadingTimeCoroutine;

    // The network's listener calls run here, on the main thread, at the start of the next step.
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

    private string TypeName => GetType().Name;

    protected override void Start() => OnStart();

    public virtual void OnStart()
    {
    }

    public virtual void OnUpdate()
    {
    }

    public void UserChoseToWatchAd(string adType, Action<bool, string>? actionCallBack, Action<bool>? failActionCallBack, Action<bool>? requireNextAdCallBack)
    {
        _actionCallBack = actionCallBack;
        _adType = adType ?? throw new ArgumentNullException(nameof(adType));
        if (AndroidUtil.IsDebugTest == 1)
        {
            _getRewordBool = true;
            return;
        }
        if (isAdReady())
        {
            showAd();
        }
        else
        {
            CreateAndLoadAd(false);
            EngineConsole.Log("InterstitialAd ad is not ready yet");
        }
    }

    /// <summary>An interstitial source keeps no standing callbacks.</summary>
    public void setCallBack(Action<bool, string>? actionCallBack, Action<bool>? failActionCallBack, Action<bool>? requireNextAdCallBack)
    {
    }

    public virtual void CreateAndLoadAd(bool needErrorTip)
    {
        loadState = LoadState.NONE;
        StopTimeout();
        loadState = LoadState.LOADING;
        _loadingTimeCoroutine = StartCoroutine(loadingTime());
    }

    public virtual bool isAdReady() => false;

    public virtual void showAd() => EngineConsole.Log(TypeName + " 展示广告，showAd");

    /// <summary>The subclass reports the interstitial on screen.</summary>
    public void adSussOpenCallBack()
    {
        EngineConsole.Log("HandleInterstitial-->adSussOpenCallBack");
        _getRewordBool = true;
    }

    public void getReWard()
    {
        var callback = _actionCallBack;
        _actionCallBack = null;
        callback?.Invoke(true, _adType);
    }

    public void clearState() => loadState = LoadState.NONE;

    public bool TimeoutRunning => _loadingTimeCoroutine != null;

    public IEnumerator loadingTime()
    {
        yield return new WaitForSeconds(LoadTimeoutSeconds);
        _loadingTimeCoroutine = null;
        loadState = LoadState.NONE;
    }

    protected void StopTimeout()
    {
        if (_loadingTimeCoroutine == null) return;
        StopCoroutine(_loadingTimeCoroutine);
        _loadingTimeCoroutine = null;
    }

    /// <summary>Queues <paramref name="work"/> for the next per-frame step (for reports from the network's thread).</summary>
    protected void RunOnMainThread(Action work) => _mainThread.Enqueue(work);

    protected override void Update()
    {
        while (_mainThread.TryDequeue(out var work)) work();
        if (_getRewordBool)
        {
            _getRewordBool = false;
            getReWard();
        }
        OnUpdate();
    }
}
