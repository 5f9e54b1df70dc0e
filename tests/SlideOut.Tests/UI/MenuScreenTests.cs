/*
 * Walks the menu screens as a player would, with clicks, keys, wheel and drags sent to a headless
 * scene, and checks what the pack list and the level pages then show. A test builds a rig with a
 * chosen number of levels in mode 0, opens a screen, acts, lets frames or time pass, and reads the
 * live objects or the stats report. Much of it concerns the level pages: a mode has one slot per
 * nine levels, but at most three page objects, which are moved between slots as the player turns
 * pages. The helpers below find the filled slots and check that the page in a slot shows that
 * slot's levels. Expected numbers follow from the level count, so changing it in a test changes
 * its page totals and star totals too.
 */
using SlideOut.Engine;
using SlideOut.Engine.Storage;
using SlideOut.Engine.UI;
using SlideOut.Game;
using SlideOut.Puzzles;
using SlideOut.Scene;
using SlideOut.Tests.Game;
using SlideOut.UI;

namespace SlideOut.Tests.UI;

public class MenuScreenTests
{
    /// <summary>Mode 0 with <paramref name="levels"/> levels (pages of nine), mode 1 as the rig makes it.</summary>
    private static SceneRig Rig(int levels = 30, SceneOptions? options = null, Action<List<PackFile>>? more = null) => SceneRig.WithLevels(levels, options, more);

    private static PackScreen Packs(SceneRig rig) => (PackScreen)rig.Screens.Find(PackScreen.ScreenId)!;

    private static LevelScreen Levels(SceneRig rig) => (LevelScreen)rig.Screens.Find(LevelScreen.ScreenId)!;

    /// <summary>
    /// The row's place in the list equals the mode's index, so mode 1 is the second row.
    /// </summary>
    private static PackListItem Row(SceneRig rig, int mode) => (PackListItem)Packs(rig).expandableListHandler!.Items[mode];

    private static LevelScreen OpenLevels(SceneRig rig, int current = 1) => rig.OpenLevels(current);

    /// <summary>The slots that hold a page, in slot order.</summary>
    private static int[] Filled(LevelScreen screen) =>
        screen.CurrentSnap!.GetDataObjects.Select((s, i) => (s, i)).Where(p => p.s.childCount > 0).Select(p => p.i).ToArray();

    /// <summary>The level numbers each filled slot shows; every slot must show its own page.</summary>
    private static void AssertSlotsShowTheirPages(LevelScreen screen)
    {
        // Slots count from 0 and levels from 1, so slot 3 must start at level 3 * 9 + 1 = 28. A
        // page object moved to a new slot without being set up again would still show its old
        // first level and fail here.
        foreach (int slot in Filled(screen))
        {
            var page = screen.CurrentSnap!.GetDataObjects[slot].GetChild(0).gameObject.GetComponent<LevelPage>()!;
            Assert.Equal(slot * 9 + 1, page.levels[0].levelStage);
        }
    }

    [Fact]
    public void Play_opens_the_pack_list_and_escape_walks_back_one_screen_at_a_time()
    {
        using var rig = Rig();
        var main = rig.Root.GetComponentInChildren<MainScreen>(true)!;
        rig.Click(main.playButton!);
        rig.Host.Step(20);
        Assert.Equal(PackScreen.ScreenId, rig.Screens.CurrentId);
        Assert.Contains("screen=packs", StatsReport.Current.Lines());
        rig.Click(Row(rig, 0));
        rig.Host.Step(20);
        Assert.Equal(LevelScreen.ScreenId, rig.Screens.CurrentId);
        Assert.Equal("MODE0", GameManager.GAME_MODE);
        rig.Host.PressKey(KeyCode.Escape);
        rig.Host.Step(20);
        Assert.Equal(PackScreen.ScreenId, rig.Screens.CurrentId);
        rig.Host.PressKey(KeyCode.Escape);
        rig.Host.Step(20);
        Assert.Equal(MainScreen.ScreenId, rig.Screens.CurrentId);
        // The main screen is the end of the walk: one more escape leaves it on show.
        rig.Host.PressKey(KeyCode.Escape);
        rig.Host.Step(20);
        Assert.Equal(MainScreen.ScreenId, rig.Screens.CurrentId);
    }

    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(1, 0, false)]
    [InlineData(3, 3, true)] // a requirement equal to the stars earned is met
    [InlineData(4, 3, false)]
    public void A_pack_opens_once_the_stars_earned_reach_its_requirement(int requirement, int earned, bool open)
    {
        // The requirement goes into the pack file before the scene is built from it, while the
        // earned total is set on the running game, before the list is shown and its rows take
        // their lock state.
        using var rig = Rig(more: packs => packs[1].StarRequest = requirement);
        rig.Game.totalStarEarnAllMode = earned;
        rig.Context.Screens.Show(PackScreen.ScreenId);
        rig.Host.Step(5);
        var row = Row(rig, 1);
        Assert.Equal(open, row.unlock);
        Assert.Equal(!open, row.locked!.activeSelf);
        Assert.Equal(open, row.showLevel!.activeSelf);
        Assert.Equal(requirement.ToString(), row.starRequestText!.text);
        // A fresh pack's progress reads no level won over its levels.
        Assert.Equal("pack_progress:0:3", row.levelText!.text);
        Assert.Equal("MODE1", row.gameModeText2!.text);
    }

    [Fact]
    public void A_click_on_a_locked_pack_pulses_its_lock_board_and_stays_on_the_list()
    {
        // With no stars earned the second pack starts locked, which the assertion on the row
        // confirms before the click.
        using var rig = Rig();
        rig.Context.Screens.Show(PackScreen.ScreenId);
        rig.Host.Step(20);
        var row = Row(rig, 1);
        Assert.False(row.unlock);
        rig.Click(row);
        // At 0.3 seconds the lock board is near the top of its pulse, so one decimal is compared;
        // by 0.65 seconds in all it must be back at its normal size, compared to two.
        rig.Host.Advance(0.3f);
        Assert.Equal(1.2f, row.rectLocked!.localScale.X, 1);
        Assert.Equal(1.2f, row.rectLocked.localScale.Y, 1);
        rig.Host.Advance(0.35f);
        Assert.Equal(1f, row.rectLocked.localScale.X, 2);
        Assert.Equal(PackScreen.ScreenId, rig.Screens.CurrentId);
    }

    [Fact]
    public void The_pack_list_shows_the_stars_over_all_packs_and_refreshes_on_every_showing()
    {
        using var rig = Rig();
        rig.Context.Screens.Show(PackScreen.ScreenId);
        rig.Host.Step(5);
        // Three stars for each level of both packs: (30 + 3) * 3 = 99.
        Assert.Equal("0/99", Packs(rig).starAllModeText!.text);
        // The total changes while the list is open, so it has to be left and shown again for the
        // new value to appear. The three stars also meet the second pack's requirement, which
        // unlocks its row.
        rig.Game.totalStarEarnAllMode = 3;
        rig.Context.Screens.Show(MainScreen.ScreenId);
        rig.Context.Screens.Show(PackScreen.ScreenId);
        rig.Host.Step(5);
        Assert.Equal("3/99", Packs(rig).starAllModeText!.text);
        Assert.True(Row(rig, 1).unlock);
    }

    [Fact]
    public void The_mouse_wheel_scrolls_the_pack_list()
    {
        using var rig = Rig(more: packs =>
        {
            // Four more packs, ids 2 to 5, make six rows, enough to give the list something to
            // scroll.
            for (int id = 2; id < 6; id++)
                packs.Add(new PackFile { NameGameMode = "MODE" + id, IdGameMode = id, StarRequest = id * 3, Levels = { SceneRig.Easy }, Solutions = { SceneRig.EasySolution } });
        });
        rig.Context.Screens.Show(PackScreen.ScreenId);
        rig.Host.Step(20);
        var content = Packs(rig).packListContainer!;
        float top = content.anchoredPosition.Y;
        // The wheel acts on what lies under the pointer, so the pointer is first put in the middle
        // of the list's view, worked out in screen coordinates.
        var view = Canvas.ScreenRectOf(Packs(rig).packScrollRect!.gameObject.rectTransform!);
        rig.Host.Pointer.Move(new Vector2(view.x + view.width / 2, view.y + view.height / 2));
        rig.Host.Pointer.Scroll(new Vector2(0, -3));
        rig.Host.Step(5);
        // Scrolling down raises the content's anchored Y, hence the greater-than. The margin of
        // 100 asks for a real scroll and not a small drift of the layout.
        Assert.True(content.anchoredPosition.Y > top + 100, $"the list did not scroll down: {top} -> {content.anchoredPosition.Y}");
    }

    [Fact]
    public void A_change_of_the_window_keeps_the_page_on_show_a_column_in_the_middle_of_the_view()
    {
        // Sixty levels make seven pages, and level 28 opens page index 3, which has neighbours on
        // both sides; the resize must keep that index.
        using var rig = Rig(60);
        var screen = OpenLevels(rig, 28);
        var snap = screen.CurrentSnap!;
        rig.Host.Resize(900, 700);
        rig.Host.Advance(1.5f);
        var view = snap.gameObject.rectTransform!.rect.size;
        // A page keeps the design's width in a wider view, so a swipe turns it by its own width.
        Assert.True(view.X > SlideOutScene.DesignWidth + 1, $"the view should be wider than the design: {view}");
        Assert.Equal(new Vector2(SlideOutScene.DesignWidth, view.Y), snap.gridLayoutGroup!.cellSize);
        // One turn moves by the page and the gap after it. A step taken from the view's width
        // would be too long here, as the view is wider than a page.
        Assert.Equal(SlideOutScene.DesignWidth + LevelScreenInstaller.PageGap, snap.PageStep);
        Assert.Equal(3, snap.GetCurrentPage);
        var shown = Canvas.ScreenRectOf(snap.GetDataObjects[3]);
        var frame = Canvas.ScreenRectOf(snap.gameObject.rectTransform!);
        // Within half a pixel: the side padding is whole units.
        Assert.Equal(frame.x + frame.width / 2, shown.x + shown.width / 2, 0);
        // The frame's width in pixels stands for view.X units, so the page should take the share
        // DesignWidth / view.X of it.
        Assert.Equal(frame.width * SlideOutScene.DesignWidth / view.X, shown.width, 1);
        // The window is now wider than tall: the pages take the tablet value set.
        Assert.Equal(new Vector2(330, 360), screen.CurrentPage!.GetComponent<GridLayoutGroup>()!.cellSize);
    }

    /// <summary>
    /// The page is the level's zero-based index divided by nine: level 10 gives 9 / 9 = 1 and level
    /// 20 gives 19 / 9 = 2. The filled slots are that page and its two neighbours, shifted inwards
    /// at either end so that three stay filled: thirty levels make slots 0 to 3, and page 3 fills
    /// 1, 2 and 3.
    /// </summary>
    [Theory]
    [InlineData(1, 0, new[] { 0, 1, 2 })] // the first page
    [InlineData(0, 0, new[] { 0, 1, 2 })] // current level 0: page -1 is clamped to the first
    [InlineData(10, 1, new[] { 0, 1, 2 })]
    [InlineData(20, 2, new[] { 1, 2, 3 })]
    [InlineData(28, 3, new[] { 1, 2, 3 })] // the last page: the last three slots
    public void The_level_pages_open_on_the_page_of_the_current_level(int current, int page, int[] slots)
    {
        using var rig = Rig(30);
        var screen = OpenLevels(rig, current);
        Assert.Equal(page, screen.CurrentSnap!.GetCurrentPage);
        Assert.Equal(slots, Filled(screen));
        AssertSlotsShowTheirPages(screen);
        // The caption counts pages from 1 while the snap counts from 0. The star total below is 30
        // levels times three.
        Assert.Equal($"{page + 1}/4", screen.pageText!.text);
        Assert.Equal("0/90", screen.starInGameMode!.text);
        Assert.Equal("MODE0", screen.title2!.text);
    }

    [Fact]
    public void One_page_forward_moves_the_page_two_behind_ahead_and_one_back_moves_it_back()
    {
        using var rig = Rig(60);
        var screen = OpenLevels(rig, 10);
        var snap = screen.CurrentSnap!;
        Assert.Equal(new[] { 0, 1, 2 }, Filled(screen));
        // Kept to compare by reference: the page must be the same object moved to another slot,
        // not a new one with equal content.
        var first = snap.GetDataObjects[0].GetChild(0);
        // From page 1 to page 2 the filled slots go from 0, 1, 2 to 1, 2, 3, so the object in slot
        // 0 jumps to slot 3. The slots are read with no frame stepped in between, so the move must
        // happen inside the call and not when the glide ends.
        snap.NextScreen();
        Assert.Equal(new[] { 1, 2, 3 }, Filled(screen));
        Assert.Same(first, snap.GetDataObjects[3].GetChild(0));
        AssertSlotsShowTheirPages(screen);
        Assert.Equal("3/7", screen.pageText!.text);
        snap.PreviousScreen();
        Assert.Equal(new[] { 0, 1, 2 }, Filled(screen));
        Assert.Same(first, snap.GetDataObjects[0].GetChild(0));
        AssertSlotsShowTheirPages(screen);
    }

    /// <summary>
    /// Sixty levels make pages 0 to 6, and the start is page 3. End and Home jump several pages, so
    /// page objects must be refilled for slots far from their old ones; PageDown and the arrow move
    /// one page.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.End, 6, new[] { 4, 5, 6 })]
    [InlineData(KeyCode.Home, 0, new[] { 0, 1, 2 })]
    [InlineData(KeyCode.PageDown, 4, new[] { 3, 4, 5 })]
    // The first arrow shows the focus on the current level (28, the first of its page); the next one, past the
    // page's first column, turns the page.
    [InlineData(KeyCode.LeftArrow, 2, new[] { 1, 2, 3 }, 2)]
    public void Keys_move_the_pages_and_a_jump_lays_every_page_out_again(KeyCode key, int page, int[] slots, int presses = 1)
    {
        using var rig = Rig(60);
        var screen = OpenLevels(rig, 28);
        Assert.Equal(3, screen.CurrentSnap!.GetCurrentPage);
        // A frame follows each press so that the presses are handled one by one; the arrow case
        // depends on the first having shown the focus before the second moves it.
        for (int i = 0; i < presses; i++)
        {
            rig.Host.PressKey(key);
            rig.Host.Step();
        }
        // Lets the glide finish before the page and its slots are read.
        rig.Host.Advance(1f);
        Assert.Equal(page, screen.CurrentSnap.GetCurrentPage);
        Assert.Equal(slots, Filled(screen));
        AssertSlotsShowTheirPages(screen);
        Assert.Contains($"levels_page={page + 1}", StatsReport.Current.Lines());
    }

    [Fact]
    public void A_glide_that_lands_several_pages_away_lays_the_pages_out_again()
    {
        using var rig = Rig(60);
        var screen = OpenLevels(rig, 1);
        var snap = screen.CurrentSnap!;
        // A long slow drag across three pages lands on the nearest, three pages on.
        var from = new Vector2(500, 480);
        rig.Host.Pointer.Press(from);
        rig.Host.Step();
        // Sixty moves of 27.5 pixels drag 1650 pixels to the left, one move per frame. The pointer
        // ends far outside the window, at 500 - 1650 = -1150, and the drag must go on following
        // it.
        for (int i = 1; i <= 60; i++)
        {
            rig.Host.Pointer.Move(from - new Vector2(i * 27.5f, 0));
            rig.Host.Step();
        }
        rig.Host.Pointer.Release();
        rig.Host.Advance(1f);
        Assert.Equal(3, snap.GetCurrentPage);
        // The jump from page 0 to page 3 skips the one-step move of a single page object, so slots
        // 0, 1, 2 must become 2, 3, 4 in one go, with their levels set up again.
        Assert.Equal(new[] { 2, 3, 4 }, Filled(screen));
        AssertSlotsShowTheirPages(screen);
    }

    /// <summary>
    /// Five levels fit on one page and fourteen need two, the second holding five. With fewer than
    /// three pages there is no spare object to move ahead.
    /// </summary>
    [Theory]
    [InlineData(5, 1)]
    [InlineData(14, 2)]
    public void A_mode_of_one_or_two_pages_uses_one_page_object_per_page(int levels, int pages)
    {
        using var rig = Rig(levels);
        var screen = OpenLevels(rig, levels);
        Assert.Equal(pages, screen.levelPageContainers[0].pages.Count);
        Assert.Equal(Enumerable.Range(0, pages).ToArray(), Filled(screen));
        // A turn forward and back, then End, must leave the slots as they were; with one page
        // there is nowhere to go, and the page index has to stay 0.
        screen.CurrentSnap!.NextScreen();
        screen.CurrentSnap.PreviousScreen();
        rig.Host.PressKey(KeyCode.End);
        rig.Host.Advance(1f);
        Assert.Equal(pages - 1, screen.CurrentSnap.GetCurrentPage);
        Assert.Equal(Enumerable.Range(0, pages).ToArray(), Filled(screen));
        AssertSlotsShowTheirPages(screen);
    }

    /// <summary>
    /// Three hundred levels fill 33 pages of nine and leave three for the 34th, index 33. The item
    /// count must stay at 3 * 9 = 27 however long the mode is, with six items of the last page
    /// hidden.
    /// </summary>
    [Fact]
    public void Three_page_objects_of_nine_items_serve_a_mode_of_any_length_and_a_short_last_page_hides_the_rest()
    {
        using var rig = Rig(300);
        var screen = OpenLevels(rig, 300);
        Assert.Equal(27, screen.levelPageContainers[0].pages.Sum(p => p.levelListItems.Count));
        // Counts through the whole scene, inactive objects included, so that items made but never
        // listed by a page would be noticed. The filter on the parent leaves out items that do not
        // sit directly on a page.
        Assert.Equal(27, rig.Root.GetComponentsInChildren<LevelListItem>(true).Count(i => i.transform.parent?.gameObject.GetComponent<LevelPage>() != null));
        Assert.Equal(33, screen.CurrentSnap!.GetCurrentPage);
        Assert.Equal(3, screen.CurrentPage!.ShownItems);
        var lines = StatsReport.Current.Lines();
        Assert.Contains("levels_mode=MODE0", lines);
        Assert.Contains("levels_page=34", lines);
        Assert.Contains("levels_pages=34", lines);
        Assert.Contains("level_items_shown=3", lines);
        Assert.Contains("level_items=27", lines);
    }

    [Fact]
    public void Items_show_completion_and_stars_below_the_current_level_and_locks_above_it()
    {
        using var rig = Rig(30);
        // Stores two stars for level 1 of mode 0. It has to come before the level screen opens, as
        // the items take their stars when the page is set up.
        Prefs.SetInt("Star_0_1", 2);
        var screen = OpenLevels(rig, 3);
        // With level 3 current, items 0 and 1 are completed, item 2 is current and item 3 is
        // locked. The triples compared below hold the completed, current and locked marks in that
        // order, and one of the three must be on.
        var items = screen.CurrentPage!.levelListItems;
        (bool completed, bool current, bool locked) State(LevelListItem i) => (i.completeObj!.activeSelf, i.highLightObj!.activeSelf, i.lockedObj!.activeSelf);
        Assert.Equal((true, false, false), State(items[0]));
        Assert.Equal(new[] { true, true, false }, items[0].starsLight.Select(s => s.activeSelf));
        // A completed level with no stars stored lights none.
        Assert.Equal((true, false, false), State(items[1]));
        Assert.All(items[1].starsLight, s => Assert.False(s.activeSelf));
        Assert.Equal((false, true, false), State(items[2]));
        Assert.False(items[2].starObj!.activeSelf);
        Assert.Equal((false, false, true), State(items[3]));
        Assert.True(items[3].fadeObj!.activeSelf);
        Assert.Equal("1", items[0].levelText!.text);
        Assert.True(items[0].completed && items[2].current && items[3].locked);
    }

    [Fact]
    public void The_picture_places_each_block_of_the_level_from_its_pool_and_hides_the_surplus()
    {
        using var rig = Rig(30);
        // Records as parsed, one of them beyond the board's edge (the picture does not judge the level).
        rig.Game.AllLevels[0][1].levelData.blockInfors.AddRange(new[]
        {
            new BlockInfor { x = 1, y = 3, width = 2, height = 1 }, new BlockInfor { x = 7, y = 0, width = 3, height = 1 },
            new BlockInfor { x = 4, y = 9, width = 1, height = 2 }, new BlockInfor { x = 0, y = 0, width = 1, height = 3 },
            new BlockInfor { x = 3, y = 0, width = 2, height = 1 }, new BlockInfor(),
        });
        // Six records went in: the first is the main block, four more cover the two lengths in
        // both directions, and the last has no size. The last gets no picture, which is why five
        // are expected.
        var screen = OpenLevels(rig, 1);
        var items = screen.CurrentPage!.levelListItems;
        rig.Host.Advance(0.1f);
        var big = items[1];
        Assert.Equal(5, big.blockObjsInLevel.Count);
        // The main block has its own picture and does not come from a pool, so the width-2 pool
        // holds one picture although two records are two cells wide.
        Assert.Same(big.blockSpecial, big.blockObjsInLevel[0]);
        Assert.Equal((1, 1, 1, 1), (big.blockObjsWidth2.Count, big.blockObjsWidth3.Count, big.blockObjsHeight2.Count, big.blockObjsHeight3.Count));
        // A record beyond the board is drawn in its last column or row.
        var level = rig.Game.AllLevels[0][1];
        // The limit is written back into the record itself: x 7 and y 9 both become 5, the last
        // column and row of a board of six.
        Assert.Equal(5, level.levelData.blockInfors[1].x);
        Assert.Equal(5, level.levelData.blockInfors[2].y);
        // Grid containers are indexed by row and their grids by column, so the record at x 5, y 0
        // belongs at container 0, grid 5, and the main block at x 1, y 3 at container 3, grid 1.
        var cell = big.gridContainers[0].grids[5]!.transform.position;
        Assert.Equal(cell, big.blockObjsInLevel[1].transform.position);
        Assert.Equal(big.gridContainers[3].grids[1]!.transform.position, big.blockSpecial!.transform.position);

        // The same item shows a smaller level: the pictures it does not need wait hidden in their pools.
        big.Setup(rig.Game.AllLevels[0][0]);
        rig.Host.Advance(0.1f);
        Assert.Equal(2, big.blockObjsInLevel.Count);
        // The pools keep their five pictures when the item turns to a level of two blocks. Three
        // are only hidden, which the count of active pictures below confirms.
        Assert.Equal(5, big.PooledPictures);
        Assert.Equal(2, big.blockContainer!.gameObject.GetComponentsInChildren<BlockLevelShow>(false).Count);
    }

    [Fact]
    public void An_unreadable_level_shows_its_number_without_a_picture_and_the_page_still_shows()
    {
        // Cuts the second level's JSON short before the scene is built. The damage must stay with
        // that one item: nine items are still shown, and level 3 after it still draws its two
        // blocks.
        using var rig = Rig(30, more: packs => packs[0].Levels[1] = "{\"private_ad\":[");
        var screen = OpenLevels(rig, 1);
        rig.Host.Advance(0.1f);
        var items = screen.CurrentPage!.levelListItems;
        Assert.Equal(9, screen.CurrentPage.ShownItems);
        Assert.Equal("2", items[1].levelText!.text);
        Assert.Empty(items[1].blockObjsInLevel);
        Assert.Equal(2, items[2].blockObjsInLevel.Count);
    }

    [Theory]
    [InlineData(true, 2, false, 2)] // horizontal 2
    [InlineData(true, 3, false, 1)]
    [InlineData(false, 2, false, 2 + 0)]
    [InlineData(false, 3, false, 3)]
    [InlineData(false, 3, true, 4)] // the main block, whatever its size
    public void Block_kinds_follow_direction_and_length(bool horizontal, int length, bool main, int kind)
    {
        // The table gives 2 for both blocks of length two, and this line turns the horizontal one
        // into 0. The kinds checked are then 0 and 1 for horizontal lengths 2 and 3, 2 and 3 for
        // the vertical ones, and 4 for the main block.
        int expected = kind == 2 && horizontal ? 0 : kind;
        Assert.Equal(expected, LevelListItem.GetBlockType(horizontal, length, main));
    }

    [Fact]
    public void A_locked_level_does_not_open_and_a_completed_one_plays_again_then_back_returns_to_its_page()
    {
        using var rig = Rig(30);
        // Level 11 lies on page index 1, which holds levels 10 to 18, so item 4 is level 14, still
        // locked, and item 0 is level 10, already completed.
        var screen = OpenLevels(rig, 11);
        var items = screen.CurrentPage!.levelListItems;
        rig.Click(items[4]); // level 14
        rig.Host.Step(5);
        Assert.Equal(LevelScreen.ScreenId, rig.Screens.CurrentId);
        rig.Click(items[0]); // level 10, completed
        Assert.Equal(GameScreen.ScreenId, rig.Screens.CurrentId);
        // Levels are stored from index 0, so level 10 is entry 9.
        Assert.Same(rig.Game.AllLevels[0][9], rig.Game.CurrentLevel);
        rig.WaitForInput();
        Assert.Equal("game_pack_level:MODE0", rig.Find<Text>("LevelCaption").text);

        // Moves the hidden level pages away to the first page, so that finding page 1 again after
        // the back control shows that the return chose the page and did not just keep it.
        screen.CurrentSnap!.SetPage(0);
        rig.Click(rig.Board.buttonsInGame[GameScreenBuilder.BackControl]);
        rig.Host.Step(20);
        Assert.Equal(LevelScreen.ScreenId, rig.Screens.CurrentId);
        Assert.Equal(1, screen.CurrentSnap.GetCurrentPage);
    }

    [Fact]
    public void Winning_a_level_shows_its_stars_and_the_next_level_as_current_back_on_its_page()
    {
        // Without the demo ads: their network answers on its own thread after a real-time latency, so on a busy
        // machine the interstitial was ready as the popup was left and covered the back control.
        using var rig = Rig(30, new SceneOptions { Ads = SceneOptions.AdsOff });
        var screen = OpenLevels(rig, 1);
        rig.Click(screen.CurrentPage!.levelListItems[0]);
        rig.WaitForInput();
        // Block 1 stands in the way of block 0 and has to be moved first. It is gripped half a
        // unit in from its origin, inside its first cell, and dragged one unit to the right.
        var other = rig.Board.blockObjsInGame[1];
        var grip = new Vector2(other.transform.position.X + 0.5f, other.transform.position.Y + 0.5f);
        rig.Host.Drag(Engine.Hosting.HeadlessHost.WorldToScreen(grip), Engine.Hosting.HeadlessHost.WorldToScreen(grip + new Vector2(1, 0)), 40);
        var at = Engine.Hosting.HeadlessHost.WorldToScreen(new Vector2(rig.Board.blockObjsInGame[0].transform.position.X + 0.5f, rig.Board.blockObjsInGame[0].transform.position.Y + 0.5f));
        // Pressing and releasing block 0 on the spot is enough to win once its way is clear. The
        // count reads one after both actions, so this press is not a second move.
        rig.Host.Pointer.Press(at);
        rig.Host.Step();
        rig.Host.Pointer.Release(at);
        Assert.Equal(1, rig.Game.move);
        Assert.True(rig.Board.isWinGame);
        // The result popup does not come up at once; time has to pass after the win before it can
        // be found.
        rig.Host.Advance(1.1f);
        Assert.True(rig.Popups.IsShowing(PopupWin.PopupId));
        // The board's controls wait while the result shows: on to the next level, and back from there.
        rig.Click(rig.Find<Button>("NextButton"));
        rig.WaitForInput();
        rig.Click(rig.Board.buttonsInGame[GameScreenBuilder.BackControl]);
        rig.Host.Step(20);
        // Going on to level 2 and back must leave level 1 completed with three stars lit and level
        // 2 current. The mode's total then reads 3 of 30 * 3 = 90.
        var items = screen.CurrentPage!.levelListItems;
        Assert.True(items[0].completed);
        Assert.All(items[0].starsLight, s => Assert.True(s.activeSelf));
        Assert.True(items[1].current);
        Assert.Equal("3/90", screen.starInGameMode!.text);
    }

    /// <summary>
    /// The mode can be given as a number or by its name. A name that matches no pack leaves the
    /// game on the main screen instead of opening an empty level list.
    /// </summary>
    [Theory]
    [InlineData("packs", null, "packs")]
    [InlineData("levels", "1", "levels")]
    [InlineData("levels", "MODE1", "levels")]
    [InlineData("levels", "NOPE", "main")]
    public void The_start_option_opens_a_menu_screen(string screen, string? mode, string expected)
    {
        using var rig = Rig(30, new SceneOptions { StartScreen = screen, StartMode = mode });
        rig.Host.Step(20);
        Assert.Equal(expected, rig.Screens.CurrentId);
        if (mode == "MODE1") Assert.Contains("levels_mode=MODE1", StatsReport.Current.Lines());
    }

    [Fact]
    public void The_main_screen_sets_the_frame_rate()
    {
        // The frame rate is static and keeps its value between rigs, so it is first set to another
        // one; otherwise the value left by an earlier test could make this pass.
        Platform.targetFrameRate = 30;
        using var rig = Rig(3);
        Assert.Equal(MainScreen.TargetFrameRate, Platform.targetFrameRate);
    }
}
