/*
 * Tests the components that fit layout settings to the window's shape. Classify turns a resolution
 * into a ratio class, and LayoutSupportDisplay writes the value set of that class into the grid,
 * layout element or layout group on its own object. GridLayoutGroupSupport instead copies the size
 * of a reference rectangle into the grid's cells. The components do their work during frames, so
 * every test with a rig steps the host after setup or a resize before it reads a result.
 */
using SlideOut.Engine;
using SlideOut.Engine.UI;
using SlideOut.Services.Widgets;

namespace SlideOut.Tests.Services;

public class LayoutSupportTests
{
    [Theory]
    [InlineData(2340, 1080, LayoutSupportDisplay.RatioClass.Large2)]
    [InlineData(1080, 2340, LayoutSupportDisplay.RatioClass.Large2)]
    [InlineData(1920, 1080, LayoutSupportDisplay.RatioClass.Normal)]
    [InlineData(2048, 1536, LayoutSupportDisplay.RatioClass.Tablet)]
    [InlineData(2160, 1080, LayoutSupportDisplay.RatioClass.Equal2)]
    [InlineData(1500, 1000, LayoutSupportDisplay.RatioClass.Tablet)]
    [InlineData(800, 800, LayoutSupportDisplay.RatioClass.Tablet)]
    public void The_aspect_ratio_chooses_the_value_set(int width, int height, LayoutSupportDisplay.RatioClass expected)
    {
        // The longer side over the shorter one decides, so turning the screen changes nothing.
        // 2340 × 1080 is about 2.17 and gives Large2, exactly 2 gives Equal2, 1920 × 1080 is about
        // 1.78 and gives Normal, and 1.5 or less gives Tablet.
        Assert.Equal(expected, LayoutSupportDisplay.Classify(RatioResolution.GetResolution(width, height)));
    }

    private static (LayoutSupportDisplay support, GridLayoutGroup grid) GridWithSets(UiRig rig)
    {
        var rt = UiRig.Place("Grid", rig.Root, 0, 0, 900, 900);
        var grid = rt.gameObject.AddComponent<GridLayoutGroup>();
        // No set holds 11 × 11, so any other cell size later on must have come from a set.
        grid.cellSize = new Vector2(11, 11);
        var support = rt.gameObject.AddComponent<LayoutSupportDisplay>();
        // The type tells the support which component to write to and which family of value sets to
        // read.
        support.layoutSupportType = LayoutSupportType.GirdLayOutGroup;
        // A set takes effect only with useDefaultValue switched off, which is why each set that
        // should apply says so.
        support.gridLayoutGroupNormalRatio = new GridLayoutGroupValue { left = 1, right = 2, top = 3, bottom = 4, cellsize = new Vector2(300, 360), spacing = new Vector2(40, 40), useDefaultValue = false };
        support.gridLayoutGroupLarge2Ratio = new GridLayoutGroupValue { cellsize = new Vector2(300, 420), spacing = new Vector2(40, 80), useDefaultValue = false };
        // The tablet set is left at its defaults.
        return (support, grid);
    }

    [Fact]
    public void The_grid_takes_the_set_of_the_window_shape_and_follows_a_change_of_shape()
    {
        // 1920 / 1080 is about 1.78, the Normal class. The later sizes give 2.4 for Large2 and 1
        // for Tablet.
        using var rig = new UiRig(1080, 1920);
        var (_, grid) = GridWithSets(rig);
        rig.Host.Step(2);
        Assert.Equal(new Vector2(300, 360), grid.cellSize);
        Assert.Equal((1, 2, 3, 4), (grid.padding.left, grid.padding.right, grid.padding.top, grid.padding.bottom));
        rig.Host.Resize(1000, 2400);
        rig.Host.Step(2);
        Assert.Equal(new Vector2(300, 420), grid.cellSize);
        Assert.Equal(new Vector2(40, 80), grid.spacing);
        // A set left at its defaults leaves the grid as it was.
        rig.Host.Resize(1000, 1000);
        rig.Host.Step(2);
        Assert.Equal(new Vector2(300, 420), grid.cellSize);
    }

    [Theory]
    [InlineData(0f, 0f, 400f, 200f)] // no ratio given: the target's own size, not a division by zero
    [InlineData(2f, 4f, 200f, 50f)]
    public void A_layout_element_by_rate_divides_the_target_size(float minWidth, float minHeight, float width, float height)
    {
        using var rig = new UiRig(1080, 1920);
        var target = UiRig.Place("Target", rig.Root, 0, 0, 400, 200);
        var rt = UiRig.Place("Element", rig.Root, 0, 0, 10, 10);
        var element = rt.gameObject.AddComponent<LayoutElement>();
        var support = rt.gameObject.AddComponent<LayoutSupportDisplay>();
        support.layoutSupportType = LayoutSupportType.LayoutElement;
        support.rectTarget = target;
        // With useRateRect the two minimums are divisors of the target's size and not sizes
        // themselves: 400 / 2 = 200 wide and 200 / 4 = 50 high.
        support.layoutNormalRatio = new LayoutValue { minWidth = minWidth, minHeight = minHeight, useRateRect = true, useDefaultValue = false };
        rig.Host.Step(2);
        Assert.Equal((width, height), (element.minWidth, element.minHeight));
        Assert.True(support.isUpdate);
    }

    [Fact]
    public void A_layout_group_takes_padding_and_spacing_from_its_set()
    {
        using var rig = new UiRig(1080, 1920);
        var rt = UiRig.Place("Column", rig.Root, 0, 0, 500, 500);
        var group = rt.gameObject.AddComponent<VerticalLayoutGroup>();
        var support = rt.gameObject.AddComponent<LayoutSupportDisplay>();
        support.layoutSupportType = LayoutSupportType.HorizontalOrVerticalLayoutGroup;
        // Every number differs from the others, so a value written to the wrong side would show
        // up.
        support.layoutGroupNormalRatio = new HorizontalOrVerticalLayoutValue { left = 5, right = 6, top = 70, bottom = 80, spacing = 12, useDefaultValue = false };
        rig.Host.Step(2);
        Assert.Equal((5, 6, 70, 80, 12f), (group.padding.left, group.padding.right, group.padding.top, group.padding.bottom, group.spacing));
    }

    [Fact]
    public void The_cell_follower_copies_its_reference_size_after_the_first_frame_and_after_window_changes()
    {
        using var rig = new UiRig(1080, 1920);
        var reference = GameObject.CreateUI("Reference", rig.Root).rectTransform!;
        // The reference keeps the full width and loses 300 at the top and at the bottom, which
        // makes it 1080 × (1920 - 600) = 1080 × 1320.
        reference.Stretch(0, 300, 0, 300);
        var rt = UiRig.Place("Grid", rig.Root, 0, 0, 100, 100);
        var grid = rt.gameObject.AddComponent<GridLayoutGroup>();
        var follower = rt.gameObject.AddComponent<GridLayoutGroupSupport>();
        follower.rectDefault = reference;
        rig.Host.Step(2);
        Assert.Equal(new Vector2(1080, 1320), grid.cellSize);
        rig.Host.Resize(1280, 1920);
        rig.Host.Step(3);
        // The expected size is read from the reference after the resize, so the check holds
        // whatever size the root takes in the new window.
        Assert.Equal(reference.rect.size, grid.cellSize);
    }
}
