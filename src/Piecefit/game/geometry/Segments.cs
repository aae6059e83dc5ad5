using System.Numerics;

namespace Vorn.Piecefit;

/// <summary>Line segments in the plane.</summary>
public static class Segments
{
    /// <summary>
    /// True when segments ab and cd cross at a point inside both. Touching ends, shared corners and
    /// collinear overlap do not count, so pieces that meet along a side never cross.
    /// </summary>
    public static bool ProperlyCross(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        var den = (b.X - a.X) * (d.Y - c.Y) - (b.Y - a.Y) * (d.X - c.X);
        if (den == 0f) return false;
        var ua = ((a.Y - c.Y) * (d.X - c.X) - (a.X - c.X) * (d.Y - c.Y)) / den;
        if (!(0f < ua && ua < 1f)) return false;
        var ub = ((b.X - a.X) * (a.Y - c.Y) - (b.Y - a.Y) * (a.X - c.X)) / den;
        return 0f < ub && ub < 1f;
    }
}
