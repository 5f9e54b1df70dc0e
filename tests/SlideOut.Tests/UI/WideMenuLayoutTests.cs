/*
 * Checks the menu screens at tall and wide window sizes by comparing the screen rectangles of
 * their controls, and checks that focus and pointer input follow the layout. Small helpers gather
 * the rectangles: PackRows for the packs, LevelParts for the level page and the controls of its
 * card. AssertInside and AssertApart then judge them against the window and each other. Each test
 * builds its own rig, opens a screen, and steps or advances the host before measuring, since
 * layout and transitions need frames to settle. The focus tests use the world's FocusNavigator,
 * either through key presses or by asking for its order.
 */
using SlideOut.Engine;
using SlideOut.Engine.UI;
using SlideOut.Scene;
using SlideOut.UI;

namespace SlideOut.Tests.UI;

/// <summary>The menus in a window wider than tall: the packs in two columns, the level pages grown beside their card.</summary>
public class WideMenuLayoutTests
{
    private static List<Rect> PackRows(SceneRig rig) =>
        rig.Root.GetComponentsInChildren<PackListItem>(false).Select(r => Canvas.ScreenRectOf(r.gameObject.rectTransform!)).ToList();

    private static void AssertInside(Rect r, int width, int height, string what) =>
        Assert.True(r.xMin >= 0 && r.yMin >= 0 && r.xMax <= width && r.yMax <= height, $"{what} {r} leaves the {width}x{height} window");

    // Apart, or touching by at most `slack` pixels (the main screen's Play and Today plates meet by a few design units).
    private static void AssertApart(IReadOnlyList<(string name, Rect rect)> parts, float slack = 0)
    {
        for (int i = 0; i < parts.Count; i++)
            for (int j = i + 1; j < parts.Count; j++)
            {
                // The overlap on an axis is the smaller far edge minus the larger near edge, and
                // is negative when there is a gap. Spans 0 to 100 and 96 to 200 give 4. Two parts
                // collide only when both axes exceed the slack, so with a slack of 6 that pair
                // passes, and with 0 it fails if the heights overlap too. Shared edges give 0 and
                // pass.
                var (a, b) = (parts[i].rect, parts[j].rect);
                float w = MathF.Min(a.xMax, b.xMax) - MathF.Max(a.xMin, b.xMin), h = MathF.Min(a.yMax, b.yMax) - MathF.Max(a.yMin, b.yMin);
                Assert.False(w > slack && h > slack, $"{parts[i].name} {a} and {parts[j].name} {b} overlap");
            }
    }

    [Theory]
    [InlineData(1280, 720, 2)]
    [InlineData(1920, 1080, 2)]
    [InlineData(540, 960, 1)]
    [InlineData(360, 640, 1)]
    [InlineData(1152, 960, 2)]
    public void The_pack_list_has_two_columns_in_a_wide_window_and_one_in_a_tall_one(int width, int height, int columns)
    {
        using var rig = new SceneRig(width: width, height: height);
        rig.Screens.Show(PackScreen.ScreenId);
        rig.Host.Step(20);
        var rows = PackRows(rig);
        Assert.Equal(4, rows.Count);
        // Columns are counted as distinct horizontal centres; rounding to whole pixels keeps tiny
        // float differences from counting as extra columns.
        Assert.Equal(columns, rows.Select(r => MathF.Round(r.center.X)).Distinct().Count());
        var screen = rig.Root.GetComponentsInChildren<PackScreen>(true).Single();
        var back = Canvas.ScreenRectOf(screen.gameObject.GetComponentsInChildren<Button>(false).First(b => b.name == "BackButton").gameObject.rectTransform!);
        // The back button joins the packs, so it too must be clear of every row and inside the
        // window.
        var parts = rows.Select((r, i) => ($"pack {i}", r)).Append(("back", back)).ToList();
        AssertApart(parts);
        foreach (var (name, r) in parts) AssertInside(r, width, height, name);
        // Reading order: the first row holds the first packs.
        for (int i = 1; i < rows.Count; i++) Assert.True(rows[i].center.Y <= rows[i - 1].center.Y + 0.5f, $"pack {i} stands above pack {i - 1}");
    }

    [Fact]
    public void A_resize_lays_the_packs_out_again_and_the_arrows_follow_the_columns()
    {
        using var rig = new SceneRig();
        rig.Screens.Show(PackScreen.ScreenId);
        rig.Host.Step(20);
        // Taken in the rig's default window. The last step of the test resizes to 540x960 and
        // expects exactly these rectangles again.
        var tall = PackRows(rig);
        Assert.Single(tall.Select(r => MathF.Round(r.center.X)).Distinct());

        rig.Host.Resize(1280, 720);
        rig.Host.Step(3);
        var items = rig.Root.GetComponentsInChildren<PackListItem>(false).ToList();
        Assert.Equal(2, PackRows(rig).Select(r => MathF.Round(r.center.X)).Distinct().Count());
        var focus = FocusNavigator.Of(rig.Host.World);
        // With two columns the packs stand as 0 and 1 above 2 and 3. Right from pack 0 must reach
        // 1, and down from there 3; a navigator still following the single column would reach
        // different packs.
        focus.Focus(items[0].button);
        rig.Host.PressKey(KeyCode.RightArrow);
        Assert.Same(items[1].button, focus.Focused);
        rig.Host.PressKey(KeyCode.DownArrow);
        Assert.Same(items[3].button, focus.Focused);

        rig.Host.Resize(540, 960);
        rig.Host.Step(3);
        // An exact comparison in order, so neither the positions nor the sequence of the packs may
        // change after going wide and back.
        Assert.Equal(tall, PackRows(rig));
    }

    // Level items of the page on show, the card's controls and the page counter, in screen pixels.
    private static List<(string name, Rect rect)> LevelParts(SceneRig rig, LevelScreen screen)
    {
        // Reads the current page alone, and of it the active items. The "level" prefix put on the
        // names here is what the tests later use to tell levels from the card's controls.
        var parts = screen.CurrentPage!.levelListItems.Where(i => i.gameObject.activeInHierarchy)
            .Select(i => ($"level {i.name}", Canvas.ScreenRectOf(i.gameObject.rectTransform!))).ToList();
        foreach (var b in new[] { screen.previousPage!, screen.nextPage! }) parts.Add((b.name, Canvas.ScreenRectOf(b.gameObject.rectTransform!)));
        parts.Add(("back", Canvas.ScreenRectOf(screen.gameObject.GetComponentsInChildren<Button>(false).First(b => b.name == "BackButton").gameObject.rectTransform!)));
        parts.Add(("page counter", Canvas.ScreenRectOf(screen.pageText!.gameObject.rectTransform!)));
        return parts;
    }

    [Theory]
    [InlineData(1280, 720, true)]
    [InlineData(1920, 1080, true)]
    [InlineData(540, 960, false)]
    [InlineData(360, 640, false)]
    [InlineData(1152, 960, true)]
    public void The_level_page_grows_beside_its_card_in_a_wide_window_and_only_its_nine_levels_show_at_rest(int width, int height, bool wide)
    {
        // Thirty levels at nine a page need four pages, so there are neighbouring pages that could
        // wrongly show beside the current one.
        using var rig = SceneRig.WithLevels(30);
        rig.Host.Resize(width, height);
        rig.Host.Step(2);
        var screen = rig.OpenLevels(1);
        rig.Host.Advance(1f);
        var parts = LevelParts(rig, screen);
        // LevelParts reads one page, so this pins how many of its items are active; the check with
        // CountOnScreen below looks at the other pages.
        Assert.Equal(9, parts.Count(p => p.name.StartsWith("level", StringComparison.Ordinal)));
        AssertApart(parts);
        foreach (var (name, r) in parts) AssertInside(r, width, height, name);
        var items = parts.Where(p => p.name.StartsWith("level", StringComparison.Ordinal)).Select(p => p.rect).ToList();
        if (wide)
        {
            // Three rows of levels take most of a 16:9 window's height, and never less than in the column; the
            // controls stand left of them.
            float scale = rig.Context.Scaler.ComputeScale(width, height);
            // The integer product gives 1280 for a height of 720 and 1920 for 1080, so both 16:9
            // sizes are held to the limit. For 960 it gives 1706, and the 1152 px wide window is
            // skipped. At 720 the rows must span more than 576 px.
            if (width >= height * 16 / 9) Assert.True(items.Max(r => r.yMax) - items.Min(r => r.yMin) > 0.8f * height, "the page does not grow with the window's height");
            // ItemSize is in design units, so the scale brings it to pixels of this window before
            // it is compared with a measured height.
            Assert.All(items, r => Assert.True(r.height >= LevelScreenInstaller.ItemSize.Y * scale - 0.5f, $"a level item {r} is smaller than in the column"));
            // Every part that is not a level must end before the leftmost level begins, which
            // covers the back button, both page buttons and the counter.
            Assert.All(parts.Where(p => !p.name.StartsWith("level", StringComparison.Ordinal)), p => Assert.True(p.rect.xMax < items.Min(r => r.xMin), $"{p.name} is not beside the page"));
            // Nine over all pages means that the current page shows in full and no neighbour peeks
            // in.
            Assert.Equal(9, CountOnScreen(screen, width, height));
        }
    }

    private static int CountOnScreen(LevelScreen screen, int width, int height)
    {
        var window = new Rect(0, 0, width, height);
        // Walks all pages of the current mode, not only the one at rest. An item counts when it is
        // active, touches the window and touches its mask, since a neighbour page can lie inside a
        // wide window and still be clipped away.
        return screen.levelPageContainers[screen.currentPositionMode].pages.SelectMany(p => p.levelListItems)
            .Count(i => i.gameObject.activeInHierarchy && Canvas.ScreenRectOf(i.gameObject.rectTransform!).Overlaps(window)
                        && IsUnmasked(i.gameObject.rectTransform!, window));
    }

    // Inside the page view's mask: the view clips the neighbour pages.
    private static bool IsUnmasked(RectTransform item, Rect window)
    {
        // An item with no mask above it counts as unmasked. Touching the mask in part is enough,
        // so an item half clipped at the edge is counted as showing.
        var mask = item.gameObject.GetComponentInParent<RectMask2D>();
        return mask == null || Canvas.ScreenRectOf(mask.gameObject.rectTransform!).Overlaps(Canvas.ScreenRectOf(item));
    }

    [Fact]
    public void A_click_on_a_level_of_the_grown_page_opens_that_level()
    {
        using var rig = SceneRig.WithLevels(30);
        rig.Host.Resize(1280, 720);
        rig.Host.Step(2);
        var screen = rig.OpenLevels(1);
        rig.Host.Advance(1f);
        var first = screen.CurrentPage!.levelListItems[0];
        // The click goes to where the item stands after the page has grown, so it fails if the
        // drawn place and the place that takes input differ.
        rig.Click(first);
        rig.Host.Advance(1f);
        Assert.Equal(GameScreen.ScreenId, rig.Screens.CurrentId);
        // The first item of the page opened by OpenLevels(1) is the level shown as number 1.
        Assert.Equal(1, rig.Game.CurrentLevel!.levelShowStage);
    }

    public static TheoryData<string, int, int> MenuScreens()
    {
        var data = new TheoryData<string, int, int>();
        // Six screens at five sizes make thirty cases, and a new menu screen is covered by adding
        // its id here.
        foreach (var id in new[] { MainScreen.ScreenId, SettingsScreen.ScreenId, RecordsScreen.ScreenId, DailyBonusScreen.ScreenId, TodayScreen.ScreenId, EditorScreen.ScreenId })
            // The four sizes, and the least wide window that takes the wide arrangements.
            foreach (var (w, h) in new[] { (1280, 720), (1920, 1080), (540, 960), (360, 640), (1152, 960) })
                data.Add(id, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(MenuScreens))]
    public void Every_control_of_a_menu_screen_is_inside_the_window_apart_from_the_others_and_a_wide_window_spreads_them(string id, int width, int height)
    {
        using var rig = new SceneRig(width: width, height: height);
        // Play's pulse would grow it into its neighbour for a moment.
        Accessibility.Of(rig.Host.World).ReducedMotion = true;
        // Opens the screen by id, whichever it is, and the second that follows lets it settle
        // before anything is measured.
        rig.Context.StartScreens.Open(id);
        rig.Host.Advance(1f);
        var screen = rig.Screens.Find(id)!;
        float scale = rig.Context.Scaler.ComputeScale(width, height);
        var controls = screen.gameObject.GetComponentsInChildren<Button>(false)
            .Select(b => (name: b.name, rect: Canvas.ScreenRectOf(b.gameObject.rectTransform!))).ToList();
        // Without this, a screen that showed no buttons would pass the loops below with nothing
        // checked.
        Assert.NotEmpty(controls);
        foreach (var (name, r) in controls) AssertInside(r, width, height, $"{id}: {name}");
        // The slack is six design units, scaled so that the allowance stays the same share of the
        // layout at every window size.
        AssertApart(controls, slack: 6 * scale);
        // The phone's column, in pixels of this window: a wide window's controls and texts reach well beyond it.
        var shown = controls.Select(c => c.rect).Concat(screen.gameObject.GetComponentsInChildren<Text>(false)
            .Where(t => t.text.Length > 0).Select(t => Canvas.ScreenRectOf(t.gameObject.rectTransform!))).ToList();
        float column = SlideOut.Scene.SlideOutScene.DesignWidth * scale;
        // Measured from the leftmost to the rightmost edge, gaps included. Empty texts were
        // filtered out above, as their boxes could widen the span with nothing to see.
        float spread = shown.Max(r => r.xMax) - shown.Min(r => r.xMin);
        // The layout's own rule decides which limit applies, so the test follows it if the
        // boundary moves. A wide window must spread more than 1.3 times the column, and any other
        // must stay within the column, give or take half a pixel.
        if (WideLayout.IsWideWindow(width, height)) Assert.True(spread > column * 1.3f, $"{id}: the controls and texts span {spread:0} px, the column is {column:0} px");
        else Assert.True(spread <= column + 0.5f, $"{id}: the controls and texts span {spread:0} px, beyond the {column:0} px column");
    }

    [Fact]
    public void On_the_grown_board_of_a_wide_editor_a_drag_moves_the_block_under_the_pointer()
    {
        using var rig = new SceneRig(width: 1280, height: 720);
        rig.Context.StartScreens.Open(EditorScreen.ScreenId);
        rig.Host.Step(5);
        var editor = (EditorScreen)rig.Screens.Find(EditorScreen.ScreenId)!;
        // The editor already holds one block at this point, so the added one is found at index 1
        // at the end.
        editor.Add(0);
        var r = Canvas.ScreenRectOf(editor.boardArea!);
        // Grown beyond its tall size (130 units a cell at the window's scale).
        Assert.True(r.width > 6 * 130 * rig.Context.Scaler.ComputeScale(1280, 720) * 1.1f, $"the board is {r.width} px wide");
        float cell = r.width / 6;
        // Gives the centre of a cell in screen pixels, with column 0 at the left and row 0 at the
        // bottom: At(0, 5) lies half a cell from the left and five and a half up.
        Vector2 At(float x, float y) => new(r.x + (x + 0.5f) * cell, r.y + (y + 0.5f) * cell);
        // Grabs the new block by its cell at column 0, row 5 and lets go over column 3, row 1. The
        // block must end at exactly (3, 1), which holds only if pointer distances are divided by
        // the grown cell size and not the tall one.
        rig.Host.Drag(At(0, 5), At(3, 1));
        rig.Host.Step(2);
        Assert.Equal(new SlideOut.Puzzles.PuzzleBlock(3, 1, 2, true), editor.Blocks[1]);
    }

    [Fact]
    public void Tab_goes_through_the_two_columns_of_settings_in_the_order_of_the_rows_and_down_stays_in_a_column()
    {
        using var rig = new SceneRig(width: 1280, height: 720);
        rig.Context.StartScreens.Open(SettingsScreen.ScreenId);
        rig.Host.Advance(1f);
        var screen = (SettingsScreen)rig.Screens.Find(SettingsScreen.ScreenId)!;
        var controls = screen.Views.Select(v => v.control!).ToList();
        // Four controls make two full rows of two, and the checks below need at least index 2.
        Assert.True(controls.Count >= 4);
        var rects = controls.Select(c => Canvas.ScreenRectOf(c.gameObject.rectTransform!)).ToList();
        Assert.Equal(2, rects.Select(r => MathF.Round(r.center.X)).Distinct().Count());
        var focus = FocusNavigator.Of(rig.Host.World);
        focus.Focus(controls[0]);
        // Tab follows the rows, so it crosses between the columns at each press: 0 left, 1 right,
        // 2 left.
        for (int i = 1; i < controls.Count; i++)
        {
            rig.Host.PressKey(KeyCode.Tab);
            Assert.Same(controls[i], focus.Focused);
        }
        focus.Focus(controls[0]);
        rig.Host.PressKey(KeyCode.DownArrow);
        // Index 2 is the control directly below index 0, as the indices run across the two
        // columns.
        Assert.Same(controls[2], focus.Focused);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1152, 960)]
    public void Tab_on_the_wide_level_pages_reads_the_back_control_the_nine_levels_then_the_page_controls(int width, int height)
    {
        using var rig = SceneRig.WithLevels(30);
        rig.Host.Resize(width, height);
        rig.Host.Step(2);
        var screen = rig.OpenLevels(1);
        rig.Host.Advance(1f);
        var focus = FocusNavigator.Of(rig.Host.World);
        // Asks the navigator for its order directly, without sending keys, so the whole sequence
        // can be compared at once.
        var order = focus.Candidates(screen.transform);
        var back = screen.gameObject.GetComponentsInChildren<Button>(false).First(b => b.name == "BackButton");
        var levels = screen.CurrentPage!.levelListItems.Select(i => (Selectable)i.button!).ToList();
        Assert.Same(back, order[0]);
        // Sequence equality: the nine levels must come right after the back control and in the
        // page's own order.
        Assert.Equal(levels, order.Skip(1).Take(9));
        // Whatever follows the first ten must be one of the two page buttons; their order between
        // themselves is left open.
        Assert.All(order.Skip(10), s => Assert.Contains(s, new Selectable[] { screen.previousPage!, screen.nextPage! }));
    }
}
