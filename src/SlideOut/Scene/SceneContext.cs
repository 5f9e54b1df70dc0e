using SlideOut.Content;
using SlideOut.Engine;
using SlideOut.Engine.UI;
using SlideOut.Game;
using SlideOut.Res;
using SlideOut.Services;
using SlideOut.UI;

namespace SlideOut.Scene;

/// <summary>
/// What every feature of the scene needs, made once by <see cref="SlideOutScene.Build"/> before any installer
/// runs: the layers to put screens and popups on, the managers that show them, the game's managers, the asset
/// loader façade, the options and the statistics. Installers take it instead of looking objects up.
/// </summary>
public sealed class SceneContext
{
    public required GameObject Root { get; init; }

    public required SceneOptions Options { get; init; }

    /// <summary>The world camera the board is seen through.</summary>
    public required Camera Camera { get; init; }

    public required Canvas Canvas { get; init; }

    public required CanvasScaler Scaler { get; init; }

    /// <summary>Parent of every screen; the screen manager sits on it.</summary>
    public required RectTransform ScreenLayer { get; init; }

    /// <summary>Parent of every popup, above the screens; the popup manager sits on it.</summary>
    public required RectTransform PopupLayer { get; init; }

    /// <summary>Parent of full-window layers above the popups (the toast, full-window ads).</summary>
    public required RectTransform OverlayLayer { get; init; }

    public required ScreenManager Screens { get; init; }

    public required PopupManager Popups { get; init; }

    /// <summary>The toast line (<see cref="FlowingTipsScript.Show"/> reaches it from anywhere).</summary>
    public required FlowingTipsScript Toast { get; init; }

    public required SoundManager Sound { get; init; }

    public required GameManager Game { get; init; }

    /// <summary>The board of the game screen (its object starts inactive).</summary>
    public required PlayingManager Board { get; init; }

    /// <summary>The hint stock and the hint, undo and replay controls' actions.</summary>
    public required BoosterManager Boosters { get; init; }

    /// <summary>The block pictures in the player's colour set (board and previews share them).</summary>
    public required BlockLook Look { get; init; }

    public required AssetLoader2 Loader { get; init; }

    public required StatsReport Stats { get; init; }

    /// <summary>Adds <paramref name="screen"/> to the screen manager.</summary>
    public void AddScreen(ScreenBase screen) => Screens.Register(screen);

    /// <summary>Adds <paramref name="popup"/> to the popup manager.</summary>
    public void AddPopup(PopupBase popup) => Popups.Register(popup);
}
