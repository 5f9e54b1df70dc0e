using SlideOut.Ads;
using SlideOut.Engine;
using SlideOut.Engine.UI;

namespace SlideOut.UI;

/// <summary>
/// The game screen's booster keys: H hint, U / Ctrl+Z / Backspace undo, R replay, each pressing its control as a
/// click would (only while the control can be pressed); Enter presses the main control of the popup on top.
/// Nothing while a full-window ad is up.
/// </summary>
public class BoosterKeys : Component
{
    public Button? hintControl;
    public Button? undoControl;
    public Button? replayControl;

    protected override void Update()
    {
        if (DemoAdPresenter.KeyboardTaken) return;
        var top = PopupManager.instance?.TopPopup;
        if (top != null)
        {
            if (Input.GetKeyDown(KeyCode.Return)) Press(top.mainControl);
            return;
        }
        bool ctrl = Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl);
        if (Input.GetKeyDown(KeyCode.H) && !ctrl) Press(hintControl);
        else if (Input.GetKeyDown(KeyCode.U) || Input.GetKeyDown(KeyCode.Backspace) || (ctrl && Input.GetKeyDown(KeyCode.Z))) Press(undoControl);
        else if (Input.GetKeyDown(KeyCode.R) && !ctrl) Press(replayControl);
    }

    private static void Press(Button? control)
    {
        if (control != null && control.isActiveAndEnabled && control.IsInteractable()) control.onClick.Invoke();
    }
}
