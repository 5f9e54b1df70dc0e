/*
 * Turns each load request into one answer posted to the network's thread, or into silence. The
 * public load methods check their arguments on the caller's thread, then hand the expected slot id
 * and two callbacks to a shared routine that counts the load and picks its outcome. Ad objects are
 * built only when a successful answer runs, so failed loads use up no creative numbers.
 */
namespace SlideOut.Engine.PlatformServices;

/// <summary>The ad network's loader: loads rewarded videos, express interstitials and express banners for slots.</summary>
public sealed class AdNative
{
    private readonly AdNetwork _network;

    internal AdNative(AdNetwork network) => _network = network;

    public void LoadRewardVideoAd(AdSlot slot, IRewardVideoAdListener listener)
    {
        ArgumentNullException.ThrowIfNull(slot);
        ArgumentNullException.ThrowIfNull(listener);
        Answer(slot, _network.RewardSlotId, AdKind.RewardVideo, listener.OnError, () =>
        {
            // Both listener calls run within one posted call, so no other posted listener call
            // comes between the load and the cached notice.
            var ad = new RewardVideoAd(_network, slot, _network.NextCreative());
            listener.OnRewardVideoAdLoad(ad);
            listener.OnRewardVideoCached();
        });
    }

    public void LoadExpressInterstitialAd(AdSlot slot, IExpressAdListener listener)
    {
        ArgumentNullException.ThrowIfNull(slot);
        ArgumentNullException.ThrowIfNull(listener);
        Answer(slot, _network.InterstitialSlotId, AdKind.ExpressInterstitial, listener.OnError,
            () => listener.OnExpressAdLoad(Ads(slot, AdKind.ExpressInterstitial)));
    }

    public void LoadExpressBannerAd(AdSlot slot, IExpressAdListener listener)
    {
        ArgumentNullException.ThrowIfNull(slot);
        ArgumentNullException.ThrowIfNull(listener);
        Answer(slot, _network.BannerSlotId, AdKind.ExpressBanner, listener.OnError,
            () => listener.OnExpressAdLoad(Ads(slot, AdKind.ExpressBanner)));
    }

    private ExpressAd[] Ads(AdSlot slot, AdKind kind)
    {
        // The slot's builder refuses counts below 1, so the listener gets at least one ad. Each
        // takes its own creative number: a count of 3 with the counter at 5 gives 5, 6 and 7.
        var ads = new ExpressAd[slot.AdCount];
        for (int i = 0; i < ads.Length; i++) ads[i] = new ExpressAd(_network, slot, kind, _network.NextCreative());
        return ads;
    }

    // The fill is read when the load starts, as a real network decides on the request it receives.
    private void Answer(AdSlot slot, string expectedSlot, AdKind kind, Action<int, string> error, Action loaded)
    {
        // Counted before any outcome is chosen, so silent loads are included and this total can
        // exceed loaded plus failed.
        Interlocked.Increment(ref _network.LoadsStarted);
        Interlocked.Increment(ref kind == AdKind.RewardVideo ? ref _network.RewardLoads
            : ref kind == AdKind.ExpressBanner ? ref _network.BannerLoads : ref _network.InterstitialLoads);
        var fill = _network.Fill;
        int latency = _network.LatencyMs;
        if (fill == AdFill.Silent) return;
        // Tested before the no-fill case, so an unreachable internet reports the network error
        // even when the fill is NoFill.
        if (!_network.Online)
        {
            Fail(error, AdNetwork.NetworkErrorCode, "network unavailable", latency);
            return;
        }
        if (fill == AdFill.NoFill)
        {
            Fail(error, AdNetwork.NoFillCode, "no ad to show for slot " + slot.CodeId, latency);
            return;
        }
        if (slot.CodeId != expectedSlot)
        {
            Fail(error, AdNetwork.NoFillCode, "slot '" + slot.CodeId + "' is not a " + kind + " slot of this app", latency);
            return;
        }
        _network.Post(() =>
        {
            // Raised before the listener runs, so the listener already sees it counted. It counts
            // loads, not ads: a load bringing 3 ads adds 1.
            Interlocked.Increment(ref _network.AdsLoaded);
            loaded();
        }, latency);
    }

    private void Fail(Action<int, string> error, int code, string message, int latency) =>
        _network.Post(() =>
        {
            Interlocked.Increment(ref _network.LoadsFailed);
            error(code, message);
        }, latency);
}
