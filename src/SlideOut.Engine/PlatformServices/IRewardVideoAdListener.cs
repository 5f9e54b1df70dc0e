namespace SlideOut.Engine.PlatformServices;

/// <summary>Hears how a rewarded video load ends; called on the ad network's thread.</summary>
public interface IRewardVideoAdListener
{
    void OnError(int code, string message);

    void OnRewardVideoAdLoad(RewardVideoAd ad);

    void OnExpressRewardVideoAdLoad(RewardVideoAd ad);

    void OnRewardVideoCached();
}
