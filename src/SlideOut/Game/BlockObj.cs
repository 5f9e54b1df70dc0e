using System.Globalization;
using SlideOut.Engine;

namespace SlideOut.Game;

/// <summary>
/// One block on the play board: its picture, its boxes (one per cell: the touch targets and the entries of the
/// occupancy grid), the hint overlays, the slide onto the board and the main block's glide out.
/// </summary>
public class BlockObj : Component
{
    /// <summary>How far to the right of its cell a block starts its slide onto the board.</summary>
    public static readonly Vector3 SlideInOffset = new(10f, 0f, 0f);

    public const float SlideInDelayStep = 0.2f;

    public SpriteRenderer? image;
    public int blockRange = 1;
    public bool horizontal;
    public bool blockSpecial;
    public GameObject? fadeObj;
    public GameObject? hintObj;

    /// <summary>The mark around the block while the keyboard's focus is on it.</summary>
    public GameObject? focusObj;
    public GameObject? boxsObj;
    public List<GameObject> boxs = new();
    public Vector3 winTarget = new(8f, 3f, 0f);
    public Vector3 velocity;
    public float smoothSpeed = 0.75f;
    public bool isUpdate;
    public Vector3 originPosition;

    /// <summary>Colour variants of the picture; a block takes one by its place in the level, so neighbours differ.</summary>
    public List<Sprite> pictures = new();

    /// <summary>The board whose grid the block writes itself into (set on the template; its copies keep it).</summary>
    public PlayingManager? board;

    private readonly Action _arrived;

    public BlockObj() => _arrived = UpdateBoxGrid;

    /// <summary>The block's column: its world x truncated toward zero.</summary>
    public int GetIntPositionX => (int)transform.position.X;

    /// <summary>The block's row: its world y truncated toward zero.</summary>
    public int GetIntPositionY => (int)transform.position.Y;

    public int GetBlockRange => blockRange;

    public bool GetHorizontal => horizontal;

    public bool GetBlockSpecial => blockSpecial;

    /// <summary>
    /// Places the block for a level. With <paramref name="move"/> it starts ten cells to the right and slides in
    /// after <paramref name="index"/> × 0.2 s, writing its cells into the grid when it arrives.
    /// </summary>
    public void SetUp(Vector3 position, int index, bool move)
    {
        isUpdate = false;
        originPosition = position;
        if (image != null && pictures.Count > 0) image.sprite = pictures[index % pictures.Count];
        // A block reused while still sliding must not be pulled back by its old tween.
        Tween.Kill(transform);
        if (move && Accessibility.Of(gameObject.World).ReducedMotion)
        {
            // Reduced motion: the block is in its place at once, as when its slide ends.
            transform.position = originPosition;
            UpdateBoxGrid();
        }
        else if (move)
        {
            transform.position = position + SlideInOffset;
            Tween.Move(transform, originPosition, GameManager.speedMoveBlock, index * SlideInDelayStep, _arrived);
        }
        else
        {
            transform.position = position;
        }
        VisibleImageObj(true);
        hintObj?.SetActive(false);
        VisibleFade(false);
    }

    /// <summary>Writes the block's boxes into the cells it covers (cells outside the board are skipped).</summary>
    public void UpdateBoxGrid()
    {
        if (board == null) return;
        int x = GetIntPositionX, y = GetIntPositionY;
        var grid = board.GridInGame;
        for (int i = 0; i < boxs.Count; i++)
        {
            int cx = horizontal ? x + i : x;
            int cy = horizontal ? y : y + i;
            boxs[i].name = GridName(cy, cx);
            if (cy < 0 || cy >= grid.Count || cx < 0 || cx >= grid[cy].grids.Count) continue;
            grid[cy].grids[cx] = boxs[i];
        }
    }

    private static readonly string[,] GridNames = BuildGridNames();

    private static string[,] BuildGridNames()
    {
        var names = new string[GameManager.gridHeight, GameManager.gridWidth];
        for (int r = 0; r < GameManager.gridHeight; r++)
            for (int c = 0; c < GameManager.gridWidth; c++) names[r, c] = Format(r, c);
        return names;
    }

    private static string Format(int row, int column) => string.Format(CultureInfo.InvariantCulture, "Grid_{0}_{1}", row, column);

    // Names of on-board cells are made once, so laying out a level allocates no strings.
    private static string GridName(int row, int column) =>
        row >= 0 && row < GameManager.gridHeight && column >= 0 && column < GameManager.gridWidth ? GridNames[row, column] : Format(row, column);

    /// <summary>The position <paramref name="move"/> cells along the block's axis from where it is now.</summary>
    public Vector3 GetHintPosition(int move) => transform.position + (horizontal ? new Vector3(move, 0, 0) : new Vector3(0, move, 0));

    /// <summary>Starts the main block's glide off the board.</summary>
    public void WinGame()
    {
        velocity = Vector3.Zero;
        isUpdate = true;
    }

    public void DeActiveMoveEffect() => isUpdate = false;

    /// <summary>
    /// The drag limit along the block's line from the grid as it is now: with <paramref name="max"/> the
    /// farthest first-cell coordinate towards column or row 5, otherwise the nearest towards 0.
    /// </summary>
    public int PointCanMoveInLine(bool max)
    {
        var grid = (board ?? throw new InvalidOperationException("There is no board to measure a block's free range on.")).GridInGame;
        int x = GetIntPositionX, y = GetIntPositionY, length = blockRange;
        int at = horizontal ? x : y;
        int last = (horizontal ? GameManager.gridWidth : GameManager.gridHeight) - 1;
        if (max)
        {
            if (at + length > last) return at;
            int count = 0;
            for (int c = at + length; c <= last && !CoveredInLine(c); c++) count++;
            return at + count;
        }
        for (int c = at - 1; c >= 0; c--)
            if (CoveredInLine(c)) return c + 1;
        return 0;

        // A cell of the block's own row or column, by its coordinate along that line.
        bool CoveredInLine(int c) => horizontal ? Covered(grid, c, y) : Covered(grid, x, c);
    }

    private static bool Covered(List<GridContainer> grid, int x, int y) =>
        y >= 0 && y < grid.Count && x >= 0 && x < grid[y].grids.Count && grid[y].grids[x] != null;

    /// <summary>Boxes and picture shown or hidden.</summary>
    public void VisibleImageObj(bool visible)
    {
        boxsObj?.SetActive(visible);
        image?.gameObject.SetActive(visible);
    }

    public void VisibleHintObj(bool visible) => hintObj?.SetActive(visible);

    public void VisibleFocus(bool visible) => focusObj?.SetActive(visible);

    /// <summary>The dimming overlay; a dimmed block has no boxes, so it cannot be taken.</summary>
    public void VisibleFade(bool visible)
    {
        fadeObj?.SetActive(visible);
        boxsObj?.SetActive(!visible);
    }

    public void VisibleBoxs(bool visible) => boxsObj?.SetActive(visible);

    protected override void Update()
    {
        if (!isUpdate) return;
        transform.position = Mathf.SmoothDamp(transform.position, winTarget, ref velocity, smoothSpeed, float.PositiveInfinity, Time.deltaTime);
    }
}
