using SlideOut.Engine;
using SlideOut.Engine.PlatformServices;

namespace SlideOut.Ads;

/// <summary>The app's network adapter for the mediation façade: every operation maps onto the three ad managers.</summary>
public class CustomAdManager : MediationNetworkAdapter
{
    // The façade may be asked from anywhere; the managers are those of the world this adapter belongs to.
    private ServiceRegistry Services => ServiceRegistry.Of(gameObject.World);

    public override void InitializeAdNetwork()
    {
    }

    public override void StartLoadingAds() => RequestBannerAds();

    public override void RequestBannerAds() => BannerAdAdManagement.Of(Services).showBanner();

    public override void RequestInterstitial()
    {
    }

    public override void RequestRewarded()
    {
    }

    public override void ShowBanner() => BannerAdAdManagement.Of(Services).showBanner();

    public override void HideBanner() => BannerAdAdManagement.Of(Services).hideBanner();

    public override bool IsInterstitialAvailable() => InterialAdManagement.Of(Services).isInterstitialAvailable();

    public override void ShowInterstitial() => InterialAdManagement.Of(Services).UserChoseToWatchAd("ShowInterstitial", OnInterstitialDismissedEvent);

    public override bool IsRewardedAvailable() => AdManagement.Of(Services).isRewardedAvailable();

    public override void ShowRewarded() => AdManagement.Of(Services).UserChoseToWatchAd("ShowRewarded", OnRewardedAdReceivedRewardEvent);

    public void OnInterstitialDismissedEvent(bool closed) => AdsMediation.OnInterstitialDismissed();

    public void OnRewardedAdReceivedRewardEvent(bool suss, string adtype) => AdsMediation.OnRewardedAdReceivedReward();
}
