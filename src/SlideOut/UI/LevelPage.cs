using SlideOut.Engine;
using SlideOut.Game;

namespace SlideOut.UI;

/// <summary>One page of nine level items, reused for whichever page of a mode it stands in.</summary>
public class LevelPage : Component
{
    public GameObject? levelItemPrefab;
    public List<Level> levels = new();
    public List<LevelListItem> levelListItems = new();

    /// <summary>Makes the nine items from the template.</summary>
    public void Initialized()
    {
        levelListItems.Clear();
        if (levelItemPrefab == null) throw new InvalidOperationException($"Level page '{name}' has no item template.");
        for (int i = 0; i < GameManager.totalLevelInPage; i++)
        {
            var obj = GameObject.Instantiate(levelItemPrefab, transform, false);
            obj.name = "Level" + (i + 1);
            obj.SetActive(true);
            levelListItems.Add(obj.GetComponent<LevelListItem>() ?? throw new InvalidOperationException("The level item template has no LevelListItem."));
        }
    }

    /// <summary>Shows <paramref name="list"/>; items past its end are hidden (a short last page).</summary>
    public void Show(List<Level> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        levels = list;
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
