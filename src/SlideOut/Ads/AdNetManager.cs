using SlideOut.Engine;
using SlideOut.Engine.PlatformServices;

namespace SlideOut.Ads;

/// <summary>Holds the ad network's loader that all three ad sources share.</summary>
public sealed class AdNetManager
{
    private AdNative? _adNative;

    public static AdNetManager getInstance() => Of(ServiceRegistry.Current);

    /// <summary>The holder of the world whose services are <paramref name="services"/>; made on first use.</summary>
    public static AdNetManager Of(ServiceRegistry services)
    {
        ArgumentNullException.ThrowIfNull(services);
        return services.Find<AdNetManager>() ?? services.Set(new AdNetManager());
    }

    /// <summary>The network's loader, made by the network on first use and kept.</summary>
    public AdNative adNative => _adNative ??= AdNetwork.Shared.CreateAdNative();

    /// <summary>Forgets the loader (the network was restarted for a new scene).</summary>
}
