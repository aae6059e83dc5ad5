namespace Vorn.Piecefit;

/// <summary>
/// Snapping's check that every corner of the puzzle stays wide, without looking at every corner for
/// every grid point tried. A piece's corners depend only on the point objects the piece holds (its
/// corners and the ends of its sides), so moving one point changes the answer only for the pieces that
/// hold that point; the others keep the answer they had, which is remembered. The result is exactly
/// <see cref="PuzzleCreator.AllCornersWide"/> after the move.
/// </summary>
internal sealed class CornerWidthCache
{
    private readonly List<Polygon> _pieces;
    private readonly Dictionary<Point2D, List<int>> _piecesOf = new(ReferenceEqualityComparer.Instance);
    private readonly bool?[] _wide;

    /// <summary>A cache over the puzzle's pieces as they are now; only moves through it may change them.</summary>
    public CornerWidthCache(Puzzle puzzle)
    {
        _pieces = puzzle.polygons;
        _wide = new bool?[_pieces.Count];
        for (var i = 0; i < _pieces.Count; i++)
        {
            foreach (var p in _pieces[i].points) Hold(p, i);
            foreach (var e in _pieces[i].edges)
            {
                Hold(e.point1, i);
                Hold(e.point2, i);
            }
        }
    }

    /// <summary>Moves the point onto the grid point unless that leaves some corner of the puzzle at 20 degrees or sharper.</summary>
    public bool TryMove(Point2D point, Point2D gridPoint)
    {
        var oldX = point.x;
        var oldY = point.y;
        point.x = gridPoint.x;
        point.y = gridPoint.y;
        _piecesOf.TryGetValue(point, out var moved);
        if (AllWide(moved))
        {
            if (moved is not null)
                foreach (var i in moved) _wide[i] = true;
            return true;
        }
        point.x = oldX;
        point.y = oldY;
        return false;
    }

    // The pieces that hold the moved point first (where a move most often fails), then the rest as remembered.
    private bool AllWide(List<int>? moved)
    {
        if (moved is not null)
            foreach (var i in moved)
                if (!PuzzleCreator.PieceCornersWide(_pieces[i])) return false;
        for (var i = 0; i < _pieces.Count; i++)
        {
            if (moved is not null && moved.Contains(i)) continue;
            _wide[i] ??= PuzzleCreator.PieceCornersWide(_pieces[i]);
            if (_wide[i] == false) return false;
        }
        return true;
    }

    private void Hold(Point2D p, int piece)
    {
        if (!_piecesOf.TryGetValue(p, out var list))
        {
            list = new List<int>(3);
            _piecesOf.Add(p, list);
        }
        if (!list.Contains(piece)) list.Add(piece);
    }
}
