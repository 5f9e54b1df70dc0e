/*
 * Checks the scrolling grid that shows a long list through a small pool of reused items. Build
 * sets up a view, its content and the pool, and records in a dictionary which data index each item
 * was last given. The tests then lay the grid out, select an index or move the content, and
 * compare item positions with the recorded indices. After a scroll the host has to be stepped,
 * because the grid rearranges its items during frames.
 */
using SlideOut.Engine;
using SlideOut.Engine.UI;
using SlideOut.Services.Widgets;

namespace SlideOut.Tests.Services;

public class GridAndLoopTests
{
    /// <summary>A vertically scrolling 300 × 400 view with a pool of <paramref name="pool"/> items in 3 columns of 100-unit cells.</summary>
    private static (UiRig rig, GridAndLoop grid, ScrollRect scroll, Dictionary<GameObject, int> bound) Build(int pool, int data, int viewHeight = 400)
    {
        var rig = new UiRig();
        var view = UiRig.Place("View", rig.Root, 100, 100, 300, viewHeight);
        view.gameObject.AddComponent<Image>().color = new Color(1, 1, 1, 0);
        view.gameObject.AddComponent<RectMask2D>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        var content = GameObject.CreateUI("Content", view).rectTransform!;
        // Anchoring the content at the top left makes y grow downwards as negative numbers, which
        // the expected positions below rely on.
        content.anchorMin = content.anchorMax = new Vector2(0, 1);
        scroll.content = content;
        // Without inertia the content stays where a test puts it while frames pass.
        scroll.inertia = false;
        for (int i = 0; i < pool; i++)
        {
            var item = GameObject.CreateUI("Item" + i, content).rectTransform!;
            item.sizeDelta = new Vector2(100, 100);
        }
        var bound = new Dictionary<GameObject, int>();
        var grid = content.gameObject.AddComponent<GridAndLoop>();
        grid.arrangeType = GridAndLoop.ArrangeType.Horizontal;
        grid.ConstraintCount = 3;
        // Binding an item again overwrites its entry, and switching it off leaves the old one.
        // Tests that scroll therefore look only at active items.
        grid.onInitializeItem = (item, _, index) => bound[item] = index;
        grid.dataNum = data;
        rig.Host.Step();
        return (rig, grid, scroll, bound);
    }

    [Fact]
    public void The_content_covers_every_data_row_and_the_pool_is_reused()
    {
        var (rig, grid, _, _) = Build(10, 100);
        using var _r = rig;
        grid.RePosition();
        // 100 entries in 3 columns need 34 rows, the last holding one entry, so the content is 34
        // × 100 = 3400 high and 3 × 100 = 300 wide.
        Assert.Equal(new Vector2(300, 3400), grid.CurrentRTrans.sizeDelta);
        Assert.Equal(10, grid.reuse_item_count);
        Assert.Equal((34, 3), (grid.datarows, grid.datacols));
        Assert.Equal(new Vector2(0, 1), grid.CurrentRTrans.pivot);
        Assert.False(grid.CurrentScrollRect!.horizontal);
    }

    [Fact]
    public void Pool_item_four_stands_in_the_second_row_middle_and_shows_index_four()
    {
        var (rig, grid, _, bound) = Build(10, 100);
        using var _r = rig;
        grid.RePosition();
        // Index 4 is row 1, column 1 counted from zero. Its centre lies one and a half cells in,
        // at x = 150 and y = -150.
        Assert.Equal(new Vector2(150, -150), grid.mChild[4].anchoredPosition);
        Assert.Equal(4, grid.getRealIndex(new Vector2(150, -150)));
        Assert.Equal(4, grid.Index2RealIndex(4));
        Assert.Equal(4, bound[grid.mChild[4].gameObject]);
        // Items 3, 4 and 5 share this row, and the lookup by height gives the first of them.
        Assert.Same(grid.mChild[3], grid.getItemByPosY(-150));
    }

    [Fact]
    public void Pool_items_without_data_are_switched_off()
    {
        var (rig, grid, _, bound) = Build(10, 2);
        using var _r = rig;
        grid.RePosition();
        Assert.Equal(2, grid.reuse_item_count);
        Assert.All(grid.mChild.Skip(2), c => Assert.False(c.gameObject.activeSelf));
        Assert.True(grid.mChild[0].gameObject.activeSelf && grid.mChild[1].gameObject.activeSelf);
        Assert.Equal(new[] { 0, 1 }, bound.Values.OrderBy(v => v));
    }

    [Theory]
    [InlineData(false, 200f / 2600)]
    [InlineData(true, 50f / 2600)]
    public void Selecting_an_index_scrolls_its_row_to_the_start_or_the_middle(bool centre, float expected)
    {
        // 90 entries make 30 rows, 3000 units high, and taking off the 400 of the view leaves 2600
        // to scroll. Index 7 is in row 2, which starts at 200. Centring it leaves (400 - 100) / 2
        // = 150 above the row, so the offset drops to 50.
        var (rig, grid, scroll, _) = Build(18, 90);
        using var _r = rig;
        grid.ScrollToCenterOnSelected = centre;
        grid.SetSelectIndex(7);
        Assert.Equal(expected, grid.easeValue, 5);
        Assert.Equal(expected, grid.GetEase(), 3);
        // The scroll view counts from 1 at the top to 0 at the bottom, the reverse of the grid's
        // ease value.
        Assert.Equal(1 - expected, scroll.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void A_fling_far_past_the_pool_lays_the_whole_pool_out_around_the_view()
    {
        var (rig, grid, scroll, bound) = Build(18, 300);
        using var _r = rig;
        grid.RePosition();
        // Half way down 100 rows in one frame: every item is far behind the view.
        scroll.verticalNormalizedPosition = 0.5f;
        rig.Host.Step(2);
        var shown = grid.mChild.Where(c => c.gameObject.activeSelf).Select(c => bound[c.gameObject]).OrderBy(i => i).ToArray();
        Assert.NotEmpty(shown);
        // The view's top row is about row 48 of 100; what shows is within a couple of rows of it.
        Assert.All(shown, i => Assert.InRange(i / 3, 44, 56));
        // Position and binding must agree: the index worked out from where an item stands has to
        // be the one it was last given.
        foreach (var c in grid.mChild.Where(c => c.gameObject.activeSelf))
            Assert.Equal(bound[c.gameObject], grid.getRealIndex(c.anchoredPosition));
    }

    [Fact]
    public void Scrolling_one_row_moves_the_top_items_to_the_bottom_and_binds_the_next_indices()
    {
        var (rig, grid, scroll, bound) = Build(18, 300);
        using var _r = rig;
        grid.RePosition();
        var content = grid.CurrentRTrans;
        // Raising the content by 300 puts rows 3 to 6 in the 400-unit view. The 18 items fill only
        // six rows, so the items of row 0 must be reused further down.
        content.anchoredPosition += new Vector2(0, 300);
        rig.Host.Step(2);
        var shown = grid.mChild.Where(c => c.gameObject.activeSelf).Select(c => bound[c.gameObject]).ToHashSet();
        // Rows 2 to 6 (indices 6 to 20) are in or next to the view now.
        Assert.Contains(6, shown);
        Assert.Contains(17, shown);
        Assert.DoesNotContain(0, shown);
    }
}
