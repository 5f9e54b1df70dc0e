using System.Globalization;
using SlideOut.Engine;
using SlideOut.Engine.Localization;
using SlideOut.Engine.UI;
using SlideOut.Game;

namespace SlideOut.UI;

/// <summary>The main screen's line for the puzzle of the day: its name, par and the streak, read again each time it shows.</summary>
public class TodayCaption : Component
{
    public Text? label;
    public TodayScreen? screen;

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        if (label == null || screen?.Level is not { } level || LevelCodes.Of(level) is not { } known) return;
        var streak = TodayPuzzle.Streak(TodayPuzzle.Today(screen.clock));
        label.text = LocalizedText.Get("today_short", "Today") + " · " + LocalizationTables.Format("today_par:{0}", known.Par.ToString(CultureInfo.InvariantCulture))
                     + " · " + LocalizationTables.Format("today_streak:{0}", streak.ToString(CultureInfo.InvariantCulture));
    }
}
