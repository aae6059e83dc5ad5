using System.Numerics;

namespace Vorn.Piecefit;

/// <summary>Triangles of pieces placed on the board: piece-local triangles shifted by their piece's grid position.</summary>
public static class PlacedTriangles
{
    /// <summary>
    /// True when the two triangles, shifted by their offsets, overlap: an edge of one properly crosses an
    /// edge of the other, or, without any crossing, one lies inside the other (identical triangles included).
    /// </summary>
    public static bool Overlap(TriangleData t1, TriangleData t2, Vector2 o1, Vector2 o2)
    {
        var b1 = t1.Bounds;
        var b2 = t2.Bounds;
        float left1 = b1.XMin + o1.X, right1 = b1.XMax + o1.X, bottom1 = b1.YMin + o1.Y, top1 = b1.YMax + o1.Y;
        float left2 = b2.XMin + o2.X, right2 = b2.XMax + o2.X, bottom2 = b2.YMin + o2.Y, top2 = b2.YMax + o2.Y;
        if (top1 <= bottom2 || right1 <= left2 || left1 >= right2 || bottom1 >= top2) return false;

        Vector2 a1 = t1.p1 + o1, a2 = t1.p2 + o1, a3 = t1.p3 + o1;
        Vector2 c1 = t2.p1 + o2, c2 = t2.p2 + o2, c3 = t2.p3 + o2;
        if (Segments.ProperlyCross(a1, a2, c1, c2) || Segments.ProperlyCross(a1, a2, c1, c3) || Segments.ProperlyCross(a1, a2, c2, c3)
            || Segments.ProperlyCross(a1, a3, c1, c2) || Segments.ProperlyCross(a1, a3, c1, c3) || Segments.ProperlyCross(a1, a3, c2, c3)
            || Segments.ProperlyCross(a2, a3, c1, c2) || Segments.ProperlyCross(a2, a3, c1, c3) || Segments.ProperlyCross(a2, a3, c2, c3))
            return true;

        // Without a proper crossing the triangles can still share interior: one inside the other, or both
        // the same. The separating-side test settles it and keeps mere contact (edges, corners) apart.
        return PolygonGeometry.TrianglesOverlap(a1, a2, a3, c1, c2, c3);
    }
}
