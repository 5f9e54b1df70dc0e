namespace SlideOut.Game;

// The occupancy grid: each cell holds the box of the block covering it, or nothing.
public partial class PlayingManager
{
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
}
