using SlideOut.Engine;

namespace SlideOut.Content;

/// <summary>
/// Pictures of the menus drawn at their own size, so that each shows as one picture rather than a nine-slice
/// (a page of level items draws many of them at once).
/// </summary>
public static class MenuArt
{
    /// <summary>Pixels of the level card (its size in canvas units at the usual window shape).</summary>
    public const int CardWidth = 300, CardHeight = 360;

    private static readonly Lazy<Sprite> Card = new(DrawCard, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>A level item's card: the light panel of the game's look, with its shadow and lip.</summary>
    public static Sprite LevelCard => Card.Value;

    private static Sprite DrawCard()
    {
        const int W = CardWidth, H = CardHeight;
        var p = new Painter(W, H);
        var card = Shape.RoundedRect(10, 6, W - 20, H - 20, 40);
        p.Shadow(card, new Color(0, 0, 0, 0.28f), 10, 0, 6);
        p.Fill(card, ArtPalette.Shade(ArtPalette.PanelBottom, 0.86f));
        var face = Shape.RoundedRect(10, 6, W - 20, H - 27, 40);
        p.Fill(face, Brush.Vertical(6, ArtPalette.PanelTop, H - 20, ArtPalette.PanelBottom));
        p.InnerGlow(face, new Color(1, 1, 1, 0.9f), 5, 0, 3);
        return p.ToSprite("levelCard");
    }
}
