using SlideOut.Content;
using SlideOut.Engine;
using SlideOut.Engine.Storage;
using SlideOut.Engine.UI;
using SlideOut.Framework;
using SlideOut.Services.Toasts;
using SlideOut.UI;
using static SlideOut.Scene.UiBuilder;

namespace SlideOut.Scene;

/// <summary>
/// Builds the whole scene, the same under the window and the headless host: the shared part every feature
/// stands on (see <see cref="SceneContext"/>), then each feature's installer.
/// </summary>
public static class SlideOutScene
{
    public const float DesignWidth = 1080f;
    public const float DesignHeight = 1920f;
    public const string CanvasName = "Canvas";

    /// <summary>No text of the interface is drawn smaller than this many pixels, however small or short the window.</summary>
    public const float MinTextPixels = 12f;
    public const string ScreensName = "Screens";
    public const string PopupsName = "Popups";
    public const string OverlaysName = "Overlays";

    /// <summary>
    /// Draws every picture and synthesizes every sound, in parallel, so that <see cref="Build"/> and the
    /// subsystems it installs find them ready; start it before opening the window.
    /// </summary>
    public static Task PrepareAsync() => Task.WhenAll(
        // The sounds first: the build waits for the music (its source is made with the clip), the pictures only
        // the first frame does.
        GameSounds.PreloadAsync(),
        // Pictures are painted when first read: the backdrop and the main screen's are painted now.
        Task.Run(() => _ = GameArt.Background.texture.pixels),
        Task.Run(() => Parallel.ForEach(MainScreenInstaller.Pictures(), new ParallelOptions { MaxDegreeOfParallelism = PaintingCores }, s => _ = s.texture.pixels)),
        Task.Run(() => _ = MenuArt.LevelCard),
        GameArt.PreloadAsync());

    /// <summary>
    /// Cores the main screen's pictures are painted on while the window opens: about half. The window's opening runs
    /// on one thread and is slowed by every core kept busy beside it (software GL moves that thread from core to core
    /// as it starts), and the scene's build, the font lookup, the backdrop and the music run at the same time; the
    /// pictures are still done long before the window (measured on 15 cores: start-up 276–279 ms with 3 or 6
    /// painting, 299–311 with all 15).
    /// </summary>
    internal static int PaintingCores => Math.Max(2, Environment.ProcessorCount / 2 - 1);

    /// <summary>
    /// The shared part every feature stands on, installed in this order before <see cref="Installers"/>: the
    /// framework, the loader façade, the sound and game managers, the board and the boosters over it.
    /// </summary>
    public static IReadOnlyList<ISceneInstaller> SharedInstallers { get; } = new ISceneInstaller[]
    {
        new FrameworkInstaller(),
        new LoaderInstaller(),
        new SoundInstaller(),
        new GameManagerInstaller(),
        new BoardInstaller(),
        new BoostersInstaller(),
    };

    /// <summary>The features of the scene, installed in this order onto the shared context.</summary>
    public static IReadOnlyList<ISceneInstaller> Installers { get; } = new ISceneInstaller[]
    {
        new MainScreenInstaller(),
        new GameScreenInstaller(),
        new AdsInstaller(),
        new PlayerLevelsInstaller(),
        new PackScreenInstaller(),
        new LevelScreenInstaller(),
        new DailyBonusInstaller(),
        new ShareInstaller(),
        new SaveNoticeInstaller(),
        new SettingsInstaller(),
        new AccessibilityInstaller(),
        new EditorInstaller(),
        new TodayInstaller(),
        new DesktopInstaller(),
        new RecordsInstaller(),
        new HelpInstaller(),
    };

    /// <summary>Canvas match for a screen: narrower than 9:16 scales by width (0), otherwise by height (1).</summary>
    public static float MatchFor(int width, int height) => DesignHeight * width / Math.Max(1, height) < DesignWidth ? 0f : 1f;

    /// <summary>
    /// Builds the scene into the current world: the camera and backdrop, the canvas with its screen, popup and
    /// overlay layers and their managers, then every installer of <see cref="SharedInstallers"/> (the framework,
    /// the loader façade, the game's managers, the board) and of <see cref="Installers"/>. Returns the context the
    /// installers were given.
    /// </summary>
    public static SceneContext Build(SceneOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var world = World.Current;
        // Before any text is made: the language the player chose last time.
        SettingsInstaller.ApplyStoredLanguage(options);
        var root = new GameObject("SlideOut");

        var camObj = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        camObj.transform.SetParent(root.transform, false);
        camObj.transform.localPosition = GameBoardBuilder.CameraPosition;
        var camera = camObj.AddComponent<Camera>();
        camera.orthographicSize = 5.6f;
        camera.backgroundColor = ArtPalette.BackgroundBottom;
        // What only the share picture's camera draws is not the window's.
        camera.cullingMask = ~(1 << ShareInstaller.PictureLayer);

        // The backdrop is a world sprite behind the board, stretched to cover whatever the camera shows.
        var backdropObj = new GameObject("Backdrop");
        backdropObj.transform.SetParent(root.transform, false);
        var backdrop = backdropObj.AddComponent<SpriteRenderer>();
        backdrop.sprite = GameArt.Background;
        backdrop.sortingOrder = -1000;
        world.RegisterSystem(FramePhase.PreRender, () => CoverView(camera, backdrop));

        var canvasObj = GameObject.CreateUI(CanvasName, root.transform);
        var canvas = canvasObj.AddComponent<Canvas>();
        canvas.minTextPixels = MinTextPixels;
        var scaler = canvasObj.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(DesignWidth, DesignHeight);
        canvasObj.AddComponent<CameraScaler>();
        scaler.matchWidthOrHeight = MatchFor(Screen.width, Screen.height);
        // A desktop window can change its shape at any time; keep the match in step with it.
        world.RegisterSystem(FramePhase.EarlyUpdate, () => scaler.matchWidthOrHeight = MatchFor(Screen.width, Screen.height));

        var screenLayer = Layer(ScreensName, canvasObj.transform);
        var screens = screenLayer.gameObject.AddComponent<ScreenManager>();
        screens.startScreenId = MainScreen.ScreenId;
        var popupLayer = Layer(PopupsName, canvasObj.transform);
        var popups = popupLayer.gameObject.AddComponent<PopupManager>();
        var overlayLayer = Layer(OverlaysName, canvasObj.transform);
        var toast = BuildToast(overlayLayer);
        toast.keepClearOf = () => popups.TopPopup?.panel;

        var services = ServiceRegistry.Of(world);
        services.Set(options);
        var stats = services.Set(new StatsReport());
        services.Set(new SceneLayers(root, camera, canvas, scaler, screenLayer, popupLayer, overlayLayer));
        services.Set(screens);
        services.Set(popups);
        services.Set(toast);
        services.Set(KeyBindingsFor(world));
        services.Set(new StartScreens());
        services.Set(new SettingsRows());
        // One clock for everything that waits on the wall clock (timers, saves, days); a test sets its own first.
        var clock = services.Find<TimeProvider>() ?? services.Set(TimeProvider.System);
        TimerManager2.Clock = clock;

        var context = services.Set(new SceneContext(services));
        foreach (var installer in SharedInstallers) installer.Install(context);
        // Before the screen manager's first frame the start screen is what shows.
        stats.Add("screen", () => screens.CurrentId ?? (screens.startScreenId.Length > 0 ? screens.startScreenId : "none"));
        // Which of its arrangements the screen on show has taken: the window's shape decides.
        stats.Add("screen_layout", () => screens.CurrentId is { } shown && screens.Find(shown)?.GetComponent<WideLayout>() is { } layout
            ? (layout.IsWide ? "wide" : "tall") : "none");
        stats.Add("popup", () => popups.TopPopup?.id is { Length: > 0 } id ? id : "none");
        stats.Add("toast", () => FlowingTipsScript.Current is { Length: > 0 } text ? text : "none");

        foreach (var installer in Installers) installer.Install(context);
        SoundInstaller.GiveMusic(context.Sound);
        OpenAtStart(context);
        // Later layers draw over earlier ones whatever the installers added.
        popupLayer.SetAsLastSibling();
        overlayLayer.SetAsLastSibling();
        return context;
    }

    // The screen --screen asked for opens once every screen has started; a screen that cannot is reported
    // (the application checks the same before running and refuses it).
    private static void OpenAtStart(SceneContext context)
    {
        var options = context.Options;
        if (options.StartScreen == null) return;
        var problem = context.StartScreens.Check(options.StartScreen, options.StartMode);
        if (problem != null)
        {
            EngineConsole.LogError(problem);
            return;
        }
        var hook = new GameObject("StartScreen").AddComponent<StartHook>();
        hook.transform.SetParent(context.Root.transform, false);
        hook.onStart = () => context.StartScreens.Open(options.StartScreen, options.StartMode);
    }

    /// <summary>The stored key bindings' preference.</summary>
    public const string KeyBindingsKey = "KeyBindings";

    // The engine's keys and the game's, then the player's own as last saved; every change is saved at once.
    private static KeyRouter KeyBindingsFor(World world)
    {
        var router = KeyRouter.Of(world);
        router.Focus.ringSprite = GameArt.FocusRing;
        // Q and Ctrl+Q leave through the game's one way out, as closing the window does.
        router.quit = Platform.Quit;
        var bindings = new KeyBindings();
        GameKeyActions.AddDefaults(bindings);
        if (Prefs.IsOpen && Prefs.HasKey(KeyBindingsKey))
        {
            int skipped = bindings.Load(Prefs.GetString(KeyBindingsKey));
            if (skipped > 0) EngineConsole.LogWarning($"{skipped} stored key binding(s) could not be read and were left out.");
        }
        bindings.Changed += () =>
        {
            if (Prefs.IsOpen) Prefs.SetString(KeyBindingsKey, bindings.Save());
        };
        router.Bindings = bindings;
        return router;
    }

    private static RectTransform Layer(string name, Transform canvas)
    {
        var rt = GameObject.CreateUI(name, canvas).rectTransform!;
        rt.Stretch();
        return rt;
    }

    // The toast: a light plate with black text that rises from the lower middle and fades out, above everything.
    private static FlowingTipsScript BuildToast(RectTransform overlay)
    {
        var holder = Rect("Toast", overlay, Centre, new Vector2(0, -560), new Vector2(960, 170));
        holder.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        var plate = Rect("ToastPlate", holder, Centre, Vector2.Zero, new Vector2(960, 170));
        var backdrop = Picture(plate, GameArt.Panel, sliced: true);
        var text = Label(Rect("Text", plate, Centre, new Vector2(0, 4), new Vector2(900, 150)), "", 46, Color.Black);
        // A long line (a failure's advice, a saved file's path) takes two lines rather than shrinking to a size
        // nobody reads in a small window.
        text.wrap = true;
        text.resizeTextMinSize = 38;
        var toast = holder.gameObject.AddComponent<FlowingTipsScript>();
        toast.flowingTips = text;
        toast.flowingTipRectTransform = plate;
        toast.backdrop = backdrop;
        holder.gameObject.SetActive(false);
        return toast;
    }

    private static void CoverView(Camera camera, SpriteRenderer backdrop)
    {
        if (backdrop.sprite == null || !camera.isActiveAndEnabled) return;
        float viewH = camera.orthographicSize * 2f, viewW = viewH * camera.aspect;
        var b = backdrop.sprite.bounds;
        float s = MathF.Max(viewW / b.X, viewH / b.Y) * 1.02f;
        var c = camera.transform.position;
        backdrop.transform.position = new Vector3(c.X, c.Y, 0);
        backdrop.transform.localScale = new Vector3(s, s, 1);
    }
}
