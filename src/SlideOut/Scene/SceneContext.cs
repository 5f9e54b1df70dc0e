using SlideOut.Content;
using SlideOut.Engine;
using SlideOut.Engine.UI;
using SlideOut.Game;
using SlideOut.Framework.Res;
using SlideOut.Services.Toasts;
using SlideOut.UI;

namespace SlideOut.Scene;

/// <summary>
/// The typed view over the running world's services (<see cref="ServiceRegistry"/>), which
/// <see cref="SlideOutScene.Build"/> fills before any installer runs: the layers to put screens and popups on,
/// the managers that show them, the game's managers, the asset loader façade, the options, the statistics, the
/// keys and the seams features extend (the main menu, the start screens, the settings rows). Installers take it
/// instead of looking objects up; it lives as long as its world.
/// </summary>
public sealed class SceneContext
{
    public SceneContext(ServiceRegistry services)
    {
        ArgumentNullException.ThrowIfNull(services);
        Services = services;
    }

    /// <summary>The world's services: a feature's own service goes here (one per type).</summary>
    public ServiceRegistry Services { get; }

    public SceneLayers Layers => Services.Get<SceneLayers>();

    public GameObject Root => Layers.Root;

    public SceneOptions Options => Services.Get<SceneOptions>();

    /// <summary>The one clock of the scene: the framework's timers, the version database's saves and the daily bonus's days.</summary>
    public TimeProvider Clock => Services.Get<TimeProvider>();

    /// <summary>The world camera the board is seen through.</summary>
    public Camera Camera => Layers.Camera;

    public Canvas Canvas => Layers.Canvas;

    public CanvasScaler Scaler => Layers.Scaler;

    /// <summary>Parent of every screen; the screen manager sits on it.</summary>
    public RectTransform ScreenLayer => Layers.ScreenLayer;

    /// <summary>Parent of every popup, above the screens; the popup manager sits on it.</summary>
    public RectTransform PopupLayer => Layers.PopupLayer;

    /// <summary>Parent of full-window layers above the popups (the toast, full-window ads).</summary>
    public RectTransform OverlayLayer => Layers.OverlayLayer;

    public ScreenManager Screens => Services.Get<ScreenManager>();

    public PopupManager Popups => Services.Get<PopupManager>();

    /// <summary>The toast line.</summary>
    public FlowingTipsScript Toast => Services.Get<FlowingTipsScript>();

    public SoundManager Sound => Services.Get<SoundManager>();

    public GameManager Game => Services.Get<GameManager>();

    /// <summary>The board of the game screen (its object starts inactive).</summary>
    public PlayingManager Board => Services.Get<PlayingManager>();

    /// <summary>The hint stock and the hint, undo and replay controls' actions.</summary>
    public BoosterManager Boosters => Services.Get<BoosterManager>();

    /// <summary>The block pictures in the player's colour set (board and previews share them).</summary>
    public BlockLook Look => Services.Get<BlockLook>();

    public AssetLoader2 Loader => Services.Get<AssetLoader2>();

    /// <summary>The lines and frame figures of <c>--stats</c>.</summary>
    public StatsReport Stats => Services.Get<StatsReport>();

    /// <summary>The keys routed to the overlay layer, the popup on top and the current screen.</summary>
    public KeyRouter Keys => Services.Get<KeyRouter>();

    /// <summary>Which action each key stands for (saved in the preferences store when changed).</summary>
    public KeyBindings KeyBindings => Keys.Bindings;

    /// <summary>The main screen's row of entries: a feature reached from the main screen adds its control here.</summary>
    public MainMenu MainMenu => Services.Get<MainMenu>();

    /// <summary>The rows of the settings screen: a feature's setting is added here (saved at once in the preferences store).</summary>
    public SettingsRows Settings => Services.Get<SettingsRows>();

    /// <summary>The screens <c>--screen</c> opens, by id.</summary>
    public StartScreens StartScreens => Services.Get<StartScreens>();

    /// <summary>Adds <paramref name="screen"/> to the screen manager; <c>--screen</c> opens it by its id from then on.</summary>
    public void AddScreen(ScreenBase screen)
    {
        Screens.Register(screen);
        if (!StartScreens.Has(screen.id))
        {
            var screens = Screens;
            var id = screen.id;
            StartScreens.Add(id, _ => screens.Show(id, immediate: true));
        }
    }

    /// <summary>Adds <paramref name="popup"/> to the popup manager.</summary>
    public void AddPopup(PopupBase popup) => Popups.Register(popup);
}
