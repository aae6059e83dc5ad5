using System.Numerics;
using Engine;
using Vorn.Piecefit;

namespace Vorn;

public sealed partial class GameArea
{
    /// <summary>Squared distance from a corner under which a point does not count as inside a triangle.</summary>
    private const float CornerEpsilon = 1e-10f;

    /// <summary>Where the dragged piece would land: its image's place, pulled inside the board and snapped to whole cells.</summary>
    public bool TryGetValidGridPosition(out Vector2 gridPosition)
    {
        if (activePolygonObject is null)
        {
            gridPosition = Vector2.Zero;
            return false;
        }
        return TryGetValidGridPosition(activePolygonObject, out gridPosition);
    }

    private bool TryGetValidGridPosition(PolygonObject piece, out Vector2 gridPosition)
    {
        if (TrySnapToBoard(piece, out var g) && CanPlacePolygonOnGridAt(piece, g))
        {
            gridPosition = g;
            return true;
        }
        gridPosition = Vector2.Zero;
        return false;
    }

    /// <summary>
    /// The cells the piece would take where its image is now: false when its centre is off the board;
    /// else its corner pulled inside the board and rounded to whole cells, whether or not it overlaps.
    /// </summary>
    private bool TrySnapToBoard(PolygonObject piece, out Vector2 gridPosition)
    {
        gridPosition = Vector2.Zero;
        var image = piece.polygonImage.Element;
        var board = Board;
        var p = board.ScreenToLocal(image.LocalToScreen(image.Rect.Center));
        var boardRect = board.Rect;
        if (!(boardRect.XMin <= p.X && p.X < boardRect.XMax && boardRect.YMin <= p.Y && p.Y < boardRect.YMax)) return false;

        var imageSize = image.Rect.Size;
        var boardSize = boardRect.Size;
        var c = p - imageSize / 2f + boardSize / 2f;
        c.X = MathF.Max(MathF.Min(c.X, boardSize.X - imageSize.X), 0f);
        c.Y = MathF.Max(MathF.Min(c.Y, boardSize.Y - imageSize.Y), 0f);

        // MathF.Round rounds half to even: 2.5 gives 2, 3.5 gives 4.
        gridPosition = new Vector2(MathF.Round(c.X / polygonScale), MathF.Round(c.Y / polygonScale));
        return true;
    }

    /// <summary>True when the dragged piece at grid position <paramref name="gridPosition"/> overlaps no piece on the board.</summary>
    public bool CanPlaceActivePolygonOnGridAt(Vector2 gridPosition) =>
        activePolygonObject is not null && CanPlacePolygonOnGridAt(activePolygonObject, gridPosition);

    private bool CanPlacePolygonOnGridAt(PolygonObject piece, Vector2 gridPosition)
    {
        var pieces = activeLevelData!.PolygonDatas;
        var data = pieces[piece.index];
        foreach (var other in polygonObjects)
        {
            if (ReferenceEquals(other, piece) || !other.isOnBoard) continue;
            if (CheckPolygonsOverlap(data, gridPosition, pieces[other.index], other.gridPosition)) return false;
        }
        return true;
    }

    /// <summary>
    /// True when piece A at <paramref name="gA"/> and piece B at <paramref name="gB"/> overlap: their
    /// interiors intersect. Pieces that share only an edge, a corner or a stretch of a side do not.
    /// </summary>
    public static bool CheckPolygonsOverlap(PolygonData a, Vector2 gA, PolygonData b, Vector2 gB)
    {
        float wA = a.gridBounds.Width, hA = a.gridBounds.Height, wB = b.gridBounds.Width, hB = b.gridBounds.Height;
        if (!(gA.Y + hA > gB.Y && gB.Y + hB > gA.Y)) return false;
        if (!(gA.X + wA > gB.X && gB.X + wB > gA.X)) return false;
        foreach (var tA in a.triangles)
            foreach (var tB in b.triangles)
            {
                if (TrianglesOverlap(tA, tB, gA, gB)) return true;
            }
        return false;
    }

    /// <summary>
    /// True when the two triangles, shifted by their offsets, overlap: an edge of one properly crosses an
    /// edge of the other, or, without any crossing, one lies inside the other (identical triangles included).
    /// </summary>
    public static bool TrianglesOverlap(TriangleData t1, TriangleData t2, Vector2 o1, Vector2 o2)
    {
        var b1 = t1.Bounds;
        var b2 = t2.Bounds;
        float left1 = b1.XMin + o1.X, right1 = b1.XMax + o1.X, bottom1 = b1.YMin + o1.Y, top1 = b1.YMax + o1.Y;
        float left2 = b2.XMin + o2.X, right2 = b2.XMax + o2.X, bottom2 = b2.YMin + o2.Y, top2 = b2.YMax + o2.Y;
        if (top1 <= bottom2 || right1 <= left2 || left1 >= right2 || bottom1 >= top2) return false;

        Vector2 a1 = t1.p1 + o1, a2 = t1.p2 + o1, a3 = t1.p3 + o1;
        Vector2 c1 = t2.p1 + o2, c2 = t2.p2 + o2, c3 = t2.p3 + o2;
        if (LinesIntersect(a1, a2, c1, c2) || LinesIntersect(a1, a2, c1, c3) || LinesIntersect(a1, a2, c2, c3)
            || LinesIntersect(a1, a3, c1, c2) || LinesIntersect(a1, a3, c1, c3) || LinesIntersect(a1, a3, c2, c3)
            || LinesIntersect(a2, a3, c1, c2) || LinesIntersect(a2, a3, c1, c3) || LinesIntersect(a2, a3, c2, c3))
            return true;

        // Without a proper crossing the triangles can still share interior: one inside the other, or both
        // the same. The separating-side test settles it and keeps mere contact (edges, corners) apart.
        return PolygonGeometry.TrianglesOverlap(a1, a2, a3, c1, c2, c3);
    }

    /// <summary>True when segments ab and cd cross at a point inside both; touching ends, shared corners and collinear overlap do not count.</summary>
    public static bool LinesIntersect(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        var den = (b.X - a.X) * (d.Y - c.Y) - (b.Y - a.Y) * (d.X - c.X);
        if (den == 0f) return false;
        var ua = ((a.Y - c.Y) * (d.X - c.X) - (a.X - c.X) * (d.Y - c.Y)) / den;
        if (!(0f < ua && ua < 1f)) return false;
        var ub = ((b.X - a.X) * (a.Y - c.Y) - (b.Y - a.Y) * (a.X - c.X)) / den;
        return 0f < ub && ub < 1f;
    }

    /// <summary>True when q lies in the triangle or on its edges, but not at (or within 1e-5 of) a corner.</summary>
    public static bool IsPointInTriangle(Vector2 q, Vector2 t1, Vector2 t2, Vector2 t3)
    {
        if (Vector2.DistanceSquared(q, t1) < CornerEpsilon || Vector2.DistanceSquared(q, t2) < CornerEpsilon
            || Vector2.DistanceSquared(q, t3) < CornerEpsilon) return false;
        var d1 = Sign(q, t1, t2);
        var d2 = Sign(q, t2, t3);
        var d3 = Sign(q, t3, t1);
        var hasNegative = d1 < 0 || d2 < 0 || d3 < 0;
        var hasPositive = d1 > 0 || d2 > 0 || d3 > 0;
        return !(hasNegative && hasPositive);
    }

    private static float Sign(Vector2 p1, Vector2 p2, Vector2 p3) =>
        (p1.X - p3.X) * (p2.Y - p3.Y) - (p2.X - p3.X) * (p1.Y - p3.Y);
}
