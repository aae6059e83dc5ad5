/*
 * Checks the geometry that decides whether two pieces may lie where they are put, by calling
 * GameArea's static methods with plain numbers and no scene. The cases go from whole pieces,
 * through pairs of triangles, down to two primitives: segments crossing and a point lying in a
 * triangle. The rule throughout is that touching along a side or at a corner is no overlap. The
 * last theory covers the size of the tray grid.
 */
using System.Numerics;
using Vorn;
using Xunit;

namespace Piecefit.Tests.Game.Board;

public class PlacementRuleTests
{
    /// <summary>
    /// Positions are the low corner of each piece, so A covers 1 to 3 on both axes: B at x = 3 only
    /// touches it, while B at (2, 2) shares the square from 2 to 3.
    /// </summary>
    public static TheoryData<string, float, float, float, float, bool> RectangleContacts => new()
    {
        // name, B's x, y, w, h; A is a 2 × 2 square at (1, 1).
        { "shared right edge", 3, 1, 2, 2, false },
        { "shared top edge", 1, 3, 2, 2, false },
        { "shared corner only", 3, 3, 1, 1, false },
        { "collinear contact along part of a side", 3, 2, 1, 3, false },
        { "apart", 5, 5, 1, 1, false },
        { "identical piece stacked", 1, 1, 2, 2, true },
        { "small piece inside", 1, 1, 1, 1, true },
        { "larger piece around", 0, 0, 4, 4, true },
        { "partial overlap", 2, 2, 2, 2, true },
    };

    [Theory]
    [MemberData(nameof(RectangleContacts))]
    public void Pieces_overlap_only_when_their_interiors_meet(string name, float x, float y, float w, float h, bool overlaps)
    {
        var a = Levels.Rect(0, 0, 2, 2);
        var b = Levels.Rect(0, 0, w, h);
        Assert.True(overlaps == GameArea.CheckPolygonsOverlap(a, new Vector2(1, 1), b, new Vector2(x, y)), name);
        // The answer must not depend on which piece is asked about first.
        Assert.True(overlaps == GameArea.CheckPolygonsOverlap(b, new Vector2(x, y), a, new Vector2(1, 1)), name + " (swapped)");
    }

    [Fact]
    public void A_small_triangle_inside_a_larger_one_overlaps_though_no_edges_cross()
    {
        var big = new TriangleData(new(0, 0), new(0, 4), new(4, 0));
        var small = new TriangleData(new(0, 0), new(0, 1), new(1, 0));
        // Moved by 0.5, the small triangle's corners have x + y of at most 2, well short of the
        // big one's slanted side at 4. Edge crossings alone would miss this.
        Assert.True(GameArea.TrianglesOverlap(big, small, Vector2.Zero, new Vector2(0.5f, 0.5f)));
        // Stacked exactly, all edges are collinear and all corners coincide, yet it counts as
        // overlap.
        Assert.True(GameArea.TrianglesOverlap(small, small, Vector2.One, Vector2.One));
        // Here the two meet only at the point (4, 0).
        Assert.False(GameArea.TrianglesOverlap(big, small, Vector2.Zero, new Vector2(4, 0)));
    }

    [Theory]
    [InlineData(0, 0, 2, 2, 0, 2, 2, 0, true)]   // the two diagonals cross in the middle
    [InlineData(0, 0, 2, 0, 2, 0, 2, 2, false)]  // meeting at an end point
    [InlineData(0, 0, 2, 0, 1, 0, 3, 0, false)]  // collinear overlap
    [InlineData(0, 0, 2, 0, 0, 1, 2, 1, false)]  // parallel
    [InlineData(0, 0, 2, 2, 1, 1, 3, 0, false)]  // touching a point of the other inside it (ua in range, ub = 0)
    public void Segments_cross_only_inside_both(float ax, float ay, float bx, float by, float cx, float cy, float dx, float dy, bool crosses) =>
        Assert.Equal(crosses, GameArea.LinesIntersect(new(ax, ay), new(bx, by), new(cx, cy), new(dx, dy)));

    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(2, 0, true)]       // on an edge
    [InlineData(0, 0, false)]      // at a corner
    [InlineData(3, 3, false)]
    [InlineData(0.000001f, 0, false)] // within 1e-5 of a corner
    public void Point_in_triangle_counts_edges_but_not_corners(float x, float y, bool inside) =>
        Assert.Equal(inside, GameArea.IsPointInTriangle(new(x, y), new(0, 0), new(4, 0), new(0, 4)));

    /// <summary>
    /// The grid starts with one row and grows until it has a slot for each piece. From 3 columns
    /// and 7 pieces: 3 × 1, 3 × 2 = 6 is too few, 4 × 2 = 8 fits. No pieces still gives one row.
    /// </summary>
    [Theory]
    [InlineData(5, 7, 5, 2)]
    [InlineData(3, 7, 4, 2)]
    [InlineData(5, 5, 5, 1)]
    [InlineData(5, 0, 5, 1)]
    [InlineData(2, 20, 5, 4)]
    public void Tray_grid_adds_a_row_then_a_column(int startColumns, int pieces, int columns, int rows) =>
        Assert.Equal((columns, rows), GameArea.TrayGridSize(startColumns, pieces));
}
