using System.Globalization;
using SlideOut.Ads;
using SlideOut.Engine;
using SlideOut.Engine.Localization;
using SlideOut.Engine.Storage;
using SlideOut.Engine.UI;
using SlideOut.Game;
using SlideOut.Services.Toasts;

namespace SlideOut.UI;

/// <summary>
/// The daily bonus: a cycle of days, each giving hints once plainly or once doubled by a rewarded ad; the next
/// day opens one day after a collection, with a countdown until then. Locked below 15 stars over all modes.
/// </summary>
public class DailyBonusScreen : ScreenBase
{
    public const string ScreenId = "daily";

    public const string KeyDayReward = "DayReward";
    public const string KeyGetReward = "GetReward";
    public const string KeyGetRewardDouble = "GetRewardDouble";
    public const string KeyFirstLoginApp = "FirstLoginApp";
    public const string KeyTimeNextDay = "TimeNextDay";
    public const string KeyTimeGetReward = "TimeGetReward";

    /// <summary>Purpose of the rewarded ad that doubles a day.</summary>
    public const string AdPurpose = "dailyBounus";

    public const string TagDay = "DAY {0}";
    public const string TagLocked = "Earn {0} Star To Unlock";
    public const string TagCountdown = " DAILY BONUS IN {0}:{1}:{2} ";

    /// <summary>The line shown while a day can be collected, in place of a countdown at zero.</summary>
    public const string TagReady = "daily_ready";

    /// <summary>The current world's DailyBonusScreen, a view into its services.</summary>
    public static DailyBonusScreen? instance => ServiceRegistry.InCurrent<DailyBonusScreen>();

    public int pools = 9;
    public Transform? dailyContent;
    public GameObject? dailyBonusObject;
    public Sprite?[] dailyBonusAvatar = Array.Empty<Sprite?>();
    public int[] dailyBonusReward = Array.Empty<int>();
    public Sprite?[] ImageButtonCollect = new Sprite?[2];
    public Sprite?[] ImageButtonCollectx2 = new Sprite?[2];
    public Sprite?[] boardDailyGetReward = Array.Empty<Sprite?>();
    public Image? btn_collect;
    public Image? btn_collect_x2;
    public Text? txtRemainTime;
    public bool testMode;

    public const int starUnlockDailyBonus = 15;
    public const int TimeNextDay = 1;

    public DateTime tomorrow;
    public List<DailyObject> dailyObjects = new();
    public int dayReward;
    public bool pressButtonCollect;
    public bool pressButtonCollectx2;
    public int firstOpenApp;

    /// <summary>The clock days are counted on (the machine's local time unless a test steps its own).</summary>
    public TimeProvider clock = TimeProvider.System;

    /// <summary>Where the hints go; the scene's booster manager when not set.</summary>
    public BoosterManager? boosters;

    /// <summary>Where the stars over all modes are read; the scene's game manager when not set.</summary>
    public GameManager? gameManager;

    private bool _built, _restored, _tomorrowKnown;
    private long _shownSeconds = -1;
    private int _shownStars = -1;
    private bool? _shownLocked;
    private bool? _collectAvailable, _doubleAvailable;

    /// <summary>The local time now on <see cref="clock"/>.</summary>
    public DateTime Now => clock.GetLocalNow().DateTime;

    // A screen made outside the scene (a restart in a test) is handed no boosters; it reaches its own world's.
    private BoosterManager? Boosters => boosters ?? ServiceRegistry.Of(gameObject.World).Find<BoosterManager>();

    private int Stars => (gameManager ?? ServiceRegistry.Of(gameObject.World).Find<GameManager>())?.totalStarEarnAllMode ?? 0;

    public bool IsLocked => Stars < starUnlockDailyBonus;

    /// <summary>The collect control shows its available look.</summary>
    public bool CollectShownAvailable => _collectAvailable == true;

    public bool DoubleShownAvailable => _doubleAvailable == true;

    /// <summary>"yes" when a day can be collected now, "no" while waiting for the next, "locked" below the stars needed.</summary>
    public string ReadyState
    {
        get
        {
            if (IsLocked) return "locked";
            EnsureRestored();
            if (!pressButtonCollect && !pressButtonCollectx2) return "yes";
            return GetRemainTime() <= TimeSpan.Zero ? "yes" : "no";
        }
    }

    protected override void Awake()
    {
        if (ServiceRegistry.Of(gameObject.World).Find<DailyBonusScreen>() == null) ServiceRegistry.Of(gameObject.World).Set(this);
        BuildDays();
    }

    protected override void OnDestroy()
    {
        ServiceRegistry.Of(gameObject.World).Remove(this);
    }

    protected override void Start() => EnsureRestored();

    /// <summary>Creates the day views from the template (once).</summary>
    public void BuildDays()
    {
        if (_built || dailyBonusObject == null || dailyContent == null) return;
        _built = true;
        for (int i = 0; i < pools; i++)
        {
            var day = GameObject.Instantiate(dailyBonusObject, dailyContent, false);
            day.SetActive(true);
            var view = day.GetComponent<DailyObject>() ?? throw new InvalidOperationException($"The day template '{dailyBonusObject.name}' has no DailyObject.");
            view.Initialized(LocalizationTables.Format(TagDay, i + 1), i < dailyBonusAvatar.Length ? dailyBonusAvatar[i] : null, RewardOf(i).ToString(CultureInfo.InvariantCulture));
            dailyObjects.Add(view);
        }
    }

    private int RewardOf(int day) => day >= 0 && day < dailyBonusReward.Length ? dailyBonusReward[day] : 0;

    /// <summary>The current day's index, the stored state read first.</summary>
    public int EnsureRestoredDay()
    {
        EnsureRestored();
        return dayReward;
    }

    /// <summary>Reads the stored state (once, when the screen is first shown or first asked).</summary>
    public void EnsureRestored()
    {
        if (_restored) return;
        BuildDays();
        _restored = true;
        dayReward = Math.Clamp(Prefs.GetInt(KeyDayReward, 0), 0, Math.Max(0, pools - 1));
        for (int i = 0; i < dayReward && i < dailyObjects.Count; i++)
        {
            dailyObjects[i].VisibleHighLight(false);
            dailyObjects[i].EarnBonus(true);
        }
        Highlight(dayReward, true);
        ReadTomorrow();
        pressButtonCollect = Prefs.GetInt(KeyGetReward, 0) == 1;
        if (pressButtonCollect)
        {
            DisableButtonCollect(false);
            HideBoardGetBonus();
        }
        pressButtonCollectx2 = Prefs.GetInt(KeyGetRewardDouble, 0) == 1;
        if (pressButtonCollectx2)
        {
            DisableButtonCollect(true);
            HideBoardGetBonus();
        }
        firstOpenApp = Prefs.GetInt(KeyFirstLoginApp, 0);
        if (firstOpenApp != 0)
        {
            CheckEarnDailyBonus();
            return;
        }
        if (pressButtonCollect || pressButtonCollectx2) SetInt(KeyFirstLoginApp, 1);
        var now = Now;
        Prefs.SetString(KeyTimeGetReward, Stamp(now));
        WriteTomorrow(now);
        dayReward = 0;
        SetInt(KeyDayReward, 0);
    }

    protected override void FixedUpdate()
    {
        EnsureRestored();
        if (IsLocked)
        {
            int stars = Stars;
            if (_shownLocked != true || _shownStars != stars)
            {
                // The player sees how far the lock is: the stars needed and the stars earned so far.
                if (txtRemainTime != null)
                    txtRemainTime.text = LocalizationTables.Plural(TagLocked, starUnlockDailyBonus, starUnlockDailyBonus)
                        + " (" + stars.ToString(CultureInfo.InvariantCulture) + "/" + starUnlockDailyBonus.ToString(CultureInfo.InvariantCulture) + ")";
                _shownLocked = true;
                _shownStars = stars;
                _shownSeconds = -1;
            }
            ShowCollect(false);
            ShowDouble(false);
            return;
        }
        _shownLocked = false;
        CheckEarnDailyBonus();
        // A day that can be collected says so; a countdown at zero would tell the player to wait.
        if (!pressButtonCollect && !pressButtonCollectx2) ShowReady();
        else ShowCountdown(GetRemainTime());
        // The looks follow the day's state, so they come back after a spell below the stars needed (the check
        // above only turns them on when a new day opens).
        ShowCollect(!pressButtonCollect && !pressButtonCollectx2);
        ShowDouble(!pressButtonCollectx2);
    }

    private void ShowReady()
    {
        if (_shownSeconds == ReadyShown) return;
        _shownSeconds = ReadyShown;
        if (txtRemainTime != null) txtRemainTime.text = LocalizationTables.Get(TagReady);
    }

    private const long ReadyShown = -2;

    // The text changes only when the whole second shown does, so a steady screen makes no garbage.
    private void ShowCountdown(TimeSpan remain)
    {
        long seconds = WholeSeconds(remain);
        if (seconds == _shownSeconds) return;
        _shownSeconds = seconds;
        if (txtRemainTime != null) txtRemainTime.text = CountdownText(remain);
    }

    /// <summary>Seconds left, rounded up so that the countdown reads 00:00:00 only when the day is open.</summary>
    private static long WholeSeconds(TimeSpan remain) => remain <= TimeSpan.Zero ? 0 : (remain.Ticks + TimeSpan.TicksPerSecond - 1) / TimeSpan.TicksPerSecond;

    /// <summary>The countdown text for <paramref name="remain"/>: whole hours (beyond 24 too), minutes and seconds, two digits each.</summary>
    public static string CountdownText(TimeSpan remain)
    {
        long s = WholeSeconds(remain);
        return LocalizationTables.Format(TagCountdown, Two(s / 3600), Two(s / 60 % 60), Two(s % 60));
    }

    private static string Two(long v) => v.ToString("00", CultureInfo.InvariantCulture);

    /// <summary>The time until the next day opens, never below zero.</summary>
    public TimeSpan GetRemainTime()
    {
        if (!_tomorrowKnown) ReadTomorrow();
        var left = tomorrow - Now;
        return left > TimeSpan.Zero ? left : TimeSpan.Zero;
    }

    public void CheckEarnDailyBonus()
    {
        if (GetRemainTime() > TimeSpan.Zero) return;
        if (pressButtonCollect || pressButtonCollectx2)
        {
            dayReward = dayReward + 1 >= pools ? 0 : dayReward + 1;
            SetInt(KeyDayReward, dayReward);
        }
        else if (firstOpenApp != 0)
        {
            return;
        }
        if (dayReward == 0)
            foreach (var d in dailyObjects) d.EarnBonus(false);
        pressButtonCollect = pressButtonCollectx2 = false;
        SetInt(KeyGetReward, 0);
        SetInt(KeyGetRewardDouble, 0);
        ShowCollect(true);
        ShowDouble(true);
        Highlight(dayReward, true);
    }

    public void HideBoardGetBonus()
    {
        if (dayReward < 0 || dayReward >= dailyObjects.Count) return;
        dailyObjects[dayReward].VisibleHighLight(false);
        dailyObjects[dayReward].EarnBonus(true);
    }

    public void DisableButtonCollect(bool disableDouble)
    {
        ShowCollect(false);
        if (disableDouble) ShowDouble(false);
    }

    public void CompleteEarnReward(bool earnDouble)
    {
        var now = Now;
        if (!earnDouble)
        {
            if (!pressButtonCollect)
            {
                if (dayReward < 0 || dayReward >= dailyObjects.Count) dayReward = 0;
                WriteTomorrow(now + Interval);
            }
            DisableButtonCollect(false);
            SetInt(KeyGetReward, 1);
        }
        else
        {
            if (!pressButtonCollectx2)
            {
                if (dayReward < 0 || dayReward >= dailyObjects.Count) dayReward = 0;
                if (!pressButtonCollect) WriteTomorrow(now + Interval);
                pressButtonCollectx2 = true;
            }
            DisableButtonCollect(true);
            SetInt(KeyGetRewardDouble, 1);
        }
        SetInt(KeyFirstLoginApp, 1);
        firstOpenApp = 1;
        HideBoardGetBonus();
    }

    private TimeSpan Interval => testMode ? TimeSpan.FromSeconds(10) : TimeSpan.FromDays(TimeNextDay);

    /// <summary>The plain collect control: the day's hints, once.</summary>
    public void OnDailyRewardPressed()
    {
        EnsureRestored();
        if (IsLocked || pressButtonCollect || pressButtonCollectx2) return;
        // Settle a day that has just opened before giving anything.
        CheckEarnDailyBonus();
        if (pressButtonCollect || pressButtonCollectx2) return;
        // The hints and the day's record are committed together: a kill never pays twice or not at all.
        using var save = Prefs.Batch();
        int gained = RewardOf(dayReward);
        Boosters?.AddHint(gained);
        CompleteEarnReward(false);
        pressButtonCollect = true;
        TellGained(gained);
    }

    /// <summary>The ×2 control: after a rewarded ad, twice the day's hints (once more when already collected plainly).</summary>
    public void OnDailyDoubleRewardPressed()
    {
        EnsureRestored();
        if (IsLocked || pressButtonCollectx2) return;
        int day = dayReward;
        AdManagement.Of(ServiceRegistry.Of(gameObject.World)).UserChoseToWatchAd(AdPurpose, (success, _) =>
        {
            // The reward lands on the day the ad was asked for, and never twice.
            if (!success || pressButtonCollectx2 || day != dayReward) return;
            // Priced when the video pays, not at the press: a plain collection made while it loaded counts, so
            // a day never pays more than twice its reward in all.
            int price = RewardOf(day) * (pressButtonCollect ? 1 : 2);
            using var save = Prefs.Batch();
            Boosters?.AddHint(price);
            CompleteEarnReward(true);
            pressButtonCollectx2 = true;
            TellGained(price);
        });
    }

    /// <summary>The player hears what a collection gave, in the number's own form ("+1 Hint", "+2 Hints").</summary>
    private static void TellGained(int hints) => FlowingTipsScript.Show(LocalizationTables.Plural(DailyObject.TagReward, hints, hints));

    private void Highlight(int day, bool on)
    {
        if (day >= 0 && day < dailyObjects.Count) dailyObjects[day].VisibleHighLight(on);
    }

    private void ShowCollect(bool available)
    {
        if (_collectAvailable == available) return;
        _collectAvailable = available;
        var face = btn_collect == null ? null : btn_collect.transform.childCount > 0 ? btn_collect.transform.GetChild(0).GetComponent<Image>() : null;
        var look = ImageButtonCollect.Length > 1 ? ImageButtonCollect[available ? 0 : 1] : null;
        if (face != null && look != null) face.sprite = look;
    }

    private void ShowDouble(bool available)
    {
        if (_doubleAvailable == available) return;
        _doubleAvailable = available;
        var look = ImageButtonCollectx2.Length > 1 ? ImageButtonCollectx2[available ? 0 : 1] : null;
        if (btn_collect_x2 != null && look != null) btn_collect_x2.sprite = look;
    }

    private static void SetInt(string key, int value)
    {
        // Written when it changes only: the open first day is checked at every step.
        if (!Prefs.HasKey(key) || Prefs.GetInt(key) != value) Prefs.SetInt(key, value);
    }

    /// <summary>The round-trip form, the same under every culture.</summary>
    private static string Stamp(DateTime t) => t.ToString("o", CultureInfo.InvariantCulture);

    private void WriteTomorrow(DateTime t)
    {
        Prefs.SetString(KeyTimeNextDay, Stamp(t));
        tomorrow = t;
        _tomorrowKnown = true;
    }

    /// <summary>
    /// Reads "TimeNextDay": the round-trip form first, then the current culture's for a value written before;
    /// missing or unreadable, the day counts as open now.
    /// </summary>
    private void ReadTomorrow()
    {
        _tomorrowKnown = true;
        var text = Prefs.GetString(KeyTimeNextDay, "");
        if (TryParseStamp(text, out var t))
        {
            tomorrow = t;
            return;
        }
        if (text.Length > 0) EngineConsole.LogWarning($"The stored next-day time '{text}' cannot be read; the day counts as open now.");
        tomorrow = Now;
    }

    public static bool TryParseStamp(string text, out DateTime value)
    {
        value = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        if (DateTime.TryParseExact(text, "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out value))
        {
            if (value.Kind == DateTimeKind.Utc) value = value.ToLocalTime();
            value = DateTime.SpecifyKind(value, DateTimeKind.Unspecified);
            return true;
        }
        return DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out value);
    }
}
