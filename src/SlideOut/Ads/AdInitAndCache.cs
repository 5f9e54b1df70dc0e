using SlideOut.Engine;

namespace SlideOut.Ads;

/// <summary>Creates the three ad managers when it starts, which starts their first loads.</summary>
public class AdInitAndCache : Component
{
    protected override void Start()
    {
        _ = AdManagement.getInstance;
        _ = InterialAdManagement.getInstance;
        _ = BannerAdAdManagement.getInstance;
    }
}
