/*
 * Builds the daily bonus screen and the main-menu button that opens it. Install has Build make the
 * screen, registers it, then hangs the ready dot and star lock on the menu button and adds two
 * statistics. Build fills the screen component's fields with its data, pictures and controls, and
 * wires the buttons to that component's methods, so the claiming logic is not here. DayTemplate
 * makes one hidden card that Build hands to the screen, along with the grid the day cards belong
 * in.
 */
using System.Globalization;
using SlideOut.Content;
using SlideOut.Engine;
using SlideOut.Engine.Localization;
using SlideOut.Engine.UI;
using SlideOut.UI;
using static SlideOut.Scene.UiBuilder;

namespace SlideOut.Scene;

/// <summary>
/// The daily bonus screen (screen "daily"): nine day cards, the countdown or lock line, and the collect and ×2
/// controls; its back control returns to the main screen.
/// </summary>
public sealed class DailyBonusInstaller : ISceneInstaller
{
    /// <summary>Hints of each day: small at first, growing to a larger last day.</summary>
    public static readonly int[] Rewards = { 1, 1, 2, 2, 3, 3, 4, 4, 8 };

    /// <summary>
    /// Shared by the template, the grid cells and the board's size, so a change here resizes all
    /// three together.
    /// </summary>
    public const float CardWidth = 290, CardHeight = 320;

    /// <summary>
    /// The game, clock, boosters, scaler, main menu and layers are read from the context here, so
    /// they must be available before this runs.
    /// </summary>
    public void Install(SceneContext context)
    {
        var screen = Build(context.ScreenLayer, context);
        context.AddScreen(screen);

        // Reached from the main screen: a gift with a dot while a day is ready.
        var daily = context.MainMenu.Add("DailyButton", IconKind.Gift, ButtonColour.Orange, () => context.Screens.Show(DailyBonusScreen.ScreenId));
        var dot = Rect("Dot", daily.transform, Centre, new Vector2(58, 58), new Vector2(54, 54));
        Picture(dot, GameArt.RoundButton(ButtonColour.Red));
        // The badge sits on the button itself and is handed the dot and the lock mark as objects,
        // so both must exist before its fields are filled.
        var badge = daily.gameObject.AddComponent<DailyBadge>();
        badge.screens = context.Screens;
        badge.game = context.Game;
        badge.dot = dot.gameObject;
        // While locked: the stars the player has over the stars the bonus asks for, under the gift.
        var mark = Rect("LockStars", daily.transform, Centre, new Vector2(0, -106), new Vector2(196, 66));
        Picture(mark, GameArt.Plate, sliced: true);
        Picture(Rect("Star", mark, Centre, new Vector2(-64, 1), new Vector2(46, 46)), GameArt.StarLit);
        badge.lockText = Label(Rect("Text", mark, Centre, new Vector2(20, 0), new Vector2(130, 58)), "", 42, ArtPalette.TextLight, 3);
        badge.lockMark = mark.gameObject;
        // The screen's day index is raised by one for display: 0 is reported as "1". Both
        // statistics are lambdas, so they are worked out when read, not at install.
        context.Stats.Add("daily_day", () => (screen.EnsureRestoredDay() + 1).ToString(CultureInfo.InvariantCulture));
        context.Stats.Add("daily_ready", () => screen.ReadyState);
    }

    private static DailyBonusScreen Build(Transform layer, SceneContext context)
    {
        var screen = ScreenShell<DailyBonusScreen>("DailyBonusScreen", layer, out var safe);
        var obj = screen.gameObject;
        screen.id = DailyBonusScreen.ScreenId;
        screen.gameManager = context.Game;
        screen.clock = context.Clock;
        screen.boosters = context.Boosters;
        // A copy, because a readonly array field still has writable elements: a change made
        // through the screen must not reach the shared table.
        screen.dailyBonusReward = (int[])Rewards.Clone();
        screen.pools = Rewards.Length;
        // One picture per day, sized from the reward table so that the two arrays keep the same
        // length; each day has the same gift.
        screen.dailyBonusAvatar = new Sprite?[Rewards.Length];
        for (int i = 0; i < Rewards.Length; i++) screen.dailyBonusAvatar[i] = GameArt.Icon(IconKind.Gift);
        // In both arrays index 0 is the coloured face and index 1 the grey one. Index 0 matches
        // the picture each control is built with below.
        screen.ImageButtonCollect = new Sprite?[] { GameArt.Button(ButtonColour.Green), GameArt.Button(ButtonColour.Grey) };
        screen.ImageButtonCollectx2 = new Sprite?[] { GameArt.Button(ButtonColour.Orange), GameArt.Button(ButtonColour.Grey) };

        var area = safe.transform;

        var back = RoundButton("BackButton", area, Top, new Vector2(-400, -125), 150, ButtonColour.Blue, IconKind.Back, out _);
        screen.backScreenId = MainScreen.ScreenId;
        back.onClick.AddListener(screen.GoBack);
        Picture(Rect("TitleIcon", area, Top, new Vector2(0, -115), new Vector2(140, 140)), GameArt.Icon(IconKind.Gift)).color = ArtPalette.StarGold;
        LocalLabel(Rect("Title", area, Top, new Vector2(0, -255), new Vector2(960, 130)), "daily_title", null, 104, ArtPalette.TextLight, 8);

        // The cards sit on a light board, three to a row.
        var board = Rect("DaysBoard", area, Centre, new Vector2(0, 70), new Vector2(3 * CardWidth + 2 * 24 + 80, 3 * CardHeight + 2 * 24 + 80));
        Picture(board, GameArt.Plate, sliced: true);
        var days = Rect("Days", board, Centre, Vector2.Zero, new Vector2(3 * CardWidth + 2 * 24, 3 * CardHeight + 2 * 24));
        var grid = days.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(CardWidth, CardHeight);
        grid.spacing = new Vector2(24, 24);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 3;
        grid.childAlignment = TextAnchor.MiddleCenter;
        screen.dailyContent = days;
        // Parented to the screen and not to the grid, so the template never takes up a cell.
        screen.dailyBonusObject = DayTemplate(obj.transform);

        screen.txtRemainTime = Label(Rect("RemainTime", area, Centre, new Vector2(0, -560), new Vector2(980, 100)), "", 56, ArtPalette.TextLight, 4);

        // The collect control shows its look on its first child; the ×2 control on its own image.
        var collect = Rect("CollectButton", area, Centre, new Vector2(-215, -720), new Vector2(400, 180));
        // A clear image over the whole control takes the presses, since the visible face is a
        // separate child.
        var collectHit = collect.gameObject.AddComponent<Image>();
        collectHit.color = Color.Clear;
        // Create this before the icon and label: it has to be the first child, and the later
        // children draw over it.
        var collectFace = Rect("Face", collect, Centre, Vector2.Zero, new Vector2(400, 180));
        Picture(collectFace, GameArt.Button(ButtonColour.Green), sliced: true);
        Picture(Rect("Icon", collect, Centre, new Vector2(-140, 6), new Vector2(84, 84)), GameArt.Icon(IconKind.Check));
        LocalLabel(Rect("Label", collect, Centre, new Vector2(40, 8), new Vector2(250, 110)), "collect", null, 58, ArtPalette.TextLight, 5);
        var collectButton = collect.gameObject.AddComponent<Button>();
        collectButton.targetGraphic = collectHit;
        collect.gameObject.AddComponent<ButtonSound>();
        collectButton.onClick.AddListener(screen.OnDailyRewardPressed);
        // The screen gets the clear image, not the face, and reaches the face through its parent's
        // first child.
        screen.btn_collect = collectHit;

        // Centred 215 to the right as collect is 215 to the left; at 400 wide each, 30 units stay
        // free between them.
        var twice = Rect("DoubleButton", area, Centre, new Vector2(215, -720), new Vector2(400, 180));
        // Here the picture itself is the press target, hence the raycast flag that the collect
        // face goes without.
        var twiceFace = Picture(twice, GameArt.Button(ButtonColour.Orange), sliced: true, raycast: true);
        Picture(Rect("Icon", twice, Centre, new Vector2(-110, 6), new Vector2(104, 104)), GameArt.Icon(IconKind.Video));
        Label(Rect("Label", twice, Centre, new Vector2(55, 8), new Vector2(220, 130)), "×2", 86, ArtPalette.TextLight, 5, bestFit: false);
        var twiceButton = twice.gameObject.AddComponent<Button>();
        twiceButton.targetGraphic = twiceFace;
        twice.gameObject.AddComponent<ButtonSound>();
        twiceButton.onClick.AddListener(screen.OnDailyDoubleRewardPressed);
        screen.btn_collect_x2 = twiceFace;

        // A window wider than tall: the title across the top, the days grown on the left, what they give and the
        // collect controls on the right.
        var wide = obj.AddComponent<WideLayout>();
        wide.scaler = context.Scaler;
        // The countdown and both buttons are passed as one group, so they move together to the
        // right half.
        wide.Halves(new[] { board }, 1.2f, new[] { screen.txtRemainTime.gameObject.rectTransform!, collect, twice }, 1.2f, reach: 650, leftY: -110, rightY: -110);
        wide.BackAtLeft(back.gameObject.rectTransform!, 600, reach: 650);
        return screen;
    }

    // One day card: highlight behind, the card, its day label, the gift, the reward and the collected mark.
    private static GameObject DayTemplate(Transform parent)
    {
        var card = Rect("DayTemplate", parent, Centre, Vector2.Zero, new Vector2(CardWidth, CardHeight));
        var view = card.gameObject.AddComponent<DailyObject>();
        // Reaches 22 units past the card on each side, inside the 24-unit gap, so it does not
        // touch the next card. Made before the card face so that it lies behind it.
        var glow = Rect("HighLight", card, Centre, Vector2.Zero, new Vector2(CardWidth + 44, CardHeight + 44));
        Picture(glow, GameArt.Button(ButtonColour.Orange), sliced: true).color = new Color(1, 0.86f, 0.3f, 1);
        view.highLight = glow.gameObject;
        var face = Rect("Card", card, Centre, Vector2.Zero, new Vector2(CardWidth, CardHeight));
        Picture(face, GameArt.Panel, sliced: true);
        view.txtDay = Label(Rect("Day", card, Centre, new Vector2(0, 112), new Vector2(CardWidth - 30, 66)), "", 46, ArtPalette.Ink);
        var gift = Rect("Gift", card, Centre, new Vector2(0, 8), new Vector2(130, 130));
        Picture(gift, GameArt.Icon(IconKind.Gift)).color = ArtPalette.StarOrange;
        view.goldIcon = gift.gameObject;
        view.txtReward = Label(Rect("Reward", card, Centre, new Vector2(0, -104), new Vector2(CardWidth - 30, 64)), "", 44, ArtPalette.Ink);
        // Made last and slightly larger than the gift at the same spot (140 against 130), so it
        // covers the gift when shown.
        var check = Rect("Check", card, Centre, new Vector2(0, 8), new Vector2(140, 140));
        Picture(check, GameArt.RoundButton(ButtonColour.Green));
        Picture(Rect("Mark", check, Centre, new Vector2(0, 4), new Vector2(92, 92)), GameArt.Icon(IconKind.Check));
        view.check = check.gameObject;
        // The mark and the highlight start off, so a card shows neither until its state calls for
        // it.
        check.gameObject.SetActive(false);
        glow.gameObject.SetActive(false);
        // The template is only a pattern for the day cards and stays hidden itself.
        card.gameObject.SetActive(false);
        return card.gameObject;
    }
}
