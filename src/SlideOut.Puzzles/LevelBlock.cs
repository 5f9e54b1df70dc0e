namespace SlideOut.Puzzles;

/// <summary>
/// One block record of a level text, with the members "blockMain", "x", "y", "width", "height" in that order.
/// (x, y) is the block's lowest cell, x to the right and y upwards; width and height are its extent in cells.
/// </summary>
public readonly record struct LevelBlock(bool BlockMain, int X, int Y, int Width, int Height)
{
    /// <summary>
    /// The record written after the real blocks of every level. The game places records 0 … n − 2 only, so the
    /// last one is never read as a block; ours is all zeros — not the main block, no extent — so that nothing
    /// could mistake it for one.
    /// </summary>
    public static readonly LevelBlock Trailing = new(false, 0, 0, 0, 0);

    /// <summary>The block's length: the larger of width and height.</summary>
    public int GetMax() => Math.Max(Width, Height);

    /// <summary>True when width ≥ height: the block lies horizontally (a square record counts as horizontal).</summary>
    public bool IsPortrait() => Width >= Height;

    /// <summary>2 for the main block, else the width: the main block is always 2 × 1.</summary>
    public int GetWidth() => BlockMain ? 2 : Width;

    /// <summary>1 for the main block, else the height.</summary>
    public int GetHeight() => BlockMain ? 1 : Height;

    /// <summary>0 for the main block, else the length − 1.</summary>
    public int GetImagePosition() => BlockMain ? 0 : GetMax() - 1;

    public static LevelBlock From(PuzzleBlock block, bool main) => new(main, block.X, block.Y, block.Width, block.Height);

    /// <summary>The board block this record describes; a record that is not 1 cell thick is an error naming <paramref name="name"/>.</summary>
    public PuzzleBlock ToPuzzleBlock(string name)
    {
        if (Math.Min(Width, Height) != 1)
        {
            throw new PuzzleException($"{name}: width {Width} and height {Height}; a block is 1 cell thick and 2 or 3 cells long");
        }
        return new PuzzleBlock(X, Y, GetMax(), IsPortrait());
    }
}
