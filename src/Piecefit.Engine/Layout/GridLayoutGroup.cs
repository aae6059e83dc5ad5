/*
 * Sizes and places a group's children as equal cells in rows and columns. The width pass collects
 * the participating children into the inherited RectChildren list, which the three later passes
 * reuse, so it has to run first. Both calculate passes report the grid's own size to its parent,
 * while the set passes write to the children. LayoutRebuilder sets widths before it asks for
 * heights, which lets a flexible grid derive its row count from its actual width. Property setters
 * mark the layout dirty only when a value changes.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Puts the active children into cells of one size (the tray of pieces, grids of level buttons). The
/// cells fill from <see cref="StartCorner"/> along <see cref="StartAxis"/>; the block of used cells is
/// aligned inside the padding by <see cref="LayoutGroup.ChildAlignment"/>.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private GridCorner _startCorner;
    private GridAxis _startAxis;
    private Vector2 _cellSize = new(100, 100);
    private Vector2 _spacing;
    private GridConstraint _constraint;
    /// <summary>
    /// The setter keeps this at 1 or more, so it can serve as a divisor in every pass.
    /// </summary>
    private int _constraintCount = 2;

    /// <summary>The corner the first child goes in.</summary>
    public GridCorner StartCorner { get => _startCorner; set => SetProperty(ref _startCorner, value); }

    /// <summary>Whether rows or columns fill first.</summary>
    public GridAxis StartAxis { get => _startAxis; set => SetProperty(ref _startAxis, value); }

    /// <summary>Size every child is given.</summary>
    public Vector2 CellSize { get => _cellSize; set => SetProperty(ref _cellSize, value); }

    /// <summary>Space between cells (x between columns, y between rows).</summary>
    public Vector2 Spacing { get => _spacing; set => SetProperty(ref _spacing, value); }

    /// <summary>Fixed columns, fixed rows, or as many columns as fit.</summary>
    public GridConstraint Constraint { get => _constraint; set => SetProperty(ref _constraint, value); }

    /// <summary>The fixed number of columns or rows; at least 1.</summary>
    public int ConstraintCount { get => _constraintCount; set => SetProperty(ref _constraintCount, Math.Max(1, value)); }

    /// <inheritdoc />
    public override void CalculateLayoutInputHorizontal()
    {
        // Refills RectChildren, so the count below must be read after this call.
        base.CalculateLayoutInputHorizontal();
        int minColumns, preferredColumns;
        var count = RectChildren.Count;
        switch (_constraint)
        {
            case GridConstraint.FixedColumnCount:
                minColumns = preferredColumns = _constraintCount;
                break;
            case GridConstraint.FixedRowCount:
                // Rounds up to whole columns: 7 children in 3 rows need 3. The small subtraction
                // stops float error from adding a column to an exact quotient.
                minColumns = preferredColumns = Mathf.CeilToInt(count / (float)_constraintCount - 0.001f);
                break;
            default:
                minColumns = 1;
                // Prefers a roughly square grid, so 10 children ask for 4 columns, while the
                // minimum is a single column.
                preferredColumns = Mathf.CeilToInt(MathF.Sqrt(count));
                break;
        }
        // The last column has no gap after it, hence one spacing is taken off: 3 columns of 100
        // with spacing 10 and no padding give 320. The -1 means no opinion on flexible width.
        SetLayoutInputForAxis(
            Padding.Horizontal + (_cellSize.X + _spacing.X) * minColumns - _spacing.X,
            Padding.Horizontal + (_cellSize.X + _spacing.X) * preferredColumns - _spacing.X,
            -1, 0);
    }

    /// <inheritdoc />
    public override void CalculateLayoutInputVertical()
    {
        var count = RectChildren.Count;
        int minRows;
        switch (_constraint)
        {
            case GridConstraint.FixedColumnCount:
                minRows = Mathf.CeilToInt(count / (float)_constraintCount - 0.001f);
                break;
            case GridConstraint.FixedRowCount:
                minRows = _constraintCount;
                break;
            default:
                var width = Element.Rect.Width;
                // Adding one spacing offsets the missing gap after the last column: width 320,
                // cell 100 and spacing 10 give 330 / 110 = 3 columns. The 0.001 keeps an exact fit
                // from rounding down to 2.
                var columns = Math.Max(1, Mathf.FloorToInt((width - Padding.Horizontal + _spacing.X + 0.001f) / (_cellSize.X + _spacing.X)));
                minRows = Mathf.CeilToInt(count / (float)columns);
                break;
        }
        var space = Padding.Vertical + (_cellSize.Y + _spacing.Y) * minRows - _spacing.Y;
        SetLayoutInputForAxis(space, space, -1, 1);
    }

    /// <summary>Widths first: every child gets the cell size; positions follow in the vertical pass.</summary>
    public override void SetLayoutHorizontal()
    {
        foreach (var child in RectChildren)
        {
            child.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
            child.SizeDelta = _cellSize;
        }
    }

    /// <inheritdoc />
    public override void SetLayoutVertical()
    {
        var count = RectChildren.Count;
        // Math.Clamp below throws when its upper bound, the child count, is less than 1.
        if (count == 0) return;
        var size = Element.Rect.Size;

        int cellsX = 1, cellsY = 1;
        switch (_constraint)
        {
            case GridConstraint.FixedColumnCount:
                cellsX = _constraintCount;
                if (count > cellsX) cellsY = count / cellsX + (count % cellsX > 0 ? 1 : 0);
                break;
            case GridConstraint.FixedRowCount:
                cellsY = _constraintCount;
                if (count > cellsY) cellsX = count / cellsY + (count % cellsY > 0 ? 1 : 0);
                break;
            default:
                // A cell plus spacing of zero or less cannot divide the width, so the column count
                // is treated as unlimited and clamped to the child count later.
                cellsX = _cellSize.X + _spacing.X <= 0
                    ? int.MaxValue
                    : Math.Max(1, Mathf.FloorToInt((size.X - Padding.Horizontal + _spacing.X + 0.001f) / (_cellSize.X + _spacing.X)));
                cellsY = _cellSize.Y + _spacing.Y <= 0
                    ? int.MaxValue
                    : Math.Max(1, Mathf.FloorToInt((size.Y - Padding.Vertical + _spacing.Y + 0.001f) / (_cellSize.Y + _spacing.Y)));
                break;
        }

        // Relies on the order of GridCorner: odd values are right corners, and values from 2 up
        // are lower ones. LowerRight, 3, gives 1 and 1.
        var cornerX = (int)_startCorner % 2;
        var cornerY = (int)_startCorner / 2;
        int perMainAxis, usedX, usedY;
        if (_startAxis == GridAxis.Horizontal)
        {
            perMainAxis = cellsX;
            // Counts only occupied columns, so 2 children in a 5-column grid are aligned as a
            // block 2 wide.
            usedX = Math.Clamp(cellsX, 1, count);
            usedY = Math.Clamp(cellsY, 1, Math.Max(1, Mathf.CeilToInt(count / (float)perMainAxis)));
        }
        else
        {
            perMainAxis = cellsY;
            usedY = Math.Clamp(cellsY, 1, count);
            usedX = Math.Clamp(cellsX, 1, Math.Max(1, Mathf.CeilToInt(count / (float)perMainAxis)));
        }

        var required = new Vector2(usedX * _cellSize.X + (usedX - 1) * _spacing.X, usedY * _cellSize.Y + (usedY - 1) * _spacing.Y);
        // GetStartOffset adds the padding itself, so the required size leaves it out.
        var startX = GetStartOffset(0, required.X);
        var startY = GetStartOffset(1, required.Y);
        for (var i = 0; i < count; i++)
        {
            int x, y;
            if (_startAxis == GridAxis.Horizontal)
            {
                // With 3 columns, child 4 lands in column 1 of row 1, counting from zero.
                x = i % perMainAxis;
                y = i / perMainAxis;
            }
            else
            {
                x = i / perMainAxis;
                y = i % perMainAxis;
            }
            // Mirrors within the used block, so with 3 used columns the first child moves from
            // column 0 to 2.
            if (cornerX == 1) x = usedX - 1 - x;
            if (cornerY == 1) y = usedY - 1 - y;
            SetChildAlongAxis(RectChildren[i], 0, startX + (_cellSize.X + _spacing.X) * x, _cellSize.X);
            SetChildAlongAxis(RectChildren[i], 1, startY + (_cellSize.Y + _spacing.Y) * y, _cellSize.Y);
        }
    }
}
