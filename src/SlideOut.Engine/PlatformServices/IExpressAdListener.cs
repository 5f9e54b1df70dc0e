namespace SlideOut.Engine.PlatformServices;

/// <summary>Hears how an express (interstitial or banner) load ends; called on the ad network's thread.</summary>
public interface IExpressAdListener
{
    void OnError(int code, string message);

    void OnExpressAdLoad(IReadOnlyList<ExpressAd> ads);
}
