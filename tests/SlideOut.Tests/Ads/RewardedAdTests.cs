/*
 * Follows rewarded ads from the player's request to the reward, through AdManagement and the
 * AdsMediation facade. AdsRig supplies a scene, a network whose Fill decides how loads answer, and
 * a presenter that shows the video. A preload starts with the rig, so tests note RewardLoads first
 * and compare differences. Scene time moves only as the tests advance the host, and Settle lets
 * pending network reports take effect. Rewards are counted in static fields, so tests that read
 * them call Reset first.
 */
using SlideOut.Ads;
using SlideOut.Engine;
using SlideOut.Engine.Localization;
using SlideOut.Engine.PlatformServices;
using SlideOut.Framework;
using SlideOut.Scene;
using SlideOut.Services.Languages;
using SlideOut.Services.Toasts;

namespace SlideOut.Tests.Ads;

public class RewardedAdTests
{
    /// <summary>
    /// Static fields outlive the test instance that xUnit makes for each test, so a count left by
    /// one test would leak into the next.
    /// </summary>
    private static int _rewards;
    private static string _lastType = "";

    /// <summary>
    /// Counts the call whatever ok says, so a zero count means that the callback did not run at
    /// all, not even to report a failure.
    /// </summary>
    private static void Count(bool ok, string type)
    {
        _rewards++;
        _lastType = type;
    }

    private static void Reset() => (_rewards, _lastType) = (0, "");

    [Fact]
    public void A_request_with_no_ad_loaded_shows_the_waiting_toast_then_the_ad_once_it_loads()
    {
        Reset();
        using var rig = new AdsRig(SceneOptions.AdsSilent);
        var ads = AdManagement.getInstance;
        ads.UserChoseToWatchAd("HINT", Count);
        Assert.Equal(Language.isloadingAdvertisement, FlowingTipsScript.Current);
        Assert.Null(rig.Presenter.ShowingReward);

        // The network comes back: the next load answers, and the waiting player sees the ad at once.
        rig.Network.Fill = AdFill.Ok;
        // Half a second past the timeout, the silent load has settled as failed and the load that
        // follows it runs with the new Fill.
        rig.Scene.Host.Advance(BaseRewardAdScript.LoadTimeoutSeconds + 0.5f);
        // The first request stopped waiting when the player was told that no answer came, well
        // before the timeout, so the ad has to be asked for again.
        ads.UserChoseToWatchAd("HINT", Count);
        rig.Settle();
        Assert.NotNull(rig.Presenter.ShowingReward);
        rig.WatchRewardedToTheEnd();
        Assert.Equal(1, _rewards);
        Assert.Equal("HINT", _lastType);
    }

    [Fact]
    public void A_second_request_while_one_is_with_its_source_goes_to_the_same_source_without_a_second_load()
    {
        Reset();
        using var rig = new AdsRig(SceneOptions.AdsSilent);
        var ads = AdManagement.getInstance;
        int loads = rig.Network.RewardLoads;
        // This callback throws if anything reports to it. The second request brings its own type
        // and callback while the same worker and load stay in use.
        ads.UserChoseToWatchAd("HINT", (_, _) => throw new InvalidOperationException("the first callback was replaced"));
        var first = ads.CurrentWorker;
        ads.UserChoseToWatchAd("dailyBounus", Count);
        Assert.Same(first, ads.CurrentWorker);
        Assert.Equal(loads, rig.Network.RewardLoads);
        // The type of the latest request is the one kept, so a reward from the shared load would
        // go to "dailyBounus".
        Assert.Equal("dailyBounus", rig.Reward._adType);
    }

    [Fact]
    public void A_silent_load_settles_as_a_failure_after_30_seconds()
    {
        Reset();
        using var rig = new AdsRig(SceneOptions.AdsSilent);
        int loads = rig.Network.RewardLoads;
        AdManagement.getInstance.UserChoseToWatchAd("HINT", Count);
        Assert.Equal(BaseRewardAdScript.LoadState.LOADING, rig.Reward.loadState);
        // The two steps stand on either side of the limit: at 29.5 seconds the load is still open,
        // and one second later it has settled.
        rig.Scene.Host.Advance(29.5f);
        Assert.Equal(BaseRewardAdScript.LoadState.LOADING, rig.Reward.loadState);
        rig.Scene.Host.Advance(1f);
        // Settled as a failed preload (the player was told long before): the next load starts.
        Assert.Equal(loads + 1, rig.Network.RewardLoads);
        // No worker is left holding the request, and the untouched counter shows that a timeout
        // does not call the reward callback.
        Assert.Null(AdManagement.getInstance.CurrentWorker);
        Assert.Equal(0, _rewards);
    }

    [Fact]
    public void A_silent_preload_with_nobody_waiting_asks_for_another_preload()
    {
        using var rig = new AdsRig(SceneOptions.AdsSilent);
        int loads = rig.Network.RewardLoads;
        // Nobody has asked for an ad here, so the timeout counts as a first failed preload, which
        // is allowed one retry. The state is LOADING again because that retry is already out.
        rig.Scene.Host.Advance(BaseRewardAdScript.LoadTimeoutSeconds + 0.5f);
        Assert.Equal(loads + 1, rig.Network.RewardLoads);
        Assert.Equal(BaseRewardAdScript.LoadState.LOADING, rig.Reward.loadState);
    }

    [Fact]
    public void Two_failed_preloads_in_a_row_stop_the_chain_until_the_next_request()
    {
        Reset();
        using var rig = new AdsRig(SceneOptions.AdsNoFill);
        // The first preload and its one retry.
        int rewardLoads() => rig.Network.RewardLoads;
        Assert.Equal(2, rewardLoads());
        // Time alone must not start another load: after five seconds the count is still two and
        // the state stays LOADFAIL.
        rig.Scene.Host.Advance(5f);
        rig.Settle();
        Assert.Equal(2, rewardLoads());
        Assert.Equal(BaseRewardAdScript.LoadState.LOADFAIL, rig.Reward.loadState);

        // A request starts the third load although the chain has stopped. It fails too, but now a
        // player is waiting, so the failure is shown as a toast, and no further load follows.
        AdManagement.getInstance.UserChoseToWatchAd("HINT", Count);
        rig.Settle();
        Assert.Equal(3, rewardLoads());
        Assert.Equal(LocalizationTables.Get(Language.advertisementLoadFail), FlowingTipsScript.Current);
        Assert.Equal(0, _rewards);
    }

    [Fact]
    public void Two_reward_reports_for_one_show_grant_one_reward()
    {
        Reset();
        using var rig = new AdsRig();
        Assert.True(rig.Reward.isAdReady());
        AdManagement.getInstance.UserChoseToWatchAd("HINT", Count);
        // The ad is held in a local so that it can report again after the first report has been
        // dealt with.
        var ad = rig.Presenter.ShowingReward!;
        // The network reports the completed video and the verified reward: two reports, one after the other.
        ad.ReportRewardEarned();
        rig.Settle();
        // The first report has been fully handled by now, so this one meets a finished request.
        // The count must stay at one, and the empty type shows that the request was cleared.
        ad.ReportRewardEarned();
        rig.Settle();
        Assert.Equal(1, _rewards);
        Assert.Equal("", rig.Reward._adType);
    }

    [Fact]
    public void A_reward_and_a_close_in_one_frame_pay_the_reward_before_the_close_preloads()
    {
        Reset();
        using var rig = new AdsRig();
        // Minus one can't be a load count, so the comparison below also fails if the callback
        // never ran.
        int loadsAtReward = -1;
        // Records how many loads had started at the moment of payment, which reveals whether the
        // preload came before or after it.
        AdManagement.getInstance.UserChoseToWatchAd("HINT", (_, _) => loadsAtReward = rig.Network.RewardLoads);
        var ad = rig.Presenter.ShowingReward!;
        int loads = rig.Network.RewardLoads;
        ad.ReportRewardEarned();
        ad.ReportClosed();
        // Both reports must have arrived before the single step, so that one frame handles the two
        // of them. Stepping earlier could spread them over two frames and leave their order within
        // a frame untested.
        rig.WaitForNetworkThread();
        rig.Scene.Host.Step();
        // If n loads had started before the reports, the callback must still see n, and the close
        // then brings the count to n + 1.
        Assert.Equal(loads, loadsAtReward);
        Assert.Equal(loads + 1, rig.Network.RewardLoads);
    }

    [Fact]
    public void Offline_a_request_says_at_once_that_the_network_is_off_and_pays_nothing()
    {
        Reset();
        using var rig = new AdsRig(SceneOptions.AdsOffline);
        Assert.Equal(NetworkReachability.NotReachable, Platform.internetReachability);
        // The start-up preload failed too, but nobody had asked: nobody is told.
        Assert.Equal(BaseRewardAdScript.LoadState.LOADFAIL, rig.Reward.loadState);
        Assert.Null(FlowingTipsScript.Current);
        var toast = rig.Scene.Context.Toast;
        // Counting from here leaves out anything shown at start-up, so the check below measures
        // this request alone.
        int shows = toast.Shows;
        AdManagement.getInstance.UserChoseToWatchAd("HINT", Count);
        Assert.Equal(LocalizationTables.Get(Language.advertisementOffline), FlowingTipsScript.Current);
        rig.Settle();
        // Runs past the load timeout, so that a late failure message would be counted as well.
        rig.Scene.Host.Advance(BaseRewardAdScript.LoadTimeoutSeconds + 1f);
        rig.Settle();
        // One line, and the true one: no "loading" first, no generic failure after.
        Assert.Equal(shows + 1, toast.Shows);
        Assert.Equal(0, _rewards);
        Assert.Null(AdManagement.getInstance.CurrentWorker);
    }

    [Fact]
    public void Offline_a_video_loaded_before_still_plays()
    {
        Reset();
        using var rig = new AdsRig();
        Assert.True(rig.Reward.isAdReady());
        // Fill governs how loads answer. The video is already loaded, so going offline must not
        // stop it from being shown and paid.
        rig.Network.Fill = AdFill.Offline;
        AdManagement.getInstance.UserChoseToWatchAd("HINT", Count);
        Assert.NotNull(rig.Presenter.ShowingReward);
        rig.WatchRewardedToTheEnd();
        Assert.Equal(1, _rewards);
    }

    [Fact]
    public void A_network_that_stays_silent_is_named_to_the_waiting_player_within_five_seconds()
    {
        Reset();
        using var rig = new AdsRig(SceneOptions.AdsSilent);
        AdManagement.getInstance.UserChoseToWatchAd("HINT", Count);
        Assert.Equal(Language.isloadingAdvertisement, FlowingTipsScript.Current);
        rig.Scene.Host.Advance(5f);
        Assert.Equal(LocalizationTables.Get(Language.advertisementNoAnswer), FlowingTipsScript.Current);
        // With this flag down, a video that arrives later is kept and not put on screen by itself.
        Assert.False(rig.Reward.loadToShow);
        // The load itself still runs to its timeout and settles without telling the player a second time.
        Assert.Equal(BaseRewardAdScript.LoadState.LOADING, rig.Reward.loadState);
        // Gives the message time to rise and hide, so that Current is empty before the wait for a
        // second one begins.
        rig.Scene.Host.Advance(FlowingTipsScript.SMOOTH_TIME * 8);
        Assert.Null(FlowingTipsScript.Current);
        rig.Scene.Host.Advance(BaseRewardAdScript.LoadTimeoutSeconds);
        Assert.Null(FlowingTipsScript.Current);
        Assert.Equal(0, _rewards);
    }

    [Fact]
    public void A_video_that_loads_after_the_player_was_told_waits_for_the_next_press()
    {
        Reset();
        using var rig = new AdsRig(SceneOptions.AdsSilent);
        AdManagement.getInstance.UserChoseToWatchAd("HINT", Count);
        rig.Scene.Host.Advance(5f);
        Assert.Equal(LocalizationTables.Get(Language.advertisementNoAnswer), FlowingTipsScript.Current);
        // The network comes back: the load after the silent one's timeout brings a video, which waits.
        rig.Network.Fill = AdFill.Ok;
        // Five seconds have passed already, so a whole timeout more carries the silent load past
        // its end and lets the next one start with the new Fill.
        rig.Scene.Host.Advance(BaseRewardAdScript.LoadTimeoutSeconds);
        rig.Settle();
        Assert.Null(rig.Presenter.ShowingReward);
        Assert.True(rig.Reward.isAdReady());
        // The video is ready, so this press shows it within the call, with no Settle before the
        // check.
        AdManagement.getInstance.UserChoseToWatchAd("HINT", Count);
        Assert.NotNull(rig.Presenter.ShowingReward);
        rig.WatchRewardedToTheEnd();
        Assert.Equal(1, _rewards);
        Assert.Equal("HINT", _lastType);
    }


    [Fact]
    public void An_ad_that_cannot_be_shown_toasts_the_open_failure()
    {
        using var rig = new AdsRig();
        Assert.True(rig.Reward.isAdReady());
        // A window with nowhere to put the video: the network reports a video error.
        rig.Network.Presenter = null;
        // Readiness was checked while the presenter was still there, so the request goes on to
        // show the ad and fails at that step, not at loading.
        AdManagement.getInstance.UserChoseToWatchAd("HINT", Count);
        rig.Settle();
        Assert.Equal(Language.advertisementOpenFail, FlowingTipsScript.Current);
    }

    [Fact]
    public void Availability_with_nothing_loaded_is_false_and_starts_a_load()
    {
        using var rig = new AdsRig(SceneOptions.AdsSilent);
        // Uses up the preload chain: the first silent load times out here and its retry, silent
        // too, times out in the next wait. After two failures in a row no load is running.
        rig.Scene.Host.Advance(BaseRewardAdScript.LoadTimeoutSeconds + 0.5f);
        rig.Network.Fill = AdFill.NoFill;
        rig.Scene.Host.Advance(BaseRewardAdScript.LoadTimeoutSeconds + 0.5f);
        rig.Settle();
        int loads = rig.Network.RewardLoads;
        rig.Network.Fill = AdFill.Ok;
        // Asking has a side effect: with nothing loaded the answer is false, and the question
        // itself starts a load. Once that load settles, the same question gives true.
        Assert.False(AdsMediation.IsRewardedVideoAvailable());
        Assert.Equal(loads + 1, rig.Network.RewardLoads);
        rig.Settle();
        Assert.True(AdsMediation.IsRewardedVideoAvailable());
    }

    [Fact]
    public void Debug_test_mode_rewards_at_the_next_frame_without_any_ad()
    {
        Reset();
        using var rig = new AdsRig(SceneOptions.AdsSilent);
        ((DesktopAndroidHost)AndroidUtil.Host).IsDebugTest = 1;
        int loads = rig.Network.RewardLoads;
        // The reward is not paid inside this call but at the next step, so callers can count on
        // the callback coming after the request returns. No load, video or toast takes part.
        AdManagement.getInstance.UserChoseToWatchAd("HINT", Count);
        Assert.Equal(0, _rewards);
        rig.Scene.Host.Step();
        Assert.Equal(1, _rewards);
        Assert.Equal("HINT", _lastType);
        Assert.Equal(loads, rig.Network.RewardLoads);
        Assert.Null(rig.Presenter.ShowingReward);
        Assert.Null(FlowingTipsScript.Current);
    }

    [Fact]
    public void Escape_on_the_pack_list_waits_for_the_ad_to_close_before_it_goes_back()
    {
        using var rig = new AdsRig(openLevel: false);
        rig.Scene.Screens.Show(SlideOut.UI.PackScreen.ScreenId);
        rig.Scene.Host.Step(30);
        AdsMediation.ShowRewardedVideo("dailyBounus");
        Assert.NotNull(rig.Presenter.ShowingReward);
        // While the video is running Escape neither closes it nor reaches the pack list beneath
        // it.
        rig.Scene.Host.PressKey(KeyCode.Escape);
        Assert.NotNull(rig.Presenter.ShowingReward);
        Assert.Equal(SlideOut.UI.PackScreen.ScreenId, rig.Scene.Screens.CurrentId);
        // Once the video's length has passed, one Escape closes the ad and leaves the screen
        // alone; it takes a second press to go back to the main screen.
        rig.Scene.Host.Advance(DemoAdPresenter.VideoSeconds + 0.1f);
        rig.Scene.Host.PressKey(KeyCode.Escape);
        Assert.Null(rig.Presenter.ShowingReward);
        Assert.Equal(SlideOut.UI.PackScreen.ScreenId, rig.Scene.Screens.CurrentId);
        rig.Scene.Host.PressKey(KeyCode.Escape);
        rig.Scene.Host.Step(30);
        Assert.Equal(SlideOut.UI.MainScreen.ScreenId, rig.Scene.Screens.CurrentId);
    }

    [Fact]
    public void A_rewarded_show_through_the_facade_raises_its_event_with_the_last_tag()
    {
        using var rig = new AdsRig();
        string? tag = null;
        // Subscribed before the show, so the event raised at the end of the video is caught. It
        // carries the tag given to ShowRewardedVideo.
        AdsMediation.RewardedAdReceivedReward += t => tag = t;
        AdsMediation.ShowRewardedVideo("undo");
        rig.WatchRewardedToTheEnd();
        Assert.Equal("undo", tag);
    }
}
