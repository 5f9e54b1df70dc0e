using SlideOut.Engine;
using SlideOut.Engine.UI;

namespace SlideOut.UI;

/// <summary>The dot on the daily bonus control: shown while a day can be collected.</summary>
public class DailyBadge : Component
{
    public ScreenManager? screens;
    public GameObject? dot;

    private DailyBonusScreen? _daily;

    public bool DotShown => dot != null && dot.activeSelf;

    protected override void Update()
    {
        if (dot == null || screens == null) return;
        _daily ??= screens.Find(DailyBonusScreen.ScreenId) as DailyBonusScreen;
        bool ready = _daily != null && _daily.ReadyState == "yes";
        if (dot.activeSelf != ready) dot.SetActive(ready);
    }
}
