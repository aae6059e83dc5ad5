using NetTopologySuite.Algorithm;
using NetTopologySuite.Geometries;

namespace Vorn.Piecefit;

/// <summary>
/// Cuts a convex Voronoi cell to the board rectangle the way NetTopologySuite's overlay would, without
/// running the overlay: the same crossing points (its own line intersector, against the rectangle's
/// sides from the same corners), the rectangle's corners that fall inside the cell, and the ring
/// started where the overlay starts it. Generated levels depend on the order and the exact value of
/// every vertex, so the result must be the overlay's to the last bit; a cell whose edge meets the
/// border near a corner is left to the overlay, whose choice between the two sides there is its own.
/// </summary>
public sealed class ConvexCellClip
{
    // One point along a cell edge: a crossing of rectangle side Side (or -1 for an end of the edge) at T.
    private readonly record struct Mark(VPoint P, int Side, double T);

    private readonly Envelope _rect;
    private readonly VPoint[] _corners;
    private readonly double _perimeter;
    private readonly double _nearCorner;
    private readonly RobustLineIntersector _intersector = new();
    private readonly List<Mark> _marks = new(6);
    private readonly List<(Mark U, Mark V)> _inside = new();
    private readonly List<(VPoint P, bool StartsRun, double Position)> _ring = new();

    /// <summary>A clip to the rectangle.</summary>
    public ConvexCellClip(Envelope rect)
    {
        _rect = rect;
        // The rectangle's ring as the overlay walks it: up the left side first, clockwise.
        _corners = new[]
        {
            new VPoint(rect.MinX, rect.MinY), new VPoint(rect.MinX, rect.MaxY),
            new VPoint(rect.MaxX, rect.MaxY), new VPoint(rect.MaxX, rect.MinY),
        };
        _perimeter = 2 * (rect.Width + rect.Height);
        _nearCorner = 1e-9 * Math.Max(1.0, Math.Max(rect.Width, rect.Height));
    }

    /// <summary>
    /// The part of the clockwise convex outline inside the rectangle, clockwise, starting at the first
    /// of its sides along the rectangle's border met going round the rectangle from its first corner;
    /// null when the overlay must decide (an edge meets the border near a corner, or nothing of the
    /// outline runs along the border).
    /// </summary>
    public List<VPoint>? Clip(List<VPoint> clockwise)
    {
        _inside.Clear();
        for (var i = 0; i < clockwise.Count; i++)
        {
            if (!AddInsideParts(clockwise[i], clockwise[(i + 1) % clockwise.Count])) return null;
        }
        if (_inside.Count == 0) return null;

        // Between leaving the rectangle and coming back in, the outline follows the border clockwise
        // through the corners in between. Where it leaves, and each corner, start a run along the border.
        _ring.Clear();
        for (var i = 0; i < _inside.Count; i++)
        {
            var (u, v) = _inside[i];
            var next = _inside[(i + 1) % _inside.Count].U;
            _ring.Add((u.P, false, 0));
            if (v.P.Equals(next.P)) continue;
            if (v.Side < 0 || next.Side < 0) return null;
            var from = Position(v.P, v.Side);
            var to = Position(next.P, next.Side);
            if (to < from) to += _perimeter;
            _ring.Add((v.P, true, from));
            for (var k = 0; k < 8; k++)
            {
                var at = CornerPosition(k % 4) + (k >= 4 ? _perimeter : 0);
                if (at > from && at < to) _ring.Add((_corners[k % 4], true, at % _perimeter));
            }
        }

        var start = -1;
        var best = double.MaxValue;
        for (var i = 0; i < _ring.Count; i++)
        {
            if (_ring[i].StartsRun && _ring[i].Position < best)
            {
                best = _ring[i].Position;
                start = i;
            }
        }
        if (start < 0) return null;
        var result = new List<VPoint>(_ring.Count);
        for (var i = 0; i < _ring.Count; i++)
        {
            var p = _ring[(start + i) % _ring.Count].P;
            if (result.Count == 0 || !result[^1].Equals(p)) result.Add(p);
        }
        while (result.Count > 1 && result[0].Equals(result[^1])) result.RemoveAt(result.Count - 1);
        return result;
    }

    // Splits the edge a-b at its crossings with the rectangle's sides and keeps the pieces inside; false
    // when a crossing lies so near a corner that only the overlay knows which side it takes.
    private bool AddInsideParts(VPoint a, VPoint b)
    {
        _marks.Clear();
        _marks.Add(new Mark(a, -1, 0));
        var ca = new Coordinate(a.X, a.Y);
        var cb = new Coordinate(b.X, b.Y);
        for (var side = 0; side < 4; side++)
        {
            var c0 = _corners[side];
            var c1 = _corners[(side + 1) % 4];
            _intersector.ComputeIntersection(new Coordinate(c0.X, c0.Y), new Coordinate(c1.X, c1.Y), ca, cb);
            if (_intersector.IntersectionNum != 1) continue;
            var g = _intersector.GetIntersection(0);
            foreach (var c in _corners)
            {
                if (Math.Abs(g.X - c.X) <= _nearCorner && Math.Abs(g.Y - c.Y) <= _nearCorner) return false;
            }
            var t = Math.Abs(b.X - a.X) >= Math.Abs(b.Y - a.Y) ? (g.X - a.X) / (b.X - a.X) : (g.Y - a.Y) / (b.Y - a.Y);
            _marks.Add(new Mark(new VPoint(g.X, g.Y), side, t));
        }
        _marks.Add(new Mark(b, -1, 1));
        _marks.Sort(static (p, q) => p.T.CompareTo(q.T));

        for (var k = 0; k + 1 < _marks.Count; k++)
        {
            var u = _marks[k];
            var v = _marks[k + 1];
            if (u.P.Equals(v.P)) continue;
            var midX = (u.P.X + v.P.X) / 2;
            var midY = (u.P.Y + v.P.Y) / 2;
            if (midX < _rect.MinX || midX > _rect.MaxX || midY < _rect.MinY || midY > _rect.MaxY) continue;
            // An end of the edge that sits on the border is also a crossing there: keep its side.
            if (u.Side < 0 && k > 0 && _marks[k - 1].P.Equals(u.P)) u = _marks[k - 1];
            if (v.Side < 0 && k + 2 < _marks.Count && _marks[k + 2].P.Equals(v.P)) v = _marks[k + 2];
            _inside.Add((u, v));
        }
        return true;
    }

    // Distance along the rectangle's ring from its first corner to a point on the given side.
    private double Position(VPoint p, int side) => side switch
    {
        0 => p.Y - _rect.MinY,
        1 => _rect.Height + p.X - _rect.MinX,
        2 => _rect.Height + _rect.Width + _rect.MaxY - p.Y,
        _ => 2 * _rect.Height + _rect.Width + _rect.MaxX - p.X,
    };

    private double CornerPosition(int corner) => corner switch
    {
        0 => 0,
        1 => _rect.Height,
        2 => _rect.Height + _rect.Width,
        _ => 2 * _rect.Height + _rect.Width,
    };
}
