using System.Numerics;

namespace Vorn.Piecefit;

/// <summary>Whether a point lies in a triangle, by the signs of the three corner cross products.</summary>
public static class TrianglePoint
{
    /// <summary>True when q lies in triangle abc, its sides and corners included; either winding.</summary>
    public static bool Contains(Vector2 q, Vector2 a, Vector2 b, Vector2 c)
    {
        var d1 = Sign(q, a, b);
        var d2 = Sign(q, b, c);
        var d3 = Sign(q, c, a);
        var hasNegative = d1 < 0 || d2 < 0 || d3 < 0;
        var hasPositive = d1 > 0 || d2 > 0 || d3 > 0;
        return !(hasNegative && hasPositive);
    }

    /// <summary>
    /// As <see cref="Contains(Vector2, Vector2, Vector2, Vector2)"/>, but false when q lies within
    /// <paramref name="minCornerDistanceSquared"/> (squared) of a corner: a touch on a corner shared by
    /// several pieces picks none of them.
    /// </summary>
    public static bool ContainsAwayFromCorners(Vector2 q, Vector2 a, Vector2 b, Vector2 c, float minCornerDistanceSquared)
    {
        if (Vector2.DistanceSquared(q, a) < minCornerDistanceSquared || Vector2.DistanceSquared(q, b) < minCornerDistanceSquared
            || Vector2.DistanceSquared(q, c) < minCornerDistanceSquared) return false;
        return Contains(q, a, b, c);
    }

    /// <summary>As <see cref="Contains(Vector2, Vector2, Vector2, Vector2)"/>, for the generator's shared points.</summary>
    public static bool Contains(Point2D q, Point2D a, Point2D b, Point2D c) =>
        Contains(new Vector2(q.x, q.y), new Vector2(a.x, a.y), new Vector2(b.x, b.y), new Vector2(c.x, c.y));

    private static float Sign(Vector2 p1, Vector2 p2, Vector2 p3) =>
        (p1.X - p3.X) * (p2.Y - p3.Y) - (p2.X - p3.X) * (p1.Y - p3.Y);
}
