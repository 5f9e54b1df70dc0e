namespace SlideOut.Game;

// Undo: each counted move records where its block came from.
public partial class PlayingManager
{
    /// <summary>
    /// Takes back the last recorded move; the undo itself counts as a move. A move a hint asked for is taken back
    /// with its hint step, so the hint shows that step again (the hint paid for goes on).
    /// </summary>
    public void UndoGame()
    {
        if (undoActions.Count > 0)
        {
            int last = undoActions.Count - 1;
            var record = undoActions[last];
            // What undo takes back can be put back by redo, while nothing new is played.
            var redo = record.block != null && !isHint ? new UndoAction { block = record.block, prevPosition = record.block.transform.position } : null;
            record.Action();
            undoActions.RemoveAt(last);
            UpdateAllGrid();
            Game.UpdateMove();
            if (redo != null) redoActions.Add(redo); else redoActions.Clear();
            KeepBoard();
            Undone?.Invoke();
            if (record.hintStep >= 0 && (isHint || record.hintAdvanced)) BackToHintStep(record.hintAdvanced ? record.hintStep : countHint);
        }
        SetInteractable(UndoControl, undoActions.Count > 0);
    }

    private void BackToHintStep(int step)
    {
        var hints = Game.CurrentLevel?.hintContainer.hints;
        if (hints == null || step < 0 || step >= hints.Count) return;
        isHint = true;
        countHint = step;
        SetInteractable(HintControl, false);
        ShowHintGame(hints[step].blockIndex, step);
    }
}
