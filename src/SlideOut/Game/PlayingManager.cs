using SlideOut.Engine;
using SlideOut.Engine.UI;
using SlideOut.UI;

namespace SlideOut.Game;

/// <summary>
/// The board controller of the game screen: lays levels out from pooled blocks, keeps the occupancy grid, reads
/// the pointer to drag and flick blocks, keeps the undo records, detects the win and runs hints.
/// </summary>
public class PlayingManager : MonoHandler
{
    public const string BlockTag = "Block";

    /// <summary>A release this long after the press (seconds, both ends included) throws the block.</summary>
    public const float FlickMinTime = 0.1f;

    public const float FlickMaxTime = 0.25f;

    public const float FlickDuration = 0.3f;

    public const float WinDelay = 1f;

    // Game time is a float sum of frame steps; this keeps a release at exactly 0.1 s or 0.25 s inside the window.
    private const float FlickTimeTolerance = 1e-4f;

    private const int MainRow = 3;

    public static PlayingManager? instance;

    public List<GridContainer> gridInGame = new();
    public List<GameObject> blocksPrefab = new();
    public Transform? blockContainer;
    public GameObject? arrowImage;
    public List<BlockObj> blockObjsInGame = new();
    public List<Button> buttonsInGame = new();
    public Vector2 FirstSelectPoint;
    public Vector2 FirstBlockPoint;
    public Vector3 selectedPositionBlock;
    public List<Vector3> listStartPosition = new();
    public List<UndoAction> undoActions = new();
    public BlockObj? blockSpecial;
    public GameObject? selectedBlock;
    public BlockObj? shadowBlock;
    public bool isMoveBeginGame;
    public int blockMovePointMax;
    public int blockMovePointMin;
    public List<BlockObj> blockObjsWidth2 = new();
    public List<BlockObj> blockObjsWidth3 = new();
    public List<BlockObj> blockObjsHeight2 = new();
    public List<BlockObj> blockObjsHeight3 = new();
    public bool blockDrag;
    public Vector3 originPositionBlock;
    public int countHint;
    public bool isHint;
    public bool isPause;
    public float startDrag;
    public float endDrag;
    public Vector3 startInput;
    public Vector3 endInPut;
    public bool autoMoveBlock;
    public bool triggerAutoMoveBlock;
    public bool isWinGame;

    private readonly Timer.Task _setUp;
    private readonly Timer.Task _enableInput;
    private readonly Timer.Task _winGame;
    private readonly Action _flickDone;
    private BlockObj? _selected;

    public PlayingManager()
    {
        _setUp = SetUpLevel;
        _enableInput = EnableInput;
        _winGame = WinGame;
        _flickDone = FlickDone;
    }

    public List<GridContainer> GridInGame => gridInGame;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    private static GameManager Game => GameManager.instance ?? throw new InvalidOperationException("There is no game manager in the scene.");

    private static void PlayTouch() => SoundManager.instance?.TouchBlock();

    private static void PlayPlace() => SoundManager.instance?.BlockPlace();

    // ---- set-up ---------------------------------------------------------------------------------------------

    /// <summary>Starts laying out the current level after <paramref name="waitTime"/> seconds.</summary>
    public void PlayGame(float waitTime)
    {
        isPause = false;
        blockObjsInGame.Clear();
        listStartPosition.Clear();
        Timer.Schedule(this, waitTime, _setUp);
    }

    private void SetUpLevel()
    {
        Reset(false);
        ClearAllGrid();
        HandMove.instance?.DeActiveHandMove();
        var level = Game.CurrentLevel ?? throw new InvalidOperationException("There is no current level to lay out.");
        var records = level.levelData.blockInfors;
        for (int i = 0; i < records.Count - 1; i++)
        {
            var record = records[i];
            if (i == 0) record.blockMain = true;
            var block = GetBlockObj(record.IsPortrait(), record.GetMax(), record.blockMain);
            block.gameObject.SetActive(true);
            if (record.y > 5) record.y = 5;
            if (record.x > 5) record.x = 5;
            block.gameObject.name = BlockName(i);
            var position = new Vector3(record.x, record.y, 0);
            block.SetUp(position, i + 1, true);
            blockObjsInGame.Add(block);
            listStartPosition.Add(position);
        }
    }

    private static readonly List<string> BlockNames = new();

    // Names are made once per index, so laying out a level again allocates no strings.
    private static string BlockName(int index)
    {
        while (BlockNames.Count <= index) BlockNames.Add("Block_" + BlockNames.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return BlockNames[index];
    }

    /// <summary>Clears the per-level play state; <paramref name="move"/> says whether input is accepted at once.</summary>
    public void Reset(bool move)
    {
        isWinGame = false;
        arrowImage?.SetActive(true);
        isMoveBeginGame = move;
        if (!move) VisibleButton(false);
        undoActions.Clear();
        SetInteractable(2, false);
        isHint = false;
        countHint = 0;
        selectedBlock = null;
        _selected = null;
        if (shadowBlock != null)
        {
            shadowBlock.gameObject.SetActive(false);
            shadowBlock = null;
        }
        int n = Game.CurrentLevel?.levelData.blockInfors.Count ?? 0;
        Timer.Schedule(this, n / 1.7f * 0.45f, _enableInput);
    }

    private void EnableInput()
    {
        isMoveBeginGame = true;
        VisibleButton(true);
    }

    /// <summary>Puts every block back at its start; with <paramref name="move"/> they slide in again.</summary>
    public void ReplayGame(bool move)
    {
        Reset(!move);
        ClearAllGrid();
        for (int i = 0; i < blockObjsInGame.Count; i++)
        {
            var block = blockObjsInGame[i];
            block.SetUp(listStartPosition[i], i + 1, move);
            block.gameObject.SetActive(true);
        }
        HandMove.instance?.DeActiveHandMove();
        shadowBlock?.gameObject.SetActive(false);
        Game.PlayGame();
    }

    /// <summary>Takes the board down.</summary>
    public void HideAllBlock()
    {
        foreach (var block in blockObjsInGame)
        {
            block.DeActiveMoveEffect();
            block.VisibleBoxs(false);
            block.gameObject.SetActive(false);
        }
        if (shadowBlock != null)
        {
            shadowBlock.gameObject.SetActive(false);
            shadowBlock = null;
        }
        HandMove.instance?.DeActiveHandMove();
    }

    /// <summary>A free block object of the kind (the main block is a single object), created from its template when none is free.</summary>
    public BlockObj GetBlockObj(bool isPortrait, int width, bool blockSpecial)
    {
        int kind = GetBlockType(isPortrait, width, blockSpecial);
        if (kind == 4 && this.blockSpecial != null) return this.blockSpecial;
        if (kind != 4)
        {
            var pool = Pool(kind);
            for (int i = 0; i < pool.Count; i++)
            {
                if (pool[i].gameObject.activeSelf) continue;
                if (kind == 3) EngineConsole.Log("blockObjsHeight3[i] : " + "False");
                return pool[i];
            }
        }
        if (kind >= blocksPrefab.Count) throw new InvalidOperationException($"There is no block template for kind {kind}.");
        var copy = Instantiate(blocksPrefab[kind], blockContainer, false);
        var block = copy.GetComponent<BlockObj>() ?? throw new InvalidOperationException($"Block template {kind} has no BlockObj.");
        if (kind == 4) this.blockSpecial = block;
        else Pool(kind).Add(block);
        return block;
    }

    private List<BlockObj> Pool(int kind) => kind switch
    {
        0 => blockObjsWidth2,
        1 => blockObjsWidth3,
        2 => blockObjsHeight2,
        _ => blockObjsHeight3,
    };

    public int GetBlockType(bool isPortrait, int width, bool blockSpecial)
    {
        if (blockSpecial) return 4;
        if (isPortrait) return width == 3 ? 1 : 0;
        return width == 2 ? 2 : 3;
    }

    public void UpdateAllGrid()
    {
        ClearAllGrid();
        for (int i = 0; i < blockObjsInGame.Count; i++) blockObjsInGame[i].UpdateBoxGrid();
    }

    public void ClearAllGrid()
    {
        for (int y = 0; y < GameManager.gridHeight && y < gridInGame.Count; y++)
        {
            var row = gridInGame[y].grids;
            for (int x = 0; x < GameManager.gridWidth && x < row.Count; x++) row[x] = null;
        }
    }

    public void VisibleButton(bool visible)
    {
        for (int i = 0; i < buttonsInGame.Count; i++) buttonsInGame[i].interactable = visible;
    }

    private void SetInteractable(int index, bool interactable)
    {
        if (index < buttonsInGame.Count) buttonsInGame[index].interactable = interactable;
    }

    public void OnEventPause(bool pause) => isPause = pause;

    // ---- pointer --------------------------------------------------------------------------------------------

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
            if (hit != null && hit.gameObject.CompareTag(BlockTag))
            {
                var block = hit.transform.parent?.parent?.gameObject;
                var blockObj = block?.GetComponent<BlockObj>();
                if (block != null && blockObj != null)
                {
                    selectedBlock = block;
                    _selected = blockObj;
                    PlayTouch();
                    blockDrag = true;
                    originPositionBlock = block.transform.position;
                    FirstBlockPoint = new Vector2(originPositionBlock.X, originPositionBlock.Y);
                    blockMovePointMax = blockObj.PointCanMoveInLine(true);
                    blockMovePointMin = blockObj.PointCanMoveInLine(false);
                }
            }
        }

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

        if (!autoMoveBlock && triggerAutoMoveBlock)
        {
            NewPositionSelectedBlock();
            triggerAutoMoveBlock = false;
        }
    }

    private void Drag(BlockObj block, Vector2 world)
    {
        var current = block.transform.position;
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
        v = Mathf.Round(v + d * direction);
        if (v > blockMovePointMax) v = blockMovePointMax;
        if (v < blockMovePointMin) v = blockMovePointMin;
        if (block.horizontal) selectedPositionBlock.X = v; else selectedPositionBlock.Y = v;
        Tween.Move(block.transform, selectedPositionBlock, FlickDuration, 0f, _flickDone);
    }

    private void FlickDone()
    {
        autoMoveBlock = false;
        triggerAutoMoveBlock = true;
    }

    /// <summary>Snaps the held block to a whole cell, counts and records the move, advances a hint and tests the win.</summary>
    public void NewPositionSelectedBlock()
    {
        blockDrag = false;
        if (selectedBlock == null || _selected == null) return;
        var block = _selected;
        int cellX = (int)Mathf.Round(selectedPositionBlock.X), cellY = (int)Mathf.Round(selectedPositionBlock.Y);
        var target = new Vector3(cellX, cellY, 0);
        if (cellX != (int)Mathf.Round(originPositionBlock.X) || cellY != (int)Mathf.Round(originPositionBlock.Y))
        {
            undoActions.Add(new UndoAction { block = selectedBlock, prevPosition = originPositionBlock });
            if (!isHint) SetInteractable(2, true);
            Game.UpdateMove();
        }
        if (isHint && shadowBlock != null)
        {
            if (cellX != shadowBlock.GetIntPositionX || cellY != shadowBlock.GetIntPositionY)
            {
                PlayPlace();
                selectedBlock.transform.position = originPositionBlock;
                UpdateAllGrid();
                CheckWinGame(block);
                selectedBlock = null;
                _selected = null;
                return;
            }
            countHint++;
            var hints = Game.CurrentLevel!.hintContainer.hints;
            if (countHint < hints.Count) ShowHintGame(hints[countHint].blockIndex, countHint);
            else FinishHintGame();
        }
        PlayPlace();
        block.transform.position = target;
        UpdateAllGrid();
        CheckWinGame(block);
        selectedBlock = null;
        _selected = null;
    }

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
        if (undoActions.Count == 0) SetInteractable(2, false);
    }

    // ---- win ------------------------------------------------------------------------------------------------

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

    private static bool IsBoxOf(GameObject box, BlockObj block) => box.transform.parent?.parent == block.transform;

    /// <summary>The board's end of a level, a second after the win: the board empties and the result is recorded.</summary>
    public void WinGame()
    {
        SoundManager.instance?.WinGameSound();
        foreach (var block in blockObjsInGame)
        {
            block.VisibleBoxs(false);
            block.gameObject.SetActive(false);
        }
        VisibleButton(false);
        Game.WinGame();
    }

    // ---- hints ----------------------------------------------------------------------------------------------

    /// <summary>Restarts the level and walks through its stored solution; a level without steps has no hint.</summary>
    public void HintGame()
    {
        var hints = Game.CurrentLevel?.hintContainer.hints;
        if (hints == null || hints.Count == 0 || blockObjsInGame.Count == 0) return;
        ReplayGame(false);
        UpdateAllGrid();
        int position = hints[0].blockIndex;
        SetInteractable(1, false);
        SetInteractable(2, false);
        isHint = true;
        ShowHintGame(position, 0);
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
        var hand = HandMove.instance;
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
        HandMove.instance?.DeActiveHandMove();
        shadowBlock?.gameObject.SetActive(false);
    }
}
