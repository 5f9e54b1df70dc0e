namespace SlideOut.Puzzles;

/// <summary>
/// One block on the 6 × 6 board. Coordinates are cells with x to the right and y upwards (0 at the bottom);
/// (<see cref="X"/>, <see cref="Y"/>) is the block's lowest-numbered cell, so a horizontal block covers
/// (x, y) … (x + length − 1, y) and a vertical one (x, y) … (x, y + length − 1).
/// </summary>
public readonly record struct PuzzleBlock(int X, int Y, int Length, bool Horizontal)
{
    public int Width => Horizontal ? Length : 1;

    public int Height => Horizontal ? 1 : Length;

    /// <summary>The coordinate along the block's own axis: x for a horizontal block, y for a vertical one.</summary>
    public int Position => Horizontal ? X : Y;

    /// <summary>The fixed coordinate: the row of a horizontal block, the column of a vertical one.</summary>
    public int Lane => Horizontal ? Y : X;

    /// <summary>The same block moved <paramref name="distance"/> cells along its axis (positive right or up).</summary>
    public PuzzleBlock MovedBy(int distance) =>
        Horizontal ? this with { X = X + distance } : this with { Y = Y + distance };

    /// <summary>Whether the block covers cell (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public bool Covers(int x, int y) =>
        Horizontal ? y == Y && x >= X && x < X + Length : x == X && y >= Y && y < Y + Length;

    public override string ToString() =>
        $"({X}, {Y}) {(Horizontal ? "horizontal" : "vertical")} {Length}";
}
