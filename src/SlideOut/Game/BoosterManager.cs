using SlideOut.Engine;
using System.Globalization;
using SlideOut.Ads;
using SlideOut.Engine.PlatformServices;
using SlideOut.Engine.Storage;
using SlideOut.Engine.UI;

namespace SlideOut.Game;

/// <summary>
/// Serves the game screen's hint, undo and replay controls, keeps the stock of hints (stored under "Hint") and
/// shows it, and asks for the banner a second after the game starts. With an empty stock the hint control asks
/// for a rewarded video whose reward adds one hint.
/// </summary>
public class BoosterManager : MonoHandler
{
    public const string HintKey = "Hint";
    public const int DefaultHints = 2;
    public const int TestModeHints = 300;
    public const float BannerDelay = 1f;

    /// <summary>What the hint control shows with an empty stock.</summary>
    public const string EmptyStockText = "AD";

    /// <summary>The current world's BoosterManager, a view into its services.</summary>
    public static BoosterManager? instance => ServiceRegistry.InCurrent<BoosterManager>();

    /// <summary>The stock shown on the hint control.</summary>
    public Text? hintText;

    /// <summary>Test switch: a stock of 300 instead of 2 when nothing is stored.</summary>
    public bool testMode;

    public int maxWatchAds = 6;
    public int countAds;
    public int hintNumber;

    /// <summary>The board the controls act on.</summary>
    public PlayingManager? board;

    /// <summary>The game flow whose current level a hint is for (the scene hands it over; else the boosters' world's).</summary>
    public GameManager? game;

    private readonly Action<bool, string> _hintRewarded;
    private static readonly string[] Numbers = Enumerable.Range(0, 100).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    public BoosterManager() => _hintRewarded = (_, _) => AddHint(1);

    protected override void Awake()
    {
        ServiceRegistry.Of(gameObject.World).Set(this);
        countAds = 0;
        hintNumber = Prefs.HasKey(HintKey) ? Prefs.GetInt(HintKey) : testMode ? TestModeHints : DefaultHints;
        AddHint(0);
    }

    protected override void OnDestroy()
    {
        ServiceRegistry.Of(gameObject.World).Remove(this);
    }

    protected override void Start() => Timer.Schedule(this, BannerDelay, showBanner);

    /// <summary>Adds <paramref name="number"/> (may be negative) to the stock, stores it and shows it.</summary>
    public void AddHint(int number)
    {
        hintNumber += number;
        Prefs.SetInt(HintKey, hintNumber);
        UpdateTextHint();
    }

    public void UpdateTextHint()
    {
        if (hintText == null) return;
        hintText.text = hintNumber == 0 ? EmptyStockText
            : hintNumber > 0 && hintNumber < Numbers.Length ? Numbers[hintNumber]
            : hintNumber.ToString(CultureInfo.InvariantCulture);
    }

    public void OnEventHint()
    {
        // A hint already running is on show: a press gives nothing more and so costs nothing.
        if (board?.isHint == true) return;
        if (hintNumber >= 1)
        {
            // A level without a usable solution has no hint to give, so it costs nothing.
            if ((game ?? ServiceRegistry.Of(gameObject.World).Find<GameManager>())?.CurrentLevel is not { CanHint: true } || Board.blockObjsInGame.Count == 0) return;
            AddHint(-1);
            Board.HintGame();
            return;
        }
        // The reward adds a hint; the player presses the control again to spend it.
        AdManagement.Of(ServiceRegistry.Of(gameObject.World)).UserChoseToWatchAd(AD_TYPE.HINT.ToString(), _hintRewarded);
    }

    public void OnEventUndo()
    {
        // Nothing raises the count yet, so undo is always free; the gate stays for metering undos against ads.
        if (countAds >= maxWatchAds)
        {
            if (AdsMediation.IsRewardedVideoAvailable()) AdsMediation.ShowRewardedVideo("undo");
            countAds = 0;
            return;
        }
        Board.UndoGame();
    }

    public void OnEventReplay()
    {
        AdsMediation.ShowInterstitial();
        Board.ReplayGame(true);
    }

    public void showBanner() => AdsMediation.ShowBanner();

    private PlayingManager Board => board ?? throw new InvalidOperationException("the boosters have no board to act on");
}
