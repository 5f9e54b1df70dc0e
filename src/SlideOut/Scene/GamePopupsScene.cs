/*
 * Puts two full-size layers at the end of a canvas: one with the win and pause popups and their
 * manager, and above it one with the message line. Build makes the popups first, adds the
 * PopupManager to their parent object, and then builds the message line so that it is drawn on
 * top. The sound manager passed in is used just to register the pause popup's icons. Button
 * listeners instead find the game, board, popup, screen and sound managers through static members
 * at the moment of the press, so those need not exist while the popups are being built.
 */
using SlideOut.Content;
using SlideOut.Engine;
using SlideOut.Engine.Localization;
using SlideOut.Engine.UI;
using SlideOut.Game;
using SlideOut.UI;
using static SlideOut.Scene.GameUi;

namespace SlideOut.Scene;

/// <summary>The win and pause popups and the message line, on a layer above the screens.</summary>
public static class GamePopupsScene
{
    /// <summary>
    /// Full star side in canvas units, used as it is by the middle star and scaled down by
    /// StarPlace for the outer ones.
    /// </summary>
    public const float StarSize = 230f;

    /// <summary>Builds the popups under <paramref name="canvas"/>; returns the popup manager that shows them.</summary>
    public static PopupManager Build(Transform canvas, SoundManager sound)
    {
        var layer = GameObject.CreateUI("Popups", canvas);
        layer.rectTransform!.Stretch();
        // Later siblings are drawn over earlier ones, so this lifts the popups above the screens
        // already on the canvas.
        layer.transform.SetAsLastSibling();
        BuildWin(layer.transform);
        BuildPause(layer.transform, sound);
        // Added after both popups hang under the same object, because their return values are
        // dropped and no call hands them to the manager. Moved above the two builds, it would be
        // added to an empty layer.
        var manager = layer.AddComponent<PopupManager>();

        var toastHolder = GameObject.CreateUI("Toast", canvas);
        toastHolder.rectTransform!.Stretch();
        // Made last after the popup layer was, so messages are drawn over an open popup too.
        toastHolder.transform.SetAsLastSibling();
        var toast = toastHolder.AddComponent<ToastLine>();
        var plate = Rect("ToastLabel", toastHolder.transform, Centre, new Vector2(0, -450), new Vector2(960, 130));
        Picture(plate, GameArt.Panel, sliced: true);
        toast.label = Label(Rect("Text", plate, Centre, new Vector2(0, 4), new Vector2(900, 100)), "", 50, ArtPalette.Ink);
        toast.panel = plate.gameObject;
        // The message lets presses through to whatever it covers, so it cannot block a button
        // while it shows.
        plate.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        // Just the plate is switched off. The holder with the ToastLine component stays active, so
        // the component can still run and turn the plate on.
        plate.gameObject.SetActive(false);
        return manager;
    }

    private static PopupWin BuildWin(Transform layer)
    {
        var obj = GameObject.CreateUI("PopupWin", layer);
        obj.rectTransform!.Stretch();
        var popup = obj.AddComponent<PopupWin>();
        popup.id = PopupWin.PopupId;
        var panel = Rect("Panel", obj.transform, Centre, new Vector2(0, 40), new Vector2(900, 1180));
        Picture(panel, GameArt.PopupPanel, sliced: true, raycast: true);
        popup.panel = panel;

        // The text is looked up once, here, and handed over as a plain string.
        Label(Rect("Title", panel, Centre, new Vector2(0, 440), new Vector2(780, 130)), LocalizationTables.Get("level_complete"), 88, ArtPalette.Ink);

        for (int i = 0; i < 3; i++)
        {
            var place = StarPlace(i);
            var slot = Rect("StarSlot" + i, panel, Centre, place.position, new Vector2(place.size, place.size));
            Picture(slot, GameArt.StarUnlit);
            // Being a child of the slot at zero offset, the lit star moves with the slot and hides
            // the unlit picture beneath it while shown at full size.
            var lit = Rect("Star" + i, slot, Centre, Vector2.Zero, new Vector2(place.size, place.size));
            Picture(lit, GameArt.StarLit);
            var anim = lit.gameObject.AddComponent<UIAnimation>();
            // Must follow the placing above, since the capture takes the star as it stands at this
            // point.
            anim.CaptureRest();
            var clip = UIAnimations.PopIn(0.35f);
            clip.name = PopupWin.StarClip;
            anim.AddClip(clip);
            // Added from left to right, so the list index equals the index passed to StarPlace.
            popup.stars.Add(anim);
        }

        popup.moveText = Label(Rect("MoveText", panel, Centre, new Vector2(0, 35), new Vector2(700, 90)), "", 64, ArtPalette.Ink);
        popup.bestMoveText = Label(Rect("BestText", panel, Centre, new Vector2(0, -50), new Vector2(700, 80)), "", 52, new Color(ArtPalette.Ink.r, ArtPalette.Ink.g, ArtPalette.Ink.b, 0.75f));

        var next = WideButton("NextButton", panel, Centre, new Vector2(0, -215), new Vector2(600, 170), ButtonColour.Green, IconKind.Next, LocalizationTables.Get("next_level"));
        // At 140 either side of the centre and size 160, the two controls leave a gap of 120
        // units.
        var replay = RoundButton("ReplayButton", panel, Centre, new Vector2(-140, -405), 160, ButtonColour.Orange, IconKind.Replay, out _);
        var menu = RoundButton("MenuButton", panel, Centre, new Vector2(140, -405), 160, ButtonColour.Blue, IconKind.Home, out _);

        next.onClick.AddListener(() =>
        {
            // A following level that cannot be read keeps the popup up, with its message.
            if (GameManager.instance?.TryNextLevel() == true) PopupManager.instance?.Hide(PopupWin.PopupId);
        });
        replay.onClick.AddListener(() =>
        {
            PopupManager.instance?.Hide(PopupWin.PopupId);
            PlayingManager.instance?.ReplayGame(true);
        });
        menu.onClick.AddListener(() => ScreenManager.Instance.Show(MainScreen.ScreenId, back: true));
        return popup;
    }

    /// <summary>
    /// Gives centre and size relative to the panel: index 0 yields (-245, 215) at 230 × 0.85 =
    /// 195.5, index 1 yields (0, 260) at 230. The last arm takes every other index, so the loop's
    /// three stars fit but a fourth would land on the third.
    /// </summary>
    private static (Vector2 position, float size) StarPlace(int i) => i switch
    {
        0 => (new Vector2(-245, 215), StarSize * 0.85f),
        1 => (new Vector2(0, 260), StarSize),
        _ => (new Vector2(245, 215), StarSize * 0.85f),
    };

    private static PopupPause BuildPause(Transform layer, SoundManager sound)
    {
        var obj = GameObject.CreateUI("PopupPause", layer);
        obj.rectTransform!.Stretch();
        var popup = obj.AddComponent<PopupPause>();
        popup.id = PopupPause.PopupId;
        var panel = Rect("Panel", obj.transform, Centre, new Vector2(0, 40), new Vector2(800, 960));
        Picture(panel, GameArt.PopupPanel, sliced: true, raycast: true);
        popup.panel = panel;

        Label(Rect("Title", panel, Centre, new Vector2(0, 345), new Vector2(700, 130)), LocalizationTables.Get("paused"), 92, ArtPalette.Ink);
        var resume = WideButton("ResumeButton", panel, Centre, new Vector2(0, 165), new Vector2(580, 160), ButtonColour.Green, IconKind.Play, LocalizationTables.Get("resume"));
        var replay = WideButton("ReplayButton", panel, Centre, new Vector2(0, -15), new Vector2(580, 160), ButtonColour.Orange, IconKind.Replay, LocalizationTables.Get("replay"));
        var menu = WideButton("MenuButton", panel, Centre, new Vector2(0, -195), new Vector2(580, 160), ButtonColour.Blue, IconKind.Home, LocalizationTables.Get("menu"));
        var soundButton = RoundButton("SoundButton", panel, Centre, new Vector2(-110, -360), 140, ButtonColour.Purple, IconKind.SoundOn, out var soundIcon);
        var musicButton = RoundButton("MusicButton", panel, Centre, new Vector2(110, -360), 140, ButtonColour.Purple, IconKind.MusicOff, out var musicIcon);
        // Registering the icons lets the sound manager reach these buttons together with the main
        // screen's, which GameScene adds to the same lists.
        sound.buttonSound.Add(soundIcon);
        sound.buttonMusic.Add(musicIcon);

        resume.onClick.AddListener(GameKeys.Resume);
        replay.onClick.AddListener(() =>
        {
            // Resume comes first so that the board is restarted in a running game.
            GameKeys.Resume();
            PlayingManager.instance?.ReplayGame(true);
        });
        menu.onClick.AddListener(() => ScreenManager.Instance.Show(MainScreen.ScreenId, back: true));
        // The manager is looked up at each press; with none present the press does nothing.
        soundButton.onClick.AddListener(() => SoundManager.instance?.OnEventSound());
        musicButton.onClick.AddListener(() => SoundManager.instance?.OnEventMusic());
        return popup;
    }
}
