namespace Vorn.Piecefit;

/// <summary>Which way a closed outline turns.</summary>
public static class Winding
{
    /// <summary>True when the closed outline runs clockwise (y upward): the shoelace sum is positive.</summary>
    public static bool IsClockwise(IReadOnlyList<Point2D> points)
    {
        var sum = 0f;
        for (var i = 0; i < points.Count; i++)
        {
            var p = points[i];
            var q = points[(i + 1) % points.Count];
            sum += (q.x - p.x) * (q.y + p.y);
        }
        return sum > 0f;
    }
}
