using SlideOut.Engine;
using SlideOut.Engine.Localization;
using SlideOut.Engine.UI;

namespace SlideOut.UI;

/// <summary>One day of the daily bonus: its label, its reward, the gift shown until collected, the collected mark and the current-day highlight.</summary>
public class DailyObject : Component
{
    /// <summary>The reward's text, with a plural form per language.</summary>
    public const string TagReward = "+{0} Hint";

    public Text? txtDay;
    public GameObject? goldIcon;
    public Text? txtReward;
    public GameObject? check;
    public GameObject? highLight;

    /// <summary>The picture the screen hands over for the day (kept; the gift shows instead).</summary>
    public Sprite? avatar;

    public bool IsHighlighted => highLight != null && highLight.activeSelf;

    public bool IsChecked => check != null && check.activeSelf;

    public void Initialized(string day, Sprite? icon, string reward)
    {
        avatar = icon;
        if (txtDay != null) txtDay.text = day;
        if (txtReward != null) txtReward.text = LocalizationTables.Plural(TagReward, long.TryParse(reward, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var count) ? count : 0, reward);
        check?.SetActive(false);
    }

    public void VisibleHighLight(bool visible) => highLight?.SetActive(visible);

    public void EarnBonus(bool earn)
    {
        check?.SetActive(earn);
        goldIcon?.SetActive(!earn);
    }
}
