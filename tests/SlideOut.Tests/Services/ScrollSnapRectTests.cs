using SlideOut.Engine;
using SlideOut.Engine.UI;
using SlideOut.Services.Widgets;

namespace SlideOut.Tests.Services;

public class ScrollSnapRectTests
{
    /// <summary>A 1080 × 1000 view at the bottom of the canvas whose content pages are 600 wide with 40 between them.</summary>
    private static (UiRig rig, ScrollSnapRect snap, RectTransform content) Build(int pages, float cell = 600, float spacing = 40)
    {
        var rig = new UiRig();
        var view = UiRig.Place("View", rig.Root, 0, 200, 1080, 1000);
        view.gameObject.AddComponent<Image>().color = new Color(1, 1, 1, 0);
        var content = GameObject.CreateUI("Content", view).rectTransform!;
        content.anchorMin = content.anchorMax = new Vector2(0, 0.5f);
        content.pivot = new Vector2(0, 0.5f);
        var grid = content.gameObject.AddComponent<GridLayoutGroup>();
        grid.enabled = false;
        grid.cellSize = new Vector2(cell, 800);
        grid.spacing = new Vector2(spacing, 0);
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.vertical = false;
        scroll.inertia = false;
        scroll.movementType = ScrollRect.MovementType.Unrestricted;
        var snap = view.gameObject.AddComponent<ScrollSnapRect>();
        snap.scrollRectComponent = scroll;
        snap.gridLayoutGroup = grid;
        rig.Host.Step();
        snap.Initialized(pages);
        rig.Host.Step();
        return (rig, snap, content);
    }

    [Fact]
    public void Initialized_makes_one_named_slot_per_page_and_pads_the_row_so_a_slot_stands_in_the_middle()
    {
        var (rig, snap, content) = Build(5);
        using var _ = rig;
        Assert.Equal(new[] { "page_1", "page_2", "page_3", "page_4", "page_5" }, snap.GetDataObjects.Select(s => s.name));
        Assert.All(snap.GetDataObjects, s => Assert.Equal(new Vector2(600, 800), s.sizeDelta));
        Assert.Equal((240, 240), (snap.gridLayoutGroup!.padding.left, snap.gridLayoutGroup.padding.right));
        Assert.Equal(new Vector2(-1280, 0), snap.PagePositions[2]);
        Assert.Equal(1280 + 240, snap.GetDataObjects[2].anchoredPosition.X);
        snap.SetPage(2);
        Assert.Equal(new Vector2(-1280, 0), content.anchoredPosition);
        // The shown slot is centred in the view.
        var slot = Canvas.ScreenRectOf(snap.GetDataObjects[2]);
        Assert.Equal(540, slot.x + slot.width / 2, 1);
    }

    [Fact]
    public void SetPage_beyond_the_ends_shows_the_end_page_and_calls_nobody()
    {
        var (rig, snap, content) = Build(4);
        using var _ = rig;
        int calls = 0;
        snap.AddAction(() => calls++);
        snap.SetPage(9);
        Assert.Equal(3, snap.GetCurrentPage);
        Assert.Equal(snap.PagePositions[3], content.anchoredPosition);
        snap.SetPage(-1);
        Assert.Equal(0, snap.GetCurrentPage);
        Assert.Equal(0, calls);
        Assert.False(snap.IsGliding);
    }

    // From page 1 of 5; a drag to the left (negative dx) pulls the next page in.
    [Theory]
    [InlineData(-150, 12, 2)] // 0.2 s, 150 units: fast and far enough
    [InlineData(-80, 12, 1)] // fast but short: the nearest page
    [InlineData(-150, 24, 1)] // far enough but 0.4 s: the nearest page
    [InlineData(150, 12, 0)] // fast to the right: the previous page
    [InlineData(-400, 24, 2)] // slow but past half a page: the nearest is the next
    public void A_swipe_glides_to_the_next_or_the_nearest_page(float dx, int frames, int expected)
    {
        var (rig, snap, content) = Build(5);
        using var _ = rig;
        var targets = new List<int>();
        snap.AddAction(() => targets.Add(snap.GetCurrentPage));
        snap.SetPage(1);
        rig.Host.Drag(new Vector2(600, 700), new Vector2(600 + dx, 700), frames);
        Assert.Equal(expected, snap.GetCurrentPage);
        Assert.Equal(new[] { expected }, targets);
        Assert.True(snap.IsGliding);
        rig.Host.Advance(1.5f);
        Assert.False(snap.IsGliding);
        Assert.Equal(snap.PagePositions[expected], content.anchoredPosition);
        Assert.True(snap.scrollRectComponent!.enabled);
    }

    [Theory]
    [InlineData(0, 150, 0)] // fast to the right on the first page asks for page -1
    [InlineData(3, -150, 3)] // fast to the left on the last page
    public void A_fast_swipe_past_an_end_stays_on_the_end_page(int start, float dx, int expected)
    {
        var (rig, snap, content) = Build(4);
        using var _ = rig;
        snap.AddAction(() => { });
        snap.SetPage(start);
        rig.Host.Drag(new Vector2(600, 700), new Vector2(600 + dx, 700), 12);
        Assert.Equal(expected, snap.GetCurrentPage);
        rig.Host.Advance(1.5f);
        Assert.Equal(snap.PagePositions[expected], content.anchoredPosition);
    }

    // Wheel deltas as the engine reports them: down is negative Y, a sideways wheel's right positive X.
    [Theory]
    [InlineData(1, new[] { 0f, -1f }, 2)] // a notch down: the next page
    [InlineData(1, new[] { 0f, 1f }, 0)] // a notch up: the previous page
    [InlineData(1, new[] { 0f, -1f, 0f, -1f }, 3)] // a notch a page
    [InlineData(1, new[] { 0f, -0.5f, 0f, -0.5f }, 2)] // a touchpad's half steps add up to one
    [InlineData(1, new[] { 1f, 0f }, 2)] // sideways to the right
    [InlineData(4, new[] { 0f, -1f }, 4)] // past the last page: stays
    public void The_wheel_turns_a_page_per_notch_and_lands_on_it(int start, float[] deltas, int expected)
    {
        var (rig, snap, content) = Build(5);
        using var _ = rig;
        var targets = new List<int>();
        snap.AddAction(() => targets.Add(snap.GetCurrentPage));
        snap.SetPage(start);
        for (int i = 0; i < deltas.Length; i += 2)
            snap.OnScroll(new PointerEventData { scrollDelta = new Vector2(deltas[i], deltas[i + 1]) });
        Assert.Equal(expected, snap.GetCurrentPage);
        rig.Host.Advance(1.5f);
        Assert.False(snap.IsGliding);
        Assert.Equal(snap.PagePositions[expected], content.anchoredPosition);
        Assert.Equal(0, snap.OffPage);
        Assert.True(snap.scrollRectComponent!.enabled, "the view must take drags again after the glide");
    }

    [Fact]
    public void A_wheel_on_the_view_through_the_pointer_leaves_no_page_off_centre()
    {
        var (rig, snap, content) = Build(5);
        using var _ = rig;
        snap.AddAction(() => { });
        snap.SetPage(4);
        // The scroll view beside the controller gets the same notch and nudges the content first.
        snap.scrollRectComponent!.OnScroll(new PointerEventData { scrollDelta = new Vector2(0, -2) });
        snap.OnScroll(new PointerEventData { scrollDelta = new Vector2(0, -2) });
        rig.Host.Advance(1.5f);
        Assert.Equal(4, snap.GetCurrentPage);
        Assert.Equal(snap.PagePositions[4], content.anchoredPosition);
    }

    [Fact]
    public void A_glide_with_nobody_listening_still_reaches_its_page()
    {
        var (rig, snap, content) = Build(3);
        using var _ = rig;
        snap.NextScreen();
        rig.Host.Advance(1.5f);
        Assert.Equal(1, snap.GetCurrentPage);
        Assert.Equal(new Vector2(-640, 0), content.anchoredPosition);
    }

    [Fact]
    public void A_window_change_rebuilds_the_page_places_and_jumps_to_the_current_page_without_a_callback()
    {
        var (rig, snap, content) = Build(5);
        using var _ = rig;
        int calls = 0;
        snap.AddAction(() => calls++);
        snap.SetPage(3);
        snap.gridLayoutGroup!.cellSize = new Vector2(700, 800);
        rig.Host.Resize(1000, 1920);
        rig.Host.Step(3);
        Assert.Equal(new Vector2(-3 * 740, 0), content.anchoredPosition);
        Assert.Equal(3, snap.GetCurrentPage);
        Assert.Equal(0, calls);
    }

    private sealed class Probe : IWindowChangeAction
    {
        public int starts, updates;

        public void WindowChangeStart() => starts++;

        public void WindowChangeUpdate() => updates++;
    }

    [Fact]
    public void The_watcher_tells_its_registrants_once_per_change_and_updates_them_for_a_second()
    {
        using var rig = new UiRig();
        var probe = new Probe();
        rig.Watcher.AddWindowChange(probe);
        rig.Host.Step(10);
        Assert.Equal((0, 0), (probe.starts, probe.updates));
        rig.Host.Resize(800, 1200);
        rig.Host.Advance(2f);
        Assert.Equal(1, probe.starts);
        Assert.InRange(probe.updates, 58, 62);
        Assert.Equal((800, 1200), (rig.Watcher.currentWidth, rig.Watcher.currentHeight));
    }
}
