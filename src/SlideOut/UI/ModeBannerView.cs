using SlideOut.Engine;
using SlideOut.Engine.UI;
using SlideOut.Game;

namespace SlideOut.UI;

/// <summary>The banner of the mode the level pages show (the pack list's picture of it); hidden for a mode that has none.</summary>
public class ModeBannerView : Component
{
    public LevelScreen? screen;
    public Image? image;

    private int _shown = -1;

    protected override void OnEnable() => _shown = -1;

    protected override void Update()
    {
        var game = screen?.game;
        if (screen == null || image == null || game == null || screen.currentPositionMode == _shown) return;
        _shown = screen.currentPositionMode;
        var banner = _shown >= 0 && _shown < game.gameModeInfors.Count ? game.gameModeInfors[_shown].bannerGameMode : null;
        image.sprite = banner;
        image.enabled = banner != null;
    }
}
