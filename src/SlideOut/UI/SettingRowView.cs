using SlideOut.Engine;
using SlideOut.Engine.UI;

namespace SlideOut.UI;

/// <summary>One row on the settings screen: shows its row's label and value; its control presses the row.</summary>
public class SettingRowView : Component
{
    public SettingRow? row;
    public SettingsScreen? screen;
    public Text? label;
    public Text? value;
    public Button? control;

    protected override void Start() => control?.onClick.AddListener(Press);

    /// <summary>Presses the row as its control does.</summary>
    public void Press()
    {
        if (row == null) return;
        try
        {
            row.Press();
        }
        catch (Exception ex)
        {
            // A setting that cannot be applied leaves the others working.
            EngineConsole.LogException(ex);
        }
        if (screen != null) screen.Refresh();
        else Refresh();
    }

    public void Refresh()
    {
        if (row == null) return;
        if (label != null) label.text = row.Label;
        if (value != null) value.text = row.ShownValue;
    }
}
