using SlideOut.Content;
using SlideOut.Engine;
using SlideOut.Engine.Localization;
using SlideOut.Engine.UI;
using SlideOut.UI;
using static SlideOut.Scene.GameUi;

namespace SlideOut.Scene;

/// <summary>
/// Builds the whole scene, the same under the window and the headless host: the board camera with the
/// backdrop behind it, the interface canvas scaled from 1080 × 1920, and the screens, starting with the
/// main screen.
/// </summary>
public static class SlideOutScene
{
    public const float DesignWidth = 1080f;
    public const float DesignHeight = 1920f;
    public const string CanvasName = "Canvas";
    public const string ScreensName = "Screens";

    /// <summary>
    /// Draws every picture and synthesizes every sound, in parallel, so that <see cref="Build"/> and the
    /// subsystems it installs find them ready; start it before opening the window.
    /// </summary>
    public static Task PrepareAsync() => Task.WhenAll(
        Task.Run(() => _ = GameArt.Background),
        Task.Run(() => _ = GameArt.Logo),
        GameArt.PreloadAsync(),
        GameSounds.PreloadAsync());

    // Kind, colour and (x, y, speed) of the faint blocks rising behind the main screen.
    private static readonly (int kind, int colour)[] DriftBlocks = { (1, 0), (2, 1), (0, 2), (3, 3), (0, 4), (2, 5), (1, 6), (4, 0), (0, 1), (2, 2) };

    private static readonly (float x, float y, float speed)[] DriftPlaces =
    {
        (-380, -700, 34), (330, -420, 26), (-300, 120, 40), (390, 560, 30), (-120, 860, 22),
        (140, -980, 38), (-420, 620, 28), (260, 80, 24), (40, -260, 32), (-470, -140, 36),
    };

    /// <summary>Canvas match for a screen: narrower than 9:16 scales by width (0), otherwise by height (1).</summary>
    public static float MatchFor(int width, int height) => DesignHeight * width / Math.Max(1, height) < DesignWidth ? 0f : 1f;

    /// <summary>Builds the scene into the current world and returns its root object.</summary>
    public static GameObject Build(SceneOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var world = World.Current;
        var root = new GameObject("SlideOut");

        var camObj = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        camObj.transform.SetParent(root.transform, false);
        camObj.transform.localPosition = new Vector3(3f, 3f, -10f);
        var camera = camObj.AddComponent<Camera>();
        camera.orthographicSize = 5.6f;
        camera.backgroundColor = ArtPalette.BackgroundBottom;

        // The backdrop is a world sprite behind the board, stretched to cover whatever the camera shows.
        var backdropObj = new GameObject("Backdrop");
        backdropObj.transform.SetParent(root.transform, false);
        var backdrop = backdropObj.AddComponent<SpriteRenderer>();
        backdrop.sprite = GameArt.Background;
        backdrop.sortingOrder = -1000;
        world.RegisterSystem(FramePhase.PreRender, () => CoverView(camera, backdrop));

        var canvasObj = GameObject.CreateUI(CanvasName, root.transform);
        canvasObj.AddComponent<Canvas>();
        var scaler = canvasObj.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(DesignWidth, DesignHeight);
        scaler.matchWidthOrHeight = MatchFor(Screen.width, Screen.height);
        // A desktop window can change its shape at any time; keep the match in step with it.
        world.RegisterSystem(FramePhase.EarlyUpdate, () => scaler.matchWidthOrHeight = MatchFor(Screen.width, Screen.height));

        var screens = GameObject.CreateUI(ScreensName, canvasObj.transform);
        screens.rectTransform!.Stretch();

        var main = BuildMainScreen(screens.transform);
        // The screen framework knows which screen is on show; before it runs, the main screen is what shows.
        StatsReport.Register("screen", () => ScreenManager.instance?.CurrentId ?? (main.gameObject.activeInHierarchy ? MainScreen.ScreenId : "none"));
        StatsReport.Register("sound_toggle", () => main.SoundShownOn ? "on" : "off");
        StatsReport.Register("music_toggle", () => main.MusicShownOn ? "on" : "off");

        // ---- Subsystems add their parts below, one Install call each (see <Area>Scene.cs). ----
        FrameworkScene.Install(root);
        ResScene.Install(root);
        GameScene.Install(root, options);

        return root;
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

    /// <summary>The active language's text for <paramref name="tag"/>, or the English text while no table has it.</summary>
    private static string Localized(string tag, string english) => LocalizationTables.Has(tag) ? LocalizationTables.Get(tag) : english;

    private static MainScreen BuildMainScreen(Transform parent)
    {
        var obj = GameObject.CreateUI("MainScreen", parent);
        obj.rectTransform!.Stretch();
        var screen = obj.AddComponent<MainScreen>();

        var drift = GameObject.CreateUI("Drift", obj.transform).rectTransform!;
        drift.Stretch();
        screen.driftArea = drift;
        for (int i = 0; i < DriftBlocks.Length; i++)
        {
            var (kind, colour) = DriftBlocks[i];
            var (x, y, speed) = DriftPlaces[i];
            var sprite = GameArt.Block(kind, colour);
            var cells = sprite.bounds;
            var rt = Rect("Drift" + i, drift, Centre, new Vector2(x, y), cells * 118f);
            Picture(rt, sprite).color = new Color(1, 1, 1, 0.13f);
            screen.drifters.Add(rt);
            screen.driftSpeeds.Add(speed);
        }

        var logo = Rect("Logo", obj.transform, Top, new Vector2(18, -390), new Vector2(600, 469));
        Picture(logo, GameArt.Logo);
        screen.logo = logo;

        var title = Rect("Title", obj.transform, Top, new Vector2(0, -790), new Vector2(1040, 230));
        Label(title, "SlideOut", 188, ArtPalette.TextLight, 12, bestFit: false);
        var tagline = Rect("Tagline", obj.transform, Top, new Vector2(0, -930), new Vector2(1000, 80));
        Label(tagline, Localized("main_tagline", "Slide the blocks. Free the red one."), 48, new Color(1, 1, 1, 0.86f), 4, bestFit: false);

        var play = Rect("PlayButton", obj.transform, Centre, new Vector2(0, -250), new Vector2(640, 250));
        var playFace = Picture(play, GameArt.Button(ButtonColour.Green), sliced: true, raycast: true);
        screen.playButton = play.gameObject.AddComponent<Button>();
        screen.playButton.targetGraphic = playFace;
        screen.playPulse = play;
        Picture(Rect("Icon", play, Centre, new Vector2(-150, 8), new Vector2(128, 128)), GameArt.Icon(IconKind.Play));
        Label(Rect("Label", play, Centre, new Vector2(55, 10), new Vector2(360, 160)), Localized("play", "PLAY"), 104, ArtPalette.TextLight, 7, bestFit: false);

        screen.soundOn = GameArt.Icon(IconKind.SoundOn);
        screen.soundOff = GameArt.Icon(IconKind.SoundOff);
        screen.musicOn = GameArt.Icon(IconKind.MusicOn);
        screen.musicOff = GameArt.Icon(IconKind.MusicOff);
        (screen.soundButton, screen.soundIcon) = RoundToggle("SoundButton", obj.transform, new Vector2(-140, 330), ButtonColour.Blue, screen.soundOn);
        (screen.musicButton, screen.musicIcon) = RoundToggle("MusicButton", obj.transform, new Vector2(140, 330), ButtonColour.Purple, screen.musicOff);
        return screen;

        (Button, Image) RoundToggle(string name, Transform p, Vector2 pos, ButtonColour colour, Sprite icon)
        {
            var rt = Rect(name, p, Bottom, pos, new Vector2(210, 210));
            var face = Picture(rt, GameArt.RoundButton(colour), raycast: true);
            var button = rt.gameObject.AddComponent<Button>();
            button.targetGraphic = face;
            var image = Picture(Rect("Icon", rt, Centre, new Vector2(0, 6), new Vector2(124, 124)), icon);
            return (button, image);
        }
    }
}
