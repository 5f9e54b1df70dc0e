/*
 * Checks the hint stock, the replay control and their keyboard shortcuts by playing the built
 * scene rather than calling the booster code alone. Most tests open level 1 through AdsRig, wait
 * for input, press a control and compare the label, the number in memory and the number in Prefs,
 * which have to agree. Ad answers come from another thread, so Settle must run before anything
 * that depends on them is read. The last test runs two scenes side by side to show that each keeps
 * to its own ads.
 */
using SlideOut.Ads;
using SlideOut.Engine;
using SlideOut.Engine.Hosting;
using SlideOut.Engine.PlatformServices;
using SlideOut.Engine.Storage;
using SlideOut.Game;
using SlideOut.Scene;

namespace SlideOut.Tests.Ads;

public class BoosterTests
{
    [Fact]
    public void First_start_shows_two_hints_spends_them_to_AD_and_a_watched_ad_pays_one()
    {
        using var rig = new AdsRig();
        rig.Scene.WaitForInput();
        var hint = rig.Scene.Board.buttonsInGame[GameScreenBuilder.HintControl];
        Assert.Equal("2", rig.Boosters.hintText!.text);

        rig.Scene.Click(hint);
        Assert.True(rig.Scene.Board.isHint);
        // Ends the running hint so that the second click starts another: the stock goes 2, 1, 0,
        // and at 0 the label turns to AD.
        rig.Scene.Board.FinishHintGame();
        rig.Scene.Click(hint);
        Assert.Equal("AD", rig.Boosters.hintText.text);
        // The fallback of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, Prefs.GetInt(BoosterManager.HintKey, -1));

        // The preloaded video shows at once; its reward adds one hint without starting it.
        rig.Scene.Board.FinishHintGame();
        rig.Scene.Click(hint);
        Assert.NotNull(rig.Presenter.ShowingReward);
        Assert.True(ServiceRegistry.Current.Get<DemoAdPresenter>().FullWindowUp);
        Assert.True(rig.Scene.Board.isPause, "the board takes input under the ad");
        // Runs the video past its end, presses close and settles, so the reward has been paid
        // before the label is read.
        rig.WatchRewardedToTheEnd();
        Assert.Equal("1", rig.Boosters.hintText.text);
        Assert.Equal(1, Prefs.GetInt(BoosterManager.HintKey, -1));
        Assert.False(rig.Scene.Board.isHint);
        Assert.False(rig.Scene.Board.isPause);
        Assert.Contains("hints=1", StatsReport.Current.Lines());
        Assert.Contains("ads_shown_rewarded=1", StatsReport.Current.Lines());
    }

    /// <summary>
    /// A stored number wins even when it is 0. Only a missing key lets the test switch choose 300,
    /// or 2 without it, and the chosen number is written back to the store.
    /// </summary>
    [Theory]
    [InlineData(false, null, 2)]
    [InlineData(true, null, 300)]
    [InlineData(true, 5, 5)]
    [InlineData(false, 0, 0)]
    public void The_first_stock_comes_from_the_store_then_the_test_switch_then_two(bool testMode, int? stored, int expected)
    {
        using var rig = new AdsRig(openLevel: false);
        // A stored stock is read at creation: build a second scene over the same store.
        if (stored is int s) Prefs.SetInt(BoosterManager.HintKey, s);
        else Prefs.DeleteKey(BoosterManager.HintKey);
        var again = BoostersInstaller.Build(rig.Scene.Root.transform, rig.Scene.Board, new SceneOptions { BoosterTestMode = testMode });
        Assert.Equal(expected, again.hintNumber);
        Assert.Equal(expected, Prefs.GetInt(BoosterManager.HintKey, -1));
    }

    [Fact]
    public void A_level_without_a_usable_solution_costs_no_hint()
    {
        using var rig = new AdsRig();
        rig.Scene.WaitForInput();
        // Empties the solution of the level already in play, so the click finds no step to show
        // and must leave both the counter and the store at 2.
        rig.Scene.Game.CurrentLevel!.hintContainer.hints.Clear();
        rig.Scene.Click(rig.Scene.Board.buttonsInGame[GameScreenBuilder.HintControl]);
        Assert.False(rig.Scene.Board.isHint);
        Assert.Equal(2, rig.Boosters.hintNumber);
        Assert.Equal(2, Prefs.GetInt(BoosterManager.HintKey, -1));
    }

    [Fact]
    public void A_bonus_of_three_on_an_empty_stock_shows_and_stores_three()
    {
        using var rig = new AdsRig();
        // A negative amount takes hints away: 2 - 2 = 0 gives the AD label, and 0 + 3 then has to
        // bring the number back.
        rig.Boosters.AddHint(-2);
        Assert.Equal("AD", rig.Boosters.hintText!.text);
        rig.Boosters.AddHint(3);
        Assert.Equal("3", rig.Boosters.hintText.text);
        Assert.Equal(3, Prefs.GetInt(BoosterManager.HintKey, -1));
    }

    [Fact]
    public void Replay_asks_for_an_interstitial_then_lays_the_level_out_again_from_zero_moves()
    {
        using var rig = new AdsRig();
        rig.Scene.WaitForInput();
        var board = rig.Scene.Board;
        var block = board.blockObjsInGame[1];
        var start = block.transform.position;
        rig.Scene.Host.Drag(HeadlessHost.WorldToScreen(Grip(block)), HeadlessHost.WorldToScreen(Grip(block) + new Vector2(1, 0)), 40);
        rig.Scene.Host.Step(30);
        Assert.Equal(1, rig.Scene.Game.move);
        // Read just before the click, so the check counts this one request whatever was asked for
        // earlier.
        int asked = AdsMediation.InterstitialRequests;

        rig.Scene.Click(board.buttonsInGame[GameScreenBuilder.ReplayControl]);
        Assert.Equal(asked + 1, AdsMediation.InterstitialRequests);
        Assert.Equal(0, rig.Scene.Game.move);
        // The move count is zero at once, but the position is compared only when input is back.
        // The block fetched before the replay is read again, so replay has to move the existing
        // object back.
        rig.Settle();
        rig.Scene.WaitForInput();
        Assert.Equal(start, block.transform.position);
    }

    [Fact]
    public void Keys_press_the_booster_controls_and_Enter_the_popup_main_control()
    {
        using var rig = new AdsRig();
        rig.Scene.WaitForInput();
        var host = rig.Scene.Host;
        host.PressKey(KeyCode.H);
        Assert.True(rig.Scene.Board.isHint);
        Assert.Equal(1, rig.Boosters.hintNumber);

        rig.Scene.Board.FinishHintGame();
        var block = rig.Scene.Board.blockObjsInGame[1];
        host.Drag(HeadlessHost.WorldToScreen(Grip(block)), HeadlessHost.WorldToScreen(Grip(block) + new Vector2(1, 0)), 40);
        host.Step(30);
        Assert.Equal(1, rig.Scene.Game.move);
        // Backspace counts as a move of its own: the total rises from 1 to 2 instead of dropping
        // to 0.
        host.PressKey(KeyCode.Backspace);
        host.Step(30);
        Assert.Equal(2, rig.Scene.Game.move);

        int asked = AdsMediation.InterstitialRequests;
        host.PressKey(KeyCode.R);
        Assert.Equal(asked + 1, AdsMediation.InterstitialRequests);
        Assert.Equal(0, rig.Scene.Game.move);

        // Replay brought an interstitial: Escape waits for its close control, closes it, and only then pauses.
        Assert.True(ServiceRegistry.Current.Get<DemoAdPresenter>().FullWindowUp);
        host.PressKey(KeyCode.Escape);
        Assert.True(ServiceRegistry.Current.Get<DemoAdPresenter>().FullWindowUp);
        host.Advance(DemoAdPresenter.InterstitialCloseDelay);
        host.PressKey(KeyCode.Escape);
        Assert.False(ServiceRegistry.Current.Get<DemoAdPresenter>().FullWindowUp);
        // The key press that closes the ad must not also reach the game and open the pause popup.
        Assert.False(rig.Scene.Popups.IsShowing(PopupPause.PopupId));
        rig.Settle();
        host.PressKey(KeyCode.Escape);
        Assert.True(rig.Scene.Popups.IsShowing(PopupPause.PopupId));
        host.PressKey(KeyCode.Return);
        host.Step(20);
        Assert.False(rig.Scene.Popups.IsShowing(PopupPause.PopupId));
    }

    /// <summary>
    /// A point half a unit in from the block's position on both axes, used to take hold of it;
    /// adding (1, 0) drags it one unit to the right.
    /// </summary>
    private static Vector2 Grip(BlockObj b) => new(b.transform.position.X + 0.5f, b.transform.position.Y + 0.5f);

    [Fact]
    public void A_hint_asked_with_an_empty_stock_asks_the_ads_of_its_own_scene_whichever_world_runs()
    {
        using var a = new SlideOut.Tests.UI.SceneRig();
        using var b = new SlideOut.Tests.UI.SceneRig();
        var boosters = a.Context.Boosters;
        boosters.hintNumber = 0;
        // Makes b the scene that ran last, so a lookup through the current world instead of a's
        // own services would pick the wrong ads.
        b.Host.Step();
        boosters.OnEventHint();
        Assert.Same(a.Context.Services.Get<AdNetRewardAdScript>(), AdManagement.Of(a.Context.Services).CurrentWorker);
        Assert.Null(AdManagement.Of(b.Context.Services).CurrentWorker);
    }
}
