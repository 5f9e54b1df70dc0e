using SlideOut.Engine;

namespace SlideOut.Game;

// The keyboard on the board: one block has the focus; a key along its line slides it one cell, counted and taken
// back exactly as a drag of one cell; a key across its line moves the focus to the nearest block that way; Tab
// goes through the blocks. Redo puts back what undo took, while nothing new was played.
public partial class PlayingManager
{
    public List<UndoAction> redoActions = new();

    /// <summary>A level was laid out or started again (an attempt).</summary>
    public event Action? LevelStarted;

    /// <summary>A hint began to show its steps.</summary>
    public event Action? HintStarted;

    /// <summary>A move was taken back.</summary>
    public event Action? Undone;

    /// <summary>The level was won, in this many moves.</summary>
    public event Action<int>? Won;

    private BlockObj? _focusedBlock;
    private bool _replayForHint;
    private bool _focusShown;

    /// <summary>The block the keys move, or null before the board is laid out.</summary>
    public BlockObj? FocusedBlock => _focusedBlock is { } b && blockObjsInGame.Contains(b) && b.gameObject.activeSelf ? b : null;

    /// <summary>True once a key has shown which block has the focus (the first key only shows it).</summary>
    public bool FocusShown => _focusShown;

    /// <summary>True while the board takes keys: laid out, not paused, not won, no block held by the pointer.</summary>
    public bool TakesKeys => isMoveBeginGame && !isPause && !isWinGame && !blockDrag && !autoMoveBlock && !triggerAutoMoveBlock;

    /// <summary>Tab / Shift+Tab: the next block (or the one before), the main block first.</summary>
    public bool FocusNextBlock(bool backwards)
    {
        if (!TakesKeys || blockObjsInGame.Count == 0) return false;
        if (HintedBlock() is { } hinted) { _focusShown = true; SetFocusedBlock(hinted); return true; }
        if (ShowFocusFirst()) return true;
        int i = FocusedBlock == null ? -1 : blockObjsInGame.IndexOf(FocusedBlock);
        int n = blockObjsInGame.Count;
        for (int step = 1; step <= n; step++)
        {
            int j = ((i + (backwards ? -step : step)) % n + n) % n;
            if (blockObjsInGame[j].gameObject.activeSelf) { SetFocusedBlock(blockObjsInGame[j]); return true; }
        }
        return false;
    }

    /// <summary>
    /// An arrow (dx, dy of -1, 0 or 1; y up): along the focused block's line it slides the block one cell, across it
    /// the focus goes to the nearest block that way. True when something happened.
    /// </summary>
    public bool KeyArrow(int dx, int dy)
    {
        if (!TakesKeys || blockObjsInGame.Count == 0) return false;
        // A hint lets only its block move: the focus goes to it.
        if (HintedBlock() is { } hinted && FocusedBlock != hinted) { _focusShown = true; SetFocusedBlock(hinted); return true; }
        if (ShowFocusFirst()) return true;
        var block = FocusedBlock!;
        bool along = block.horizontal ? dx != 0 : dy != 0;
        return along ? SlideBlock(block, block.horizontal ? dx : dy) : FocusToward(dx, dy);
    }

    /// <summary>Slides <paramref name="block"/> one cell towards the end of its line (<paramref name="step"/> +1) or its start (-1), as a drag of one cell would.</summary>
    public bool SlideBlock(BlockObj block, int step)
    {
        if (!TakesKeys || step == 0) return false;
        int limit = block.PointCanMoveInLine(step > 0);
        int at = block.horizontal ? block.GetIntPositionX : block.GetIntPositionY;
        if (step > 0 ? at >= limit : at <= limit) return false;
        var target = block.transform.position + (block.horizontal ? new Vector3(Math.Sign(step), 0, 0) : new Vector3(0, Math.Sign(step), 0));
        if (isHint && shadowBlock != null)
        {
            // During a hint only its block moves, and a key takes it the whole way the hint shows, as one move.
            if (HintedBlock() != block) return false;
            var goal = shadowBlock.transform.position;
            float ahead = block.horizontal ? goal.X - block.transform.position.X : goal.Y - block.transform.position.Y;
            if (Math.Sign(ahead) != Math.Sign(step)) return false;
            target = goal;
        }
        selectedBlock = block.gameObject;
        _selected = block;
        originPositionBlock = block.transform.position;
        selectedPositionBlock = target;
        int before = undoActions.Count;
        NewPositionSelectedBlock();
        return undoActions.Count != before || isWinGame;
    }

    /// <summary>Whether <see cref="RedoGame"/> would put a move back now.</summary>
    public bool CanRedo => TakesKeys && !isHint && redoActions.Count > 0;

    /// <summary>Puts back the last move undo took back; it counts as a move, as the undo did.</summary>
    public bool RedoGame()
    {
        if (!TakesKeys || isHint || redoActions.Count == 0) return false;
        var record = redoActions[^1];
        redoActions.RemoveAt(redoActions.Count - 1);
        var block = record.block?.GetComponent<BlockObj>();
        if (block == null || !blockObjsInGame.Contains(block)) { redoActions.Clear(); return false; }
        var keep = new List<UndoAction>(redoActions);
        selectedBlock = block.gameObject;
        _selected = block;
        originPositionBlock = block.transform.position;
        selectedPositionBlock = record.prevPosition;
        NewPositionSelectedBlock();
        // Playing a move forgets what could be redone; a redo is that same move, so the rest stays.
        redoActions = keep;
        return true;
    }

    /// <summary>Forgets what could be redone: a new move of the player's own was made.</summary>
    private void ForgetRedo() => redoActions.Clear();

    private bool FocusToward(int dx, int dy)
    {
        var from = FocusedBlock;
        if (from == null) return false;
        var c = Centre(from);
        BlockObj? best = null;
        float bestScore = float.MaxValue;
        foreach (var b in blockObjsInGame)
        {
            if (b == from || !b.gameObject.activeSelf) continue;
            var d = Centre(b) - c;
            float along = d.X * dx + d.Y * dy;
            if (along <= 0.01f) continue;
            float across = MathF.Abs(d.X * dy - d.Y * dx);
            float score = along + across * 2f;
            if (score < bestScore) { bestScore = score; best = b; }
        }
        if (best == null) return false;
        SetFocusedBlock(best);
        return true;
    }

    private BlockObj? HintedBlock()
    {
        if (!isHint || shadowBlock == null) return null;
        var hints = Game.CurrentLevel?.hintContainer.hints;
        if (hints == null || countHint < 0 || countHint >= hints.Count) return null;
        int i = hints[countHint].blockIndex;
        return i >= 0 && i < blockObjsInGame.Count ? blockObjsInGame[i] : null;
    }

    private static Vector2 Centre(BlockObj b)
    {
        var p = b.transform.position;
        float half = (b.blockRange - 1) * 0.5f;
        return b.horizontal ? new Vector2(p.X + half, p.Y) : new Vector2(p.X, p.Y + half);
    }

    // The first key on a board shows where the focus is (on the main block) rather than moving anything.
    private bool ShowFocusFirst()
    {
        if (_focusShown && FocusedBlock != null) return false;
        var start = FocusedBlock ?? blockObjsInGame.FirstOrDefault(b => b.blockSpecial && b.gameObject.activeSelf) ?? blockObjsInGame.FirstOrDefault(b => b.gameObject.activeSelf);
        if (start == null) return false;
        _focusShown = true;
        SetFocusedBlock(start);
        return true;
    }

    private void SetFocusedBlock(BlockObj? block)
    {
        if (_focusedBlock != null && _focusedBlock != block) _focusedBlock.VisibleFocus(false);
        _focusedBlock = block;
        block?.VisibleFocus(_focusShown);
    }

    /// <summary>Hides the focus mark (the pointer took over); the next key shows it again.</summary>
    public void HideBlockFocus()
    {
        _focusShown = false;
        _focusedBlock?.VisibleFocus(false);
    }

    // A new level or a replay starts from the main block, unmarked.
    private void ResetKeys()
    {
        redoActions.Clear();
        HideBlockFocus();
        _focusedBlock = null;
    }
}
