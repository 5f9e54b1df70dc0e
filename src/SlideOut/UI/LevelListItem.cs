using System.Globalization;
using SlideOut.Engine;
using SlideOut.Engine.UI;
using SlideOut.Game;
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

    /// <summary>The item's button; it opens the level.</summary>
    public Button? button;

    /// <summary>Colour variants of each kind's picture (index kind, then colour); a block takes one by its place in the level, as on the board.</summary>
    public List<List<Sprite>> blockColours = new();

    private readonly Timer.Task _layout;

    public LevelListItem() => _layout = LayoutBoard;

    protected override void Awake() => button?.onClick.AddListener(OnEventClicked);

    public void Setup(Level level)
    {
        ArgumentNullException.ThrowIfNull(level);
        VisibleBlocks(false);
        if (levelText != null) levelText.text = level.levelShowStage.ToString(CultureInfo.InvariantCulture);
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
        if (readable) SetUpBoard(level.levelData);
    }

    public void SetUpLevel(Level level)
    {
        int m = GameManager.instance?.GetLevelCompleteMode(level.gameMode) ?? 1;
        int s = level.GetStar();
        locked = m < level.levelStage;
        current = m == level.levelStage;
        completed = level.levelStage < m;
        SetActive(lockedObj, locked);
        SetActive(fadeObj, locked);
        SetActive(starObj, completed);
        SetActive(completeObj, completed);
        SetActive(highLightObj, current);
        if (!completed) return;
        for (int i = 0; i < starsLight.Length; i++) SetActive(starsLight[i], i < s);
    }

    /// <summary>Lays the picture out a moment later (not at all when the item is not in the scene then).</summary>
    public void SetUpBoard(LevelData levelData) => Timer.Schedule(this, BoardDelay, _layout);

    private void LayoutBoard()
    {
        var level = dataObject;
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
                picture.GetImage.sprite = blockColours[kind][i % blockColours[kind].Count];
            picture.gameObject.SetActive(true);
            var rt = picture.GetRect;
            if (rt.parent != blockContainer) rt.SetParent(blockContainer, false);
            if (record.y < gridContainers.Count && gridContainers[record.y].grids.Count > record.x && gridContainers[record.y].grids[record.x] is { } cell)
                rt.position = cell.transform.position;
        }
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
        for (int i = 0; i < blockObjsInLevel.Count; i++) blockObjsInLevel[i].gameObject.SetActive(visible);
        blockObjsInLevel.Clear();
    }

    public void OnEventClicked()
    {
        if (locked || dataObject == null) return;
        GameEntry.OpenLevel(dataObject.gameMode, dataObject.levelStage - 1);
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
