using SlideOut.Engine;

namespace SlideOut.Game;

// Hints: the level restarts and its stored solution is shown one step at a time.
public partial class PlayingManager
{
    /// <summary>Restarts the level and walks through its stored solution; a level without usable steps has no hint.</summary>
    public void HintGame()
    {
        var level = Game.CurrentLevel;
        if (level == null || !level.CanHint || blockObjsInGame.Count == 0) return;
        var hints = level.hintContainer.hints;
        // The hint starts the level again, but the attempt goes on.
        _replayForHint = true;
        try { ReplayGame(false); }
        finally { _replayForHint = false; }
        UpdateAllGrid();
        int position = hints[0].blockIndex;
        SetInteractable(HintControl, false);
        SetInteractable(UndoControl, false);
        isHint = true;
        ShowHintGame(position, 0);
        HintStarted?.Invoke();
    }

    /// <summary>Shows step <paramref name="numberHint"/>: every other block dimmed, the outline at the target, the hand moving.</summary>
    public void ShowHintGame(int position, int numberHint)
    {
        foreach (var block in blockObjsInGame) block.VisibleFade(true);
        var hinted = blockObjsInGame[position];
        hinted.VisibleFade(false);
        if (shadowBlock != null)
        {
            shadowBlock.gameObject.SetActive(false);
            shadowBlock.VisibleImageObj(true);
            shadowBlock.VisibleHintObj(false);
        }
        var shadow = GetBlockObj(hinted.horizontal, hinted.blockRange, false);
        shadow.gameObject.name = "Block_Shadow_" + hinted.gameObject.name;
        shadow.VisibleHintObj(true);
        shadow.VisibleFade(false);
        shadow.VisibleImageObj(false);
        shadow.gameObject.SetActive(true);
        shadowBlock = shadow;
        var step = Game.CurrentLevel!.hintContainer.hints[numberHint];
        shadow.transform.position = hinted.GetHintPosition(step.numberMove);
        if (hand != null)
        {
            hand.DeActiveHandMove();
            hand.ActiveHandMove(hinted.transform.position, shadow.transform.position);
        }
    }

    /// <summary>Ends the hint after its last step.</summary>
    public void FinishHintGame()
    {
        foreach (var block in blockObjsInGame) block.VisibleFade(false);
        isHint = false;
        VisibleButton(true);
        hand?.DeActiveHandMove();
        shadowBlock?.gameObject.SetActive(false);
    }
}
