/*
 * Checks when interstitials, banners and the rewarded video appear, how they close and what is
 * loaded next, with the demo network in its answering, silent, offline, no-fill and off modes. A
 * test usually builds an AdsRig, moves game time with Advance, then calls Settle so that answers
 * from the network's thread have been acted on before the presenter is inspected. Both steps
 * matter: Advance makes delays and refreshes fall due, and Settle lets the resulting loads arrive.
 * Some tests go through the AdsMediation facade, others ask a source or its manager directly.
 */
using SlideOut.Ads;
using SlideOut.Engine;
using SlideOut.Engine.Hosting;
using SlideOut.Engine.PlatformServices;
using SlideOut.Framework;
using SlideOut.Game;
using SlideOut.Scene;

namespace SlideOut.Tests.Ads;

public class InterstitialAndBannerTests
{
    [Fact]
    public void An_interstitial_shows_at_most_once_and_its_close_starts_the_next_load()
    {
        using var rig = new AdsRig();
        var source = rig.Interstitial;
        Assert.True(source.isAdReady());
        // Kept so that later checks can tell this very ad from its replacement: it must be the one
        // shown, then destroyed, then no longer held.
        var first = source.HeldAd!;
        int loads = rig.Network.InterstitialLoads;
        int maskBefore = Camera.main!.cullingMask;

        Assert.True(AdsMediation.ShowInterstitial());
        Assert.Same(first, rig.Presenter.ShowingInterstitial);
        Assert.True(ServiceRegistry.Current.Get<DemoAdPresenter>().FullWindowUp);
        // Nothing beneath the opaque card is drawn while it is up.
        int mask = Camera.main!.cullingMask;
        Assert.Equal(0, mask);
        // The card hides the scene in two ways, the camera's mask at 0 and the covered groups at
        // alpha 0, and closing it must undo both.
        Assert.All(rig.Presenter.coveredGroups, g => Assert.Equal(0f, g.alpha));
        rig.Settle();

        // The close control comes after a short delay; Escape closes the card once it shows.
        rig.Scene.Host.PressKey(KeyCode.Escape);
        Assert.NotNull(rig.Presenter.ShowingInterstitial);
        rig.Scene.Host.Advance(DemoAdPresenter.InterstitialCloseDelay);
        Assert.True(rig.Presenter.CloseShown);
        rig.Scene.Host.PressKey(KeyCode.Escape);
        Assert.Null(rig.Presenter.ShowingInterstitial);
        // Escape was used up by the card, so the same press must not open the pause popup.
        Assert.False(rig.Scene.Popups.IsShowing(PopupPause.PopupId));
        // The camera sees again what it saw before.
        Assert.Equal(maskBefore, Camera.main.cullingMask);
        Assert.All(rig.Presenter.coveredGroups, g => Assert.Equal(1f, g.alpha));
        rig.Settle();
        // The count was taken before the show, so showing and closing together may cause just one
        // new load.
        Assert.Equal(loads + 1, rig.Network.InterstitialLoads);
        Assert.True(first.IsDestroyed);
        Assert.True(source.isAdReady());
        Assert.NotSame(first, source.HeldAd);
        Assert.Contains("ads_shown_interstitial=1", StatsReport.Current.Lines());
    }

    [Fact]
    public void After_a_show_readiness_is_false_and_the_shown_interstitial_is_destroyed()
    {
        using var rig = new AdsRig();
        var first = rig.Interstitial.HeldAd!;
        // Asks the source directly, not the facade. With no frame stepped afterwards, the ad is
        // already marked as shown, destroyed and off the screen.
        rig.Interstitial.UserChoseToWatchAd("ShowInterstitial", null, null, null);
        Assert.True(rig.Interstitial.alreadyShow);
        Assert.False(rig.Interstitial.isAdReady());
        Assert.True(first.IsDestroyed);
        Assert.Null(rig.Presenter.ShowingInterstitial);
        Assert.False(ServiceRegistry.Current.Get<DemoAdPresenter>().FullWindowUp);
    }

    [Fact]
    public void A_second_load_while_one_is_loading_is_ignored()
    {
        // Silent mode leaves the first loads unanswered, so both sources are still loading when
        // they are asked again and neither count may rise.
        using var rig = new AdsRig(SceneOptions.AdsSilent);
        int interstitials = rig.Network.InterstitialLoads, rewards = rig.Network.RewardLoads;
        rig.Interstitial.CreateAndLoadAd(false);
        rig.Reward.CreateAndLoadAd(false);
        Assert.Equal(interstitials, rig.Network.InterstitialLoads);
        Assert.Equal(rewards, rig.Network.RewardLoads);
    }

    [Fact]
    public void The_facade_declines_a_second_interstitial_within_its_interval()
    {
        using var rig = new AdsRig();
        Assert.True(AdsMediation.ShowInterstitial());
        rig.Settle();
        // Already set while the card is up, since its close control is pressed only further down;
        // do not read the value as the moment of that press.
        Assert.NotNull(AdsMediation.InterstitialClosedAt);
        rig.Scene.Host.Advance(DemoAdPresenter.InterstitialCloseDelay);
        rig.Scene.Click(rig.Presenter.interstitialClose!);
        rig.Settle();
        Assert.False(AdsMediation.ShowInterstitial());
        // Lets a full interval pass after the refusal, so the next request is accepted. The total
        // of 2 shows that the refused one put nothing on screen.
        rig.Scene.Host.Advance(AdsMediation.DefaultMinInterstitialInterval);
        Assert.True(AdsMediation.ShowInterstitial());
        Assert.Equal(2, rig.Presenter.InterstitialsShown);
    }

    [Fact]
    public void A_show_request_with_nothing_loaded_shows_nothing_and_still_moves_the_rotation_on()
    {
        using var rig = new AdsRig(SceneOptions.AdsSilent);
        var manager = InterialAdManagement.getInstance;
        int index = manager.CurrentWorkerIndex;
        bool called = false;
        Assert.False(manager.isInterstitialAvailable());
        manager.UserChoseToWatchAd("ShowInterstitial", _ => called = true);
        // Gives a late answer the chance to arrive, so the checks below would catch a delayed
        // callback or card.
        rig.Settle();
        Assert.False(called);
        Assert.Null(rig.Presenter.ShowingInterstitial);
        Assert.Equal(index + 1, manager.CurrentWorkerIndex);
    }

    [Fact]
    public void Debug_test_mode_calls_an_interstitial_request_back_at_the_next_frame_without_an_ad()
    {
        using var rig = new AdsRig();
        ((DesktopAndroidHost)AndroidUtil.Host).IsDebugTest = 1;
        (bool ok, string type)? heard = null;
        rig.Interstitial.UserChoseToWatchAd("ShowInterstitial", (ok, type) => heard = (ok, type), null, null);
        // The callback must wait for the next frame and not run inside the request, so a caller
        // can finish its own work first.
        Assert.Null(heard);
        rig.Scene.Host.Step();
        Assert.Equal((true, "ShowInterstitial"), heard);
        Assert.Null(rig.Presenter.ShowingInterstitial);
    }

    [Fact]
    public void The_banner_comes_a_second_after_start_and_is_replaced_every_180_seconds()
    {
        using var rig = new AdsRig();
        Assert.Null(rig.Presenter.ShowingBanner);
        rig.Scene.Host.Advance(BoosterManager.BannerDelay);
        rig.Settle();
        var first = rig.Presenter.ShowingBanner;
        Assert.NotNull(first);
        Assert.True(rig.Presenter.BannerShown);
        Assert.Equal(AdNetBannerAdScript.SlideIntervalMs, first!.SlideIntervalMs);
        Assert.Contains("ad_banner=shown", StatsReport.Current.Lines());

        // Stops about a second short of the refresh, counted from the scene's start: 1 + (180 - 1
        // - 1) = 179. The further 1.5 seconds then cross 180, and only there may the banner
        // change.
        rig.Scene.Host.Advance(BannerAdAdManagement.RefreshSeconds - BoosterManager.BannerDelay - 1f);
        rig.Settle();
        Assert.Same(first, rig.Presenter.ShowingBanner);
        rig.Scene.Host.Advance(1.5f);
        rig.Settle();
        var second = rig.Presenter.ShowingBanner;
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        Assert.True(first.IsDestroyed);
    }

    [Fact]
    public void A_disliked_banner_goes_and_the_next_refresh_brings_a_new_one()
    {
        using var rig = new AdsRig();
        rig.Scene.Host.Advance(BoosterManager.BannerDelay);
        rig.Settle();
        var first = rig.Presenter.ShowingBanner!;
        rig.Scene.Click(rig.Presenter.bannerDislike!);
        rig.Settle();
        // A dismissed banner leaves the strip empty; no replacement is fetched until the refresh
        // falls due.
        Assert.Null(rig.Presenter.ShowingBanner);
        Assert.True(first.IsDestroyed);
        Assert.Contains("ad_banner=hidden", StatsReport.Current.Lines());
        // One full period is enough to cross the next refresh, wherever in the current period the
        // dislike fell.
        rig.Scene.Host.Advance(BannerAdAdManagement.RefreshSeconds);
        rig.Settle();
        Assert.NotNull(rig.Presenter.ShowingBanner);
    }

    [Fact]
    public void With_ads_off_no_banner_or_interstitial_comes_but_an_asked_for_rewarded_ad_plays()
    {
        using var rig = new AdsRig(SceneOptions.AdsOff);
        rig.Scene.Host.Advance(BoosterManager.BannerDelay + 1f);
        rig.Settle();
        Assert.Null(rig.Presenter.ShowingBanner);
        Assert.False(AdsMediation.ShowInterstitial());
        rig.Settle();
        Assert.Null(rig.Presenter.ShowingInterstitial);

        // Takes away exactly what is in stock, so the hint request has to turn to a rewarded ad;
        // its reward then makes 0 + 1 = 1.
        rig.Boosters.AddHint(-rig.Boosters.hintNumber);
        rig.Boosters.OnEventHint();
        rig.Settle();
        rig.WatchRewardedToTheEnd();
        Assert.Equal(1, rig.Boosters.hintNumber);
    }

    [Fact]
    public void With_ads_off_the_three_minute_refresh_brings_no_banner_either()
    {
        using var rig = new AdsRig(SceneOptions.AdsOff);
        // Each pass runs a second beyond a full period, so two refreshes fall due and a banner
        // that came only at the second would be caught too.
        for (int refresh = 1; refresh <= 2; refresh++)
        {
            rig.Scene.Host.Advance(BannerAdAdManagement.RefreshSeconds + 1f);
            rig.Settle();
            Assert.Null(rig.Presenter.ShowingBanner);
            Assert.False(rig.Presenter.BannerShown);
        }
        // No load at all was sent, which is stricter than a banner that was fetched and kept
        // hidden.
        Assert.Equal(0, rig.Network.BannerLoads);
    }

    [Theory]
    [InlineData(SceneOptions.AdsNoFill)]
    [InlineData(SceneOptions.AdsOffline)]
    [InlineData(SceneOptions.AdsSilent)]
    public void An_ad_that_does_not_come_is_never_logged_as_an_error(string mode)
    {
        var errors = new List<string>();
        EngineConsole.LogCallback listen = (message, _, type) =>
        {
            // The lock is needed because the network works on its own thread and may log while the
            // test thread does.
            if (type is LogType.Error or LogType.Exception or LogType.Assert) lock (errors) errors.Add(message);
        };
        // The scene is built first: only what the ad side says from then on is heard.
        using var rig = new AdsRig(mode);
        EngineConsole.logMessageReceived += listen;
        try
        {
            // Banners asked for and refreshed, interstitials asked for and checked, a rewarded ad asked for.
            rig.Scene.Host.Advance(BoosterManager.BannerDelay + 1f);
            rig.Settle();
            AdsMediation.ShowInterstitial();
            AdsMediation.IsInterstitialAvailable();
            rig.Boosters.AddHint(-rig.Boosters.hintNumber);
            rig.Boosters.OnEventHint();
            rig.Settle();
            rig.Scene.Host.Advance(BannerAdAdManagement.RefreshSeconds);
            rig.Settle();
            AdsMediation.IsInterstitialAvailable();
            rig.Settle();
        }
        finally
        {
            // The log event is static, so a handler left on it would go on collecting messages
            // from later tests. It comes off before the rig is disposed at the end of the method.
            EngineConsole.logMessageReceived -= listen;
        }
        Assert.Empty(errors);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1200, 700)]
    [InlineData(1280, 720)]
    public void The_banner_is_a_phone_wide_strip_at_the_bottom_middle_of_any_window(int width, int height)
    {
        using var rig = new AdsRig(width: width, height: height);
        rig.Scene.Host.Advance(BoosterManager.BannerDelay + 0.5f);
        rig.Settle();
        Assert.True(rig.Presenter.BannerShown);
        var banner = SlideOut.Engine.UI.Canvas.ScreenRectOf(rig.Presenter.bannerPanel!.rectTransform!);
        // Pixels per design unit, taken from the banner's height. At a scale of 0.5 the 1080 units
        // come to 540 pixels, which fills a 540 wide window but leaves room at both sides of a
        // 1280 wide one.
        float scale = banner.height / DemoAdsBuilder.BannerHeight;
        // As wide as the design's 1080 units at most (all of a phone-shaped window), centred, on the bottom edge.
        Assert.InRange(banner.width, 0, DemoAdsBuilder.BannerWidth * scale + 1);
        Assert.InRange(banner.width, Math.Min(width, DemoAdsBuilder.BannerWidth * scale) - 1, width + 1);
        Assert.Equal(width / 2f, banner.x + banner.width / 2, 1f);
        // Accepts y at 0 or the far edge at the window's height, so the check does not depend on
        // which way y runs.
        Assert.True(Math.Abs(banner.y) < 1 || Math.Abs(banner.y + banner.height - height) < 1, $"banner at y {banner.y}, height {banner.height}");
    }

    [Fact]
    public void The_rewarded_video_title_and_line_are_centred_on_the_card()
    {
        using var rig = new AdsRig();
        // Asks for the video directly, so the hint stock need not be emptied first.
        AdManagement.getInstance.UserChoseToWatchAd("HINT", null);
        Assert.NotNull(rig.Presenter.ShowingReward);
        // One frame runs with the card up before its rectangles are measured.
        rig.Scene.Host.Step();
        var card = SlideOut.Engine.UI.Canvas.ScreenRectOf(rig.Presenter.rewardTitle!.transform.parent!.gameObject.rectTransform!);
        // Both the position and the text alignment are checked, because a centred box can still
        // hold text set to one side.
        foreach (var label in new[] { rig.Presenter.rewardTitle!, rig.Presenter.rewardBody! })
        {
            var r = SlideOut.Engine.UI.Canvas.ScreenRectOf(label.gameObject.rectTransform!);
            Assert.Equal(card.x + card.width / 2, r.x + r.width / 2, 0.5f);
            Assert.Equal(SlideOut.Engine.UI.TextAnchor.MiddleCenter, label.alignment);
        }
    }

    [Fact]
    public void The_win_popup_stays_in_view_and_its_interstitial_comes_when_the_player_leaves_it()
    {
        using var rig = new AdsRig();
        rig.Scene.WaitForInput();
        var board = rig.Scene.Board;
        var other = board.blockObjsInGame[1];
        rig.Scene.Host.Drag(HeadlessHost.WorldToScreen(Grip(other)), HeadlessHost.WorldToScreen(Grip(other) + new Vector2(1, 0)), 40);
        var at = HeadlessHost.WorldToScreen(Grip(board.blockObjsInGame[0]));
        // With block 1 moved one unit, a press and release on block 0 without any drag wins the
        // level.
        rig.Scene.Host.Pointer.Press(at);
        rig.Scene.Host.Step();
        rig.Scene.Host.Pointer.Release(at);
        rig.Scene.Host.Step();
        Assert.True(board.isWinGame);
        rig.Scene.Host.Advance(1.1f);
        Assert.True(rig.Scene.Popups.IsShowing(PopupWin.PopupId));
        // Long after the stars have counted up, the popup is still the player's to look at.
        rig.Scene.Host.Advance(4f);
        rig.Settle();
        Assert.Null(rig.Presenter.ShowingInterstitial);
        // The running total also rules out a card that came and went during the wait, which the
        // check for a showing one would miss.
        Assert.Equal(0, rig.Presenter.InterstitialsShown);

        // Enter presses Next Level; the card comes over the next level as the popup goes.
        rig.Scene.Host.PressKey(KeyCode.Return);
        rig.Settle();
        Assert.False(rig.Scene.Popups.IsShowing(PopupWin.PopupId));
        Assert.NotNull(rig.Presenter.ShowingInterstitial);
        // The next level is already in place beneath the card, so closing the ad only has to give
        // the board its input back.
        Assert.Equal(2, rig.Scene.Game.CurrentLevel!.levelShowStage);
        rig.Scene.Host.Advance(DemoAdPresenter.InterstitialCloseDelay);
        rig.Scene.Click(rig.Presenter.interstitialClose!);
        Assert.Null(rig.Presenter.ShowingInterstitial);
        rig.Scene.WaitForInput();
        Assert.False(board.isPause);
    }

    /// <summary>
    /// Half a unit in from the block's position on both axes, where the pointer takes hold of it.
    /// </summary>
    private static Vector2 Grip(BlockObj b) => new(b.transform.position.X + 0.5f, b.transform.position.Y + 0.5f);
}
