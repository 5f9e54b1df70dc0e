namespace SlideOut.Engine.PlatformServices;

/// <summary>Hears what happens to an express ad on show; called on the ad network's thread.</summary>
public interface IExpressAdInteractionListener
{
    void OnAdClicked(ExpressAd ad);

    void OnAdShow(ExpressAd ad);

    void OnAdViewRenderError(ExpressAd ad, int code, string message);

    void OnAdViewRenderSucc(ExpressAd ad, float width, float height);

    void OnAdClose(ExpressAd ad);
}
