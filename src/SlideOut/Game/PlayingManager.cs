using SlideOut.Engine;
using SlideOut.Engine.UI;

namespace SlideOut.Game;

/// <summary>
/// The board controller of the game screen: lays levels out from pooled blocks, keeps the occupancy grid, reads
/// the pointer to drag and flick blocks, keeps the undo records, detects the win and runs hints.
/// </summary>
public partial class PlayingManager : MonoHandler
{
    public const string BlockTag = "Block";

    /// <summary>Indexes of <see cref="buttonsInGame"/>, in the order the game screen lists its controls.</summary>
    public const int PauseControl = 0, HintControl = 1, UndoControl = 2, ReplayControl = 3, BackControl = 4;

    /// <summary>A release this long after the press (seconds, both ends included) throws the block.</summary>
    public const float FlickMinTime = 0.1f;

    public const float FlickMaxTime = 0.25f;

    public const float FlickDuration = 0.3f;

    public const float WinDelay = 1f;

    // Game time is a float sum of frame steps; this keeps a release at exactly 0.1 s or 0.25 s inside the window.
    private const float FlickTimeTolerance = 1e-4f;

    private const int MainRow = 3;

    /// <summary>The current world's PlayingManager, a view into its services.</summary>
    public static PlayingManager? instance => ServiceRegistry.InCurrent<PlayingManager>();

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

    /// <summary>The game flow whose current level the board lays out (the scene hands it over; else the board's world's).</summary>
    public GameManager? game;

    /// <summary>The guiding hand of the hints.</summary>
    public HandMove? hand;

    private readonly Timer.Task _setUp;
    private readonly Timer.Task _enableInput;
    private readonly Timer.Task _winGame;
    private readonly Action _flickDone;
    private readonly Action _flickEnded;
    private BlockObj? _selected;

    public PlayingManager()
    {
        _setUp = SetUpLevel;
        _enableInput = EnableInput;
        _winGame = WinAfterDelay;
        _flickDone = FlickDone;
        _flickEnded = FlickEnded;
    }

    public List<GridContainer> GridInGame => gridInGame;

    protected override void Awake() => ServiceRegistry.Of(gameObject.World).Set(this);

    protected override void OnDestroy()
    {
        ServiceRegistry.Of(gameObject.World).Remove(this);
    }

    private GameManager? GameOrNull => game ?? ServiceRegistry.Of(gameObject.World).Find<GameManager>();

    private GameManager Game => GameOrNull ?? throw new InvalidOperationException("There is no game manager in the scene.");

    /// <summary>A block was taken by the pointer (the interface plays its sound).</summary>
    public event Action? BlockTouched;

    /// <summary>A block came to rest on a cell (the interface plays its sound).</summary>
    public event Action? BlockPlaced;

    private void TellBlockTouched() => BlockTouched?.Invoke();

    private void TellBlockPlaced() => BlockPlaced?.Invoke();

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
        hand?.DeActiveHandMove();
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
        RestoreBoard();
        LevelStarted?.Invoke();
    }

    /// <summary>Clears the per-level play state; <paramref name="move"/> says whether input is accepted at once.</summary>
    public void Reset(bool move)
    {
        isWinGame = false;
        arrowImage?.SetActive(true);
        isMoveBeginGame = move;
        if (!move) VisibleButton(false);
        undoActions.Clear();
        ResetKeys();
        SetInteractable(UndoControl, false);
        isHint = false;
        countHint = 0;
        // Whatever the pointer was doing belongs to the play that ends here: a held or flying block is let go.
        blockDrag = false;
        autoMoveBlock = false;
        triggerAutoMoveBlock = false;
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
        InputOpenings++;
    }

    /// <summary>How many times the board has opened for input with its controls back (after each lay-out, replay or hint).</summary>
    public int InputOpenings { get; private set; }

    /// <summary>Puts every block back at its start; with <paramref name="move"/> they slide in again.</summary>
    public void ReplayGame(bool move)
    {
        resume?.Clear();
        Reset(!move);
        ClearAllGrid();
        for (int i = 0; i < blockObjsInGame.Count; i++)
        {
            var block = blockObjsInGame[i];
            block.SetUp(listStartPosition[i], i + 1, move);
            block.gameObject.SetActive(true);
        }
        hand?.DeActiveHandMove();
        shadowBlock?.gameObject.SetActive(false);
        Game.PlayGame();
        if (!_replayForHint) LevelStarted?.Invoke();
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
        hand?.DeActiveHandMove();
    }

    /// <summary>
    /// Switches the controls. Once the win is found they stay off, whichever path would open them again (the end
    /// of a set-up wait, the end of a hint): the result is about to be recorded. A level whose solution cannot be
    /// shown keeps its hint control off.
    /// </summary>
    public void VisibleButton(bool visible)
    {
        if (visible && isWinGame) return;
        for (int i = 0; i < buttonsInGame.Count; i++) buttonsInGame[i].interactable = visible;
        if (!visible) return;
        // A control looks available only when a press does something: undo with a move to take back, the hint
        // when the level has one and none is running already (a press then would cost a hint for nothing).
        if (GameOrNull?.CurrentLevel is { CanHint: false } || isHint) SetInteractable(HintControl, false);
        if (undoActions.Count == 0) SetInteractable(UndoControl, false);
    }

    private void SetInteractable(int index, bool interactable)
    {
        if (interactable && isWinGame) return;
        if (index < buttonsInGame.Count) buttonsInGame[index].interactable = interactable;
    }

    /// <summary>Stops or lets go the board; a pause ends a drag in progress as a release outside the board would.</summary>
    public void OnEventPause(bool pause)
    {
        if (pause && !isPause) EndDrag();
        isPause = pause;
    }
}
