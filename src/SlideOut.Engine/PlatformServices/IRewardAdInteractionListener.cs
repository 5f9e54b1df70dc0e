namespace SlideOut.Engine.PlatformServices;

/// <summary>Hears what happens to a rewarded video on show; called on the ad network's thread.</summary>
public interface IRewardAdInteractionListener
{
    void OnAdShow();

    void OnAdVideoBarClick();

    void OnAdClose();

    void OnVideoComplete();

    void OnRewardVerify(bool rewardVerify, int rewardAmount, string rewardName);

    void OnVideoError();
}
