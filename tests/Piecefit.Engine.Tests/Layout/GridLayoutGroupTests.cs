/*
 * Checks where a GridLayoutGroup puts its cells and which height it asks for. Each test calls
 * Grid() first, which stores the element in _grid, then Cells() to add children under it, then
 * Frame() to let layout run before anything is measured. Corner() turns world corners into offsets
 * from the grid's upper-left corner, so expected values read as padding plus whole steps of cell
 * and spacing.
 */
using System.Numerics;

namespace Engine.Tests.Layout;

public sealed class GridLayoutGroupTests : EngineTest
{
    private Element _grid = null!;

    private GridLayoutGroup Grid(float width = 320, float height = 400)
    {
        var canvas = PixelCanvas();
        _grid = new Element("grid", canvas) { SizeDelta = new Vector2(width, height) };
        var g = _grid.AddComponent<GridLayoutGroup>();
        // A column step is 100 + 10 = 110 and a row step is 50 + 5 = 55. Cell 4 is column 1, row
        // 1, so it lands at (5 + 110, 8 + 55) = (115, 63).
        g.CellSize = new Vector2(100, 50);
        g.Spacing = new Vector2(10, 5);
        g.Padding = new RectOffset(5, 5, 8, 8);
        g.Constraint = GridConstraint.FixedColumnCount;
        g.ConstraintCount = 3;
        return g;
    }

    /// <summary>
    /// ToList() forces the lazy query to create the elements now, in sibling order; without it no
    /// cell would exist when the frame runs. Needs _grid, so Grid() must come first.
    /// </summary>
    private List<Element> Cells(int n) =>
        Enumerable.Range(0, n).Select(i => new Element("cell" + i, _grid)).ToList();

    /// <summary>Upper-left corner of a cell measured from the grid's upper-left corner (y down).</summary>
    private Vector2 Corner(Element cell)
    {
        // Corner 1 is the upper-left one. World y points up, so y is subtracted the other way
        // round to grow downwards.
        var c = cell.GetWorldCorners()[1];
        var topLeft = _grid.GetWorldCorners()[1];
        return new Vector2(c.X - topLeft.X, topLeft.Y - c.Y);
    }

    public static TheoryData<GridCorner, TextAnchor, int, Vector2> Cases => new()
    {
        // start corner, alignment, cell index -> corner from the grid's top-left (y down); 7 cells in 3 columns
        { GridCorner.UpperLeft, TextAnchor.UpperLeft, 0, new(5, 8) },
        { GridCorner.UpperLeft, TextAnchor.UpperLeft, 4, new(115, 63) },
        { GridCorner.UpperLeft, TextAnchor.UpperLeft, 6, new(5, 118) },
        { GridCorner.UpperRight, TextAnchor.UpperLeft, 0, new(225, 8) },
        { GridCorner.LowerLeft, TextAnchor.UpperLeft, 0, new(5, 118) },
        // 320 wide: the 320 - 10 - 320 = -10 surplus centres the 320-wide block 5 to the left
        { GridCorner.UpperLeft, TextAnchor.UpperCenter, 0, new(0, 8) },
        // 400 high: used height 160; (400 - 16 - 160) / 2 = 112 below the top padding
        { GridCorner.UpperLeft, TextAnchor.MiddleLeft, 0, new(5, 120) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Cells_fill_rows_from_the_start_corner_inside_the_padding(GridCorner corner, TextAnchor alignment, int index, Vector2 expected)
    {
        var g = Grid();
        g.StartCorner = corner;
        g.ChildAlignment = alignment;
        var cells = Cells(7);
        Frame();
        Assert.Equal(expected, Corner(cells[index]));
        Assert.All(cells, c => Assert.Equal(new Vector2(100, 50), c.Rect.Size));
    }

    [Fact]
    public void The_grid_prefers_the_height_of_its_rows_so_a_fitter_sizes_it()
    {
        // Starts only 10 high, so the expected 176 can come only from the fitter.
        var g = Grid(320, 10);
        var fitter = _grid.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = FitMode.PreferredSize;
        Cells(7);
        Frame();
        Assert.Equal(8 + 3 * 50 + 2 * 5 + 8, _grid.Rect.Height);

        // Four columns put the 7 cells in 2 rows, so the height must drop to 121 without any other
        // change to the grid.
        g.ConstraintCount = 4;
        Frame();
        Assert.Equal(8 + 2 * 50 + 5 + 8, _grid.Rect.Height);
    }

    [Fact]
    public void A_flexible_grid_fits_as_many_columns_as_the_width_allows()
    {
        var g = Grid(340, 400);
        g.Constraint = GridConstraint.Flexible;
        var cells = Cells(4);
        Frame();
        // (340 - 10 + 10) / 110 = 3 columns: the fourth cell opens the second row.
        Assert.Equal(new Vector2(5, 63), Corner(cells[3]));
    }
}
