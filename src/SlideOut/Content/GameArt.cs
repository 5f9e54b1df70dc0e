using System.Collections.Concurrent;
using SlideOut.Engine;

namespace SlideOut.Content;

/// <summary>
/// Every picture of the game, drawn by <see cref="Painter"/> the first time it is asked for and cached for the
/// rest of the run. Board pictures use <see cref="CellPixels"/> pixels per board cell and the same value as
/// their pixels per unit, so a block sprite is exactly its length in world units; the renderer scales the
/// high-resolution pixels down with bilinear filtering, so they stay crisp at any window size.
/// </summary>
public static class GameArt
{
    /// <summary>Texture pixels per board cell (and pixels per world unit of board sprites).</summary>
    public const int CellPixels = 128;

    /// <summary>Width of the board frame in cells, on each side of the 6 × 6 cells (drawn as a whole number of
    /// texture pixels, so within half a pixel of this).</summary>
    public const float BoardFrameCells = 0.42f;

    /// <summary>Rows and columns of the board.</summary>
    public const int BoardSize = 6;

    /// <summary>Row of the exit (counted from 0 at the bottom); the gap is on the right-hand side.</summary>
    public const int ExitRow = 3;

    /// <summary>Block kinds: horizontal 2, horizontal 3, vertical 2, vertical 3, main block (horizontal 2).</summary>
    public const int KindCount = 5;

    private static readonly ConcurrentDictionary<string, Lazy<Sprite>> Cache = new();

    private static Sprite Get(string key, Func<Sprite> make) =>
        Cache.GetOrAdd(key, _ => new Lazy<Sprite>(make, LazyThreadSafetyMode.ExecutionAndPublication)).Value;

    /// <summary>Number of colours (and marks) of the ordinary blocks.</summary>
    public static int BlockColourCount => ColourSet.SlotCount;

    /// <summary>
    /// A block of <paramref name="kind"/> (0 horizontal 2, 1 horizontal 3, 2 vertical 2, 3 vertical 3, 4 the main
    /// block) in slot <paramref name="colourIndex"/> of <paramref name="set"/> (the default set when null): the
    /// slot's colour and mark (any integer; wraps round the slots; ignored for the main block, which has its
    /// arrows instead). Pivot at the lower-left cell's lower-left corner.
    /// </summary>
    public static Sprite Block(int kind, int colourIndex = 0, ColourSet? set = null)
    {
        if ((uint)kind >= KindCount) throw new ArgumentOutOfRangeException(nameof(kind), kind, "Block kinds are 0 to 4.");
        set ??= ColourSet.Default;
        int n = ColourSet.SlotCount;
        int ci = kind == 4 ? -1 : ((colourIndex % n) + n) % n;
        return Get($"block{kind}.{ci}.{set.Id}", () => ArtPieces.Block(kind, ci, set));
    }

    /// <summary>
    /// The pixels of <see cref="Block"/>, painted afresh for pictures that are repainted in place
    /// (<see cref="BlockLook"/>); the caller owns them. Not kept: every block of a set once held here stayed in
    /// memory for the whole run beside its uploaded copy (some 3 MB once the level pages were shown).
    /// </summary>
    internal static byte[] BlockPixels(int kind, int colourIndex, ColourSet set, bool marks = true)
    {
        int n = ColourSet.SlotCount;
        int ci = kind == 4 ? -1 : ((colourIndex % n) + n) % n;
        return ArtPieces.Block(kind, ci, set, marks).texture.pixels;
    }

    /// <summary>Length in cells and orientation of a block kind.</summary>
    public static (int length, bool horizontal) KindShape(int kind) => kind switch
    {
        0 => (2, true),
        1 => (3, true),
        2 => (2, false),
        3 => (3, false),
        4 => (2, true),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "Block kinds are 0 to 4."),
    };

    /// <summary>A glowing outline of a block's place (the hint's target). Same size and pivot as <see cref="Block"/>.</summary>
    public static Sprite BlockOutline(int kind)
    {
        if ((uint)kind >= KindCount) throw new ArgumentOutOfRangeException(nameof(kind), kind, "Block kinds are 0 to 4.");
        return Get($"outline{kind}", () => ArtPieces.BlockOutline(kind));
    }

    /// <summary>
    /// The board: frame, recessed cells and the exit gap on the right of <see cref="ExitRow"/> with its arrow.
    /// It is (6 + 2 × <see cref="BoardFrameCells"/>) units square with its pivot in the centre: placed at world
    /// (3, 3), cell (x, y) covers x..x+1, y..y+1.
    /// </summary>
    public static Sprite Board => Get("board", ArtPieces.Board);

    /// <summary>The exit marker alone (an arrow pointing out of the board), one cell square.</summary>
    public static Sprite ExitArrow => Get("exit", ArtPieces.ExitArrow);

    public static Sprite StarLit => Get("starLit", () => ArtPieces.Star(true));

    public static Sprite StarUnlit => Get("starUnlit", () => ArtPieces.Star(false));

    public static Sprite Lock => Get("lock", ArtPieces.Lock);

    /// <summary>The guiding hand, pointing up; its pivot is the fingertip.</summary>
    public static Sprite Hand => Get("hand", ArtPieces.Hand);

    /// <summary>A white pictogram with a soft shadow, 128 pixels square.</summary>
    public static Sprite Icon(IconKind kind) => Get("icon" + kind, () => IconArt.Draw(kind));

    /// <summary>A raised rounded button, nine-sliced so it stretches to any size.</summary>
    public static Sprite Button(ButtonColour colour) => Get("button" + colour, () => ArtPieces.Button(colour));

    /// <summary>A raised round button (fixed aspect).</summary>
    public static Sprite RoundButton(ButtonColour colour) => Get("round" + colour, () => ArtPieces.RoundButton(colour));

    /// <summary>A light card with a soft shadow, nine-sliced.</summary>
    public static Sprite Panel => Get("panel", ArtPieces.Panel);

    /// <summary>The popup window: a larger card with a deeper shadow and a tinted rim, nine-sliced.</summary>
    public static Sprite PopupPanel => Get("popup", ArtPieces.PopupPanel);

    /// <summary>A dark translucent rounded plate for counters and labels on the background, nine-sliced.</summary>
    public static Sprite Plate => Get("plate", ArtPieces.Plate);

    /// <summary>The full-screen backdrop (a soft gradient with light spots); stretch it over the screen.</summary>
    public static Sprite Background => Get("background", ArtPieces.Background);

    /// <summary>A soft round light for sparkles and glows.</summary>
    public static Sprite Glow => Get("glow", ArtPieces.Glow);

    /// <summary>The ring around the control the keyboard's focus is on (tinted by the focus), nine-sliced.</summary>
    public static Sprite FocusRing => Get("focus-ring", ArtPieces.FocusRing);

    /// <summary>The game's emblem: a little board whose red block slides out of the exit.</summary>
    public static Sprite Logo => Get("logo", ArtPieces.Logo);

    /// <summary>Draws every picture now, in parallel; later requests are served from the cache.</summary>
    public static Task PreloadAsync()
    {
        var work = new List<Action>();
        for (int k = 0; k < KindCount; k++)
        {
            int kind = k;
            if (kind == 4) work.Add(() => Block(4));
            else for (int c = 0; c < BlockColourCount; c++) { int ci = c; work.Add(() => Block(kind, ci)); }
            work.Add(() => BlockOutline(kind));
        }
        work.Add(() => _ = Board);
        work.Add(() => _ = ExitArrow);
        work.Add(() => _ = StarLit);
        work.Add(() => _ = StarUnlit);
        work.Add(() => _ = Lock);
        work.Add(() => _ = Hand);
        foreach (var kind in Enum.GetValues<IconKind>()) work.Add(() => Icon(kind));
        foreach (var colour in Enum.GetValues<ButtonColour>()) { work.Add(() => Button(colour)); work.Add(() => RoundButton(colour)); }
        work.Add(() => _ = Panel);
        work.Add(() => _ = PopupPanel);
        work.Add(() => _ = Plate);
        work.Add(() => _ = Glow);
        return Task.Run(() => Parallel.ForEach(work, a => a()));
    }
}
