using System.Globalization;
using SlideOut.Content;
using SlideOut.Engine;
using SlideOut.Engine.UI;
using SlideOut.Puzzles;
using SlideOut.UI;
using static SlideOut.Scene.UiBuilder;

namespace SlideOut.Scene;

/// <summary>
/// The level editor (screen "editor"), reached from the main screen's row: the board with its exit, a row of
/// blocks to add, turn and remove controls, the live analysis line, Play and Save. <c>--screen editor:CODE</c>
/// opens a level in it. Keys: arrows move the selected block, Tab selects the next, T turns, Delete removes,
/// 1–4 add a block, Ctrl+C and Ctrl+V copy and paste codes.
/// </summary>
public sealed class EditorInstaller : ISceneInstaller
{
    public const float Cell = 130f;

    public static readonly Vector2 BoardCentre = new(0, 250);

    public void Install(SceneContext context)
    {
        var screen = Build(context);
        context.AddScreen(screen);
        context.StartScreens.Add(EditorScreen.ScreenId, code =>
        {
            context.Screens.Show(EditorScreen.ScreenId, immediate: true);
            if (code != null) screen.Paste(code);
        }, "CODE");
        context.MainMenu.Add("EditorButton", IconKind.Levels, ButtonColour.Purple, () => context.Screens.Show(EditorScreen.ScreenId));

        bool Showing() => context.Screens.CurrentId == EditorScreen.ScreenId;
        var inv = CultureInfo.InvariantCulture;
        context.Stats.Add("editor_blocks", () => Showing() ? screen.Blocks.Count.ToString(inv) : "none");
        context.Stats.Add("editor_par", () => Showing() ? (screen.Solution == null ? "unsolvable" : screen.Par.ToString(inv)) : "none");
        context.Stats.Add("editor_positions", () => Showing() ? screen.Positions.ToString(inv) : "none");
        context.Stats.Add("editor_code", () => Showing() ? LevelCode.Encode(screen.Board) : "none");
        context.Stats.Add("editor_refusal", () => Showing() && screen.Refusal is { } r ? r.Replace('\n', ' ') : "none");
    }

    private static EditorScreen Build(SceneContext context)
    {
        var screen = ScreenShell<EditorScreen>("EditorScreen", context.ScreenLayer, out var safe);
        screen.game = context.Game;
        screen.backScreenId = MainScreen.ScreenId;
        for (int kind = 0; kind < GameArt.KindCount; kind++) screen.blockSprites[kind] = GameArt.Block(kind, kind);
        screen.selectionSprite = GameArt.FocusRing;
        var area = safe.transform;

        var back = RoundButton("BackButton", area, Top, new Vector2(-400, -125), 150, ButtonColour.Blue, IconKind.Back, out _);
        back.onClick.AddListener(screen.GoBack);
        LocalLabel(Rect("Title", area, Top, new Vector2(60, -125), new Vector2(760, 120)), "editor_title", "LEVEL EDITOR", 84, ArtPalette.TextLight, 8);

        // The board: a plate, 36 cells, the exit on the right of the main block's row.
        float side = Cell * Board.Size;
        var plate = Rect("BoardPlate", area, Centre, BoardCentre, new Vector2(side + 60, side + 60));
        Picture(plate, GameArt.Plate, sliced: true);
        var board = Rect("Board", area, Centre, BoardCentre, new Vector2(side, side));
        Picture(board, GameArt.Panel, sliced: true, raycast: true).color = new Color(0.16f, 0.14f, 0.42f, 1f);
        for (int y = 0; y < Board.Size; y++)
            for (int x = 0; x < Board.Size; x++)
            {
                var c = Rect($"Cell{x}{y}", board, Vector2.Zero, new Vector2((x + 0.5f) * Cell, (y + 0.5f) * Cell), new Vector2(Cell - 10, Cell - 10));
                Picture(c, GameArt.Panel, sliced: true).color = new Color(0.27f, 0.25f, 0.6f, 1f);
            }
        var exit = Rect("Exit", area, Centre, new Vector2(side / 2 + 45, BoardCentre.Y - side / 2 + (Board.MainRow + 0.5f) * Cell), new Vector2(70, 90));
        Picture(exit, GameArt.ExitArrow);
        screen.boardArea = board;

        // Blocks to add, then turn and remove.
        float rowY = BoardCentre.Y - side / 2 - 120;
        var tools = new List<RectTransform>();
        var adds = new (string name, int kind, Vector2 size)[] { ("AddH2", 0, new(150, 70)), ("AddH3", 1, new(210, 70)), ("AddV2", 2, new(70, 140)), ("AddV3", 3, new(70, 200)) };
        for (int k = 0; k < adds.Length; k++)
        {
            var (name, kind, size) = adds[k];
            var rt = Rect(name, area, Centre, new Vector2(-390 + k * 260, rowY - 60), new Vector2(230, 230));
            tools.Add(rt);
            var face = Picture(rt, GameArt.Panel, sliced: true, raycast: true);
            face.color = new Color(1, 1, 1, 0.85f);
            var button = rt.gameObject.AddComponent<Button>();
            button.targetGraphic = face;
            rt.gameObject.AddComponent<ButtonSound>();
            Picture(Rect("Block", rt, Centre, Vector2.Zero, size), GameArt.Block(kind, kind));
            int added = kind;
            button.onClick.AddListener(() => screen.Add(added));
        }
        float toolY = rowY - 270;
        var turn = WideButton("TurnButton", area, Centre, new Vector2(-250, toolY), new Vector2(440, 130), ButtonColour.Blue, IconKind.Replay, LocalizedText.Get("editor_turn", "TURN"));
        turn.onClick.AddListener(() => screen.TurnSelected());
        var remove = WideButton("RemoveButton", area, Centre, new Vector2(250, toolY), new Vector2(440, 130), ButtonColour.Red, IconKind.Close, LocalizedText.Get("editor_remove", "REMOVE"));
        remove.onClick.AddListener(() => screen.RemoveSelected());

        screen.statusText = Label(Rect("Status", area, Centre, new Vector2(0, toolY - 105), new Vector2(1000, 80)), "", 50, ArtPalette.TextLight, 5);
        screen.reasonText = Label(Rect("Reason", area, Centre, new Vector2(0, toolY - 165), new Vector2(1000, 60)), "", 34, ArtPalette.StarGold, 3);

        float actY = toolY - 250;
        var play = WideButton("PlayButton", area, Centre, new Vector2(-250, actY), new Vector2(440, 130), ButtonColour.Green, IconKind.Play, LocalizedText.Get("editor_play", "PLAY"));
        play.onClick.AddListener(() => screen.Play());
        var save = WideButton("SaveButton", area, Centre, new Vector2(250, actY), new Vector2(440, 130), ButtonColour.Orange, IconKind.Check, LocalizedText.Get("editor_save", "SAVE"));
        save.onClick.AddListener(() => screen.Save());
        // Two lines when a language needs them: the smallest window keeps it legible.
        var help = LocalLabel(Rect("Help", area, Centre, new Vector2(0, actY - 125), new Vector2(1000, 100)), "editor_help", null, 38, new Color(1, 1, 1, 0.8f));
        help.wrap = true;

        // A window wider than tall: the title across the top, the board grown on the left, the blocks to add,
        // the tools, the analysis and Play and Save on the right.
        var wide = screen.gameObject.AddComponent<WideLayout>();
        wide.scaler = context.Scaler;
        tools.AddRange(new Component[] { turn, remove, screen.statusText, screen.reasonText, play, save, help }.Select(c => c.gameObject.rectTransform!));
        wide.Halves(new[] { plate, board, exit }, 1.2f, tools, 1.1f, reach: 650, leftY: -90, rightY: -90);
        wide.BackAtLeft(back.gameObject.rectTransform!, 520, reach: 650);
        return screen;
    }
}
