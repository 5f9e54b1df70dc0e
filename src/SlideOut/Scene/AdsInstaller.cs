using System.Globalization;
using SlideOut.Ads;
using SlideOut.Engine;
using SlideOut.Engine.PlatformServices;
using SlideOut.Framework;

namespace SlideOut.Scene;

/// <summary>
/// The advertising side: the demo ad network with the fill the options ask for, the house ads' views, the three
/// ad sources, the mediation façade with the app's adapter, the start-up component that makes the ad managers,
/// and the boosters' and ads' statistics.
/// </summary>
public sealed class AdsInstaller : ISceneInstaller
{
    public void Install(SceneContext context)
    {
        var network = AdNetwork.Restart();
        var mode = context.Options.Ads;
        network.LatencyMs = context.Options.AdLatencyMs;
        network.Fill = mode switch
        {
            SceneOptions.AdsNoFill => AdFill.NoFill,
            SceneOptions.AdsSilent => AdFill.Silent,
            SceneOptions.AdsOffline => AdFill.Offline,
            _ => AdFill.Ok,
        };
        // The desktop's ads are the demo network's, so the host plays them instead of granting rewards without any.
        if (AndroidUtil.Host is DesktopAndroidHost host) host.IsDebugTest = 0;

        var presenter = DemoAdsBuilder.Build(context);
        network.Presenter = presenter;
        context.Services.Set(presenter);
        context.Stats.AddFrames("ad", () => presenter.FullWindowUp);

        var sources = new GameObject("AdSources");
        sources.transform.SetParent(context.Root.transform, false);
        sources.AddComponent<AdNetRewardAdScript>().AndroidRewardCodeId = network.RewardSlotId;
        sources.AddComponent<AdNetInterstitialAdScript>().AndroidInterstitalCodeId = network.InterstitialSlotId;
        sources.AddComponent<AdNetBannerAdScript>().AndroidBannerCodeId = network.BannerSlotId;

        var mediation = new GameObject("AdsMediation");
        mediation.transform.SetParent(context.Root.transform, false);
        AdsMediation.SetAdapter(mediation.AddComponent<CustomAdManager>(), adsEnabled: mode != SceneOptions.AdsOff);
        sources.AddComponent<AdInitAndCache>();

        var inv = CultureInfo.InvariantCulture;
        var boosters = context.Boosters;
        context.Stats.Add("hints", () => boosters.hintNumber.ToString(inv));
        context.Stats.Add("ad_banner", () => presenter.BannerShown ? "shown" : "hidden");
        context.Stats.Add("ads_shown_rewarded", () => presenter.RewardedShown.ToString(inv));
        context.Stats.Add("ads_shown_interstitial", () => presenter.InterstitialsShown.ToString(inv));
        context.Stats.Add("ad_on_screen", () => presenter.ShowingReward != null ? "rewarded" : presenter.ShowingInterstitial != null ? "interstitial" : "none");
    }
}
