using SlideOut.Engine;
using SlideOut.Engine.UI;

namespace SlideOut.UI;

/// <summary>
/// The settings (screen "settings"): one row per registered <see cref="SettingRow"/>, its label on the left and its
/// value on a control on the right; a press applies and stores the change at once. Rows added after the screen
/// was built appear when it next shows.
/// </summary>
public class SettingsScreen : ScreenBase
{
    public const string ScreenId = "settings";

    public SettingsRows? rows;

    /// <summary>Where the rows go, top to bottom.</summary>
    public RectTransform? list;

    /// <summary>Builds the view of one row at its place in the list (given by the installer: the look is the scene's).</summary>
    public Func<SettingRow, int, RectTransform, SettingRowView>? buildRow;

    /// <summary>Places the rows again (the window's arrangement decides where); called after rows are added.</summary>
    public Action? layOutRows;

    private readonly List<SettingRowView> _views = new();

    public SettingsScreen()
    {
        id = ScreenId;
        backScreenId = MainScreen.ScreenId;
    }

    public IReadOnlyList<SettingRowView> Views => _views;

    public override void Show(bool back, bool immediate)
    {
        BuildMissingRows();
        Refresh();
        base.Show(back, immediate);
    }

    private void BuildMissingRows()
    {
        if (rows == null || list == null || buildRow == null) return;
        for (int i = _views.Count; i < rows.Rows.Count; i++)
        {
            var view = buildRow(rows.Rows[i], i, list);
            view.screen = this;
            _views.Add(view);
        }
        layOutRows?.Invoke();
    }

    /// <summary>Every row shows its label and value afresh (a change may touch more than its own row: the language).</summary>
    public void Refresh()
    {
        foreach (var v in _views) v.Refresh();
    }
}
