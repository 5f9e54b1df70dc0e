/*
 * Measures the game screen in screen pixels at several window sizes and plays a few moves through
 * it. GameRig opens a level and waits until it takes input, BoardOnScreen projects the framed
 * board through the camera, and Shown collects the rectangles of the active buttons and three
 * counters. The layout tests compare those rectangles with the window, the board, the banner strip
 * and each other. The remaining tests drag blocks or click panel buttons, step the host until the
 * result has settled, and then read the board, the redo control or the panel's stars.
 */
using SlideOut.Engine;
using SlideOut.Engine.Hosting;
using SlideOut.Engine.UI;
using SlideOut.Game;
using SlideOut.Scene;
using SlideOut.UI;

namespace SlideOut.Tests.UI;

/// <summary>The game screen in a window wider than tall: the board on the left, the counters and controls beside it.</summary>
public class WideLayoutTests
{
    /// <summary>
    /// The extra second after input opens lets the opening movement come to rest, so that positions
    /// are measured at their final place. The caller owns the rig and must dispose it.
    /// </summary>
    private static SceneRig GameRig(int width, int height, string ads = SceneOptions.AdsOff)
    {
        var rig = new SceneRig(new SceneOptions { LevelMode = "0", Level = 1, Ads = ads }, width, height);
        rig.WaitForInput();
        rig.Host.Advance(1f);
        return rig;
    }

    // The board with its frame, in screen pixels, as the camera shows it.
    private static Rect BoardOnScreen()
    {
        // The board covers world units 0 to 6 on both axes, one unit a cell, and the frame adds
        // its width on each side.
        float frame = Content.GameArt.BoardFrameCells;
        var a = HeadlessHost.WorldToScreen(new Vector2(-frame, -frame));
        var b = HeadlessHost.WorldToScreen(new Vector2(6 + frame, 6 + frame));
        // Taking the smaller and larger of each coordinate gives a proper rectangle whichever way
        // the projection orders the corners.
        return Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    private static GameScreen Screen(SceneRig rig) => rig.Root.GetComponentsInChildren<GameScreen>(true).Single();

    // Every control of the game screen that is on show, with the texts of the screen.
    private static List<(string name, Rect rect)> Shown(SceneRig rig)
    {
        var screen = Screen(rig);
        var list = new List<(string, Rect)>();
        // Inactive buttons are left out, so a name in the list means that the control is really on
        // show; the tests use this to tell the two arrangements apart by "RedoButton".
        foreach (var b in screen.gameObject.GetComponentsInChildren<Button>(false)) list.Add((b.name, Canvas.ScreenRectOf(b.gameObject.rectTransform!)));
        foreach (var t in new[] { rig.Game.levelText!, rig.Game.moveText!, rig.Game.bestMoveText! })
            list.Add((t.name, Canvas.ScreenRectOf(t.gameObject.rectTransform!)));
        return list;
    }

    [Theory]
    [InlineData(1280, 720, true)]
    [InlineData(1920, 1080, true)]
    [InlineData(540, 960, false)]
    [InlineData(360, 640, false)]
    [InlineData(1152, 960, true)]
    public void The_controls_stay_inside_the_window_and_clear_of_the_board_and_of_each_other(int width, int height, bool wide)
    {
        using var rig = GameRig(width, height);
        var board = BoardOnScreen();
        var window = new Rect(0, 0, width, height);
        var shown = Shown(rig);
        // Only the wide arrangement shows a redo button, so this confirms which arrangement was
        // chosen before its geometry is judged.
        Assert.Equal(wide, shown.Any(c => c.name == "RedoButton"));
        Assert.True(board.xMin >= 0 && board.yMin >= 0 && board.xMax <= width && board.yMax <= height, $"board {board} leaves the window");
        foreach (var (name, r) in shown)
        {
            Assert.True(r.xMin >= 0 && r.yMin >= 0 && r.xMax <= window.xMax && r.yMax <= window.yMax, $"{name} {r} leaves the {width}x{height} window");
            Assert.False(r.Overlaps(board), $"{name} {r} lies over the board {board}");
        }
        // Only buttons are compared with each other; the counters are checked against the window
        // and the board alone.
        var buttons = shown.Where(c => c.name.EndsWith("Button", StringComparison.Ordinal)).ToList();
        for (int i = 0; i < buttons.Count; i++)
            for (int j = i + 1; j < buttons.Count; j++)
                Assert.False(buttons[i].rect.Overlaps(buttons[j].rect), $"{buttons[i].name} and {buttons[j].name} overlap");
        if (wide)
        {
            // Side by side: every control right of the board, and the board as large as the window allows: nearly
            // its height, or (in the least wide windows) what the panel leaves of its width.
            Assert.All(shown, c => Assert.True(c.rect.xMin > board.xMax, $"{c.name} {c.rect} is not beside the board {board}"));
            // Either share is enough. At 1280x720 the board must be at least 633.6 px high, or the
            // span from its left edge to the rightmost control at least 1152 px. At 1152x960 the
            // limits are 844.8 px and 1036.8 px.
            float tall = board.height / height, across = (shown.Max(c => c.rect.xMax) - board.xMin) / width;
            Assert.True(tall >= 0.88f || across >= 0.9f, $"the board takes {tall:P0} of the height and the pair {across:P0} of the width");
        }
    }

    [Fact]
    public void With_the_banner_the_wide_board_and_panel_stay_above_it()
    {
        using var rig = GameRig(1280, 720, SceneOptions.AdsOn);
        // The banner height is given in design units, and the scaler's factor for this window
        // turns it into pixels. The half pixel allowed in the checks below absorbs rounding.
        float strip = DemoAdsBuilder.BannerHeight * rig.Context.Scaler.ComputeScale(1280, 720);
        var board = BoardOnScreen();
        // Screen points are measured from the bottom: the strip runs from 0 to its height.
        Assert.True(board.yMin >= strip - 0.5f, $"board {board} reaches into the banner strip of {strip} px");
        Assert.All(Shown(rig), c => Assert.True(c.rect.yMin >= strip - 0.5f, $"{c.name} {c.rect} reaches into the banner strip"));
    }

    [Fact]
    public void A_resize_switches_between_the_arrangements_and_back_to_the_tall_one_exactly()
    {
        using var rig = GameRig(540, 960);
        // Keyed by name, which requires the names on show to be unique: a duplicate would throw
        // here.
        var tall = Shown(rig).ToDictionary(c => c.name, c => c.rect);
        var camera = Camera.main!;
        var (tallSize, tallPosition) = (camera.orthographicSize, camera.transform.position);

        rig.Host.Resize(1280, 720);
        rig.Host.Step(2);
        var board = BoardOnScreen();
        Assert.Contains(Shown(rig), c => c.name == "RedoButton");
        Assert.All(Shown(rig), c => Assert.True(c.rect.xMin > board.xMax, $"{c.name} is not beside the board after the resize"));

        rig.Host.Resize(540, 960);
        rig.Host.Step(2);
        // Compared without tolerance, names included, so the redo button must be gone again and no
        // rectangle may have drifted during the round trip.
        Assert.Equal(tall, Shown(rig).ToDictionary(c => c.name, c => c.rect));
        Assert.Equal(tallSize, camera.orthographicSize);
        Assert.Equal(tallPosition, camera.transform.position);
    }

    [Fact]
    public void In_the_wide_arrangement_a_dragged_move_is_undone_and_redone_by_clicks_on_the_panel()
    {
        using var rig = GameRig(1280, 720);
        var redo = Screen(rig).redoControl!;
        var undo = rig.Board.buttonsInGame[PlayingManager.UndoControl];
        // Nothing has been undone yet, so there is no move to redo.
        Assert.False(redo.IsInteractable());
        // The rig's second block lies in the bottom row; two cells along it is a move that does not win.
        var block = rig.Board.blockObjsInGame[1];
        var start = block.transform.position;
        // Half a cell in from the block's origin on both axes is the middle of its first cell, so
        // the press lands on the block.
        var grip = new Vector2(start.X + 0.5f, start.Y + 0.5f);
        var along = block.horizontal ? new Vector2(2, 0) : new Vector2(0, 2);
        rig.Host.Drag(HeadlessHost.WorldToScreen(grip), HeadlessHost.WorldToScreen(grip + along), 40);
        rig.Host.Step(20);
        var moved = block.transform.position;
        // Exact equality means the block has to end on whole cells, not merely near them. The drag
        // covers two cells and still counts as one move.
        Assert.Equal(start + new Vector3(along, 0), moved);
        Assert.Equal(1, rig.Game.move);

        rig.Click(undo);
        rig.Host.Step(30);
        Assert.Equal(start, block.transform.position);
        Assert.True(redo.IsInteractable(), "nothing to redo after an undo");

        rig.Click(redo);
        rig.Host.Step(30);
        Assert.Equal(moved, block.transform.position);
        // The single undone move has been used up by the redo, so the control is disabled again.
        Assert.False(redo.IsInteractable());
    }

    [Fact]
    public void The_wide_panel_lights_the_stars_the_level_has_earned_as_soon_as_it_is_won()
    {
        using var rig = GameRig(1280, 720);
        var stars = rig.Root.GetComponentsInChildren<LevelStarsView>(true).Single();
        Assert.Equal(0, stars.Lit);
        // The rig's level: the main block slides out to the right in one move, which is par: three stars.
        var main = rig.Board.blockSpecial!;
        var grip = new Vector2(main.transform.position.X + 0.5f, main.transform.position.Y + 0.5f);
        rig.Host.Drag(HeadlessHost.WorldToScreen(grip), HeadlessHost.WorldToScreen(grip + new Vector2(4, 0)), 40);
        // Steps until the win is recorded as stars, with a limit of 300 so that a level that is
        // not won ends in the failing check below.
        for (int i = 0; i < 300 && rig.Game.CurrentLevel!.GetStar() == 0; i++) rig.Host.Step();
        Assert.Equal(3, rig.Game.CurrentLevel!.GetStar());
        // The panel gets two more frames to pick up the saved result.
        rig.Host.Step(2);
        Assert.Equal(3, stars.Lit);
        Assert.All(stars.stars, s => Assert.Same(stars.lit, s.sprite));
    }

    [Fact]
    public void A_level_opened_again_shows_the_stars_it_has_now()
    {
        using var rig = GameRig(1280, 720);
        var stars = rig.Root.GetComponentsInChildren<LevelStarsView>(true).Single();
        // Saved while the level is already open, so the two stars have to be read when the level
        // is opened again.
        rig.Game.CurrentLevel!.SaveStar(2);
        Assert.True(GameEntry.OpenLevel(0, 0));
        rig.WaitForInput();
        rig.Host.Step(2);
        Assert.Equal(2, stars.Lit);
        // Stars light from the first one on: two earned give lit, lit, unlit.
        Assert.Equal(new[] { true, true, false }, stars.stars.Select(s => s.sprite == stars.lit));
    }
}
