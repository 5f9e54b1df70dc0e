/*
 * Checks where grid, row and column layouts put their children, and that they lay them out again
 * after changes. The tests place a container under the fixture's root, add a layout component and
 * children, run a frame and compare rectangles through FromTopLeft; the last test calls the
 * rebuilder instead of running a frame. The 1080 × 1920 screen gives a canvas scale of 1, so the
 * pixels of ScreenRectOf equal layout units.
 */
using SlideOut.Engine.UI;

namespace SlideOut.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>Rectangle relative to the parent's top-left corner, y down (as layouts think).</summary>
    private static Rect FromTopLeft(RectTransform child, RectTransform parent)
    {
        var c = Canvas.ScreenRectOf(child);
        var p = Canvas.ScreenRectOf(parent);
        // Screen rectangles have y growing upwards, so the distance from the top is the difference
        // of the upper edges: a parent ending at 600 and a child ending at 593 give y = 7.
        return new Rect(c.x - p.x, p.yMax - c.yMax, c.width, c.height);
    }

    /// <summary>
    /// Cells step by 110 (100 + 10 spacing) from the padding at 5, 7. Index 4 with three columns is
    /// column 1, row 1: 5 + 110 = 115 and 7 + 110 = 117. UpperRight begins in the block's third
    /// column, 5 + 220 = 225, not at the right edge of the 600 wide grid; LowerLeft begins in the
    /// lower of the two rows.
    /// </summary>
    [Theory]
    [InlineData(GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Horizontal, 4, 115, 117)]
    [InlineData(GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Horizontal, 2, 225, 7)]
    [InlineData(GridLayoutGroup.Corner.UpperRight, GridLayoutGroup.Axis.Horizontal, 0, 225, 7)]
    [InlineData(GridLayoutGroup.Corner.LowerLeft, GridLayoutGroup.Axis.Horizontal, 0, 5, 117)]
    [InlineData(GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Vertical, 1, 5, 117)]
    public void Grid_places_children_in_cells(GridLayoutGroup.Corner corner, GridLayoutGroup.Axis axis, int index, float x, float y)
    {
        using var ui = new UiFixture(1080, 1920);
        var grid = UiFixture.Place("Grid", ui.Root, 0, 0, 600, 600);
        var g = grid.gameObject.AddComponent<GridLayoutGroup>();
        g.cellSize = new Vector2(100, 100);
        g.spacing = new Vector2(10, 10);
        g.padding = new RectOffset(5, 0, 7, 0);
        // The limit of three is put on the fill axis, so either way three cells are filled before
        // the next row or column begins.
        g.constraint = axis == GridLayoutGroup.Axis.Horizontal ? GridLayoutGroup.Constraint.FixedColumnCount : GridLayoutGroup.Constraint.FixedRowCount;
        g.constraintCount = 3;
        g.startCorner = corner;
        g.startAxis = axis;
        var cells = new List<RectTransform>();
        for (int i = 0; i < 5; i++) cells.Add(GameObject.CreateUI("Cell" + i, grid).rectTransform!);
        ui.Host.Step();
        Assert.Equal(new Rect(x, y, 100, 100), FromTopLeft(cells[index], grid));
    }

    [Fact]
    public void Grid_relays_out_when_a_child_is_added_removed_or_switched_off()
    {
        using var ui = new UiFixture(1080, 1920);
        var grid = UiFixture.Place("Grid", ui.Root, 0, 0, 330, 600);
        var g = grid.gameObject.AddComponent<GridLayoutGroup>();
        g.cellSize = new Vector2(100, 100);
        g.spacing = new Vector2(10, 10);
        var a = GameObject.CreateUI("A", grid).rectTransform!;
        var b = GameObject.CreateUI("B", grid).rectTransform!;
        ui.Host.Step();
        Assert.Equal(new Rect(110, 0, 100, 100), FromTopLeft(b, grid));
        // An inactive child gives up its cell, so B moves from 110 to 0.
        a.gameObject.SetActive(false);
        ui.Host.Step();
        Assert.Equal(new Rect(0, 0, 100, 100), FromTopLeft(b, grid));
        a.gameObject.SetActive(true);
        var c = GameObject.CreateUI("C", grid).rectTransform!;
        var d = GameObject.CreateUI("D", grid).rectTransform!;
        ui.Host.Step();
        // Flexible: three columns fit in 330.
        Assert.Equal(new Rect(0, 110, 100, 100), FromTopLeft(d, grid));
        // Cells follow sibling order, now C, A, B, D. That makes B the third, which is why it
        // returns to 220 after the nudge below.
        c.SetAsFirstSibling();
        ui.Host.Step();
        Assert.Equal(new Rect(0, 0, 100, 100), FromTopLeft(c, grid));
        // Something that moved a laid-out child is put back.
        b.anchoredPosition += new Vector2(37, 0);
        ui.Host.Step();
        Assert.Equal(new Rect(220, 0, 100, 100), FromTopLeft(b, grid));
        Assert.Throws<ArgumentOutOfRangeException>(() => g.constraintCount = 0);
    }

    [Fact]
    public void Horizontal_group_shares_space_by_preferred_and_flexible_sizes()
    {
        using var ui = new UiFixture(1080, 1920);
        var row = UiFixture.Place("Row", ui.Root, 0, 0, 500, 100);
        var h = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        h.padding = new RectOffset(10, 10, 5, 5);
        h.spacing = 20;
        // Off, so that the leftover width goes to the flexible child alone and the fixed one stays
        // at its preferred 100.
        h.childForceExpandWidth = false;
        var fixedChild = GameObject.CreateUI("Fixed", row);
        var le = fixedChild.AddComponent<LayoutElement>();
        le.preferredWidth = 100;
        var flexible = GameObject.CreateUI("Flex", row);
        flexible.AddComponent<LayoutElement>().flexibleWidth = 1;
        ui.Host.Step();
        Assert.Equal(new Rect(10, 5, 100, 90), FromTopLeft(fixedChild.rectTransform!, row));
        // 500 - 20 padding - 100 - 20 spacing = 360 left for the flexible child.
        Assert.Equal(new Rect(130, 5, 360, 90), FromTopLeft(flexible.rectTransform!, row));
        le.preferredWidth = 200;
        ui.Host.Step();
        // 500 - 20 - 200 - 20 = 260: what the fixed child gains, the flexible one loses.
        Assert.Equal(260, FromTopLeft(flexible.rectTransform!, row).width, 3);
    }

    [Fact]
    public void Vertical_group_with_a_size_fitter_grows_with_its_labels()
    {
        using var ui = new UiFixture(1080, 1920);
        var column = UiFixture.Place("Column", ui.Root, 0, 0, 200, 10);
        var v = column.gameObject.AddComponent<VerticalLayoutGroup>();
        v.spacing = 10;
        v.childForceExpandHeight = false;
        column.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var texts = new List<Text>();
        for (int i = 0; i < 3; i++)
        {
            var t = GameObject.CreateUI("Line" + i, column).AddComponent<Text>();
            t.fontSize = 20;
            t.text = "short";
            texts.Add(t);
        }
        ui.Host.Step();
        // Each line 20 × 1.2 = 24 high; 3 × 24 + 2 × 10.
        Assert.Equal(92, column.size.Y, 2);
        texts[1].text = "a label long enough to wrap onto more lines"; // 43 chars × 11 px = 473 px → 3 lines at 200
        ui.Host.Step();
        // Eighteen characters fit in 200, so the breaks fall after "long" and "wrap". The two
        // extra lines of 24 add 48; the label starts at 24 + 10 = 34 and is 3 × 24 = 72 high.
        Assert.Equal(92 + 48, column.size.Y, 2);
        Assert.Equal(new Rect(0, 34, 200, 72), FromTopLeft(texts[1].rectTransform, column));
    }

    [Fact]
    public void Force_rebuild_lays_out_at_once()
    {
        using var ui = new UiFixture(1080, 1920);
        var grid = UiFixture.Place("Grid", ui.Root, 0, 0, 600, 600);
        var g = grid.gameObject.AddComponent<GridLayoutGroup>();
        g.cellSize = new Vector2(250, 80);
        var a = GameObject.CreateUI("A", grid).rectTransform!;
        var b = GameObject.CreateUI("B", grid).rectTransform!;
        // No frame runs in this test, so the new positions and sizes can only come from this call.
        // Two columns of 250 fit in 600, which puts B beside A.
        LayoutRebuilder.ForceRebuildLayoutImmediate(grid);
        Assert.Equal(new Rect(250, 0, 250, 80), FromTopLeft(b, grid));
        Assert.Equal(new Vector2(250, 80), a.size);
    }
}
