using SlideOut.Engine.PlatformServices;

namespace SlideOut.Ads;

/// <summary>The app's network adapter for the mediation façade: every operation maps onto the three ad managers.</summary>
public class CustomAdManager : MediationNetworkAdapter
{
    public override void InitializeAdNetwork()
    {
    }

    public override void StartLoadingAds() => RequestBannerAds();

    public override void RequestBannerAds() => BannerAdAdManagement.getInstance.showBanner();

    public override void RequestInterstitial()
    {
    }

    public override void RequestRewarded()
    {
    }

    public override void ShowBanner() => BannerAdAdManagement.getInstance.showBanner();

    public override void HideBanner() => BannerAdAdManagement.getInstance.hideBanner();

    public override bool IsInterstitialAvailable() => InterialAdManagement.getInstance.isInterstitialAvailable();

    public override void ShowInterstitial() => InterialAdManagement.getInstance.UserChoseToWatchAd("ShowInterstitial", OnInterstitialDismissedEvent);

    public override bool IsRewardedAvailable() => AdManagement.getInstance.isRewardedAvailable();

    public override void ShowRewarded() => AdManagement.getInstance.UserChoseToWatchAd("ShowRewarded", OnRewardedAdReceivedRewardEvent);

    public void OnInterstitialDismissedEvent(bool closed) => AdsMediation.OnInterstitialDismissed();

    public void OnRewardedAdReceivedRewardEvent(bool suss, string adtype) => AdsMediation.OnRewardedAdReceivedReward();
}
