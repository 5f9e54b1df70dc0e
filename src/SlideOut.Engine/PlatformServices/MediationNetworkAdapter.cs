namespace SlideOut.Engine.PlatformServices;

/// <summary>
/// Base of the app's own network adapter for <see cref="AdsMediation"/>: the façade invokes these operations by
/// name. It sits on the façade's scene object, so routines the adapter's side starts live as long as the façade.
/// </summary>
public abstract class MediationNetworkAdapter : Component
{
    public virtual void InitializeAdNetwork()
    {
    }

    public virtual void StartLoadingAds()
    {
    }

    public virtual void RequestBannerAds()
    {
    }

    public virtual void RequestInterstitial()
    {
    }

    public virtual void RequestRewarded()
    {
    }

    public virtual void ShowBanner()
    {
    }

    public virtual void HideBanner()
    {
    }

    public virtual bool IsInterstitialAvailable() => false;

    public virtual void ShowInterstitial()
    {
    }

    public virtual bool IsRewardedAvailable() => false;

    public virtual void ShowRewarded()
    {
    }
}
