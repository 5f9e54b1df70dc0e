using System.Collections;
using System.Globalization;
using SlideOut.Engine;
using SlideOut.Engine.Localization;
using SlideOut.Engine.UI;
using SlideOut.Game;
using SlideOut.Services.Toasts;

namespace SlideOut.UI;

/// <summary>
/// One row of the pack list: the pack's banner and name, its progress while open, or its lock board with the
/// stars it asks for while locked. A click on a locked row pulses the lock board; on an open row it opens the
/// pack's level pages.
/// </summary>
public class PackListItem : ExpandableListItem<GameModeInfor>
{
    /// <summary>Seconds of each half of the lock board's pulse.</summary>
    public const float PulseTime = 0.3f;

    public const float PulseScale = 1.2f;

    /// <summary>A pack's progress: levels won ({0}) over its levels ({1}).</summary>
    public const string ProgressTag = "pack_progress:{0}:{1}";

    public Image? banner;
    public GameObject? locked;
    public GameObject? showLevel;
    public Text? levelText;
    public Text? starRequestText;
    public Text? gameModeText;
    public Text? gameModeText2;
    public GameModeInfor? dataObject;
    public RectTransform? rectLocked;
    public bool unlock;

    /// <summary>The row's button.</summary>
    public Button? button;

    /// <summary>The game flow whose packs the rows show (set on the template; its copies keep it).</summary>
    public GameManager? game;

    /// <summary>The screens the level pages of an open pack show on (set on the template; its copies keep it).</summary>
    public ScreenManager? screens;

    /// <summary>Tint of the banner while the pack is locked.</summary>
    public Color lockedTint = new(0.55f, 0.55f, 0.62f, 1f);

    protected override void Awake() => button?.onClick.AddListener(OnEventClicked);

    public override void Initialize(GameModeInfor data) => rectLocked = locked?.rectTransform;

    public override void Setup(GameModeInfor mode, bool isExpanded)
    {
        ArgumentNullException.ThrowIfNull(mode);
        var game = this.game ?? throw new InvalidOperationException("There is no game manager in the scene.");
        if (rectLocked != null) rectLocked.localScale = Vector3.One;
        if (banner != null)
        {
            banner.sprite = mode.bannerGameMode;
            // No banner in the bundles: the row shows its texts on a plain card.
            banner.enabled = mode.bannerGameMode != null;
        }
        if (gameModeText2 != null) gameModeText2.text = LocalizedText.Get(mode.nameGameMode);
        bool isLocked = game.totalStarEarnAllMode < mode.starRequest;
        unlock = !isLocked;
        if (locked != null && locked.activeSelf != isLocked) locked.SetActive(isLocked);
        if (showLevel != null && showLevel.activeSelf != unlock) showLevel.SetActive(unlock);
        if (banner != null) banner.color = unlock ? Color.White : lockedTint;
        // Levels won over levels: a fresh pack reads 0 won, not a first level that looks like progress.
        if (levelText != null)
            levelText.text = LocalizationTables.Format(ProgressTag, game.WonLevels(game.PositionOfMode(mode.idGameMode)), mode.datas.Count);
        if (starRequestText != null) starRequestText.text = mode.starRequest.ToString(CultureInfo.InvariantCulture);
        dataObject = mode;
    }

    public override void Removed()
    {
    }

    public override void Collapsed()
    {
    }

    public void OnEventClicked()
    {
        if (dataObject == null) return;
        if (!unlock)
        {
            var screen = GetComponentInParent<PackScreen>();
            if (screen != null) screen.lockPulses++;
            // Say why: the stars the pack asks for beside the stars the player has.
            string name = LocalizedText.Get(dataObject.nameGameMode);
            FlowingTipsScript.Show(LocalizationTables.Plural(GameManager.PackLockedTag, dataObject.starRequest, name, dataObject.starRequest, game?.totalStarEarnAllMode ?? 0));
            StartCoroutine(ScaleBoardLocked());
            return;
        }
        int position = game?.PositionOfMode(dataObject.idGameMode) ?? -1;
        if (position >= 0 && game != null && screens != null) LevelScreen.ShowMode(game, screens, position);
    }

    /// <summary>Grows the lock board to 1.2 times its size and back, 0.3 s each way.</summary>
    public IEnumerator ScaleBoardLocked()
    {
        if (rectLocked == null) yield break;
        // Reduced motion: the message alone says the pack is locked.
        if (Accessibility.Of(gameObject.World).ReducedMotion) yield break;
        float duration = PulseTime;
        UIAnimation.ScaleTo(rectLocked, new Vector2(PulseScale, PulseScale), duration);
        yield return new WaitForSeconds(duration);
        UIAnimation.ScaleTo(rectLocked, Vector2.One, duration);
    }
}
