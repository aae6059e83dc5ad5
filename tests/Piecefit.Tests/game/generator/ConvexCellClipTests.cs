using NetTopologySuite.Algorithm;
using NetTopologySuite.Geometries;
using NetTopologySuite.Triangulate;
using Vorn.Piecefit;

namespace Piecefit.Tests.game.generator;

public class ConvexCellClipTests
{
    // Generated levels depend on every bit of every cut cell and on where its ring starts, so the clip
    // must give exactly what the overlay gives wherever it does not hand the cell back to it.
    [Theory]
    [InlineData(3, 1)]
    [InlineData(6, 2)]
    [InlineData(12, 3)]
    [InlineData(20, 4)]
    public void Cells_crossing_the_board_are_cut_exactly_as_the_overlay_cuts_them(int sites, int seed)
    {
        var random = new Random(seed);
        var size = sites + 1;
        var board = new Envelope(0, size, 0, size);
        var clip = new ConvexCellClip(board);
        var compared = 0;
        for (var diagram = 0; diagram < 150; diagram++)
        {
            var points = new HashSet<(int, int)>();
            while (points.Count < sites) points.Add((random.Next(1, size), random.Next(1, size)));
            var builder = new VoronoiDiagramBuilder { ClipEnvelope = board };
            builder.SetSites(points.Select(p => new Coordinate(p.Item1, p.Item2)).ToList());
            foreach (var geometry in builder.GetSubdivision().GetVoronoiCellPolygons(GeometryFactory.Default))
            {
                var cell = (NetTopologySuite.Geometries.Polygon)geometry;
                if (board.Contains(cell.EnvelopeInternal)) continue;
                var ring = cell.ExteriorRing.Coordinates;
                var clockwise = ring.Take(ring.Length - 1).Select(c => new VPoint(c.X, c.Y)).ToList();
                if (Orientation.IsCCW(ring)) clockwise.Reverse();

                var cut = clip.Clip(clockwise);
                if (cut is null) continue; // left to the overlay
                var overlay = (NetTopologySuite.Geometries.Polygon)GeometryFactory.Default.ToGeometry(board).Intersection(cell);
                var expected = overlay.ExteriorRing.Coordinates;
                Assert.Equal(expected.Take(expected.Length - 1).Select(c => new VPoint(c.X, c.Y)), cut);
                compared++;
            }
        }
        Assert.True(compared > 150, $"only {compared} cells compared");
    }

    [Fact]
    public void A_cell_outside_the_board_or_with_no_side_along_its_border_is_left_to_the_overlay()
    {
        var clip = new ConvexCellClip(new Envelope(0, 4, 0, 4));
        Assert.Null(clip.Clip(new List<VPoint> { new(5, 5), new(5, 6), new(6, 6), new(6, 5) }));
        // Through a corner of the board: which side the crossing takes there is the overlay's call.
        Assert.Null(clip.Clip(new List<VPoint> { new(-1, 1), new(1, -1), new(-2, -2) }));
    }
}
