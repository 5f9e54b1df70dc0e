using SlideOut.Content;
using SlideOut.Engine;
using SlideOut.Engine.Localization;
using SlideOut.Engine.UI;
using SlideOut.Game;
using SlideOut.UI;
using static SlideOut.Scene.UiBuilder;

namespace SlideOut.Scene;

/// <summary>
/// The game screen's interface over the board: the level number, the move counter and the best, the back and
/// pause controls at the top and the hint, undo and replay controls at the bottom; in a wide window all of them,
/// the level's stars and a redo control on a panel beside the board.
/// </summary>
public static class GameScreenBuilder
{
    /// <summary>Indexes of <see cref="PlayingManager.buttonsInGame"/>; the board owns them and switches its controls by them.</summary>
    public const int PauseControl = PlayingManager.PauseControl, HintControl = PlayingManager.HintControl, UndoControl = PlayingManager.UndoControl,
        ReplayControl = PlayingManager.ReplayControl, BackControl = PlayingManager.BackControl;

    /// <summary>Builds the game screen on the context's screen layer, with the board as its play area.</summary>
    public static GameScreen Build(SceneContext context)
    {
        var game = context.Game;
        var board = context.Board;
        var screen = ScreenShell<GameScreen>("GameScreen", context.ScreenLayer, out var safe);
        var obj = screen.gameObject;
        screen.playingObj = board.gameObject;
        screen.boardLevel = obj.AddComponent<MakeBoardLevel>();
        screen.board = board;
        screen.popups = context.Popups;
        screen.backScreenId = LevelScreen.ScreenId;

        // The controls keep clear of the banner strip along the bottom when there are ads.
        var fit = GameObject.CreateUI("BannerFit", safe.transform);
        fit.rectTransform!.Stretch();
        var adjust = fit.AddComponent<AdjustRectTransformForSafeArea>();
        adjust.adjustForBannerAd = context.Options.Ads != SceneOptions.AdsOff;
        adjust.bannerHeightMobile = adjust.bannerHeightTable = DemoAdsBuilder.BannerHeight;
        var area = fit.transform;

        // ---- top: back, level, pause; below them the move counter and the best ----
        var back = RoundButton("BackButton", area, Top, new Vector2(-400, -125), 150, ButtonColour.Blue, IconKind.Back, out _);
        var pause = RoundButton("PauseButton", area, Top, new Vector2(400, -125), 150, ButtonColour.Purple, IconKind.Pause, out _);
        var caption = Label(Rect("LevelCaption", area, Top, new Vector2(0, -70), new Vector2(500, 50)), LocalizationTables.Get("game_level"), 46, new Color(1, 1, 1, 0.8f), 3);
        // Level numbers run on across packs: the caption names the pack.
        var packCaption = caption.gameObject.AddComponent<PackCaption>();
        packCaption.label = caption;
        packCaption.game = game;
        game.levelText = Label(Rect("LevelText", area, Top, new Vector2(0, -157), new Vector2(500, 110)), "1", 110, ArtPalette.TextLight, 8);

        game.moveText = Counter(area, "Moves", new Vector2(-230, -305), LocalizationTables.Get("game_moves"));
        game.bestMoveText = BestPlate(area, new Vector2(230, -305));

        // ---- bottom: hint, undo, replay ----
        var hint = BottomControl(area, "HintButton", -280, ButtonColour.Orange, IconKind.Hint, "hint_key");
        var undo = BottomControl(area, "UndoButton", 0, ButtonColour.Blue, IconKind.Undo, "undo_key");
        var replay = BottomControl(area, "ReplayButton", 280, ButtonColour.Green, IconKind.Replay, "replay_key");
        context.Boosters.hintText = HintBadge(hint.transform);
        context.Boosters.UpdateTextHint();
        (screen.hintControl, screen.undoControl, screen.replayControl) = (hint, undo, replay);

        board.buttonsInGame.Clear();
        board.buttonsInGame.AddRange(new[] { pause, hint, undo, replay, back });

        screen.redoControl = Wide(context, screen, area, back, pause, caption, game, hint, undo, replay, adjust.adjustForBannerAd);

        pause.onClick.AddListener(screen.Pause);
        hint.onClick.AddListener(context.Boosters.OnEventHint);
        undo.onClick.AddListener(context.Boosters.OnEventUndo);
        replay.onClick.AddListener(context.Boosters.OnEventReplay);
        screen.redoControl.onClick.AddListener(() => board.RedoGame());
        back.onClick.AddListener(() => context.Screens.Back());
        return screen;
    }

    /// <summary>Height above the middle of a wide window's panel at which the back and pause controls sit.</summary>
    private const float PanelTop = 620f;

    // A window wider than tall: the board on the left (the camera fit puts it there) and on the right a panel of
    // the level, the counters, the stars and the controls, redo among them. The tall arrangement is the one built
    // above, untouched.
    private static Button Wide(SceneContext context, GameScreen screen, Transform area, Button back, Button pause, Text caption, GameManager game,
        Button hint, Button undo, Button replay, bool banner)
    {
        var layout = screen.gameObject.AddComponent<WideLayout>();
        layout.scaler = context.Scaler;
        float bannerUnits = banner ? DemoAdsBuilder.BannerHeight : 0f;
        SideBySide Panel(Vector2 canvas) => SideBySide.For(canvas.X, canvas.Y - bannerUnits);
        void At(Component c, float x, float y)
        {
            var rt = c.gameObject.rectTransform!;
            var size = rt.sizeDelta;
            layout.Place(rt, canvas => UiPlacement.Centred(new Vector2(Panel(canvas).PanelCentre.X + x, y), size));
        }

        var plate = Rect("WidePanel", area, Centre, Vector2.Zero, new Vector2(SideBySide.Panel, 1600));
        Picture(plate, GameArt.Plate, sliced: true);
        plate.SetAsFirstSibling();
        layout.Place(plate, canvas => UiPlacement.Centred(Panel(canvas).PanelCentre, new Vector2(SideBySide.Panel, Panel(canvas).PanelHeight)));
        layout.WideOnly(plate.gameObject);

        At(back, -330, PanelTop);
        At(pause, 330, PanelTop);
        At(caption, 0, PanelTop + 45);
        At(game.levelText!, 0, PanelTop - 40);
        At(game.moveText!.transform.parent!.GetComponent<RectTransform>()!, -205, 390);
        At(game.bestMoveText!.transform.parent!.GetComponent<RectTransform>()!, 205, 390);

        var stars = Rect("WideStars", area, Centre, Vector2.Zero, new Vector2(420, 130));
        var view = stars.gameObject.AddComponent<LevelStarsView>();
        view.game = game;
        view.board = context.Board;
        for (int i = 0; i < 3; i++)
            view.stars.Add(Picture(Rect("Star" + i, stars, Centre, new Vector2((i - 1) * 140, 0), new Vector2(120, 120)), GameArt.StarUnlit));
        view.lit = GameArt.StarLit;
        view.unlit = GameArt.StarUnlit;
        At(stars, 0, 225);
        layout.WideOnly(stars.gameObject);
        var rule = Rect("WideStarRule", area, Centre, Vector2.Zero, new Vector2(760, 60));
        view.rule = Label(rule, "", 40, new Color(1, 1, 1, 0.78f), 3);
        At(rule, 0, 125);
        layout.WideOnly(rule.gameObject);

        var redo = BottomControl(area, "RedoButton", 0, ButtonColour.Purple, IconKind.Redo, "redo_key", "Redo (Ctrl+Y)");
        layout.WideOnly(redo.gameObject);
        At(undo, -200, -60);
        At(redo, 200, -60);
        At(hint, -200, -540);
        At(replay, 200, -540);
        return redo;
    }

    private static Text Counter(Transform parent, string name, Vector2 position, string caption)
    {
        var plate = Rect(name + "Plate", parent, Top, position, new Vector2(380, 120));
        Picture(plate, GameArt.Plate, sliced: true);
        Label(Rect("Caption", plate, Centre, new Vector2(-85, 0), new Vector2(170, 70)), caption, 38, new Color(1, 1, 1, 0.78f));
        return Label(Rect(name + "Text", plate, Centre, new Vector2(90, 0), new Vector2(180, 90)), "0", 64, ArtPalette.TextLight, 4);
    }

    // The best and the par in two short lines ("Best 7" over "Par 5"), read at a glance.
    private static Text BestPlate(Transform parent, Vector2 position)
    {
        var plate = Rect("BestPlate", parent, Top, position, new Vector2(380, 120));
        Picture(plate, GameArt.Plate, sliced: true);
        var text = Label(Rect("BestText", plate, Centre, new Vector2(0, 0), new Vector2(340, 108)), "", 42, ArtPalette.TextLight, 3);
        text.lineSpacing = 0.95f;
        return text;
    }

    // The hint stock on a small plate at the control's upper right: a number, or "AD" when it is empty.
    private static Text HintBadge(Transform hint)
    {
        var badge = Rect("HintBadge", hint, Centre, new Vector2(68, 68), new Vector2(104, 72));
        Picture(badge, GameArt.Plate, sliced: true);
        return Label(Rect("HintCount", badge, Centre, new Vector2(0, 2), new Vector2(92, 60)), "", 44, ArtPalette.TextLight, 3);
    }

    private static Button BottomControl(Transform parent, string name, float x, ButtonColour colour, IconKind icon, string captionTag, string? english = null)
    {
        var button = RoundButton(name, parent, Bottom, new Vector2(x, 215), 190, colour, icon, out _);
        var rt = Rect("Caption", button.transform, Centre, new Vector2(0, -128), new Vector2(english == null ? 260 : 380, 60));
        if (english == null) Label(rt, LocalizationTables.Get(captionTag), 42, ArtPalette.TextLight, 3);
        else LocalLabel(rt, captionTag, english, 42, ArtPalette.TextLight, 3);
        return button;
    }
}
