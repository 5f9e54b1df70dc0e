/*
 * Picks which interstitial source shows the next ad and passes the result back to the requester.
 * The first lookup through a service registry builds the rotation, and construction already starts
 * loading the sources that are not ready. A request starts at the current index, walks on to a
 * ready source and hands it sussToReward, which counts the ad and calls the requester's callback.
 */
using SlideOut.Engine;

namespace SlideOut.Ads;

/// <summary>The rotation over interstitial sources; reached through the façade's adapter.</summary>
public sealed class InterialAdManagement
{
    private readonly List<IAdWorker> _adWorksList = new();
    private int _currentWorkerIndex;
    private Action<bool>? _currentSussCallBack;
    private IAdWorker? _CurrentWorker;
    private string _currentAdType;
    private readonly Action<bool, string> _sussToReward;

    public static InterialAdManagement getInstance => Of(ServiceRegistry.Current);

    /// <summary>The rotation of the world whose services are <paramref name="services"/>; made on first use over its interstitial source.</summary>
    public static InterialAdManagement Of(ServiceRegistry services)
    {
        ArgumentNullException.ThrowIfNull(services);
        return services.Find<InterialAdManagement>() ?? services.Set(new InterialAdManagement(new IAdWorker[]
        {
            services.Find<AdNetInterstitialAdScript>() ?? throw new InvalidOperationException("the scene has no interstitial source (AdNetInterstitialAdScript)"),
        }));
    }

    internal InterialAdManagement(IReadOnlyList<IAdWorker> workers)
    {
        // At least one source is required because the index arithmetic divides by the source
        // count.
        if (workers.Count == 0) throw new ArgumentException("an interstitial rotation needs at least one source", nameof(workers));
        _currentAdType = "";
        _sussToReward = sussToReward;
        _adWorksList.AddRange(workers);
        requireAds();
    }

    /// <summary>
    /// Looks the rotation up without going through Of, so asking does not create one and start
    /// loads.
    /// </summary>
    internal static bool Exists => ServiceRegistry.InCurrent<InterialAdManagement>() != null;

    public int CurrentWorkerIndex => _currentWorkerIndex;

    public string CurrentAdType => _currentAdType;

    /// <summary>Interstitials that reached the screen since start.</summary>
    public int Shown { get; private set; }

    public void requireAds()
    {
        foreach (var worker in _adWorksList)
            if (!worker.isAdReady()) worker.CreateAndLoadAd(false);
    }

    public bool isInterstitialAvailable()
    {
        foreach (var worker in _adWorksList)
            if (worker.isAdReady()) return true;
        // With nothing ready, the query itself starts loads, so a later call may succeed.
        requireAds();
        return false;
    }

    public void UserChoseToWatchAd(string adType, Action<bool>? successActionCallBack)
    {
        _currentAdType = adType ?? throw new ArgumentNullException(nameof(adType));
        requireAds();
        _currentSussCallBack = successActionCallBack;
        int n = _adWorksList.Count;
        // The index is left one past the last source used, so it is wrapped here: with 2 sources,
        // 2 becomes 0. The second modulo keeps a negative value in range.
        _currentWorkerIndex = ((_currentWorkerIndex % n) + n) % n;
        EngineConsole.Log("adtest-Interial->_currentWorkerIndex_2:" + _currentWorkerIndex);
        _CurrentWorker = _adWorksList[_currentWorkerIndex];
        // At most n steps, so the search ends back at its starting source when none is ready.
        for (int steps = 0; !_CurrentWorker.isAdReady() && steps < n; steps++)
        {
            _currentWorkerIndex = (_currentWorkerIndex + 1) % n;
            _CurrentWorker = _adWorksList[_currentWorkerIndex];
        }
        if (_CurrentWorker.isAdReady()) _CurrentWorker.UserChoseToWatchAd(adType, _sussToReward, null, null);
        _currentWorkerIndex++;
    }

    public void sussToReward(bool getWard, string adtype)
    {
        EngineConsole.Log("adtest->sussToReward");
        _CurrentWorker = null;
        // Runs when the source reports back, not when the request is made.
        if (getWard) Shown++;
        _currentSussCallBack?.Invoke(getWard);
    }
}
