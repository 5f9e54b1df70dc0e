using SlideOut.Engine;
using SlideOut.Engine.UI;
using SlideOut.Game;

namespace SlideOut.UI;

/// <summary>
/// One page of nine level items, reused for whichever page of a mode it stands in. While the pages glide it is
/// drawn from a picture of itself (its <see cref="RenderCache"/>), made again whenever an item changes.
/// </summary>
public class LevelPage : Component
{
    public GameObject? levelItemPrefab;
    public List<Level> levels = new();
    public List<LevelListItem> levelListItems = new();

    /// <summary>The page's picture, if it has one.</summary>
    public RenderCache? cache;

    private Vector2 _laidCell, _laidSpacing;

    /// <summary>Makes the nine items from the template.</summary>
    public void Initialized()
    {
        levelListItems.Clear();
        if (levelItemPrefab == null) throw new InvalidOperationException($"Level page '{name}' has no item template.");
        cache ??= GetComponent<RenderCache>();
        for (int i = 0; i < GameManager.totalLevelInPage; i++)
        {
            var obj = GameObject.Instantiate(levelItemPrefab, transform, false);
            obj.name = "Level" + (i + 1);
            obj.SetActive(true);
            var item = obj.GetComponent<LevelListItem>() ?? throw new InvalidOperationException("The level item template has no LevelListItem.");
            item.pageCache = cache;
            levelListItems.Add(item);
        }
    }

    /// <summary>
    /// Draws the page from its picture (<paramref name="on"/>) or as usual, making the picture ahead while it is
    /// drawn as usual when <paramref name="prepare"/>. A new cell size or spacing of its grid (a window of another
    /// shape) makes the picture out of date, as the items move without changing.
    /// </summary>
    public void DrawFromPicture(bool on, bool prepare = false)
    {
        if (cache == null) return;
        if (GetComponent<GridLayoutGroup>() is { } grid && (grid.cellSize != _laidCell || grid.spacing != _laidSpacing))
        {
            _laidCell = grid.cellSize;
            _laidSpacing = grid.spacing;
            cache.Invalidate();
        }
        cache.useCache = on;
        cache.prepare = prepare;
    }

    /// <summary>Shows <paramref name="list"/>; items past its end are hidden (a short last page).</summary>
    public void Show(List<Level> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        levels = list;
        cache?.Invalidate();
        for (int i = 0; i < levelListItems.Count; i++)
        {
            var item = levelListItems[i];
            if (i < list.Count)
            {
                if (!item.gameObject.activeSelf) item.gameObject.SetActive(true);
                item.Setup(list[i]);
            }
            else if (item.gameObject.activeSelf) item.gameObject.SetActive(false);
        }
    }

    /// <summary>Items showing a level now.</summary>
    public int ShownItems
    {
        get
        {
            int n = 0;
            for (int i = 0; i < levelListItems.Count; i++)
                if (levelListItems[i].gameObject.activeSelf) n++;
            return n;
        }
    }
}
