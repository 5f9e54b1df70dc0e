namespace SlideOut.Puzzles;

/// <summary>A parsed level text: every record in order; the last one is the trailing record that is never placed.</summary>
public sealed class LevelText
{
    public LevelText(IReadOnlyList<LevelBlock> records)
    {
        ArgumentNullException.ThrowIfNull(records);
        Records = records;
    }

    public IReadOnlyList<LevelBlock> Records { get; }

    /// <summary>Records 0 … n − 2: the blocks that go on the board.</summary>
    public IReadOnlyList<LevelBlock> Placed => Records.Take(Math.Max(0, Records.Count - 1)).ToArray();

    /// <summary>The last record, or null for an empty list.</summary>
    public LevelBlock? Last => Records.Count == 0 ? null : Records[^1];

    /// <summary>Whether the last record is our inert <see cref="LevelBlock.Trailing"/> record.</summary>
    public bool HasTrailingRecord => Records.Count > 0 && Records[^1] == LevelBlock.Trailing;

    /// <summary>
    /// The board of the placed records, checked (lengths, board edges, overlaps, the main block). Record 0 is the
    /// main block whatever its flag says, as in the game.
    /// </summary>
    public Board ToBoard(string name)
    {
        var placed = Placed;
        if (placed.Count == 0)
        {
            throw new PuzzleException($"{name}: {Records.Count} record(s), at least 2 needed; a level needs the main block and the trailing record");
        }
        var blocks = new PuzzleBlock[placed.Count];
        for (var i = 0; i < placed.Count; i++)
        {
            blocks[i] = placed[i].ToPuzzleBlock($"{name} record {i}");
        }
        try
        {
            return Board.Create(blocks);
        }
        catch (PuzzleException e)
        {
            throw new PuzzleException($"{name}: {e.Message}", e);
        }
    }
}
