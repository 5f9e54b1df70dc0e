using SlideOut.Engine;

namespace SlideOut.Game;

/// <summary>One row of a 6 × 6 board of cells, indexed by x; an entry holds the box covering the cell, or nothing.</summary>
[Serializable]
public class GridContainer
{
    public List<GameObject?> grids = new();
}
