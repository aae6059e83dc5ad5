/*
 * Tests the geometry on pieces given as flat lists of corners, where each three in a row form a
 * triangle. Overlap means shared area beyond a small tolerance, so pieces that fit side by side do
 * not overlap. The other tests cover area, corner angles in degrees and the outline left once
 * inner sides are dropped.
 */
using System.Numerics;
using Vorn.Piecefit;

namespace Piecefit.Tests.Game.Geometry;

public class PolygonGeometryTests
{
    /// <summary>
    /// Two triangles that share the diagonal from (x, y + size) to (x + size, y), six corners in
    /// all.
    /// </summary>
    private static List<Vector2> Square(float x, float y, float size) => new()
    {
        new(x, y), new(x, y + size), new(x + size, y),
        new(x, y + size), new(x + size, y + size), new(x + size, y),
    };

    /// <summary>
    /// The tolerance lies between the two near-touch cases: an overlap 0.01 deep counts, one of
    /// 0.00005 does not. In the last case (0.5,0.5) is inside the first triangle because 0.5 + 0.5
    /// is less than 2.
    /// </summary>
    public static TheoryData<string, List<Vector2>, List<Vector2>, bool> Cases => new()
    {
        { "shared edge", Square(0, 0, 1), Square(1, 0, 1), false },
        { "shared corner", Square(0, 0, 1), Square(1, 1, 1), false },
        { "collinear contact, offset", Square(0, 0, 2), Square(2, 1, 2), false },
        { "apart", Square(0, 0, 1), Square(3, 3, 1), false },
        { "partial overlap", Square(0, 0, 2), Square(1, 1, 2), true },
        { "containment", Square(0, 0, 4), Square(1, 1, 1), true },
        { "identical", Square(0, 0, 1), Square(0, 0, 1), true },
        { "sliver beyond tolerance", Square(0, 0, 1), Square(0.99f, 0, 1), true },
        { "touch within tolerance", Square(0, 0, 1), Square(0.99995f, 0, 1), false },
        { "point of a triangle poking into a side", new List<Vector2> { new(0, 0), new(0, 2), new(2, 0) }, new List<Vector2> { new(0.5f, 0.5f), new(3, 0), new(3, 3) }, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Overlap_means_interiors_that_intersect(string name, List<Vector2> a, List<Vector2> b, bool overlap)
    {
        Assert.True(overlap == PolygonGeometry.PiecesOverlap(a, b), name);
        // The answer must not depend on which piece comes first.
        Assert.True(overlap == PolygonGeometry.PiecesOverlap(b, a), name + " (swapped)");
    }

    [Fact]
    public void Triangles_without_area_overlap_nothing()
    {
        // All three corners lie on the line y = x, so the triangle has no area, although it runs
        // through the inside of the square.
        var flat = new List<Vector2> { new(0, 0), new(1, 1), new(2, 2) };
        Assert.False(PolygonGeometry.PiecesOverlap(flat, Square(0, 0, 3)));
    }

    [Fact]
    public void Area_self_overlap_and_angles()
    {
        Assert.Equal(4f, PolygonGeometry.Area(Square(0, 0, 2)));
        Assert.False(PolygonGeometry.SelfOverlaps(Square(0, 0, 2)));
        // The added square lies within the first one, so triangles of a single list cover each
        // other.
        Assert.True(PolygonGeometry.SelfOverlaps(Square(0, 0, 2).Concat(Square(1, 1, 1)).ToList()));
        Assert.Equal(90f, PolygonGeometry.CornerAngle(Vector2.Zero, Vector2.UnitX, Vector2.UnitY), 3);
        Assert.Equal(180f, PolygonGeometry.CornerAngle(Vector2.Zero, Vector2.UnitX, -Vector2.UnitX), 3);
    }

    [Fact]
    public void The_outline_of_triangles_is_their_unshared_sides_in_one_loop()
    {
        var loops = PolygonGeometry.Outline(Square(0, 0, 1))!;
        var loop = Assert.Single(loops);
        Assert.Equal(4, loop.Count);
        // Compared as a set, so the loop may start at any corner and run either way. The diagonal
        // belongs to both triangles and drops out, leaving the four outer sides.
        Assert.Equal(new HashSet<Vector2> { new(0, 0), new(0, 1), new(1, 1), new(1, 0) }, loop.ToHashSet());

        var two = PolygonGeometry.Outline(Square(0, 0, 1).Concat(Square(3, 3, 1)).ToList())!;
        Assert.Equal(2, two.Count);

        // Four outer sides meet at (1,1), so the way on from there is ambiguous and the outline is
        // null.
        var bowTie = Square(0, 0, 1).Concat(Square(1, 1, 1)).ToList(); // two squares meeting at one corner
        Assert.Null(PolygonGeometry.Outline(bowTie));
    }
}
