using System.Numerics;

namespace Vorn.Piecefit;

/// <summary>
/// Plane geometry of pieces made of triangles. Overlap means interiors that intersect; pieces that only
/// share an edge, a corner or a stretch of a side touch and do not overlap.
/// </summary>
public static class PolygonGeometry
{
    /// <summary>The tolerance, in grid units, below which touching counts as no overlap.</summary>
    public const float DefaultTolerance = 1e-4f;

    /// <summary>Twice the signed area of abc: positive counter-clockwise, negative clockwise (y upward).</summary>
    public static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    /// <summary>The unsigned area of triangle abc.</summary>
    public static float TriangleArea(Vector2 a, Vector2 b, Vector2 c) => MathF.Abs(Cross(a, b, c)) * 0.5f;

    /// <summary>
    /// True when the interiors of the two triangles intersect by more than the tolerance, containment and
    /// identical triangles included. Triangles without area have no interior and overlap nothing.
    /// </summary>
    public static bool TrianglesOverlap(Vector2 a0, Vector2 a1, Vector2 a2, Vector2 b0, Vector2 b1, Vector2 b2, float tolerance = DefaultTolerance)
    {
        var minArea = tolerance * tolerance;
        if (TriangleArea(a0, a1, a2) <= minArea || TriangleArea(b0, b1, b2) <= minArea) return false;
        Span<Vector2> a = stackalloc Vector2[] { a0, a1, a2 };
        Span<Vector2> b = stackalloc Vector2[] { b0, b1, b2 };
        // Two convex shapes have disjoint interiors exactly when a side of one of them separates them.
        return !(HasSeparatingSide(a, b, tolerance) || HasSeparatingSide(b, a, tolerance));
    }

    private static bool HasSeparatingSide(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b, float tolerance)
    {
        for (var i = 0; i < 3; i++)
        {
            var p = a[i];
            var q = a[(i + 1) % 3];
            var side = q - p;
            var length = side.Length();
            if (length <= tolerance) continue;
            var normal = new Vector2(-side.Y, side.X) / length;
            float minA = float.MaxValue, maxA = float.MinValue, minB = float.MaxValue, maxB = float.MinValue;
            foreach (var v in a)
            {
                var d = Vector2.Dot(v, normal);
                minA = MathF.Min(minA, d);
                maxA = MathF.Max(maxA, d);
            }
            foreach (var v in b)
            {
                var d = Vector2.Dot(v, normal);
                minB = MathF.Min(minB, d);
                maxB = MathF.Max(maxB, d);
            }
            if (maxA <= minB + tolerance || maxB <= minA + tolerance) return true;
        }
        return false;
    }

    /// <summary>True when some triangle of one piece overlaps some triangle of the other (flat lists, three points a triangle).</summary>
    public static bool PiecesOverlap(IReadOnlyList<Vector2> a, IReadOnlyList<Vector2> b, float tolerance = DefaultTolerance)
    {
        for (var i = 0; i + 2 < a.Count; i += 3)
        {
            var boxA = Box(a[i], a[i + 1], a[i + 2]);
            for (var j = 0; j + 2 < b.Count; j += 3)
            {
                var boxB = Box(b[j], b[j + 1], b[j + 2]);
                if (boxA.MaxX <= boxB.MinX + tolerance || boxB.MaxX <= boxA.MinX + tolerance ||
                    boxA.MaxY <= boxB.MinY + tolerance || boxB.MaxY <= boxA.MinY + tolerance) continue;
                if (TrianglesOverlap(a[i], a[i + 1], a[i + 2], b[j], b[j + 1], b[j + 2], tolerance)) return true;
            }
        }
        return false;
    }

    /// <summary>True when two triangles of the same piece overlap each other.</summary>
    public static bool SelfOverlaps(IReadOnlyList<Vector2> triangles, float tolerance = DefaultTolerance)
    {
        // Through the broad phase, so a piece of many triangles costs what its touching triangles cost.
        var count = triangles.Count / 3;
        var boxes = new Engine.Rect[count];
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (var t = 0; t < count; t++)
        {
            var (x0, y0, x1, y1) = Box(triangles[3 * t], triangles[3 * t + 1], triangles[3 * t + 2]);
            // Grown by the tolerance: the broad phase must never drop a pair the exact test would call overlapping.
            boxes[t] = Engine.Rect.MinMax(x0 - tolerance, y0 - tolerance, x1 + tolerance, y1 + tolerance);
            (minX, minY, maxX, maxY) = (MathF.Min(minX, x0), MathF.Min(minY, y0), MathF.Max(maxX, x1), MathF.Max(maxY, y1));
        }
        var grid = new BoxGrid(BoxGrid.CellSizeFor(MathF.Max(maxX - minX, maxY - minY), count));
        for (var t = 0; t < count; t++) grid.Add(t, boxes[t]);
        var near = new List<int>();
        for (var i = 0; i < count; i++)
        {
            near.Clear();
            grid.Query(boxes[i], near);
            foreach (var j in near)
            {
                if (j <= i) continue;
                if (TrianglesOverlap(triangles[3 * i], triangles[3 * i + 1], triangles[3 * i + 2], triangles[3 * j], triangles[3 * j + 1], triangles[3 * j + 2], tolerance))
                    return true;
            }
        }
        return false;
    }

    /// <summary>The summed area of a flat triangle list.</summary>
    public static float Area(IReadOnlyList<Vector2> triangles)
    {
        var area = 0f;
        for (var i = 0; i + 2 < triangles.Count; i += 3) area += TriangleArea(triangles[i], triangles[i + 1], triangles[i + 2]);
        return area;
    }

    /// <summary>The angle in degrees, 0..180, between the sides from corner c to a and from c to b.</summary>
    public static float CornerAngle(Vector2 c, Vector2 a, Vector2 b)
    {
        var d1 = a - c;
        var d2 = b - c;
        var root = MathF.Sqrt(d1.LengthSquared() * d2.LengthSquared());
        if (root < 1e-15f) return 0f;
        return MathF.Acos(Math.Clamp(Vector2.Dot(d1, d2) / root, -1f, 1f)) * (180f / MathF.PI);
    }

    /// <summary>
    /// The outline of a piece given as triangles: the triangle sides that no other triangle of the piece
    /// shares, chained into loops. Null when the sides do not form loops in which every corner has exactly two sides.
    /// </summary>
    public static List<List<Vector2>>? Outline(IReadOnlyList<Vector2> triangles)
    {
        var sideCount = new Dictionary<(Vector2, Vector2), int>();
        for (var i = 0; i + 2 < triangles.Count; i += 3)
        {
            if (TriangleArea(triangles[i], triangles[i + 1], triangles[i + 2]) == 0f) continue;
            for (var k = 0; k < 3; k++)
            {
                var key = Key(triangles[i + k], triangles[i + (k + 1) % 3]);
                sideCount[key] = sideCount.GetValueOrDefault(key) + 1;
            }
        }
        var neighbours = new Dictionary<Vector2, List<Vector2>>();
        foreach (var ((p, q), count) in sideCount)
        {
            if (count != 1) continue;
            Add(p, q);
            Add(q, p);
        }
        if (neighbours.Values.Any(n => n.Count != 2)) return null;

        var loops = new List<List<Vector2>>();
        var visited = new HashSet<Vector2>();
        foreach (var start in neighbours.Keys)
        {
            if (!visited.Add(start)) continue;
            var loop = new List<Vector2> { start };
            var prev = start;
            var cur = neighbours[start][0];
            while (cur != start)
            {
                if (!visited.Add(cur)) return null;
                loop.Add(cur);
                var n = neighbours[cur];
                var next = n[0] == prev ? n[1] : n[0];
                prev = cur;
                cur = next;
            }
            loops.Add(loop);
        }
        return loops;

        void Add(Vector2 from, Vector2 to)
        {
            if (!neighbours.TryGetValue(from, out var list)) neighbours[from] = list = new List<Vector2>(2);
            list.Add(to);
        }
    }

    private static (Vector2, Vector2) Key(Vector2 p, Vector2 q) =>
        p.X < q.X || (p.X == q.X && p.Y < q.Y) ? (p, q) : (q, p);

    private static (float MinX, float MinY, float MaxX, float MaxY) Box(Vector2 a, Vector2 b, Vector2 c) =>
        (MathF.Min(a.X, MathF.Min(b.X, c.X)), MathF.Min(a.Y, MathF.Min(b.Y, c.Y)),
         MathF.Max(a.X, MathF.Max(b.X, c.X)), MathF.Max(a.Y, MathF.Max(b.Y, c.Y)));
}
