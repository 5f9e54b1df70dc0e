using SlideOut.Engine;

namespace SlideOut.Game;

// The level in play survives a restart: after every move the board is kept, and the same level opened again is
// laid out as it was left, with its move count and its undo list.
public partial class PlayingManager
{
    /// <summary>Where the level in play is kept; null keeps nothing.</summary>
    public BoardResume? resume;

    private void KeepBoard()
    {
        var level = Game.CurrentLevel;
        if (resume == null || level == null || isWinGame) return;
        var cells = blockObjsInGame.Select(b => (b.GetIntPositionX, b.GetIntPositionY)).ToList();
        var undo = new List<(int, int, int)>();
        foreach (var u in undoActions)
        {
            int i = u.block == null ? -1 : blockObjsInGame.FindIndex(b => b.gameObject == u.block);
            if (i < 0) continue;
            undo.Add((i, (int)Mathf.Round(u.prevPosition.X), (int)Mathf.Round(u.prevPosition.Y)));
        }
        resume.Save(new BoardResume.State(level.gameMode, level.levelStage, BoardResume.Fingerprint(level.data), Game.move, cells, undo));
    }

    // Called once the level's blocks are placed: the same level, left unfinished, comes back as it was.
    private void RestoreBoard()
    {
        var level = Game.CurrentLevel;
        if (resume == null || level == null || resume.Load() is not { } s) return;
        if (s.Mode != level.gameMode || s.Stage != level.levelStage || s.Check != BoardResume.Fingerprint(level.data)) return;
        if (s.Cells.Count != blockObjsInGame.Count || s.Undo.Any(u => u.block < 0 || u.block >= blockObjsInGame.Count)) return;
        // Cells that overlap or leave the board mean the file is not this board's: start afresh.
        var taken = new HashSet<(int, int)>();
        for (int i = 0; i < blockObjsInGame.Count; i++)
        {
            var b = blockObjsInGame[i];
            var (x, y) = s.Cells[i];
            for (int k = 0; k < b.blockRange; k++)
            {
                int cx = b.horizontal ? x + k : x, cy = b.horizontal ? y : y + k;
                if (cx > 5 || cy > 5 || !taken.Add((cx, cy))) return;
            }
        }
        for (int i = 0; i < blockObjsInGame.Count; i++)
        {
            var (x, y) = s.Cells[i];
            blockObjsInGame[i].SetUp(new Vector3(x, y, 0), i + 1, true);
        }
        undoActions.Clear();
        foreach (var (block, x, y) in s.Undo)
            undoActions.Add(new UndoAction { block = blockObjsInGame[block].gameObject, prevPosition = new Vector3(x, y, 0) });
        Game.SetMoves(s.Moves);
        UpdateAllGrid();
    }
}
