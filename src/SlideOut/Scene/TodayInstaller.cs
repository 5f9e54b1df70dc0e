/*
 * Builds the daily puzzle's screen and, when it can, a button on the main screen that leads there.
 * Install calls Build, which lays out the whole screen and hands its labels, board area and
 * sprites to the TodayScreen component, then registers the result with the scene. The button needs
 * the main screen to be registered already and the new screen to have a level. Build also
 * publishes today's par to the scene's statistics.
 */
using System.Globalization;
using SlideOut.Content;
using SlideOut.Engine;
using SlideOut.Engine.UI;
using SlideOut.Game;
using SlideOut.Puzzles;
using SlideOut.UI;
using static SlideOut.Scene.UiBuilder;

namespace SlideOut.Scene;

/// <summary>
/// The puzzle of the day's screen ("today") and, on the main screen, a control that names today's puzzle with its
/// par and the streak and opens the screen.
/// </summary>
public sealed class TodayInstaller : ISceneInstaller
{
    /// <summary>
    /// Distance between neighbouring cell centres in interface units; the board's side, the cell
    /// pictures and the exit arrow all derive from it.
    /// </summary>
    public const float Cell = 110f;

    public void Install(SceneContext context)
    {
        // Find may give null; the screen is then built without a watcher.
        var watcher = context.Services.Find<PlayerLevelsWatcher>();
        var screen = Build(context, watcher);
        context.AddScreen(screen);

        // On the main screen, between Play and the switches: today's par and the streak.
        if (context.Screens.Find(MainScreen.ScreenId) is { } main && screen.Level != null)
        {
            // The caption starts empty because TodayCaption is given the label below, along with
            // the screen it reports on.
            var entry = WideButton("TodayButton", main.transform, Centre, new Vector2(0, -440), new Vector2(860, 140), ButtonColour.Blue, IconKind.Check, "");
            var caption = entry.gameObject.GetComponentsInChildren<Text>(true).First();
            var shows = entry.gameObject.AddComponent<TodayCaption>();
            shows.label = caption;
            shows.screen = screen;
            entry.onClick.AddListener(() => context.Screens.Show(TodayScreen.ScreenId));
        }
    }

    /// <summary>
    /// Returns the screen unregistered and still switched off, as ScreenShell leaves it.
    /// </summary>
    private static TodayScreen Build(SceneContext context, PlayerLevelsWatcher? watcher)
    {
        var screen = ScreenShell<TodayScreen>("TodayScreen", context.ScreenLayer, out var safe);
        screen.game = context.Game;
        screen.watcher = watcher;
        screen.backScreenId = MainScreen.ScreenId;
        for (int kind = 0; kind < GameArt.KindCount; kind++) screen.blockSprites[kind] = GameArt.Block(kind, kind);
        var area = safe.transform;

        var back = RoundButton("BackButton", area, Top, new Vector2(-400, -125), 150, ButtonColour.Blue, IconKind.Back, out _);
        back.onClick.AddListener(screen.GoBack);
        LocalLabel(Rect("Title", area, Top, new Vector2(60, -125), new Vector2(760, 120)), "today_title", "PUZZLE OF THE DAY", 76, ArtPalette.TextLight, 8);
        // Left empty here, like the par, streak and solved labels: the screen receives the
        // references.
        screen.dateText = Label(Rect("Date", area, Top, new Vector2(0, -250), new Vector2(900, 80)), "", 52, ArtPalette.TextLight, 4);

        float side = Cell * Board.Size;
        var centre = new Vector2(0, 200);
        var boardPlate = Rect("BoardPlate", area, Centre, centre, new Vector2(side + 50, side + 50));
        Picture(boardPlate, GameArt.Plate, sliced: true);
        var board = Rect("Board", area, Centre, centre, new Vector2(side, side));
        Picture(board, GameArt.Panel, sliced: true).color = new Color(0.16f, 0.14f, 0.42f, 1f);
        // Cells are anchored to the board's bottom-left corner, so y counts upwards. Cell x = 1 is
        // centred at 1.5 × 110 = 165 and drawn 102 wide, leaving a gap of 8.
        for (int y = 0; y < Board.Size; y++)
            for (int x = 0; x < Board.Size; x++)
                Picture(Rect($"Cell{x}{y}", board, Vector2.Zero, new Vector2((x + 0.5f) * Cell, (y + 0.5f) * Cell), new Vector2(Cell - 8, Cell - 8)), GameArt.Panel, sliced: true).color = new Color(0.27f, 0.25f, 0.6f, 1f);
        // The arrow is a sibling of the board, anchored to the area's centre, so the main row's
        // height is converted by starting from the board's lower edge.
        var exit = Rect("Exit", area, Centre, new Vector2(side / 2 + 40, centre.Y - side / 2 + (Board.MainRow + 0.5f) * Cell), new Vector2(60, 80));
        Picture(exit, GameArt.ExitArrow);
        screen.boardArea = board;

        // 90 below the board's lower edge: the plate reaches 25 past it and the par label is 80
        // tall, so 25 stays clear between them.
        float y0 = centre.Y - side / 2 - 90;
        screen.parText = Label(Rect("Par", area, Centre, new Vector2(0, y0), new Vector2(900, 80)), "", 60, ArtPalette.TextLight, 5);
        screen.streakText = Label(Rect("Streak", area, Centre, new Vector2(0, y0 - 90), new Vector2(900, 80)), "", 56, ArtPalette.StarGold, 5);
        screen.solvedText = Label(Rect("Solved", area, Centre, new Vector2(0, y0 - 170), new Vector2(900, 70)), "", 44, ArtPalette.TextLight, 4);
        var play = WideButton("PlayButton", area, Centre, new Vector2(0, y0 - 320), new Vector2(560, 160), ButtonColour.Green, IconKind.Play, LocalizedText.Get("today_play", "PLAY"));
        play.onClick.AddListener(() => screen.Play());

        // A window wider than tall: the title and date across the top, the board grown on the left, its par,
        // the streak and Play on the right.
        var wide = screen.gameObject.AddComponent<WideLayout>();
        wide.scaler = context.Scaler;
        // The cells are children of the board and follow it, but plate and arrow are separate
        // rectangles and must be listed too.
        var boardPieces = new[] { boardPlate, board, exit };
        var infoPieces = new[] { screen.parText.gameObject.rectTransform!, screen.streakText.gameObject.rectTransform!, screen.solvedText.gameObject.rectTransform!, play.gameObject.rectTransform! };
        wide.Halves(boardPieces, 1.35f, infoPieces, 1.15f, reach: 650, leftY: -90, rightY: -90);
        wide.BackAtLeft(back.gameObject.rectTransform!, 520, reach: 650);
        var inv = CultureInfo.InvariantCulture;
        // Evaluated when the report is read, not now, so it follows the screen's current level;
        // "none" stands for no level or no code for it.
        context.Stats.Add("today_par", () => screen.Level is { } l && LevelCodes.Of(l) is { } k ? k.Par.ToString(inv) : "none");
        return screen;
    }
}
