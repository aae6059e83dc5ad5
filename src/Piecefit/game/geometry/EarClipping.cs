namespace Vorn.Piecefit;

/// <summary>Cuts a simple clockwise outline into clockwise triangles by clipping ears.</summary>
public static class EarClipping
{
    /// <summary>
    /// The triangles of a clockwise outline as a flat list, three points per triangle, or null with the
    /// reason in <paramref name="error"/> when the outline has fewer than three corners or some step
    /// finds no ear. The points are the outline's own objects.
    /// </summary>
    public static List<Point2D>? Triangulate(IReadOnlyList<Point2D> outline, out string? error)
    {
        error = null;
        var result = new List<Point2D>();
        var remaining = new List<Point2D>(outline);
        if (remaining.Count < 3)
        {
            error = $"a piece has only {remaining.Count} corners";
            return null;
        }
        var index = 0;
        while (remaining.Count > 0)
        {
            var n = remaining.Count;
            if (index >= n)
            {
                error = "ear clipping found no ear";
                return null;
            }
            var cur = remaining[index];
            var next = remaining[(index + 1) % n];
            var prev = remaining[index == 0 ? n - 1 : index - 1];
            var tri = new[] { cur, next, prev };
            if (n == 3)
            {
                result.AddRange(tri);
                return result;
            }
            if (Winding.IsClockwise(tri) && !ContainsAnyOtherPoint(tri, remaining))
            {
                result.AddRange(tri);
                remaining.RemoveAt(index);
                index = 0;
                continue;
            }
            index += 1;
        }
        return result;
    }

    /// <summary>True when a point of remaining other than the triangle's corners lies in it or on its sides.</summary>
    public static bool ContainsAnyOtherPoint(IReadOnlyList<Point2D> tri, IReadOnlyList<Point2D> remaining)
    {
        foreach (var p in remaining)
        {
            if (p.Equals(tri[0]) || p.Equals(tri[1]) || p.Equals(tri[2])) continue;
            if (TrianglePoint.Contains(p, tri[0], tri[1], tri[2])) return true;
        }
        return false;
    }
}
