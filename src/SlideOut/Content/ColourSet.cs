using SlideOut.Engine;

namespace SlideOut.Content;

/// <summary>
/// The colours the blocks are painted in. Every set has the same number of slots for the ordinary blocks, so a
/// block keeps its slot (and with it its mark) whichever set is chosen; only the colours change.
/// </summary>
public sealed class ColourSet
{
    /// <summary>Slots of the ordinary blocks' colours (and marks), the same in every set.</summary>
    public const int SlotCount = 7;

    private ColourSet(string id, Color main, Color[] blocks, Color mark, bool darkRim)
    {
        if (blocks.Length != SlotCount) throw new ArgumentException($"A colour set has {SlotCount} block colours.", nameof(blocks));
        Id = id;
        Main = main;
        Blocks = blocks;
        Mark = mark;
        DarkRim = darkRim;
    }

    /// <summary>The name the set is stored under.</summary>
    public string Id { get; }

    public Color Main { get; }

    public IReadOnlyList<Color> Blocks { get; }

    /// <summary>Ink of the marks on ordinary blocks; transparent marks are drawn as a darker tone of the block.</summary>
    public Color Mark { get; }

    /// <summary>A dark rim round every block, so blocks stand off the board and each other.</summary>
    public bool DarkRim { get; }

    /// <summary>The game's first colours: bright and friendly, but the red main block sits beside orange, rose
    /// and lavender blocks of the same lightness, which some eyes cannot tell from it.</summary>
    public static readonly ColourSet Classic = new("classic", Color.FromHex(0xEF4438), new[]
    {
        Color.FromHex(0x37B8A8), Color.FromHex(0x4C8FE8), Color.FromHex(0xF4AC3C), Color.FromHex(0x9B78E0),
        Color.FromHex(0x7CC653), Color.FromHex(0xF07FA8), Color.FromHex(0x45C3E6),
    }, default, false);

    /// <summary>
    /// The default: Okabe and Ito's colours for every kind of colour vision. The main block takes their
    /// vermilion, deepened, and the other blocks their lighter colours (orange, sky blue, yellow, reddish purple,
    /// bluish green), so the main block differs from every other block in lightness as well as hue, and stays
    /// apart when hues are lost altogether.
    /// </summary>
    public static readonly ColourSet ColourSafe = new("safe", Color.FromHex(0x7A1E00), new[]
    {
        Color.FromHex(0x56B4E9), Color.FromHex(0xE69F00), Color.FromHex(0x3CC79A), Color.FromHex(0xF0E442),
        Color.FromHex(0xE39AC6), Color.FromHex(0x7FC6F0), Color.FromHex(0xF2BB4A),
    }, default, false);

    /// <summary>Light blocks with black marks and dark rims, and a strong red main block.</summary>
    public static readonly ColourSet HighContrast = new("contrast", Color.FromHex(0xC8102E), new[]
    {
        Color.FromHex(0xFFFFFF), Color.FromHex(0xFFE14D), Color.FromHex(0x9CF0FF), Color.FromHex(0xFFFFFF),
        Color.FromHex(0xFFE14D), Color.FromHex(0x9CF0FF), Color.FromHex(0xFFFFFF),
    }, Color.FromHex(0x101018), true);

    /// <summary>Every set, the default first.</summary>
    public static IReadOnlyList<ColourSet> All { get; } = new[] { ColourSafe, HighContrast, Classic };

    public static ColourSet Default => ColourSafe;

    /// <summary>The set stored as <paramref name="id"/>; the default for an unknown or empty name.</summary>
    public static ColourSet Find(string? id)
    {
        foreach (var set in All)
            if (string.Equals(set.Id, id, StringComparison.Ordinal)) return set;
        return Default;
    }

    public override string ToString() => Id;
}
