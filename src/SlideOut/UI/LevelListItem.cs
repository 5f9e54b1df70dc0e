using System.Globalization;
using SlideOut.Engine;
using SlideOut.Engine.UI;
using SlideOut.Engine.Localization;
using SlideOut.Game;
using SlideOut.Services.Toasts;
using Timer = SlideOut.Game.Timer;

namespace SlideOut.UI;

/// <summary>
/// One cell of a level page: the level's number, its state (locked and dimmed, current and highlighted, or
/// completed with its stars) and a small picture of its starting board. The picture's blocks come from pools by
/// kind that only grow, so showing another level reuses them. A click on an unlocked item opens the level.
/// </summary>
public class LevelListItem : Component
{
    /// <summary>Seconds between setting an item up and laying its picture out.</summary>
    public const float BoardDelay = 0.02f;

    public Text? levelText;
    public GameObject? starObj;
    public GameObject? completeObj;
    public GameObject? lockedObj;
    public GameObject? fadeObj;
    public GameObject? highLightObj;
    public RectTransform? blockContainer;
    public GameObject[] starsLight = Array.Empty<GameObject>();

    /// <summary>The unlit star under each lit one; it is not drawn while its lit star covers it.</summary>
    public Image[] starsUnlit = Array.Empty<Image>();
    public List<GridContainer> gridContainers = new();
    public bool locked;
    public bool current;
    public bool completed;
    public Level? dataObject;
    public List<GameObject> blocksPrefab = new();
    public List<BlockLevelShow> blockObjsInLevel = new();
    public List<BlockLevelShow> blockObjsWidth2 = new();
    public List<BlockLevelShow> blockObjsWidth3 = new();
    public List<BlockLevelShow> blockObjsHeight2 = new();
    public List<BlockLevelShow> blockObjsHeight3 = new();
    public BlockLevelShow? blockSpecial;

    /// <summary>The picture of the page the item stands on; every change of what the item shows makes it out of date.</summary>
    [NonSerializedCopy]
    public RenderCache? pageCache;

    /// <summary>The item's button; it opens the level.</summary>
    public Button? button;

    /// <summary>The game flow whose levels the item shows (set on the template; its copies keep it).</summary>
    public GameManager? game;

    /// <summary>Makes the current level take the keyboard focus when its page comes up (then a won one, then a locked one).</summary>
    public FocusDefault? focusMark;

    /// <summary>
    /// Where the 6 × 6 cell places are made when <see cref="gridContainers"/> comes empty: a rectangle whose
    /// lower-left corner, moved by <see cref="cellOrigin"/>, is cell (0, 0), each cell <see cref="cellSize"/>
    /// square. Making them here rather than copying them with the item keeps the first showing of a page quick.
    /// </summary>
    public RectTransform? cellArea;

    public Vector2 cellOrigin;
    public float cellSize;

    /// <summary>Colour variants of each kind's picture (index kind, then colour); a block takes one by its place in the level, as on the board.</summary>
    public List<List<Sprite>> blockColours = new();

    private readonly Timer.Task _layout;
    private bool _pictured;

    public LevelListItem() => _layout = LayoutBoard;

    protected override void Awake()
    {
        button?.onClick.AddListener(OnEventClicked);
        if (gridContainers.Count == 0 && cellArea != null) MakeCells();
    }

    private void MakeCells()
    {
        for (int y = 0; y < GameManager.gridHeight; y++)
        {
            var row = new GridContainer();
            for (int x = 0; x < GameManager.gridWidth; x++)
            {
                var cell = GameObject.CreateUI("Cell", cellArea).rectTransform!;
                cell.anchorMin = cell.anchorMax = Vector2.Zero;
                cell.pivot = Vector2.Zero;
                cell.anchoredPosition = cellOrigin + new Vector2(x * cellSize, y * cellSize);
                cell.sizeDelta = new Vector2(cellSize, cellSize);
                row.grids.Add(cell.gameObject);
            }
            gridContainers.Add(row);
        }
    }

    public void Setup(Level level)
    {
        ArgumentNullException.ThrowIfNull(level);
        // Showing the same level again (a later showing of its page) keeps its picture: only the marks change.
        bool same = ReferenceEquals(level, dataObject) && _pictured;
        pageCache?.Invalidate();
        if (!same) VisibleBlocks(false);
        if (levelText != null) levelText.text = NumberText(level.levelShowStage);
        bool readable = true;
        try
        {
            level.LoadHint();
            level.LoadBlock();
        }
        catch (LevelFormatException e)
        {
            // One unreadable level shows without its picture; the rest of the page still shows.
            EngineConsole.LogError(e.Message);
            readable = false;
        }
        dataObject = level;
        SetUpLevel(level);
        if (readable && !same) SetUpBoard(level.levelData);
    }

    public void SetUpLevel(Level level)
    {
        // Completed: below the mode's current level, or won (the last level of a mode, or one opened ahead of
        // the current one). Open: up to the current level, or after a won one.
        int m = game?.ModeById(level.gameMode)?.currentLevel ?? 1;
        int s = level.GetStar();
        completed = level.levelStage < m || level.IsWon();
        locked = !completed && game != null && !game.IsUnlocked(level);
        current = !completed && !locked;
        if (focusMark != null) focusMark.priority = current ? 2 : completed ? 1 : 0;
        pageCache?.Invalidate();
        SetActive(lockedObj, locked);
        SetActive(fadeObj, locked);
        SetActive(starObj, completed);
        SetActive(completeObj, completed);
        SetActive(highLightObj, current);
        if (!completed) return;
        for (int i = 0; i < starsLight.Length; i++) SetActive(starsLight[i], i < s);
        for (int i = 0; i < starsUnlit.Length; i++) starsUnlit[i].enabled = i >= s;
    }

    /// <summary>Lays the picture out a moment later (not at all when the item is not in the scene then).</summary>
    public void SetUpBoard(LevelData levelData) => Timer.Schedule(this, BoardDelay, _layout);

    private void LayoutBoard()
    {
        var level = dataObject;
        _pictured = false;
        if (level == null || blockContainer == null) return;
        VisibleBlocks(false);
        var records = level.levelData.blockInfors;
        // The last record of a level text is never placed, as on the board.
        for (int i = 0; i < records.Count - 1; i++)
        {
            var record = records[i];
            if (i == 0) record.blockMain = true;
            var picture = GetBlockObj(record.IsPortrait(), record.GetMax(), record.blockMain);
            blockObjsInLevel.Add(picture);
            if (record.y > 5) record.y = 5;
            if (record.x > 5) record.x = 5;
            int kind = GetBlockType(record.IsPortrait(), record.GetMax(), record.blockMain);
            if (kind < blockColours.Count && blockColours[kind].Count > 0)
                // The board numbers its blocks from 1 when it picks their colours (PlayingManager → BlockObj.SetUp).
                picture.GetImage.sprite = blockColours[kind][(i + 1) % blockColours[kind].Count];
            picture.gameObject.SetActive(true);
            var rt = picture.GetRect;
            if (rt.parent != blockContainer) rt.SetParent(blockContainer, false);
            if (record.y < gridContainers.Count && gridContainers[record.y].grids.Count > record.x && gridContainers[record.y].grids[record.x] is { } cell)
            {
                // Cells and pictures share one rectangle's space: the cell's place is the picture's, without a trip through world space.
                if (cell.transform is RectTransform crt && crt.parent is RectTransform cp && rt.parent is RectTransform bp && cp.anchorMin == bp.anchorMin && cp.anchorMax == bp.anchorMax && cp.sizeDelta == bp.sizeDelta && cp.anchoredPosition == bp.anchoredPosition && crt.anchorMin == rt.anchorMin && crt.pivot == rt.pivot)
                    rt.anchoredPosition = crt.anchoredPosition;
                else rt.position = cell.transform.position;
            }
        }
        _pictured = true;
        pageCache?.Invalidate();
    }

    /// <summary>A free picture of the kind: from its pool, or newly made (inactive).</summary>
    public BlockLevelShow GetBlockObj(bool isPortrait, int width, bool special)
    {
        int kind = GetBlockType(isPortrait, width, special);
        if (kind == 4)
        {
            if (blockSpecial == null) blockSpecial = Make(4);
            return blockSpecial;
        }
        var pool = Pool(kind);
        for (int i = 0; i < pool.Count; i++)
            if (!pool[i].gameObject.activeInHierarchy && !blockObjsInLevel.Contains(pool[i])) return pool[i];
        var made = Make(kind);
        pool.Add(made);
        return made;
    }

    /// <summary>0 horizontal 2, 1 horizontal 3, 2 vertical 2, 3 vertical 3, 4 the main block.</summary>
    public static int GetBlockType(bool isPortrait, int width, bool special)
    {
        if (special) return 4;
        if (isPortrait) return width == 3 ? 1 : 0;
        return width == 2 ? 2 : 3;
    }

    /// <summary>Shows or hides every placed picture and empties the list (hidden pictures are free in their pools).</summary>
    public void VisibleBlocks(bool visible)
    {
        _pictured = false;
        pageCache?.Invalidate();
        for (int i = 0; i < blockObjsInLevel.Count; i++) blockObjsInLevel[i].gameObject.SetActive(visible);
        blockObjsInLevel.Clear();
    }

    public void OnEventClicked()
    {
        if (dataObject == null) return;
        if (locked)
        {
            // Say why it does not open: the level to win first is the mode's current one.
            FlowingTipsScript.Show(LocalizationTables.Format(LockedTag, CurrentShowStage(game, dataObject)));
            return;
        }
        int position = game?.PositionOfMode(dataObject.gameMode) ?? -1;
        if (position >= 0 && game != null) GameEntry.OpenLevel(game, position, dataObject.levelStage - 1);
    }

    /// <summary>Why a level does not open: the number of the level to win first.</summary>
    public const string LockedTag = "level_locked:{0}";

    private static int CurrentShowStage(GameManager? game, Level level)
    {
        int position = game?.PositionOfMode(level.gameMode) ?? -1;
        if (game == null || position < 0 || !game.AllLevels.TryGetValue(position, out var levels) || levels.Count == 0) return level.levelShowStage;
        int index = Math.Clamp(game.gameModeInfors[position].currentLevel - 1, 0, levels.Count - 1);
        return levels[index].levelShowStage;
    }

    private static string[] _numbers = Array.Empty<string>();
    private static readonly object NumbersGate = new();

    /// <summary>A level number as text, made once per number, so that swiping through pages makes no garbage.</summary>
    public static string NumberText(int number)
    {
        if (number < 0) return number.ToString(CultureInfo.InvariantCulture);
        // Pages of other worlds may be laid out on other threads at the same time.
        lock (NumbersGate)
        {
            if (number >= _numbers.Length)
            {
                var grown = new string[Math.Max(number + 1, _numbers.Length * 2)];
                Array.Copy(_numbers, grown, _numbers.Length);
                _numbers = grown;
            }
            return _numbers[number] ??= number.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Pictures made so far, over all pools.</summary>
    public int PooledPictures => blockObjsWidth2.Count + blockObjsWidth3.Count + blockObjsHeight2.Count + blockObjsHeight3.Count + (blockSpecial != null ? 1 : 0);

    private List<BlockLevelShow> Pool(int kind) => kind switch
    {
        0 => blockObjsWidth2,
        1 => blockObjsWidth3,
        2 => blockObjsHeight2,
        _ => blockObjsHeight3,
    };

    private BlockLevelShow Make(int kind)
    {
        if (kind >= blocksPrefab.Count) throw new InvalidOperationException($"Level item '{name}' has no block template of kind {kind}.");
        var obj = GameObject.Instantiate(blocksPrefab[kind], blockContainer, false);
        obj.SetActive(false);
        return obj.GetComponent<BlockLevelShow>() ?? obj.AddComponent<BlockLevelShow>();
    }

    private static void SetActive(GameObject? obj, bool active)
    {
        if (obj != null && obj.activeSelf != active) obj.SetActive(active);
    }
}
