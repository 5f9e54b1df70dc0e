using SlideOut.Engine;

namespace SlideOut.Ads;

/// <summary>Creates the three ad managers when it starts, which starts their first loads.</summary>
public class AdInitAndCache : Component
{
    protected override void Start()
    {
        var services = ServiceRegistry.Of(gameObject.World);
        _ = AdManagement.Of(services);
        _ = InterialAdManagement.Of(services);
        _ = BannerAdAdManagement.Of(services);
    }
}
