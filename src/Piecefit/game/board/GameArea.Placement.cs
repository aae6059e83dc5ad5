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

    // The broad phase's answers, kept between checks: a drag checks its place on every move.
    private readonly List<int> nearPieces = new();

    private bool CanPlacePolygonOnGridAt(PolygonObject piece, Vector2 gridPosition)
    {
        var pieces = activeLevelData!.PolygonDatas;
        var data = pieces[piece.index];
        nearPieces.Clear();
        boardBoxes.Query(BoundsAt(piece, gridPosition), nearPieces);
        foreach (var index in nearPieces)
        {
            var other = polygonObjects[index];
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

    /// <summary>True when the two placed triangles overlap; see <see cref="PlacedTriangles.Overlap"/>.</summary>
    public static bool TrianglesOverlap(TriangleData t1, TriangleData t2, Vector2 o1, Vector2 o2) => PlacedTriangles.Overlap(t1, t2, o1, o2);

    /// <summary>True when segments ab and cd cross inside both; see <see cref="Segments.ProperlyCross"/>.</summary>
    public static bool LinesIntersect(Vector2 a, Vector2 b, Vector2 c, Vector2 d) => Segments.ProperlyCross(a, b, c, d);

    /// <summary>True when q lies in the triangle or on its edges, but not at (or within 1e-5 of) a corner.</summary>
    public static bool IsPointInTriangle(Vector2 q, Vector2 t1, Vector2 t2, Vector2 t3) =>
        TrianglePoint.ContainsAwayFromCorners(q, t1, t2, t3, CornerEpsilon);
}
