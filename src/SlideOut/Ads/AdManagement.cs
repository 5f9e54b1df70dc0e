using SlideOut.Engine;
using SlideOut.Engine.Localization;
using SlideOut.Services.Languages;
using SlideOut.Services.Toasts;

namespace SlideOut.Ads;

/// <summary>
/// The rotation over rewarded-ad sources: picks the next source in turn, tries another when a load fails, keeps
/// the next ad preloading and passes the outcome back to whoever asked. Every call comes on the main thread.
/// </summary>
public sealed class AdManagement
{
    private readonly List<IAdWorker> _adWorksList = new();
    public readonly int MAX_TRY;
    private int _currentWorkerIndex;
    private string _currentADType = "";
    private Action<bool, string>? _currentSussCallBack;
    private int _tryTime;
    private IAdWorker? _CurrentWorker;
    private int requireNextFailCount;

    private readonly Action<bool, string> _sussToReward;
    private readonly Action<bool> _failToLoad;
    private readonly Action<bool> _requireNext;

    /// <summary>The current world's rotation; made on first use over the scene's rewarded-video source.</summary>
    public static AdManagement getInstance => Of(ServiceRegistry.Current);

    /// <summary>The rotation of the world whose services are <paramref name="services"/>; made on first use over its rewarded-video source.</summary>
    public static AdManagement Of(ServiceRegistry services)
    {
        ArgumentNullException.ThrowIfNull(services);
        return services.Find<AdManagement>() ?? services.Set(new AdManagement(new IAdWorker[]
        {
            services.Find<AdNetRewardAdScript>() ?? throw new InvalidOperationException("the scene has no rewarded-video source (AdNetRewardAdScript)"),
        }));
    }

    /// <summary>A rotation over <paramref name="workers"/>, in order; the first one starts preloading.</summary>
    internal AdManagement(IReadOnlyList<IAdWorker> workers)
    {
        if (workers.Count == 0) throw new ArgumentException("a rewarded-ad rotation needs at least one source", nameof(workers));
        MAX_TRY = 3;
        _sussToReward = sussToReward;
        _failToLoad = failToLoadCallBack;
        _requireNext = requireNextAdCallBack;
        _adWorksList.AddRange(workers);
        foreach (var worker in _adWorksList) worker.setCallBack(_sussToReward, _failToLoad, _requireNext);
        _adWorksList[0].CreateAndLoadAd(false);
    }

    internal static bool Exists => ServiceRegistry.InCurrent<AdManagement>() != null;

    public IReadOnlyList<IAdWorker> Workers => _adWorksList;

    /// <summary>The source serving the request under way, or null.</summary>
    public IAdWorker? CurrentWorker => _CurrentWorker;

    public int RequireNextFailCount => requireNextFailCount;

    /// <summary>Rewards passed on to requesters since start.</summary>
    public int RewardsGranted { get; private set; }

    /// <summary>A player asked for a rewarded ad for <paramref name="adType"/>; <paramref name="successActionCallBack"/> hears the reward.</summary>
    public void UserChoseToWatchAd(string adType, Action<bool, string>? successActionCallBack)
    {
        ArgumentNullException.ThrowIfNull(adType);
        _currentADType = adType;
        _currentSussCallBack = successActionCallBack;
        if (_CurrentWorker != null)
        {
            _CurrentWorker.UserChoseToWatchAd(adType, _sussToReward, _failToLoad, _requireNext);
            return;
        }
        EngineConsole.Log("adtest->_currentWorkerIndex_1:" + _currentWorkerIndex);
        _currentWorkerIndex = Wrap(_currentWorkerIndex);
        EngineConsole.Log("adtest->_currentWorkerIndex_2:" + _currentWorkerIndex);
        _CurrentWorker = _adWorksList[_currentWorkerIndex];
        _currentWorkerIndex++;
        _CurrentWorker.UserChoseToWatchAd(adType, _sussToReward, _failToLoad, _requireNext);
    }

    public bool isRewardedAvailable()
    {
        _currentWorkerIndex = Wrap(_currentWorkerIndex);
        bool ready = _adWorksList[_currentWorkerIndex].isAdReady();
        if (!ready) requireNextAdCallBack(false);
        return ready;
    }

    /// <summary>A source asks for the next ad to be preloaded; <paramref name="isFailed"/> says its last load failed.</summary>
    public void requireNextAdCallBack(bool isFailed)
    {
        _CurrentWorker = null;
        if (isFailed)
        {
            requireNextFailCount++;
            _currentWorkerIndex++;
        }
        else
        {
            requireNextFailCount = 0;
        }
        if (requireNextFailCount > _adWorksList.Count)
        {
            // The chain stops here until the next request or availability check.
            requireNextFailCount = 0;
            return;
        }
        _currentWorkerIndex = Wrap(_currentWorkerIndex);
        EngineConsole.Log("adtest->requireNextAdCallBack:" + _currentWorkerIndex);
        _adWorksList[_currentWorkerIndex].CreateAndLoadAd(false);
    }

    public void sussToReward(bool getWard, string adType)
    {
        EngineConsole.Log("adtest->sussToReward");
        _CurrentWorker = null;
        _tryTime = 0;
        if (_currentSussCallBack != null)
        {
            RewardsGranted++;
            _currentSussCallBack(getWard, adType);
        }
    }

    public void failToLoadCallBack(bool getWard)
    {
        _CurrentWorker = null;
        if (!getWard)
        {
            // No other source is worth trying; offline, the player is told that the network is off.
            _tryTime = 0;
            FlowingTipsScript.Show(LocalizationTables.Get(Platform.internetReachability == NetworkReachability.NotReachable
                ? Language.advertisementOffline
                : Language.advertisementLoadFail));
            return;
        }
        _tryTime++;
        EngineConsole.Log("adtest->failToLoadCallBack-_tryTime:" + _tryTime);
        if (_tryTime < _adWorksList.Count && _tryTime < MAX_TRY)
        {
            UserChoseToWatchAd(_currentADType, _currentSussCallBack);
            return;
        }
        _tryTime = 0;
        FlowingTipsScript.Show(LocalizationTables.Get(Language.advertisementLoadFail));
    }

    private int Wrap(int index) => ((index % _adWorksList.Count) + _adWorksList.Count) % _adWorksList.Count;
}
