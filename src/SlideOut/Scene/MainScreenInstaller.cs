using SlideOut.Content;
using SlideOut.Engine;
using SlideOut.Engine.Localization;
using SlideOut.Engine.UI;
using SlideOut.UI;
using static SlideOut.Scene.UiBuilder;

namespace SlideOut.Scene;

/// <summary>
/// The title screen (screen "main"): the emblem, the Play control and the sound and music switches over a field
/// of drifting blocks. Play opens the pack list.
/// </summary>
public sealed class MainScreenInstaller : ISceneInstaller
{
    // Kind, colour and (x, y, speed) of the faint blocks rising behind the main screen.
    private static readonly (int kind, int colour)[] DriftBlocks = { (1, 0), (2, 1), (0, 2), (3, 3), (0, 4), (2, 5), (1, 6), (4, 0), (0, 1), (2, 2) };

    private static readonly (float x, float y, float speed)[] DriftPlaces =
    {
        (-380, -700, 34), (330, -420, 26), (-300, 120, 40), (390, 560, 30), (-120, 860, 22),
        (140, -980, 38), (-420, 620, 28), (260, 80, 24), (40, -260, 32), (-470, -140, 36),
    };

    /// <summary>
    /// The pictures the main screen shows, so that start-up can paint them on other cores while the window opens
    /// instead of after the scene is built.
    /// </summary>
    public static IEnumerable<Sprite> Pictures()
    {
        foreach (var (kind, colour) in DriftBlocks) yield return GameArt.Block(kind, colour);
        yield return GameArt.Logo;
        yield return GameArt.Button(ButtonColour.Green);
        foreach (var colour in new[] { ButtonColour.Orange, ButtonColour.Red, ButtonColour.Blue, ButtonColour.Purple }) yield return GameArt.RoundButton(colour);
        foreach (var icon in new[] { IconKind.Gift, IconKind.Play, IconKind.SoundOn, IconKind.SoundOff, IconKind.MusicOn, IconKind.MusicOff }) yield return GameArt.Icon(icon);
        // What other features put on it: the top row's entries, the star counts' plates, the puzzle of the day.
        foreach (var icon in new[] { IconKind.Settings, IconKind.Levels, IconKind.Close, IconKind.Check }) yield return GameArt.Icon(icon);
        yield return GameArt.Plate;
        yield return GameArt.StarLit;
        yield return GameArt.Button(ButtonColour.Blue);
    }

    public void Install(SceneContext context)
    {
        var main = Build(context.ScreenLayer);
        var screen = main.gameObject.AddComponent<ScreenBase>();
        screen.id = MainScreen.ScreenId;
        screen.transition = ScreenBase.TransitionKind.Fade;
        screen.transitionDuration = 0.25f;
        context.AddScreen(screen);

        main.playButton!.onClick.AddListener(() => context.Screens.Show(PackScreen.ScreenId));
        main.soundButton!.onClick.AddListener(context.Sound.OnEventSound);
        main.musicButton!.onClick.AddListener(context.Sound.OnEventMusic);
        main.playButton.gameObject.AddComponent<ButtonSound>();
        // The keyboard starts on Play: Enter, Enter, Enter opens the first level.
        main.playButton.gameObject.AddComponent<FocusDefault>();
        main.soundButton.gameObject.AddComponent<ButtonSound>();
        main.musicButton.gameObject.AddComponent<ButtonSound>();
        context.Sound.buttonSound.Add(main.soundIcon!);
        context.Sound.buttonMusic.Add(main.musicIcon!);

        // Features reached from the main screen add their entries to its top row.
        context.Services.Set(new MainMenu(main.transform));
        Wide(context, main);

        // The switches' settings: the same sound manager, which stores them.
        var sound = context.Sound;
        context.Settings.Add(new ToggleSetting("sound", "setting_sound", "Sound", () => !sound.muteSound, on =>
        {
            if (on == sound.muteSound) sound.OnEventSound();
        }));
        context.Settings.Add(new ToggleSetting("music", "setting_music", "Music", () => !sound.muteMusic, on =>
        {
            if (on == sound.muteMusic) sound.OnEventMusic();
        }));

        context.Stats.Add("sound_toggle", () => main.SoundShownOn ? "on" : "off");
        context.Stats.Add("music_toggle", () => main.MusicShownOn ? "on" : "off");
    }


    /// <summary>Height in the design's column above which a piece of the main screen belongs to its top row.</summary>
    private const float TopRowY = 700f;

    /// <summary>Height in the design's column that parts the emblem and title from the controls below them.</summary>
    private const float SplitY = -20f;

    /// <summary>How much larger the emblem and the title are on the left half of a wide window.</summary>
    private const float HeroScale = 1.3f;

    // A window wider than tall: the emblem, the title and the tagline on the left half; the top row, the star
    // total, Play and whatever other features put under it on the right. Every piece on the screen is placed by
    // where it stands in the column, so features need not know of the arrangement.
    private static void Wide(SceneContext context, MainScreen main)
    {
        var layout = main.gameObject.AddComponent<WideLayout>();
        layout.scaler = context.Scaler;
        layout.prepare = () =>
        {
            var pieces = new List<(RectTransform rt, UiPlacement tall, float y)>();
            for (int i = 0; i < main.transform.childCount; i++)
            {
                if (main.transform.GetChild(i) is not RectTransform rt || rt == main.driftArea) continue;
                var tall = UiPlacement.Of(rt);
                if (rt == main.logo && main.LogoHome != default) tall = tall with { Position = main.LogoHome };
                if (tall.AnchorMin != tall.AnchorMax) continue;
                float y = (tall.AnchorMin.Y - 0.5f) * SlideOutScene.DesignHeight + tall.Position.Y + (0.5f - tall.Pivot.Y) * tall.Size.Y;
                pieces.Add((rt, tall, y));
            }
            var left = pieces.Where(p => p.y >= SplitY && p.y <= TopRowY).ToList();
            var right = pieces.Where(p => p.y < SplitY).ToList();
            float Middle(List<(RectTransform rt, UiPlacement tall, float y)> group) =>
                group.Count == 0 ? 0 : (group.Max(p => p.y + p.tall.Size.Y / 2) + group.Min(p => p.y - p.tall.Size.Y / 2)) / 2;
            float leftShift = -Middle(left), rightShift = -Middle(right);
            foreach (var (rt, tall, y) in pieces)
            {
                bool onLeft = y >= SplitY && y <= TopRowY;
                float shift = y > TopRowY ? 0 : onLeft ? leftShift : rightShift;
                float column = onLeft ? -1 : 1;
                // Centred on the same point of its column as before, the column's middle a quarter in from its side;
                // the emblem and title larger, as the left half is theirs alone.
                float grow = onLeft ? HeroScale : 1f;
                layout.Place(rt, tall, canvas => UiPlacement.Centred(new Vector2(column * MathF.Min(canvas.X / 4, 900f) + tall.Position.X * grow, (y + shift) * grow), tall.Size));
            }
            layout.arranged = (wide, _) =>
            {
                float scale = wide ? HeroScale : 1f;
                foreach (var (rt, _, y) in left) rt.localScale = new Vector3(scale, scale, 1f);
                if (main.logo != null) main.LogoHome = main.logo.anchoredPosition;
            };
        };
    }

    private static MainScreen Build(Transform parent)
    {
        var obj = GameObject.CreateUI("MainScreen", parent);
        obj.rectTransform!.Stretch();
        var screen = obj.AddComponent<MainScreen>();

        var drift = GameObject.CreateUI("Drift", obj.transform).rectTransform!;
        drift.Stretch();
        screen.driftArea = drift;
        screen.driftDesignWidth = SlideOutScene.DesignWidth;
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

        var title = Rect("Title", obj.transform, Top, new Vector2(0, -785), new Vector2(1040, 200));
        Label(title, "SlideOut", 188, ArtPalette.TextLight, 12, bestFit: false);
        var tagline = Rect("Tagline", obj.transform, Top, new Vector2(0, -930), new Vector2(1000, 80));
        LocalLabel(tagline, "main_tagline", "Slide the blocks. Free the red one.", 48, new Color(1, 1, 1, 0.86f), 4);

        var play = Rect("PlayButton", obj.transform, Centre, new Vector2(0, -250), new Vector2(640, 250));
        var playFace = Picture(play, GameArt.Button(ButtonColour.Green), sliced: true, raycast: true);
        screen.playButton = play.gameObject.AddComponent<Button>();
        screen.playButton.targetGraphic = playFace;
        screen.playPulse = play;
        Picture(Rect("Icon", play, Centre, new Vector2(-150, 8), new Vector2(128, 128)), GameArt.Icon(IconKind.Play));
        // Beside the icon, never over it: longer words than "PLAY" get smaller, not wider.
        LocalLabel(Rect("Label", play, Centre, new Vector2(75, 10), new Vector2(330, 160)), "play", "PLAY", 104, ArtPalette.TextLight, 7);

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
