/*
 * Runs the daily bonus screen in a full scene with a manual clock and the demo ad network, and
 * counts the hints that each press gives. A typical test calls Open with enough stars, presses
 * Collect or the double control, moves the clock with Pass, and then reads the screen's state, its
 * label and Prefs. The scene must be stepped after a change of clock or stars before the screen
 * shows it. Ads add a second kind of waiting, because the network answers in real time while the
 * bonus follows the manual clock.
 */
using System.Globalization;
using SlideOut.Ads;
using SlideOut.Engine.Localization;
using SlideOut.Engine.PlatformServices;
using SlideOut.Engine.Storage;
using SlideOut.Scene;
using SlideOut.Services.Toasts;
using SlideOut.Tests.Ads;
using SlideOut.UI;

namespace SlideOut.Tests.UI;

/// <summary>The daily bonus in the running scene, on a clock the test moves, with the demo ad network.</summary>
public sealed class DailyBonusTests : IDisposable
{
    /// <summary>
    /// A fixed start makes each deadline and countdown an exact value that can be written into a
    /// test.
    /// </summary>
    private static readonly DateTime Start = new(2026, 3, 10, 9, 0, 0);
    private readonly AdsRig _rig;
    private readonly ManualClock _clock = new(Start);

    public DailyBonusTests()
    {
        // A table with the reward's two forms only; every other tag stands for itself.
        _rig = new AdsRig(openLevel: false, editContent: content =>
        {
            Directory.CreateDirectory(Path.Combine(content, "localization"));
            File.WriteAllText(Path.Combine(content, "localization", "en.json"), "{ \"+{0} Hint\": \"+{0} Hints\", \"+{0} Hint|one\": \"+{0} Hint\" }");
        });
        // Set before a test opens the screen, so that the first stamp it stores is already counted
        // from Start.
        Screen.clock = _clock;
    }

    public void Dispose() => _rig.Dispose();

    private SceneRig Scene => _rig.Scene;

    private DailyBonusScreen Screen => (DailyBonusScreen)Scene.Screens.Find(DailyBonusScreen.ScreenId)!;

    /// <summary>
    /// The player may own hints already, so tests note this number first and compare against the
    /// difference.
    /// </summary>
    private int Hints => _rig.Boosters.hintNumber;

    /// <summary>
    /// The day counts from zero: Reward(0) belongs to day 1.
    /// </summary>
    private static int Reward(int day) => DailyBonusInstaller.Rewards[day];

    /// <summary>
    /// The default of 15 is just enough to unlock the screen. The stars are set before the screen
    /// is shown, and half a second lets it finish opening.
    /// </summary>
    private void Open(int stars = 15)
    {
        Scene.Game.totalStarEarnAllMode = stars;
        Scene.Screens.Show(DailyBonusScreen.ScreenId);
        Scene.Host.Advance(0.5f);
    }

    private void Collect()
    {
        Scene.Click(Screen.btn_collect!);
        Scene.Host.Step(2);
    }

    /// <summary>
    /// Presses the double control and lets the ad arrive before it is watched; the last steps let
    /// the reward reach the hints. With watch false an ad may be left open, and the caller has to
    /// close it.
    /// </summary>
    private void CollectDouble(bool watch = true)
    {
        Scene.Click(Screen.btn_collect_x2!);
        _rig.Settle();
        if (watch) _rig.WatchRewardedToTheEnd();
        Scene.Host.Step(2);
    }

    /// <summary>
    /// Steps the scene after moving the clock, because the screen notices the new time while it
    /// runs. A zero span is valid and just gives the scene two more steps.
    /// </summary>
    private void Pass(TimeSpan t)
    {
        _clock.Advance(t);
        Scene.Host.Step(2);
    }

    [Fact]
    public void Fourteen_stars_lock_the_screen_and_both_controls()
    {
        Open(stars: 14);
        int before = Hints;
        Assert.Equal("Earn 15 Star To Unlock (14/15)", Screen.txtRemainTime!.text);
        Assert.False(Screen.CollectShownAvailable);
        Assert.False(Screen.DoubleShownAvailable);
        // Both controls are pressed although they look off, so that the lock is tested by its
        // effect as well as by its looks.
        Collect();
        Scene.Click(Screen.btn_collect_x2!);
        _rig.Settle();
        // The locked double control must not even open an ad, since a watched ad without a reward
        // would cheat the player.
        Assert.Null(_rig.Presenter.ShowingReward);
        Assert.Equal(before, Hints);
        Assert.Equal("locked", Screen.ReadyState);
    }

    [Fact]
    public void Day_1_is_open_at_first_start_and_a_collection_opens_the_next_one_day_later()
    {
        Open();
        int before = Hints;
        Assert.Equal("yes", Screen.ReadyState);
        Assert.True(Screen.CollectShownAvailable && Screen.DoubleShownAvailable);
        Assert.True(Screen.dailyObjects[0].IsHighlighted);

        Collect();
        Assert.Equal(before + Reward(0), Hints);
        Assert.Equal(before + Reward(0), Prefs.GetInt("Hint"));
        Assert.Equal("no", Screen.ReadyState);
        Assert.True(Screen.dailyObjects[0].IsChecked);
        Assert.False(Screen.CollectShownAvailable);
        Assert.True(DailyBonusScreen.TryParseStamp(Prefs.GetString(DailyBonusScreen.KeyTimeNextDay), out var next));
        // The stamp has been through text in Prefs, so a difference of up to one second is
        // accepted.
        Assert.Equal(Start.AddDays(1), next, TimeSpan.FromSeconds(1));

        // A second press of the same day gives nothing.
        Collect();
        Assert.Equal(before + Reward(0), Hints);

        Pass(TimeSpan.FromDays(1));
        // dayReward counts from zero, so 1 means that day 2 is open.
        Assert.Equal(1, Screen.dayReward);
        Assert.Equal("yes", Screen.ReadyState);
        Collect();
        Assert.Equal(before + Reward(0) + Reward(1), Hints);
    }

    [Fact]
    public void Plain_then_double_gives_the_reward_twice_in_all()
    {
        Open();
        Pass(TimeSpan.FromDays(0));
        int before = Hints;
        Collect();
        CollectDouble();
        // The double after a plain collection pays the reward once more, not twice: with a reward
        // of 1 the sum is 1 + 1 = 2.
        Assert.Equal(before + 2 * Reward(0), Hints);
        Assert.False(Screen.DoubleShownAvailable);
        Assert.Equal(1, Prefs.GetInt(DailyBonusScreen.KeyGetRewardDouble));
    }

    [Fact]
    public void Double_first_gives_twice_the_reward_and_refuses_the_plain_control()
    {
        Open();
        int before = Hints;
        CollectDouble();
        // Without a plain collection before it, the double pays both shares at once, which is why
        // the plain control must refuse afterwards.
        Assert.Equal(before + 2 * Reward(0), Hints);
        Collect();
        Assert.Equal(before + 2 * Reward(0), Hints);
        Assert.False(Screen.CollectShownAvailable);
    }

    [Fact]
    public void Collecting_while_the_double_video_loads_leaves_the_day_at_twice_its_reward()
    {
        Open();
        int before = Hints;
        // The preloaded video goes to another request, so the ×2 press waits for the next one to load (the
        // network answers in real time; the clock of the game stands still while the rig waits for it).
        AdsMediation.ShowRewardedVideo("ShowRewarded");
        // Goes just past the end of the video, so that the close control can be pressed below.
        Scene.Host.Advance(DemoAdPresenter.VideoSeconds + 0.1f);
        // Long enough that a slow, busy machine still presses ×2 and Collect before the video arrives.
        int latency = _rig.Network.LatencyMs;
        // Raised before the ad is closed, because the load that has to be slow begins after the
        // close.
        _rig.Network.LatencyMs = 4000;
        Scene.Click(_rig.Presenter.rewardClose!);
        // Waits until the next video is loading but not ready. The sleep gives the network thread
        // real time, and the limit of 500 rounds keeps a failure from hanging; the assertion after
        // the loop then reports it.
        for (int i = 0; i < 500 && !(_rig.Reward.loadState == BaseRewardAdScript.LoadState.LOADING && !_rig.Reward.isAdReady()); i++)
        {
            Thread.Sleep(1);
            Scene.Host.Step();
        }
        Assert.Equal(BaseRewardAdScript.LoadState.LOADING, _rig.Reward.loadState);
        Scene.Click(Screen.btn_collect_x2!);
        // The press found no video ready, so nothing shows yet and the request stays pending while
        // Collect is pressed.
        Assert.Null(_rig.Presenter.ShowingReward);
        Collect();
        Assert.Equal(before + Reward(0), Hints);

        // The slow answer has to be in before the old latency is restored and the pending double
        // can show its video.
        _rig.WaitForNetworkThread();
        _rig.Network.LatencyMs = latency;
        _rig.Settle();
        _rig.WatchRewardedToTheEnd();
        Scene.Host.Step(2);
        // The plain press has paid one share by now, so the late video adds one more: 2 hints for
        // a reward of 1, not 3.
        Assert.Equal(before + 2 * Reward(0), Hints);
        Assert.False(Screen.CollectShownAvailable || Screen.DoubleShownAvailable);
    }

    [Theory]
    [InlineData(false, true, true)] // day 2 open, nothing collected: both
    [InlineData(true, false, true)] // day 2 collected plainly: the ×2 still pays once more
    public void Controls_look_available_again_when_the_stars_come_back(bool collectPlainly, bool collectShown, bool doubleShown)
    {
        Open();
        Collect();
        Pass(TimeSpan.FromDays(1));
        Assert.Equal(1, Screen.dayReward);
        if (collectPlainly) Collect();

        // One star short of the limit locks both controls although the day itself is open, and the
        // screen follows the number without being opened again.
        Scene.Game.totalStarEarnAllMode = 14;
        Scene.Host.Step(2);
        Assert.False(Screen.CollectShownAvailable || Screen.DoubleShownAvailable);
        Scene.Game.totalStarEarnAllMode = 15;
        Scene.Host.Step(2);
        Assert.Equal(collectShown, Screen.CollectShownAvailable);
        Assert.Equal(doubleShown, Screen.DoubleShownAvailable);
        // The looks tell the truth: the sprite shown is the one the state asks for.
        Assert.Same(Screen.ImageButtonCollectx2[doubleShown ? 0 : 1], Screen.btn_collect_x2!.sprite);
    }

    [Fact]
    public void The_label_says_a_bonus_is_ready_while_a_day_can_be_collected_and_counts_down_otherwise()
    {
        Open();
        Assert.Equal(LocalizationTables.Get(DailyBonusScreen.TagReady), Screen.txtRemainTime!.text);
        Collect();
        // The manual clock stands still during Collect, so the full day is left to the second.
        Assert.Equal(" DAILY BONUS IN 24:00:00 ", Screen.txtRemainTime!.text);
        Pass(TimeSpan.FromDays(1));
        Assert.Equal(LocalizationTables.Get(DailyBonusScreen.TagReady), Screen.txtRemainTime!.text);
    }

    [Fact]
    public void A_collect_tells_the_player_the_hints_it_gave_in_the_right_number()
    {
        Open();
        Collect();
        // Plural takes the count that picks the form and then the value for the text: 1 uses the
        // form marked one, 2 the general form.
        Assert.Equal(LocalizationTables.Plural("+{0} Hint", Reward(0), Reward(0)), FlowingTipsScript.Current);
        Assert.Equal("+1 Hint", FlowingTipsScript.Current);
        CollectDouble();
        // The tip names what this press added, which is one share after a plain collection, not
        // the day's total of two.
        Assert.Equal("+1 Hint", FlowingTipsScript.Current);
        Pass(TimeSpan.FromDays(1));
        Pass(TimeSpan.FromDays(0));
        Assert.Equal(1, Screen.dayReward);
        CollectDouble();
        // Nothing was collected on day 2 before this, so the double gives both shares of a reward
        // of 1 in one tip.
        Assert.Equal("+2 Hints", FlowingTipsScript.Current);
        Assert.Equal("+2 Hints", Screen.dailyObjects[2].txtReward!.text);
        Assert.Equal("+1 Hint", Screen.dailyObjects[0].txtReward!.text);
    }

    [Fact]
    public void The_lock_line_shows_the_stars_the_player_has()
    {
        Open(stars: 9);
        Assert.Equal("Earn 15 Star To Unlock (9/15)", Screen.txtRemainTime!.text);
        // Changed while the screen is open, so the line has to be written again and not just when
        // the screen is shown.
        Scene.Game.totalStarEarnAllMode = 12;
        Scene.Host.Step(2);
        Assert.Equal("Earn 15 Star To Unlock (12/15)", Screen.txtRemainTime!.text);
    }

    [Fact]
    public void An_ad_that_is_not_watched_to_its_reward_grants_nothing()
    {
        Open();
        int before = Hints;
        CollectDouble(watch: false);
        // Closed before the reward: the close control is not up yet, so the player leaves the ad another way.
        _rig.Presenter.CloseFullWindowAd();
        _rig.Settle();
        Assert.Equal(before, Hints);
        // The day stays open after an unfinished ad, so the player can still collect it.
        Assert.Equal("yes", Screen.ReadyState);
    }

    [Fact]
    public void The_cycle_returns_to_day_1_after_day_9_and_clears_the_marks()
    {
        Open();
        int before = Hints;
        // Each round collects one day and goes a minute past its deadline. The ninth pass takes
        // dayReward from 8 back to 0.
        for (int day = 0; day < 9; day++)
        {
            Assert.Equal(day, Screen.dayReward);
            Collect();
            Pass(TimeSpan.FromDays(1) + TimeSpan.FromMinutes(1));
        }
        Assert.Equal(before + DailyBonusInstaller.Rewards.Sum(), Hints);
        Assert.Equal(0, Screen.dayReward);
        Assert.All(Screen.dailyObjects, d => Assert.False(d.IsChecked));
        Assert.True(Screen.dailyObjects[0].IsHighlighted);
        // The report counts days from 1 while dayReward counts from 0, so the two differ by one.
        Assert.Equal("1", Stat("daily_day"));
    }

    /// <summary>
    /// Returns the text after the equals sign of the first line for the key: daily_day=1 gives 1.
    /// First throws when the report has no such line.
    /// </summary>
    private static string Stat(string key) => StatsReport.Current.Lines().First(l => l.StartsWith(key + "=", StringComparison.Ordinal))[(key.Length + 1)..];

    [Theory]
    [InlineData(1, 0, 5, "01:00:05")]
    [InlineData(2, 0, 0, "02:00:00")]
    [InlineData(0, 0, 0, "00:00:00")]
    [InlineData(27, 0, 0, "27:00:00")]
    [InlineData(-3, 0, 0, "00:00:00")] // past: never a negative time left
    public void The_countdown_shows_the_time_left(int hours, int minutes, int seconds, string shown)
    {
        // Hours are not wrapped into days, so 27 hours stay 27, and a negative span is shown as
        // zero.
        Assert.Equal($" DAILY BONUS IN {shown} ", DailyBonusScreen.CountdownText(new TimeSpan(hours, minutes, seconds)));
    }

    [Fact]
    public void The_countdown_label_counts_down_to_the_next_day()
    {
        Open();
        Collect();
        // 3595 seconds are 59:55, so 22:59:55 has passed and 01:00:05 is left of the 24 hours.
        Pass(TimeSpan.FromHours(22) + TimeSpan.FromSeconds(3595));
        Assert.Equal(" DAILY BONUS IN 01:00:05 ", Screen.txtRemainTime!.text);
        Pass(TimeSpan.FromSeconds(5));
        Assert.Equal(" DAILY BONUS IN 01:00:00 ", Screen.txtRemainTime!.text);
        // At zero the next day is open, and the line says so instead of a countdown at 00:00:00.
        Pass(TimeSpan.FromHours(1));
        Assert.Equal(LocalizationTables.Get(DailyBonusScreen.TagReady), Screen.txtRemainTime!.text);
    }

    [Fact]
    public void More_than_a_day_left_shows_whole_hours_and_a_clock_set_back_never_reopens_the_day()
    {
        Open();
        int before = Hints;
        Collect();
        // The player sets the date back by two days less three hours.
        _clock.Set(Start.AddDays(-2).AddHours(3));
        Scene.Host.Step(2);
        Assert.Equal(" DAILY BONUS IN 69:00:00 ", Screen.txtRemainTime!.text);
        Assert.Equal("no", Screen.ReadyState);
        Collect();
        // The ad is not watched to its reward, so the double adds nothing and an extra hint could
        // come just from the plain press.
        CollectDouble(watch: false);
        _rig.Presenter.CloseFullWindowAd();
        _rig.Settle();
        Assert.Equal(before + Reward(0), Hints);
        // Exactly the deadline is enough to open day 2; no time beyond it is needed.
        _clock.Set(Start.AddDays(1));
        Scene.Host.Step(2);
        Assert.Equal(1, Screen.dayReward);
    }

    [Fact]
    public void Test_mode_opens_the_next_day_ten_seconds_after_a_collection()
    {
        Screen.testMode = true;
        Open();
        Collect();
        Pass(TimeSpan.FromSeconds(9));
        Assert.Equal("no", Screen.ReadyState);
        // Makes 10.5 seconds in all, just past the ten that test mode waits.
        Pass(TimeSpan.FromSeconds(1.5));
        Assert.Equal(1, Screen.dayReward);
        Assert.Equal("yes", Screen.ReadyState);
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("31.12.2099 23:59:59")] // another culture's form, not this one's
    [InlineData("")]
    public void An_unreadable_next_day_time_counts_as_open_and_never_grants_a_day_twice(string stored)
    {
        Open();
        int before = Hints;
        Collect();
        // Spoils the stamp after day 1 was collected, so that the stored day and the stored time
        // no longer agree on what is open.
        Prefs.SetString(DailyBonusScreen.KeyTimeNextDay, stored);
        // As after a restart: the state is read again.
        var fresh = RestartScreen();
        Assert.Equal(1, fresh.dayReward);
        // Calls the handler directly, since the restarted screen has no buttons set up to click.
        // The first call collects day 2, and the second must give nothing although the old stamp
        // was unreadable.
        fresh.OnDailyRewardPressed();
        fresh.OnDailyRewardPressed();
        Assert.Equal(before + Reward(0) + Reward(1), Hints);
        // The stored day counts from zero: 1 in Prefs is day 2.
        Assert.Equal(2, Prefs.GetInt(DailyBonusScreen.KeyDayReward) + 1);
    }

    [Fact]
    public void A_next_day_time_written_in_the_current_culture_is_still_read()
    {
        var culture = CultureInfo.CurrentCulture;
        // The culture outlives the test, so the finally block puts the old one back even when an
        // assertion fails.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            Open();
            Collect();
            // Written with the German date order, which the screen must read as 14:00 on the start
            // day, five hours after the clock's 9:00.
            Prefs.SetString(DailyBonusScreen.KeyTimeNextDay, Start.AddHours(5).ToString(CultureInfo.CurrentCulture));
            var fresh = RestartScreen();
            Assert.Equal(TimeSpan.FromHours(5), fresh.GetRemainTime());
            Assert.Equal("no", fresh.ReadyState);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>A screen of its own over the stored state, as the next start of the game would make.</summary>
    private DailyBonusScreen RestartScreen()
    {
        var obj = new SlideOut.Engine.GameObject("Restarted");
        // Inactive before the component is added, so that clock, game manager and rewards are in
        // place when EnsureRestored reads the stored state.
        obj.SetActive(false);
        var s = obj.AddComponent<DailyBonusScreen>();
        s.clock = _clock;
        s.gameManager = Scene.Game;
        s.dailyBonusReward = DailyBonusInstaller.Rewards;
        s.EnsureRestored();
        return s;
    }
}
