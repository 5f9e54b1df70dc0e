using System.Globalization;
using SlideOut.Engine;
using SlideOut.Engine.UI;
using SlideOut.Game;

namespace SlideOut.UI;

/// <summary>
/// The marks on the daily bonus control: the dot while a day can be collected, and while the bonus is locked the
/// player's stars over the stars it asks for ("3/15" beside a star), so the gift says what opens it.
/// </summary>
public class DailyBadge : Component
{
    public ScreenManager? screens;

    /// <summary>The game flow whose stars open the bonus.</summary>
    public GameManager? game;
    public GameObject? dot;

    /// <summary>The lock mark: shown while locked, with <see cref="lockText"/> in it.</summary>
    public GameObject? lockMark;

    public Text? lockText;

    private DailyBonusScreen? _daily;
    private int _shownStars = -1;

    public bool DotShown => dot != null && dot.activeSelf;

    public bool LockShown => lockMark != null && lockMark.activeSelf;

    protected override void Update()
    {
        if (screens == null) return;
        _daily ??= screens.Find(DailyBonusScreen.ScreenId) as DailyBonusScreen;
        bool ready = _daily != null && _daily.ReadyState == "yes";
        if (dot != null && dot.activeSelf != ready) dot.SetActive(ready);
        bool locked = _daily != null && _daily.IsLocked;
        if (lockMark != null && lockMark.activeSelf != locked) lockMark.SetActive(locked);
        if (!locked || lockText == null) return;
        int stars = game?.totalStarEarnAllMode ?? 0;
        if (stars == _shownStars) return;
        _shownStars = stars;
        lockText.text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", stars, DailyBonusScreen.starUnlockDailyBonus);
    }
}
