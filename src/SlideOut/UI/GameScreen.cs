using SlideOut.Engine;
using SlideOut.Engine.UI;
using SlideOut.Game;
using Timer = SlideOut.Game.Timer;

namespace SlideOut.UI;

/// <summary>
/// The screen the board is played on: shown, it switches the board area on and has the level laid out. Its keys:
/// Escape pauses (the pause popup's Escape resumes), H hint, U / Ctrl+Z / Backspace undo, R replay, each pressing
/// its control as a click would, only while the control can be pressed.
/// </summary>
public class GameScreen : ScreenBase
{
    public const string ScreenId = "game";
    public const float SetUpWait = 0.04f;
    public const float BoardWait = 0.06f;

    public GameObject? playingObj;
    public MakeBoardLevel? boardLevel;

    /// <summary>The board played on and the popups it pauses under (set by the installer).</summary>
    public PlayingManager? board;
    public PopupManager? popups;

    public Button? hintControl;
    public Button? undoControl;
    public Button? replayControl;

    /// <summary>The redo control of the wide arrangement (none in a tall window, where Ctrl+Y redoes).</summary>
    public Button? redoControl;

    private readonly Timer.Task _showBoard;

    public GameScreen()
    {
        id = ScreenId;
        _showBoard = ShowBoard;
    }

    public override void Show(bool back, bool immediate)
    {
        SetUpBoard();
        base.Show(back, immediate);
    }

    public void SetUpBoard() => Timer.Schedule(this, SetUpWait, _showBoard);

    private void ShowBoard()
    {
        playingObj?.SetActive(true);
        board?.PlayGame(BoardWait);
    }

    public override void Hide(bool back, bool immediate)
    {
        playingObj?.SetActive(false);
        board?.HideAllBlock();
        popups?.HideAll();
        base.Hide(back, immediate);
    }

    protected override void Update()
    {
        // Pressable only while undo has left something to put back.
        if (redoControl != null && board != null) redoControl.interactable = board.CanRedo;
    }

    public void VisibleBoardBG(bool visible) => playingObj?.SetActive(visible);

    /// <summary>Stops the board and shows the pause popup.</summary>
    public void Pause()
    {
        board?.OnEventPause(true);
        popups?.Show(PopupPause.PopupId);
    }

    /// <summary>Hides the pause popup and lets the board go on.</summary>
    public void Resume()
    {
        popups?.Hide(PopupPause.PopupId);
        board?.OnEventPause(false);
    }

    public override bool OnKeyAction(string action)
    {
        switch (action)
        {
            case KeyActions.Back:
                // Not while the won level glides out: its result is recorded a moment later.
                if (board?.isWinGame != true) Pause();
                return true;
            case GameKeyActions.Hint:
                return Press(hintControl);
            case GameKeyActions.Undo:
                return Press(undoControl);
            case GameKeyActions.Replay:
                return Press(replayControl);
            case GameKeyActions.Redo:
                board?.RedoGame();
                return true;
            case GameKeyActions.Pause:
                if (board?.isWinGame != true) Pause();
                return true;
            case KeyActions.FocusUp:
            case KeyActions.FocusDown:
            case KeyActions.FocusLeft:
            case KeyActions.FocusRight:
            {
                // The board has the arrows: along the focused block's line they slide it, across they pick another.
                var d = KeyActions.Direction(action);
                board?.KeyArrow((int)d.X, (int)d.Y);
                return true;
            }
            case KeyActions.FocusNext:
            case KeyActions.FocusPrevious:
                board?.FocusNextBlock(action == KeyActions.FocusPrevious);
                return true;
            default:
                return false;
        }
    }

    private static bool Press(Button? control)
    {
        if (control != null && control.isActiveAndEnabled && control.IsInteractable()) control.onClick.Invoke();
        return true;
    }
}
