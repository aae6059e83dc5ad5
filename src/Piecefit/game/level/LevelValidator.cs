using System.Globalization;
using System.Numerics;

namespace Vorn.Piecefit;

/// <summary>
/// Checks that a level file describes a solvable board: it parses; its pieces and their bounds lie inside the board, do not
/// overlap and their areas sum to the board's, so they cover it exactly; every piece's solution position is
/// a whole grid point; every corner is wider than 20 degrees; each piece fits at its solution under the
/// board's own overlap rule. Corners off the grid are counted, not refused.
/// </summary>
public static class LevelValidator
{
    private const float Tolerance = PolygonGeometry.DefaultTolerance;

    /// <summary>How the error of a file that is no JSON begins; the parser's place and reason follow.</summary>
    public const string DoesNotParse = "does not parse";

    /// <summary>Checks one level file's text.</summary>
    public static LevelReport Check(string text)
    {
        var errors = new List<string>();
        if (LevelLimits.TooLarge(text.Length) is { } tooLarge)
        {
            errors.Add(tooLarge);
            return new LevelReport { Errors = errors, SmallestAngle = 0f };
        }
        if (!JSONNode.TryParse(text, out var root, out var parseError))
        {
            errors.Add(DoesNotParse + " " + parseError);
            return new LevelReport { Errors = errors, SmallestAngle = 0f };
        }
        if (!root.IsObject) errors.Add("is not a JSON object");
        if (!root["timestamp"].IsNumber) errors.Add("has no numeric \"timestamp\"");
        var gridSize = root["grid_size"];
        if (!gridSize.IsNumber || gridSize.AsInt < 1) errors.Add("has no positive \"grid_size\"");
        else if (!IsWholeInt(gridSize.Value)) errors.Add($"\"grid_size\" {gridSize.Value} is not a whole number from 1 to {int.MaxValue}");
        var polygons = root["polygons"];
        if (!polygons.IsArray || polygons.Count == 0) errors.Add("has no \"polygons\"");
        if (polygons.Count > LevelLimits.MaxPieces) errors.Add($"has {polygons.Count} pieces, more than the {LevelLimits.MaxPieces} a level may have");
        for (var i = 0; i < polygons.Count && errors.Count < MaxErrors; i++)
        {
            var bounds = polygons[i]["bounds"];
            var points = polygons[i]["triangle_points"];
            if (!bounds.IsArray || bounds.Count != 4 || bounds.Children.Any(c => !c.IsNumber)) errors.Add($"piece {i}: \"bounds\" is not four numbers");
            if (!points.IsArray || points.Count == 0 || points.Count % 6 != 0 || points.Children.Any(c => !c.IsNumber))
                errors.Add($"piece {i}: \"triangle_points\" is not a list of triangles");
            if (bounds.IsArray && (bounds[2].AsFloat <= 0f || bounds[3].AsFloat <= 0f)) errors.Add($"piece {i}: has no size");
            // The level reads its numbers as 32-bit floats: one that does not fit would silently play as something else.
            foreach (var (key, list) in new[] { ("bounds", bounds), ("triangle_points", points) })
            {
                var bad = list.Children.FirstOrDefault(c => c.IsNumber && !ReadsAsWritten(c.Value));
                if (bad is not null) errors.Add($"piece {i}: \"{key}\" holds {bad.Value}, which the level cannot hold as written");
            }
        }
        if (errors.Count > 0) return new LevelReport { Errors = errors, SmallestAngle = 0f };

        var level = new Vorn.LevelData(new Engine.TextAsset("level", text), "check", 0);
        return Check(level);
    }

    // A level with thousands of broken pieces says what is wrong without a list as long as the file.
    private const int MaxErrors = 1000;

    private static bool IsWholeInt(string number) =>
        double.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && d == Math.Floor(d) && d >= 1 && d <= int.MaxValue;

    /// <summary>True when the number keeps its value as a 32-bit float: finite there, and not a non-zero flushed to zero.</summary>
    private static bool ReadsAsWritten(string number)
    {
        if (!double.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) || !double.IsFinite(d)) return false;
        var f = (float)d;
        return float.IsFinite(f) && (f != 0f || d == 0d);
    }

    /// <summary>Checks a parsed level.</summary>
    public static LevelReport Check(Vorn.LevelData level)
    {
        var errors = new List<string>();
        var size = level.GridSize;
        var pieces = level.PolygonDatas;
        var absolute = new List<List<Vector2>>(pieces.Count);
        var offGrid = 0;
        var smallest = 180f;
        var area = 0f;

        if (size < 1) errors.Add("has no positive grid size");
        if (pieces.Count == 0) errors.Add("has no pieces");
        if (pieces.Count > LevelLimits.MaxPieces)
        {
            errors.Add($"has {pieces.Count} pieces, more than the {LevelLimits.MaxPieces} a level may have");
            return new LevelReport { GridSize = size, PieceCount = pieces.Count, SmallestAngle = 0f, Errors = errors };
        }

        for (var i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            var b = piece.gridBounds;
            if (b.X != MathF.Round(b.X) || b.Y != MathF.Round(b.Y))
                errors.Add(string.Format(CultureInfo.InvariantCulture, "piece {0}: solution position ({1}, {2}) is off the grid", i, b.X, b.Y));

            // The board keeps a dropped piece's whole bounds on the board, so bounds that reach past it
            // leave the solution position out of reach even when the triangles themselves fit.
            if (b.X < -Tolerance || b.Y < -Tolerance || b.X + b.Width > size + Tolerance || b.Y + b.Height > size + Tolerance)
                errors.Add($"piece {i}: its bounds reach outside the board");

            var points = new List<Vector2>(piece.triangles.Count * 3);
            var pointOutside = false;
            foreach (var t in piece.triangles)
            {
                foreach (var local in new[] { t.p1, t.p2, t.p3 })
                {
                    if (local.X < -Tolerance || local.Y < -Tolerance || local.X > b.Width + Tolerance || local.Y > b.Height + Tolerance)
                        pointOutside = true;
                    points.Add(new Vector2(local.X + b.X, local.Y + b.Y));
                }
            }
            if (pointOutside) errors.Add($"piece {i}: a triangle point lies outside the piece's bounds");
            absolute.Add(points);

            foreach (var p in points)
            {
                if (p.X < -Tolerance || p.Y < -Tolerance || p.X > size + Tolerance || p.Y > size + Tolerance)
                {
                    errors.Add($"piece {i}: lies outside the board");
                    break;
                }
            }
            area += PolygonGeometry.Area(points);
            if (PolygonGeometry.SelfOverlaps(points)) errors.Add($"piece {i}: its triangles overlap each other");

            var loops = PolygonGeometry.Outline(piece.triangles.SelectMany(t => new[] { t.p1, t.p2, t.p3 }).ToList());
            if (loops == null || loops.Count != 1)
            {
                errors.Add($"piece {i}: its outline is not one simple loop");
                continue;
            }
            var loop = loops[0];
            for (var k = 0; k < loop.Count; k++)
            {
                var c = loop[k];
                var corner = new Vector2(c.X + b.X, c.Y + b.Y);
                if (corner.X != MathF.Round(corner.X) || corner.Y != MathF.Round(corner.Y)) offGrid++;
                var angle = PolygonGeometry.CornerAngle(c, loop[(k + loop.Count - 1) % loop.Count], loop[(k + 1) % loop.Count]);
                smallest = MathF.Min(smallest, angle);
                if (angle <= PuzzleCreator.MinCornerAngle)
                    errors.Add(string.Format(CultureInfo.InvariantCulture, "piece {0}: corner ({1}, {2}) is only {3:0.#} degrees", i, corner.X, corner.Y, angle));
            }
        }

        var boardArea = (float)size * size;
        if (size > 0 && MathF.Abs(area - boardArea) > Tolerance * boardArea)
            errors.Add(string.Format(CultureInfo.InvariantCulture, "pieces cover {0:0.####} of the board's {1} cells", area, boardArea));

        // Each piece must fit at its solution under the board's own rule (one code path, one tolerance),
        // or the level validates and can never be finished. The broad phase keeps this near linear.
        var grid = new BoxGrid(BoxGrid.CellSizeFor(size, pieces.Count));
        for (var i = 0; i < pieces.Count; i++) grid.Add(i, pieces[i].gridBounds);
        var near = new List<int>();
        long pairChecks = 0;
        for (var i = 0; i < pieces.Count; i++)
        {
            near.Clear();
            grid.Query(pieces[i].gridBounds, near);
            near.Sort();
            foreach (var j in near)
            {
                if (j <= i) continue;
                pairChecks++;
                var a = pieces[i].gridBounds;
                var b = pieces[j].gridBounds;
                if (GameArea.CheckPolygonsOverlap(pieces[i], new Vector2(a.X, a.Y), pieces[j], new Vector2(b.X, b.Y)))
                    errors.Add($"pieces {i} and {j} overlap");
            }
        }

        return new LevelReport
        {
            GridSize = size,
            PieceCount = pieces.Count,
            OffGridCorners = offGrid,
            SmallestAngle = smallest,
            Errors = errors,
            PairChecks = pairChecks,
            BroadPhaseVisits = grid.Visits,
        };
    }
}
