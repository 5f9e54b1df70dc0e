namespace SlideOut.Game;

// Undo: each counted move records where its block came from.
public partial class PlayingManager
{
    /// <summary>Takes back the last recorded move; the undo itself counts as a move. It ends a running hint, whose next step would no longer fit the board.</summary>
    public void UndoGame()
    {
        if (isHint) FinishHintGame();
        if (undoActions.Count > 0)
        {
            int last = undoActions.Count - 1;
            undoActions[last].Action();
            undoActions.RemoveAt(last);
            UpdateAllGrid();
            Game.UpdateMove();
        }
        if (undoActions.Count == 0) SetInteractable(UndoControl, false);
    }
}
