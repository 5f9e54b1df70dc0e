/*
 * Arranges children in equal cells whose size comes from the settings, not from the children.
 * CalculateLayoutInput turns the child count into a column or row count and reports the width
 * (axis 0) or height (axis 1) that this needs. In flexible mode the height depends on the current
 * width, so the width has to be settled before axis 1 is calculated. SetLayoutAlongAxis then
 * counts the cells again from the actual rectangle and places both coordinates of each child in
 * its axis 1 call.
 */
namespace SlideOut.Engine.UI;

/// <summary>
/// Lays children out in cells of <see cref="cellSize"/> with <see cref="spacing"/>, filling rows (or columns, by
/// <see cref="startAxis"/>) from <see cref="startCorner"/>. The number of columns or rows is fixed by
/// <see cref="constraint"/> or follows from the rectangle's size.
/// </summary>
public class GridLayoutGroup : LayoutGroup
{
    /// <summary>
    /// The order of the values matters: SetLayoutAlongAxis reads value % 2 as "right" and value / 2
    /// as "lower", so LowerLeft (2) gives 0 and 1.
    /// </summary>
    public enum Corner
    {
        UpperLeft,
        UpperRight,
        LowerLeft,
        LowerRight,
    }

    public enum Axis
    {
        Horizontal,
        Vertical,
    }

    public enum Constraint
    {
        Flexible,
        FixedColumnCount,
        FixedRowCount,
    }

    public Corner startCorner = Corner.UpperLeft;
    public Axis startAxis = Axis.Horizontal;
    public Vector2 cellSize = new(100, 100);
    public Vector2 spacing;
    public Constraint constraint = Constraint.Flexible;

    /// <summary>
    /// Divides the child count in the fixed modes, which is why the setter rejects anything below
    /// 1.
    /// </summary>
    [SerializeField]
    private int _constraintCount = 2;

    public int constraintCount
    {
        get => _constraintCount;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), value, "constraintCount must be at least 1");
            _constraintCount = value;
        }
    }

    /// <summary>
    /// Feeds the layout fingerprint; a new setting that affects placement must be added here, or
    /// changing it will not trigger a rebuild.
    /// </summary>
    protected override void AddSettings(ref HashCode h)
    {
        h.Add(startCorner);
        h.Add(startAxis);
        h.Add(cellSize);
        h.Add(spacing);
        h.Add(constraint);
        h.Add(_constraintCount);
    }

    protected override void CalculateLayoutInput(int axis)
    {
        int n = rectChildren.Count;
        if (axis == 0)
        {
            int minColumns, preferredColumns;
            if (constraint == Constraint.FixedColumnCount) minColumns = preferredColumns = _constraintCount;
            else if (constraint == Constraint.FixedRowCount) minColumns = preferredColumns = (int)MathF.Ceiling(n / (float)_constraintCount - 0.001f);
            else
            {
                // Flexible mode can shrink to one column but prefers a roughly square block: 10
                // children ask for 4 columns.
                minColumns = 1;
                preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(n));
            }
            // Each column is counted with a gap and the surplus last gap is taken off: 3 columns
            // of 100 with spacing 10 give 330 - 10 = 320, plus padding. The -1 states no flexible
            // wish.
            SetLayoutInputForAxis(
                padding.horizontal + (cellSize.X + spacing.X) * minColumns - spacing.X,
                padding.horizontal + (cellSize.X + spacing.X) * preferredColumns - spacing.X,
                -1, 0);
            return;
        }
        int rows;
        if (constraint == Constraint.FixedColumnCount) rows = (int)MathF.Ceiling(n / (float)_constraintCount - 0.001f);
        else if (constraint == Constraint.FixedRowCount) rows = _constraintCount;
        else
        {
            float width = rectTransform.size.X;
            // One spacing is added to the width because the last cell has no gap after it: 320
            // wide with cells of 100 and spacing 10 gives 330 / 110 = 3 columns, where 320 / 110
            // would give only 2. A rectangle too narrow for one cell still gets one column.
            int cellCountX = Math.Max(1, (int)MathF.Floor((width - padding.horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
            rows = (int)MathF.Ceiling(n / (float)cellCountX);
        }
        float min = padding.vertical + (cellSize.Y + spacing.Y) * rows - spacing.Y;
        SetLayoutInputForAxis(min, min, -1, 1);
    }

    protected override void SetLayoutAlongAxis(int axis)
    {
        // Both axes are placed in the vertical pass, once the rectangle's width is final.
        if (axis == 0) return;
        var children = rectChildren;
        int n = children.Count;
        if (n == 0) return;
        var size = rectTransform.size;
        int cellCountX, cellCountY;
        if (constraint == Constraint.FixedColumnCount)
        {
            cellCountX = _constraintCount;
            cellCountY = (int)MathF.Ceiling(n / (float)cellCountX - 0.001f);
        }
        else if (constraint == Constraint.FixedRowCount)
        {
            cellCountY = _constraintCount;
            cellCountX = (int)MathF.Ceiling(n / (float)cellCountY - 0.001f);
        }
        else
        {
            // A cell pitch of zero or less cannot be divided by, so the count becomes unlimited
            // and the clamps below cut it down to the number of children.
            cellCountX = cellSize.X + spacing.X <= 0 ? int.MaxValue : Math.Max(1, (int)MathF.Floor((size.X - padding.horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
            cellCountY = cellSize.Y + spacing.Y <= 0 ? int.MaxValue : Math.Max(1, (int)MathF.Floor((size.Y - padding.vertical + spacing.Y + 0.001f) / (cellSize.Y + spacing.Y)));
        }
        int cornerX = (int)startCorner % 2, cornerY = (int)startCorner / 2;
        int cellsPerMainAxis, actualX, actualY;
        if (startAxis == Axis.Horizontal)
        {
            cellsPerMainAxis = cellCountX;
            // Only cells in use count towards the block, so alignment works on what is visible: 2
            // children with room for 5 columns make a block 2 wide and 1 high.
            actualX = Math.Clamp(cellCountX, 1, n);
            actualY = Math.Clamp(cellCountY, 1, (int)MathF.Ceiling(n / (float)cellsPerMainAxis));
        }
        else
        {
            cellsPerMainAxis = cellCountY;
            actualY = Math.Clamp(cellCountY, 1, n);
            actualX = Math.Clamp(cellCountX, 1, (int)MathF.Ceiling(n / (float)cellsPerMainAxis));
        }
        // Size of the occupied block without padding, used to find where it starts inside the
        // rectangle.
        float requiredX = actualX * cellSize.X + (actualX - 1) * spacing.X;
        float requiredY = actualY * cellSize.Y + (actualY - 1) * spacing.Y;
        float startX = GetStartOffset(0, requiredX), startY = GetStartOffset(1, requiredY);
        for (int i = 0; i < n; i++)
        {
            int posX, posY;
            if (startAxis == Axis.Horizontal)
            {
                // The remainder runs along the filling direction and the quotient picks the line:
                // with 3 columns, child 4 lands in column 1 of row 1.
                posX = i % cellsPerMainAxis;
                posY = i / cellsPerMainAxis;
            }
            else
            {
                posX = i / cellsPerMainAxis;
                posY = i % cellsPerMainAxis;
            }
            // Mirrors the position within the occupied block, so in a block 3 wide the first child
            // moves from column 0 to column 2.
            if (cornerX == 1) posX = actualX - 1 - posX;
            if (cornerY == 1) posY = actualY - 1 - posY;
            SetChildAlongAxis(children[i], 0, startX + (cellSize.X + spacing.X) * posX, cellSize.X);
            SetChildAlongAxis(children[i], 1, startY + (cellSize.Y + spacing.Y) * posY, cellSize.Y);
        }
    }
}
