namespace SlideOut.Puzzles;

/// <summary>
/// One of the five level packs: its tag and id, the range of optimal move counts its levels take, and how the
/// generator searches for them (board sizes, climb length, which candidates it keeps).
/// </summary>
public sealed record PackProfile(
    string Tag,
    int Id,
    int MinMoves,
    int MaxMoves,
    int MinBlocks,
    int MaxBlocks,
    int ClimbSteps,
    bool KeepHardest)
{
    /// <summary>The packs in id order. Move ranges do not overlap, so no two packs can share a connected set of farthest states.</summary>
    public static IReadOnlyList<PackProfile> All { get; } =
    [
        new("BEGINNER", 0, 2, 9, 3, 8, 20, false),
        new("EASY", 1, 10, 17, 5, 11, 40, false),
        new("MEDIUM", 2, 18, 26, 7, 13, 100, false),
        new("HARD", 3, 27, 33, 8, 14, 250, false),
        new("IMPOSSIBLE", 4, 34, 99, 9, 15, 800, true),
    ];

    /// <summary>The pack of <paramref name="tag"/> (case-insensitive); an unknown tag is an error listing the known ones.</summary>
    public static PackProfile Find(string tag)
    {
        ArgumentNullException.ThrowIfNull(tag);
        return All.FirstOrDefault(p => string.Equals(p.Tag, tag, StringComparison.OrdinalIgnoreCase))
            ?? throw new PuzzleException($"pack \"{tag}\": unknown; the packs are {string.Join(", ", All.Select(p => p.Tag))}");
    }

    /// <summary>The file name of the pack, "&lt;id&gt;-&lt;tag&gt;.json".</summary>
    public string FileName => $"{Id}-{Tag}.json";

    /// <summary>
    /// Stars that open the pack: a fifth of the stars the packs before it offer (3 per level), so a player who
    /// wins a good share of the earlier levels moves on without finishing them.
    /// </summary>
    public static int StarRequestFor(int starsBefore) => starsBefore / 5;
}
