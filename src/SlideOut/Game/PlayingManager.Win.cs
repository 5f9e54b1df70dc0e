using SlideOut.Engine;

namespace SlideOut.Game;

// The win: the main block with a free way out glides off, and a second later the result is recorded.
public partial class PlayingManager
{
    /// <summary>
    /// True when <paramref name="blockObj"/> is the main block, at column 2 or beyond, with row 3 clear in front
    /// of the exit; the win then starts.
    /// </summary>
    public bool CheckWinGame(BlockObj blockObj)
    {
        if (!blockObj.GetBlockSpecial) return false;
        if (blockObj.GetIntPositionX < 2) return false;
        if (gridInGame.Count <= MainRow || gridInGame[MainRow].grids.Count < GameManager.gridWidth) return false;
        var row = gridInGame[MainRow].grids;
        var c4 = row[4];
        var c5 = row[5];
        bool clear = (c4 == null && c5 == null) || (c4 != null && IsBoxOf(c4, blockObj) && c5 == null);
        if (!clear) return false;
        isWinGame = true;
        resume?.Clear();
        BoardWon?.Invoke();
        // The controls stop at once: a replay, hint or undo during the glide would restart a level whose win is
        // about to be recorded.
        VisibleButton(false);
        blockObj.WinGame();
        arrowImage?.SetActive(false);
        Timer.Schedule(this, WinDelay, _winGame);
        selectedBlock = null;
        _selected = null;
        return true;
    }

    /// <summary>Told when the main block has its way out, while the won position is still on the board.</summary>
    public event Action? BoardWon;

    private static bool IsBoxOf(GameObject box, BlockObj block) => box.transform.parent?.parent == block.transform;

    // A board laid out again during the glide has dropped the win: its result is not recorded.
    private void WinAfterDelay()
    {
        if (isWinGame) WinGame();
    }

    /// <summary>The board's end of a level, a second after the win: the board empties (a hint's outline and hand with it) and the result is recorded.</summary>
    public void WinGame()
    {
        foreach (var block in blockObjsInGame)
        {
            block.VisibleBoxs(false);
            block.gameObject.SetActive(false);
        }
        if (isHint)
        {
            isHint = false;
            shadowBlock?.gameObject.SetActive(false);
        }
        hand?.DeActiveHandMove();
        VisibleButton(false);
        Won?.Invoke(Game.move);
        Game.WinGame();
    }
}
