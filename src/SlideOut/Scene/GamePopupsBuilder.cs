/*
 * Assembles the win and pause popups as objects on the context's popup layer and registers both
 * with the context through AddPopup. Build calls BuildWin and then BuildPause; each makes a
 * stretched root with the popup component on it, lays a panel, labels and buttons out around the
 * panel's centre, and stores the parts the popup needs in its fields. The context's Game and Sound
 * are read while building, so they must be set first, whereas the lambdas look up Popups, Screens
 * and Board only when a button is pressed. Pausing ends through the game screen that the caller
 * passes in, not through the popup manager.
 */
using SlideOut.Content;
using SlideOut.Engine;
using SlideOut.Engine.Localization;
using SlideOut.Engine.UI;
using SlideOut.Game;
using SlideOut.Services.Bridges;
using SlideOut.UI;
using static SlideOut.Scene.UiBuilder;

namespace SlideOut.Scene;

/// <summary>The game's win and pause popups, on the popup layer above the screens.</summary>
public static class GamePopupsBuilder
{
    /// <summary>
    /// Side of the middle star in canvas units; StarPlace gives the outer two 0.85 of it, which is
    /// 195.5.
    /// </summary>
    public const float StarSize = 230f;

    /// <summary>Builds the win and pause popups on the context's popup layer and hands them to its popup manager.</summary>
    public static void Build(SceneContext context, GameScreen screen)
    {
        context.AddPopup(BuildWin(context.PopupLayer, context));
        context.AddPopup(BuildPause(context.PopupLayer, context, screen));
    }

    private static PopupWin BuildWin(Transform layer, SceneContext context)
    {
        var obj = GameObject.CreateUI("PopupWin", layer);
        obj.rectTransform!.Stretch();
        var popup = obj.AddComponent<PopupWin>();
        popup.id = PopupWin.PopupId;
        popup.game = context.Game;
        // The popup raises the event and the sound manager answers it, so nothing else in here has
        // to time the star sounds.
        popup.StarLit += context.Sound.StarCompletedSound;
        var panel = Rect("Panel", obj.transform, Centre, new Vector2(0, 40), new Vector2(900, 1180));
        // The panel is a raycast target, so a press between the buttons lands on it and not on
        // what lies behind.
        Picture(panel, GameArt.PopupPanel, sliced: true, raycast: true);
        popup.panel = panel;

        LocalLabel(Rect("Title", panel, Centre, new Vector2(0, 440), new Vector2(780, 130)), "level_complete", null, 88, ArtPalette.Ink);

        for (int i = 0; i < 3; i++)
        {
            var place = StarPlace(i);
            var slot = Rect("StarSlot" + i, panel, Centre, place.position, new Vector2(place.size, place.size));
            Picture(slot, GameArt.StarUnlit);
            // The lit star is a child of its slot with no offset and the same size, so it covers
            // the unlit picture exactly and uncovers it when hidden or shrunk.
            var lit = Rect("Star" + i, slot, Centre, Vector2.Zero, new Vector2(place.size, place.size));
            Picture(lit, GameArt.StarLit);
            var anim = lit.gameObject.AddComponent<UIAnimation>();
            // Called once the star has its place and size, so what it captures is the finished
            // layout.
            anim.CaptureRest();
            var clip = UIAnimations.PopIn(0.35f);
            // Named before it is added, with the constant that PopupWin also knows, so both sides
            // refer to the clip by the same key.
            clip.name = PopupWin.StarClip;
            anim.AddClip(clip);
            // List order matters: index 0 is the left star, 1 the middle and 2 the right, as in
            // StarPlace.
            popup.stars.Add(anim);
        }

        popup.moveText = Label(Rect("MoveText", panel, Centre, new Vector2(0, 36), new Vector2(700, 80)), "", 64, ArtPalette.Ink);
        // Takes the palette's ink and lowers only its alpha, so the lesser lines follow any change
        // of the ink colour.
        popup.bestMoveText = Label(Rect("BestText", panel, Centre, new Vector2(0, -40), new Vector2(700, 64)), "", 50, new Color(ArtPalette.Ink.r, ArtPalette.Ink.g, ArtPalette.Ink.b, 0.75f));
        popup.starRuleText = Label(Rect("StarRuleText", panel, Centre, new Vector2(0, -100), new Vector2(720, 50)), "", 38, new Color(ArtPalette.Ink.r, ArtPalette.Ink.g, ArtPalette.Ink.b, 0.6f));

        var next = WideButton("NextButton", panel, Centre, new Vector2(0, -215), new Vector2(600, 170), ButtonColour.Green, IconKind.Next, LocalizationTables.Get("next_level"));
        // The three round controls stand 230 apart at size 160, which leaves 70 units between
        // neighbours; a wider button or a fourth one needs new positions.
        var replay = RoundButton("ReplayButton", panel, Centre, new Vector2(-230, -405), 160, ButtonColour.Orange, IconKind.Replay, out _);
        var menu = RoundButton("MenuButton", panel, Centre, new Vector2(230, -405), 160, ButtonColour.Blue, IconKind.Home, out _);
        var share = RoundButton("ShareButton", panel, Centre, new Vector2(0, -405), 160, ButtonColour.Purple, IconKind.Share, out _);
        share.onClick.AddListener(() => ShareInstaller.ShareWin(context));
        // Only the delegates are set here; the popup decides when a share is prepared and when it
        // is dropped.
        popup.shareAhead = () => ShareInstaller.PrepareShareWin(context);
        popup.shareForgotten = iOSUtil.ForgetPreparedShare;

        // The menu button leads to the main screen, while the back action below returns to the
        // screen before, so the two must not be merged.
        popup.mainControl = next;
        popup.closeControl = menu;
        // Escape goes back one screen from the won level, to its level pages, as the game's back control does.
        popup.back = () =>
        {
            context.Popups.Hide(PopupWin.PopupId);
            // Opened straight into the level (--level), there is no screen before it: its pages are where back leads.
            if (!context.Screens.Back()) context.Screens.Show(LevelScreen.ScreenId, back: true);
        };
        next.onClick.AddListener(() =>
        {
            // A following level that cannot be read keeps the popup up, with its message.
            if (context.Game.TryNextLevel()) context.Popups.Hide(PopupWin.PopupId);
        });
        replay.onClick.AddListener(() =>
        {
            context.Popups.Hide(PopupWin.PopupId);
            context.Board.ReplayGame(true);
        });
        menu.onClick.AddListener(() => context.Screens.Show(MainScreen.ScreenId, back: true));
        return popup;
    }

    /// <summary>
    /// Any index but 0 and 1 falls to the right-hand place, so callers must stay within 0 to 2. The
    /// middle star sits 45 units higher; the left one ends at -245 + 97.75 = -147.25 and the middle
    /// one starts at -115, so they do not touch.
    /// </summary>
    private static (Vector2 position, float size) StarPlace(int i) => i switch
    {
        0 => (new Vector2(-245, 215), StarSize * 0.85f),
        1 => (new Vector2(0, 260), StarSize),
        _ => (new Vector2(245, 215), StarSize * 0.85f),
    };

    private static PopupPause BuildPause(Transform layer, SceneContext context, GameScreen screen)
    {
        var obj = GameObject.CreateUI("PopupPause", layer);
        obj.rectTransform!.Stretch();
        var popup = obj.AddComponent<PopupPause>();
        popup.id = PopupPause.PopupId;
        var panel = Rect("Panel", obj.transform, Centre, new Vector2(0, 40), new Vector2(800, 960));
        Picture(panel, GameArt.PopupPanel, sliced: true, raycast: true);
        popup.panel = panel;

        LocalLabel(Rect("Title", panel, Centre, new Vector2(0, 345), new Vector2(700, 130)), "paused", null, 92, ArtPalette.Ink);
        var resume = WideButton("ResumeButton", panel, Centre, new Vector2(0, 165), new Vector2(580, 160), ButtonColour.Green, IconKind.Play, LocalizationTables.Get("resume"));
        var replay = WideButton("ReplayButton", panel, Centre, new Vector2(0, -15), new Vector2(580, 160), ButtonColour.Orange, IconKind.Replay, LocalizationTables.Get("replay"));
        var menu = WideButton("MenuButton", panel, Centre, new Vector2(0, -195), new Vector2(580, 160), ButtonColour.Blue, IconKind.Home, LocalizationTables.Get("menu"));
        var soundButton = RoundButton("SoundButton", panel, Centre, new Vector2(-110, -360), 140, ButtonColour.Purple, IconKind.SoundOn, out var soundIcon);
        var musicButton = RoundButton("MusicButton", panel, Centre, new Vector2(110, -360), 140, ButtonColour.Purple, IconKind.MusicOff, out var musicIcon);
        // The icon images join the sound manager's lists, so it can reach them without knowing
        // this popup; the icons given above are just the starting pictures.
        context.Sound.buttonSound.Add(soundIcon);
        context.Sound.buttonMusic.Add(musicIcon);

        // Both roles go to the resume button, so accepting and closing the popup end the pause in
        // the same way.
        popup.mainControl = resume;
        popup.closeControl = resume;
        resume.onClick.AddListener(screen.Resume);
        replay.onClick.AddListener(() =>
        {
            // The pause is ended before the board starts over, so the replay does not begin in a
            // paused game.
            screen.Resume();
            context.Board.ReplayGame(true);
        });
        menu.onClick.AddListener(() => context.Screens.Show(MainScreen.ScreenId, back: true));
        // The handler is bound to the sound manager the context holds now, during the build; one
        // assigned to the context later would not receive the presses.
        soundButton.onClick.AddListener(context.Sound.OnEventSound);
        musicButton.onClick.AddListener(context.Sound.OnEventMusic);
        return popup;
    }
}
