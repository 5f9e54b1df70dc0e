using SlideOut.Engine;

namespace SlideOut.Content;

/// <summary>
/// The block pictures one scene draws, in the colour set the player chose. Every picture handed out stays the
/// same object for the whole run: choosing another set repaints the pictures already made in place, so the
/// board, its pooled blocks and the level previews show the new colours at once, wherever they keep them.
/// </summary>
public sealed class BlockLook
{
    /// <summary>Preferences key of the chosen set's <see cref="ColourSet.Id"/>.</summary>
    public const string ColourSetKey = "ColourSet";

    private readonly Sprite?[] _sprites = new Sprite?[GameArt.KindCount * ColourSet.SlotCount];
    private readonly Lock _gate = new();

    public BlockLook(ColourSet? set = null, bool marks = true)
    {
        Set = set ?? ColourSet.Default;
        Marks = marks;
    }

    /// <summary>Preferences key of whether the ordinary blocks carry their marks (1, the default) or not (0).</summary>
    public const string MarksKey = "BlockMarks";

    /// <summary>The set the pictures are painted in.</summary>
    public ColourSet Set { get; private set; }

    /// <summary>Whether the ordinary blocks carry the mark of their slot.</summary>
    public bool Marks { get; private set; }

    /// <summary>Raised after <see cref="Use"/> changed the set.</summary>
    public event Action<ColourSet>? Changed;

    /// <summary>
    /// The picture of a block of <paramref name="kind"/> in slot <paramref name="slot"/> (any integer; wraps
    /// round the slots; the main block has one picture), as <see cref="GameArt.Block"/> draws it.
    /// </summary>
    public Sprite Block(int kind, int slot = 0)
    {
        if ((uint)kind >= GameArt.KindCount) throw new ArgumentOutOfRangeException(nameof(kind), kind, "Block kinds are 0 to 4.");
        int n = ColourSet.SlotCount;
        int s = kind == 4 ? 0 : ((slot % n) + n) % n;
        int i = kind * n + s;
        lock (_gate)
        {
            if (_sprites[i] is { } made) return made;
            var (length, horizontal) = GameArt.KindShape(kind);
            int w = horizontal ? length * GameArt.CellPixels : GameArt.CellPixels, h = horizontal ? GameArt.CellPixels : length * GameArt.CellPixels;
            // Painted when first drawn, in whichever set is chosen by then.
            var tex = new Texture2D(w, h, () => GameArt.BlockPixels(kind, s, Set, Marks)) { name = $"block{kind}", isReadable = false };
            var sprite = new Sprite(tex, new Rect(0, 0, w, h), Vector2.Zero, GameArt.CellPixels, default, $"block{kind}.{s}");
            _sprites[i] = sprite;
            return sprite;
        }
    }

    /// <summary>Switches to <paramref name="set"/>, repainting the pictures already drawn.</summary>
    public void Use(ColourSet set) => Use(set, Marks);

    /// <summary>Switches to <paramref name="set"/>, with or without the marks, repainting the pictures already drawn.</summary>
    public void Use(ColourSet set, bool marks)
    {
        ArgumentNullException.ThrowIfNull(set);
        if (ReferenceEquals(set, Set) && marks == Marks) return;
        lock (_gate)
        {
            Set = set;
            Marks = marks;
            int n = ColourSet.SlotCount;
            for (int i = 0; i < _sprites.Length; i++)
            {
                var tex = _sprites[i]?.texture;
                // A picture not painted yet paints the new set when it is first drawn.
                if (tex == null || tex.isPending) continue;
                tex.ReplacePixels(tex.width, tex.height, GameArt.BlockPixels(i / n, i % n, set, marks));
            }
        }
        Changed?.Invoke(set);
    }
}
