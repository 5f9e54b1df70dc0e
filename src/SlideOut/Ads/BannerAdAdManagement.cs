using System.Collections;
using SlideOut.Engine;
using SlideOut.Engine.PlatformServices;

namespace SlideOut.Ads;

/// <summary>The rotation over banner sources, with a refresh that replaces the banner every 180 seconds.</summary>
public sealed class BannerAdAdManagement
{
    public const float RefreshSeconds = 180f;

    private readonly List<BaseBannerAdScript> _baseBannerAdScriptList = new();
    private int _currentWorkerIndex;
    private BaseBannerAdScript? _CurrentWorker;

    public static BannerAdAdManagement getInstance => Of(ServiceRegistry.Current);

    /// <summary>The rotation of the world whose services are <paramref name="services"/>; made on first use over its banner source.</summary>
    public static BannerAdAdManagement Of(ServiceRegistry services)
    {
        ArgumentNullException.ThrowIfNull(services);
        return services.Find<BannerAdAdManagement>() ?? services.Set(new BannerAdAdManagement(
            new BaseBannerAdScript[] { services.Find<AdNetBannerAdScript>() ?? throw new InvalidOperationException("the scene has no banner source (AdNetBannerAdScript)") },
            AdsMediation.Adapter ?? throw new InvalidOperationException("the ads mediation façade has no scene object to run the banner refresh on")));
    }

    /// <summary>A rotation over <paramref name="sources"/> whose refresh runs on <paramref name="routineOwner"/> (the façade's object).</summary>
    internal BannerAdAdManagement(IReadOnlyList<BaseBannerAdScript> sources, Component routineOwner)
    {
        if (sources.Count == 0) throw new ArgumentException("a banner rotation needs at least one source", nameof(sources));
        _baseBannerAdScriptList.AddRange(sources);
        routineOwner.StartCoroutine(refreshBanner());
    }

    internal static bool Exists => ServiceRegistry.InCurrent<BannerAdAdManagement>() != null;

    public BaseBannerAdScript? CurrentWorker => _CurrentWorker;

    /// <summary>Banner shows asked of the sources since start (the refresh's included).</summary>
    public int ShowRequests { get; private set; }

    public IEnumerator refreshBanner()
    {
        while (true)
        {
            yield return new WaitForSeconds(RefreshSeconds);
            // The refresh is the managers' own, not a request through the façade, so it honours the façade's
            // switch itself: with ads off no banner ever comes.
            if (AdsMediation.AdsEnabled) showBanner();
        }
    }

    public void showBanner()
    {
        int n = _baseBannerAdScriptList.Count;
        _currentWorkerIndex = ((_currentWorkerIndex % n) + n) % n;
        EngineConsole.Log("adtest-banner->_currentWorkerIndex_2:" + _currentWorkerIndex);
        _CurrentWorker = _baseBannerAdScriptList[_currentWorkerIndex];
        ShowRequests++;
        _CurrentWorker.showBanner();
        _currentWorkerIndex++;
    }

    public void hideBanner()
    {
        foreach (var source in _baseBannerAdScriptList) source.hideBanner();
    }
}
