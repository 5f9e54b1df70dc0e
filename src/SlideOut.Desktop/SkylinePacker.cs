namespace SlideOut.Desktop;

/// <summary>
/// Places rectangles in a fixed page with the skyline bottom-left rule (as in stb_rect_pack and Jylänki's survey of
/// packers): the page keeps, per column of cells, the height filled so far, and a rectangle goes where its top
/// edge ends lowest, leftmost on ties. Sizes are in whole cells (the page's alignment), so the skyline is simply an
/// array of column heights. Nothing is ever removed: pages are filled once and kept.
/// </summary>
internal sealed class SkylinePacker
{
    private readonly int[] _heights;

    public SkylinePacker(int columns, int rows)
    {
        if (columns <= 0 || rows <= 0) throw new ArgumentOutOfRangeException(nameof(columns), $"A page of {columns}x{rows} cells is empty.");
        _heights = new int[columns];
        Rows = rows;
    }

    public int Columns => _heights.Length;

    public int Rows { get; }

    /// <summary>Cells taken so far (including the gaps the skyline left below placed rectangles).</summary>
    public int Used { get; private set; }

    /// <summary>Whether a rectangle of <paramref name="w"/> × <paramref name="h"/> cells would still find a spot.</summary>
    public bool Fits(int w, int h)
    {
        if (w <= 0 || h <= 0 || w > Columns || h > Rows) return false;
        for (int at = 0; at + w <= Columns; at++)
        {
            int top = 0;
            for (int i = at; i < at + w; i++) top = Math.Max(top, _heights[i]);
            if (top + h <= Rows) return true;
        }
        return false;
    }

    /// <summary>The top-left cell of a free spot of <paramref name="w"/> × <paramref name="h"/> cells, taken; false when none is left.</summary>
    public bool TryPlace(int w, int h, out int x, out int y)
    {
        x = y = -1;
        if (w <= 0 || h <= 0 || w > Columns || h > Rows) return false;
        int bestY = int.MaxValue;
        for (int at = 0; at + w <= Columns; at++)
        {
            int top = 0;
            for (int i = at; i < at + w; i++) top = Math.Max(top, _heights[i]);
            if (top + h <= Rows && top < bestY)
            {
                bestY = top;
                x = at;
            }
        }
        if (x < 0) return false;
        y = bestY;
        for (int i = x; i < x + w; i++)
        {
            Used += y + h - _heights[i];
            _heights[i] = y + h;
        }
        return true;
    }
}
