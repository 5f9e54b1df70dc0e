namespace SlideOut.Engine.PlatformServices;

/// <summary>
/// Puts the demo network's ads in the window. The game supplies it; every call comes on the main thread, and the
/// presenter reports what the player does through the ad's Report… operations.
/// </summary>
public interface IAdPresenter
{
    void ShowRewardVideo(RewardVideoAd ad);

    void ShowInterstitial(ExpressAd ad);

    void ShowBanner(ExpressAd ad);

    /// <summary>The ad was destroyed: take it off the window if it is there.</summary>
    void Remove(ExpressAd ad);
}
