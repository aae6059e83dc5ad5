using NetTopologySuite.Algorithm;
using NetTopologySuite.Geometries;
using NetTopologySuite.Triangulate;

namespace Vorn.Piecefit;

/// <summary>
/// Voronoi edges of a set of sites, clipped to a rectangle, each naming the two sites it separates.
/// The cells come from NetTopologySuite's subdivision; this adapter clips them to the rectangle and turns
/// the cell outlines into shared edges. The cells are convex, so <see cref="ConvexCellClip"/> cuts them
/// instead of the general overlay the diagram builder runs on every cell that crosses the rectangle
/// (that overlay was most of a diagram's time). Sites on integer grids are highly degenerate (four sites on one circle
/// give two Voronoi vertices a hair apart), so nearby vertices are merged and the zero-length edges
/// between diagonal neighbours disappear.
/// </summary>
public static class VoronoiGenerator
{
    /// <summary>
    /// The edges between neighbouring cells, clipped to the rectangle, in the order the cells first meet
    /// them; edges along the rectangle's border are not returned. Sites must be distinct.
    /// </summary>
    public static List<VEdge> Run(IReadOnlyList<FortuneSite> sites, double minX, double minY, double maxX, double maxY)
    {
        var result = new List<VEdge>();
        if (sites.Count < 2) return result;

        var byCoordinate = new Dictionary<(double, double), FortuneSite>();
        var coordinates = new List<Coordinate>(sites.Count);
        foreach (var site in sites)
        {
            if (!byCoordinate.TryAdd((site.X, site.Y), site))
                throw new ArgumentException($"Two sites at ({site.X}, {site.Y}).", nameof(sites));
            coordinates.Add(new Coordinate(site.X, site.Y));
        }

        var clip = new Envelope(minX, maxX, minY, maxY);
        var builder = new VoronoiDiagramBuilder { ClipEnvelope = clip };
        builder.SetSites(coordinates);
        var cells = builder.GetSubdivision().GetVoronoiCellPolygons(GeometryFactory.Default);
        var cutter = new ConvexCellClip(clip);

        var tolerance = 1e-7 * Math.Max(1.0, Math.Max(maxX - minX, maxY - minY));
        var vertices = new List<VPoint>();
        var firstSeen = new List<(int A, int B)>();
        var sides = new Dictionary<(int, int), List<(FortuneSite Site, int From, int To)>>();

        foreach (var geometry in cells)
        {
            if (geometry is not NetTopologySuite.Geometries.Polygon cell || cell.UserData is not Coordinate c)
                continue;
            if (!byCoordinate.TryGetValue((c.X, c.Y), out var site))
                throw new InvalidOperationException($"A Voronoi cell belongs to no site ({c.X}, {c.Y}).");
            var outline = CellOutline(cell, clip, cutter);
            if (outline is null) continue;

            var clipped = ClipToRectangle(outline, minX, minY, maxX, maxY);
            var ids = new List<int>(clipped.Count);
            foreach (var p in clipped)
            {
                var id = VertexId(vertices, p, tolerance);
                if (ids.Count == 0 || ids[^1] != id) ids.Add(id);
            }
            while (ids.Count > 1 && ids[0] == ids[^1]) ids.RemoveAt(ids.Count - 1);
            if (ids.Count < 3) continue;

            // The cell is counter-clockwise, so it lies to the left of each of its sides.
            for (var i = 0; i < ids.Count; i++)
            {
                var from = ids[i];
                var to = ids[(i + 1) % ids.Count];
                var key = from < to ? (from, to) : (to, from);
                if (!sides.TryGetValue(key, out var owners))
                {
                    owners = new List<(FortuneSite, int, int)>(2);
                    sides.Add(key, owners);
                    firstSeen.Add(key);
                }
                owners.Add((site, from, to));
            }
        }

        foreach (var key in firstSeen)
        {
            var owners = sides[key];
            if (owners.Count == 1) continue; // along the rectangle's border
            if (owners.Count > 2 || owners[0].Site == owners[1].Site)
                throw new InvalidOperationException("Voronoi cells overlap.");
            var (left, from, to) = owners[0];
            result.Add(new VEdge(vertices[from], vertices[to], left, owners[1].Site));
        }
        return result;
    }

    /// <summary>
    /// The cell's outline, counter-clockwise, cut to the rectangle as the diagram builder's overlay would
    /// cut it (same points, same start: generated levels depend on both); null when it lies outside.
    /// </summary>
    private static List<VPoint>? CellOutline(NetTopologySuite.Geometries.Polygon cell, Envelope clip, ConvexCellClip cutter)
    {
        var ring = cell.ExteriorRing.Coordinates;
        if (clip.Contains(cell.EnvelopeInternal)) return CounterClockwise(ring);
        if (!clip.Intersects(cell.EnvelopeInternal)) return null;

        var clockwise = new List<VPoint>(ring.Length);
        for (var i = 0; i < ring.Length - 1; i++) clockwise.Add(new VPoint(ring[i].X, ring[i].Y));
        if (Orientation.IsCCW(ring)) clockwise.Reverse();
        var cut = cutter.Clip(clockwise);
        if (cut is null)
        {
            if (GeometryFactory.Default.ToGeometry(clip).Intersection(cell) is not NetTopologySuite.Geometries.Polygon piece || piece.IsEmpty)
                return null;
            return CounterClockwise(piece.ExteriorRing.Coordinates);
        }
        cut.Reverse();
        return cut;
    }

    // A closed ring as an open outline, turned counter-clockwise the way the outline loop expects it.
    private static List<VPoint> CounterClockwise(Coordinate[] ring)
    {
        var outline = new List<VPoint>(ring.Length);
        for (var i = 0; i < ring.Length - 1; i++) outline.Add(new VPoint(ring[i].X, ring[i].Y));
        if (!Orientation.IsCCW(ring)) outline.Reverse();
        return outline;
    }

    private static int VertexId(List<VPoint> vertices, VPoint p, double tolerance)
    {
        for (var i = 0; i < vertices.Count; i++)
        {
            if (Math.Abs(vertices[i].X - p.X) <= tolerance && Math.Abs(vertices[i].Y - p.Y) <= tolerance) return i;
        }
        vertices.Add(p);
        return vertices.Count - 1;
    }

    // Sutherland-Hodgman against each side of the rectangle. A cell is convex, so one pass per side is
    // exact; crossing points sit exactly on the side and are computed from the edge's ends in a fixed
    // order, so the two cells sharing an edge get the very same crossing.
    private static List<VPoint> ClipToRectangle(List<VPoint> outline, double minX, double minY, double maxX, double maxY)
    {
        var poly = outline;
        poly = ClipSide(poly, p => p.X >= minX, (a, b) => CrossX(a, b, minX));
        poly = ClipSide(poly, p => p.X <= maxX, (a, b) => CrossX(a, b, maxX));
        poly = ClipSide(poly, p => p.Y >= minY, (a, b) => CrossY(a, b, minY));
        poly = ClipSide(poly, p => p.Y <= maxY, (a, b) => CrossY(a, b, maxY));
        return poly;
    }

    private static List<VPoint> ClipSide(List<VPoint> poly, Func<VPoint, bool> inside, Func<VPoint, VPoint, VPoint> cross)
    {
        var output = new List<VPoint>(poly.Count + 2);
        for (var i = 0; i < poly.Count; i++)
        {
            var cur = poly[i];
            var prev = poly[(i + poly.Count - 1) % poly.Count];
            var curIn = inside(cur);
            var prevIn = inside(prev);
            if (curIn)
            {
                if (!prevIn) output.Add(cross(prev, cur));
                output.Add(cur);
            }
            else if (prevIn)
            {
                output.Add(cross(prev, cur));
            }
        }
        return output;
    }

    private static VPoint CrossX(VPoint a, VPoint b, double x)
    {
        if (a.X > b.X || (a.X == b.X && a.Y > b.Y)) (a, b) = (b, a);
        var t = (x - a.X) / (b.X - a.X);
        return new VPoint(x, a.Y + t * (b.Y - a.Y));
    }

    private static VPoint CrossY(VPoint a, VPoint b, double y)
    {
        if (a.Y > b.Y || (a.Y == b.Y && a.X > b.X)) (a, b) = (b, a);
        var t = (y - a.Y) / (b.Y - a.Y);
        return new VPoint(a.X + t * (b.X - a.X), y);
    }
}
