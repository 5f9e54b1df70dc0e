namespace SlideOut.Engine.PlatformServices;

/// <summary>What an ad network load brings.</summary>
public enum AdKind
{
    RewardVideo,
    ExpressInterstitial,
    ExpressBanner,
}
