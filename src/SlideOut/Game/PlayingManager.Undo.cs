namespace SlideOut.Game;

// Undo: each counted move records where its block came from.
public partial class PlayingManager
{
    /// <summary>Takes back the last recorded move; the undo itself counts as a move.</summary>
    public void UndoGame()
    {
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
