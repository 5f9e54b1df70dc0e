using SlideOut.Ads;
using SlideOut.Engine;
using SlideOut.Engine.UI;
using SlideOut.Game;

namespace SlideOut.UI;

/// <summary>The game screen's keyboard: Escape opens the pause popup, and closes it again.</summary>
public class GameKeys : Component
{
    protected override void Update()
    {
        // Escape closes a full-window ad first; the game hears it only when no ad has it.
        if (!Input.GetKeyDown(KeyCode.Escape) || DemoAdPresenter.KeyboardTaken) return;
        var popups = PopupManager.instance;
        if (popups == null) return;
        if (popups.IsShowing(PopupPause.PopupId)) Resume();
        // Not while the won level glides out: its result is recorded a moment later.
        else if (popups.TopPopup == null && PlayingManager.instance?.isWinGame != true) Pause();
    }

    /// <summary>Stops the board and shows the pause popup.</summary>
    public static void Pause()
    {
        PlayingManager.instance?.OnEventPause(true);
        PopupManager.instance?.Show(PopupPause.PopupId);
    }

    /// <summary>Hides the pause popup and lets the board go on.</summary>
    public static void Resume()
    {
        PopupManager.instance?.Hide(PopupPause.PopupId);
        PlayingManager.instance?.OnEventPause(false);
    }
}
