/*
 * Turns the mouse state of each frame into moves of one block at a time. Update handles press,
 * drag, release and snap in that order, and selectedBlock and _selected carry the held block
 * between frames. Two flags hold the phase after a release: triggerAutoMoveBlock alone means snap
 * now, while both it and autoMoveBlock mean a thrown block is in flight. A plain release and a
 * completed throw both end in NewPositionSelectedBlock, which reads the selectedPositionBlock and
 * originPositionBlock left by the earlier steps.
 */
using SlideOut.Engine;

namespace SlideOut.Game;

// The pointer: a press takes a block, a drag moves it within its free range, a release snaps it to a cell, and
// a quick release throws it first.
public partial class PlayingManager
{
    protected override void Update()
    {
        if (!isMoveBeginGame || isPause || isWinGame) return;
        var cam = Camera.main;
        if (cam == null) return;
        var w3 = cam.ScreenToWorldPoint(Input.mousePosition);
        var world = new Vector2(w3.X, w3.Y);
        var hit = Physics2D.OverlapPoint(world, 1);
        if (Input.touchCount > 1) return;

        if (Input.GetMouseButtonDown(0) && !triggerAutoMoveBlock)
        {
            FirstSelectPoint = world;
            startDrag = Time.time;
            startInput = new Vector3(world, 0);
            if (selectedBlock != null) return;
            HideBlockFocus();
            if (hit != null && hit.gameObject.CompareTag(BlockTag))
            {
                // The collider sits on a box two levels below its block, the same nesting IsBoxOf
                // relies on.
                var block = hit.transform.parent?.parent?.gameObject;
                var blockObj = block?.GetComponent<BlockObj>();
                if (block != null && blockObj != null)
                {
                    selectedBlock = block;
                    _selected = blockObj;
                    TellBlockTouched();
                    blockDrag = true;
                    originPositionBlock = block.transform.position;
                    FirstBlockPoint = new Vector2(originPositionBlock.X, originPositionBlock.Y);
                    // Both limits are taken once, at the press, and serve the whole drag and the
                    // throw after it.
                    blockMovePointMax = blockObj.PointCanMoveInLine(true);
                    blockMovePointMin = blockObj.PointCanMoveInLine(false);
                }
            }
        }

        // This also runs in the press frame, so selectedPositionBlock already belongs to this
        // block when a release reads it.
        if (blockDrag && selectedBlock != null && _selected != null && !triggerAutoMoveBlock)
        {
            Drag(_selected, world);
            if (isWinGame) return;
        }

        if (Input.GetMouseButtonUp(0) && !triggerAutoMoveBlock)
        {
            if (selectedBlock == null || _selected == null) return;
            float held = Time.time - startDrag;
            if (held >= FlickMinTime - FlickTimeTolerance && held <= FlickMaxTime + FlickTimeTolerance && !isHint)
                Flick(_selected, world);
            else
            {
                autoMoveBlock = false;
                triggerAutoMoveBlock = true;
            }
        }

        // A plain release gets here in its own frame; a throw gets here in the first unpaused
        // Update after FlickDone clears autoMoveBlock.
        if (!autoMoveBlock && triggerAutoMoveBlock)
        {
            NewPositionSelectedBlock();
            triggerAutoMoveBlock = false;
        }
    }

    private void Drag(BlockObj block, Vector2 world)
    {
        var current = block.transform.position;
        // The position is the block's start plus the pointer's whole travel, so clamping builds up
        // no drift. Start 2, press at 2.3, pointer at 4.1 gives 3.8, cut to 3 when the maximum is
        // 3.
        Vector3 p = block.horizontal
            ? new Vector3(FirstBlockPoint.X + (world.X - FirstSelectPoint.X), current.Y, 0)
            : new Vector3(current.X, FirstBlockPoint.Y + (world.Y - FirstSelectPoint.Y), 0);
        selectedPositionBlock = p;
        block.transform.position = p;
        float axis = block.horizontal ? p.X : p.Y;
        if (axis < blockMovePointMin || axis > blockMovePointMax)
        {
            float clamped = axis < blockMovePointMin ? blockMovePointMin : blockMovePointMax;
            if (block.horizontal) p.X = clamped; else p.Y = clamped;
            selectedPositionBlock = p;
            block.transform.position = p;
        }
        CheckWinGame(block);
    }

    private void Flick(BlockObj block, Vector2 world)
    {
        float d = Vector3.Distance(startInput, new Vector3(world, 0));
        autoMoveBlock = true;
        triggerAutoMoveBlock = true;
        float v = block.horizontal ? selectedPositionBlock.X : selectedPositionBlock.Y;
        float origin = block.horizontal ? originPositionBlock.X : originPositionBlock.Y;
        float direction = v < origin ? -1f : 1f;
        // The pointer's travel is added once more to the dragged position, away from the origin.
        // Origin 1 dragged to 2.8 with travel 1.8 gives 4.6, rounded to 5, then cut to the limits.
        v = Mathf.Round(v + d * direction);
        if (v > blockMovePointMax) v = blockMovePointMax;
        if (v < blockMovePointMin) v = blockMovePointMin;
        if (block.horizontal) selectedPositionBlock.X = v; else selectedPositionBlock.Y = v;
        Tween.Move(block.transform, selectedPositionBlock, FlickDuration, 0f, _flickDone).OnKill(_flickEnded);
    }

    private void FlickDone()
    {
        autoMoveBlock = false;
        triggerAutoMoveBlock = true;
    }

    // The flight ended without arriving (the block was reset, reused or taken off the board): nothing is held any
    // more, so the board must read presses again.
    private void FlickEnded()
    {
        // After a normal landing FlickDone has already cleared this flag, and the selection must
        // survive for the snap.
        if (!autoMoveBlock) return;
        autoMoveBlock = false;
        triggerAutoMoveBlock = false;
        blockDrag = false;
        selectedBlock = null;
        _selected = null;
    }

    /// <summary>Lets go of a block held by the pointer: it snaps to its cell as at a release (a flying block lands on its own).</summary>
    private void EndDrag()
    {
        // OnEventPause calls this before setting isPause, because Update ignores releases during a
        // pause.
        if (!blockDrag || autoMoveBlock || triggerAutoMoveBlock || selectedBlock == null || _selected == null) return;
        NewPositionSelectedBlock();
    }

    /// <summary>Snaps the held block to a whole cell, counts and records the move, advances a hint and tests the win.</summary>
    public void NewPositionSelectedBlock()
    {
        blockDrag = false;
        if (selectedBlock == null || _selected == null) return;
        var block = _selected;
        int cellX = (int)Mathf.Round(selectedPositionBlock.X), cellY = (int)Mathf.Round(selectedPositionBlock.Y);
        var target = new Vector3(cellX, cellY, 0);
        // Only a change of cell counts: from 2, a release at 2.4 rounds back to 2 and records
        // nothing, while 2.6 records a move to 3.
        if (cellX != (int)Mathf.Round(originPositionBlock.X) || cellY != (int)Mathf.Round(originPositionBlock.Y))
        {
            undoActions.Add(new UndoAction { block = selectedBlock, prevPosition = originPositionBlock, hintStep = isHint ? countHint : -1 });
            // Also during a hint: a move taken back takes its hint step back with it.
            SetInteractable(UndoControl, true);
            ForgetRedo();
            Game.UpdateMove();
        }
        if (isHint && shadowBlock != null)
        {
            // A wrong cell sends the block back and leaves countHint alone. The record added above
            // keeps hintAdvanced false, so undoing it shows the current step again.
            if (cellX != shadowBlock.GetIntPositionX || cellY != shadowBlock.GetIntPositionY)
            {
                TellBlockPlaced();
                selectedBlock.transform.position = originPositionBlock;
                UpdateAllGrid();
                CheckWinGame(block);
                selectedBlock = null;
                _selected = null;
                return;
            }
            // The last record may belong to an earlier move when this one changed no cell, hence
            // the checks on block and step.
            if (undoActions.Count > 0 && undoActions[^1].block == selectedBlock && undoActions[^1].hintStep == countHint) undoActions[^1].hintAdvanced = true;
            countHint++;
            var hints = Game.CurrentLevel!.hintContainer.hints;
            if (countHint < hints.Count) ShowHintGame(hints[countHint].blockIndex, countHint);
            else FinishHintGame();
        }
        TellBlockPlaced();
        block.transform.position = target;
        UpdateAllGrid();
        // The win test needs the block placed and the grid refreshed first. A win has already
        // cleared the kept board, so only an unfinished one is saved.
        if (!CheckWinGame(block)) KeepBoard();
        selectedBlock = null;
        _selected = null;
    }
}
