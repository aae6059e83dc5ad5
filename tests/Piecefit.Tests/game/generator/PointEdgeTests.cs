/*
 * Checks the geometry that generated puzzles are built from: when two points count as equal, when
 * two edges do, and how a polygon collects points from its edges. Points are mutable objects that
 * edges and polygons hold by reference, so a point can match another by value or be the very same
 * object. The tests use fresh points to check matching by value, and Assert.Same or
 * ReferenceEquals to check identity.
 */
using Vorn.Piecefit;

namespace Piecefit.Tests.Game.Generator;

public class PointEdgeTests
{
    /// <summary>
    /// Near 1000 a gap of 0.0005 passes and 0.01 fails, while next to zero 1e-44 passes and 1e-30
    /// fails. The tolerance therefore grows with the coordinates and almost vanishes at zero.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 1f, true)]
    [InlineData(1000f, 5f, 1000.0005f, 5f, true)]
    [InlineData(1000f, 5f, 1000.01f, 5f, false)]
    [InlineData(0f, 0f, 1e-44f, 0f, true)]
    [InlineData(0f, 0f, 1e-30f, 0f, false)]
    [InlineData(2f, 3f, 3f, 2f, false)]
    public void Points_compare_approximately(float x1, float y1, float x2, float y2, bool equal) =>
        Assert.Equal(equal, new Point2D(x1, y1).Equals(new Point2D(x2, y2)));

    [Fact]
    public void Point_text_and_undirected_edges()
    {
        Assert.Equal("[1.5,-2]", new Point2D(1.5f, -2f).ToString());
        Assert.False(new Point2D(1, 1).Equals("[1,1]"));
        var a = new Point2D(0, 0);
        var b = new Point2D(1, 2);
        // The ends are swapped and the border flag differs, so neither direction nor flag takes
        // part in edge equality.
        Assert.Equal(new Edge2D(a, b, false), new Edge2D(new Point2D(1, 2), new Point2D(0, 0), true));
        Assert.NotEqual(new Edge2D(a, b, false), new Edge2D(a, new Point2D(1, 3), false));
        Assert.True(new Edge2D(a, b, false).HasPoint(new Point2D(1, 2)));
    }

    [Fact]
    public void A_polygon_adds_shared_points_once_and_finds_the_two_edges_of_a_corner()
    {
        var a = new Point2D(0, 0);
        var b = new Point2D(2, 0);
        var c = new Point2D(0, 2);
        var polygon = new Polygon();
        var ab = new Edge2D(a, b, false);
        var bc = new Edge2D(b, c, false);
        var ca = new Edge2D(c, a, false);
        polygon.AddEdge(ab);
        polygon.AddEdge(bc);
        polygon.AddEdge(ca);
        // Three edges bring in six ends, but each corner is kept once, in the order it was first
        // seen.
        Assert.Equal(new[] { a, b, c }, polygon.points);
        polygon.GetEdges(new Point2D(2, 0), out var e1, out var e2);
        Assert.Same(ab, e1);
        Assert.Same(bc, e2);
        polygon.GetEdges(new Point2D(5, 5), out e1, out e2);
        Assert.Null(e1);
        Assert.Null(e2);
    }

    [Fact]
    public void Moving_a_shared_point_moves_every_edge_and_piece_that_uses_it()
    {
        var puzzle = PuzzleTestData.Closed(4, new[] { (0f, 0f), (2.4f, 0f), (2.4f, 4f), (0f, 4f) }, new[] { (2.4f, 0f), (4f, 0f), (4f, 4f), (2.4f, 4f) });
        var shared = puzzle.GetPoint(2.4f, 0f)!;
        Assert.Contains(puzzle.polygons[0].points, p => ReferenceEquals(p, shared));
        Assert.Contains(puzzle.polygons[1].points, p => ReferenceEquals(p, shared));
        shared.x = 2f;
        // The edges hold the point object itself, so both edges of the second piece that met at
        // (2.4,0) now meet at (2,0).
        Assert.Equal(2, puzzle.polygons[1].edges.Count(e => e.HasPoint(new Point2D(2f, 0f))));
    }
}
