using System.Globalization;
using SlideOut.Engine;
using SlideOut.Engine.UI;
using SlideOut.Game;

namespace SlideOut.UI;

/// <summary>Shows the stars won over all the packs, out of all there are to win.</summary>
public sealed class StarTotalLabel : Component
{
    public GameManager? game;
    public Text? label;
    private int _shown = -1;

    protected override void Update()
    {
        if (game == null || label == null || game.totalStarEarnAllMode == _shown) return;
        _shown = game.totalStarEarnAllMode;
        label.text = _shown.ToString(CultureInfo.InvariantCulture) + " / " + game.totalStarAllMode.ToString(CultureInfo.InvariantCulture);
    }
}
