namespace SlideOut.Game;

/// <summary>One block of a level, as written in the level text.</summary>
[Serializable]
public class BlockInfor
{
    public bool blockMain;
    public int x;
    public int y;
    public int width;
    public int height;

    /// <summary>The block's length in cells (2 or 3).</summary>
    public int GetMax() => Math.Max(width, height);

    /// <summary>True for a block that lies (and moves) along x; a square record counts as horizontal.</summary>
    public bool IsPortrait() => width >= height;

    /// <summary>The main block is always two cells wide.</summary>
    public int GetWidth() => blockMain ? 2 : width;

    public int GetHeight() => blockMain ? 1 : height;

    public int GetImagePosition() => blockMain ? 0 : GetMax() - 1;
}
