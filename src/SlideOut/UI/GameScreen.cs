using SlideOut.Engine;
using SlideOut.Engine.UI;
using SlideOut.Game;
using Timer = SlideOut.Game.Timer;

namespace SlideOut.UI;

/// <summary>The screen the board is played on: shown, it switches the board area on and has the level laid out.</summary>
public class GameScreen : ScreenBase
{
    public const string ScreenId = "game";
    public const float SetUpWait = 0.04f;
    public const float BoardWait = 0.06f;

    public GameObject? playingObj;
    public MakeBoardLevel? boardLevel;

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
        PlayingManager.instance?.PlayGame(BoardWait);
    }

    public override void Hide(bool back, bool immediate)
    {
        playingObj?.SetActive(false);
        PlayingManager.instance?.HideAllBlock();
        PopupManager.instance?.HideAll();
        base.Hide(back, immediate);
    }

    public void VisibleBoardBG(bool visible) => playingObj?.SetActive(visible);
}
