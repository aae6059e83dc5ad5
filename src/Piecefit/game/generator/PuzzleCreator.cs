using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Engine;

namespace Vorn.Piecefit;

/// <summary>
/// Makes random puzzles: N sites on interior grid points, their Voronoi cells on an (N + 1)-square board,
/// closed along the border, corners snapped to grid points while every corner keeps more than 20 degrees.
/// </summary>
public static class PuzzleCreator
{
    /// <summary>How many attempts <see cref="CreatePuzzle(int, Random)"/> makes before it gives up.</summary>
    public const int DefaultMaxAttempts = 200;

    /// <summary>The smallest corner angle, in degrees, that a move of a point may leave (exclusive).</summary>
    public const float MinCornerAngle = 20f;

    /// <summary>A puzzle of numShapes pieces; throws <see cref="PuzzleGenerationException"/> when no attempt succeeds.</summary>
    public static Puzzle CreatePuzzle(int numShapes, Random random) => CreatePuzzle(numShapes, random, DefaultMaxAttempts, Engine.Log.Warning, null);

    /// <summary>
    /// A puzzle of numShapes pieces. Each attempt draws fresh sites; an attempt whose diagram fails, or whose
    /// cells meet a shape the later steps do not handle, is dropped (the log hears "Fail" for a diagram
    /// outside the board, the reason otherwise).
    /// </summary>
    public static Puzzle CreatePuzzle(int numShapes, Random random, int maxAttempts, Action<string>? log, GenerationStats? stats = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(numShapes, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxAttempts, 1);
        var puzzle = new Puzzle { gridSize = numShapes + 1 };
        var lastReason = string.Empty;
        for (var attempt = 0; attempt < maxAttempts; attempt++)
        {
            if (TryAttempt(puzzle, numShapes, random, log, stats, out lastReason)) return puzzle;
        }
        throw new PuzzleGenerationException(NoPuzzleMessage(numShapes, maxAttempts, lastReason));
    }

    /// <summary>The message of the failure after maxAttempts dropped attempts.</summary>
    internal static string NoPuzzleMessage(int numShapes, int maxAttempts, string lastReason) =>
        $"No puzzle of {numShapes} pieces after {maxAttempts} attempts; last: {lastReason}";

    /// <summary>
    /// One attempt: draws exactly numShapes numbers from random for the sites, then builds the puzzle
    /// into the given one (cleared first). False, with the reason, when the attempt is dropped.
    /// </summary>
    internal static bool TryAttempt(Puzzle puzzle, int numShapes, Random random, Action<string>? log, GenerationStats? stats, out string reason)
    {
        puzzle.gridSize = numShapes + 1;
        puzzle.Clear();
        stats?.CountAttempt();
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            var candidates = new List<(int X, int Y)>(numShapes * numShapes);
            for (var i = 1; i <= numShapes; i++)
                for (var j = 1; j <= numShapes; j++)
                    candidates.Add((i, j));
            for (var id = 0; id < numShapes; id++)
            {
                var index = random.Next(0, candidates.Count);
                var (x, y) = candidates[index];
                candidates.RemoveAt(index);
                puzzle.fortuneSites.Add(new FortuneSite(id, x, y));
            }
            puzzle.vEdges.AddRange(VoronoiGenerator.Run(puzzle.fortuneSites, 0, 0, puzzle.gridSize, puzzle.gridSize));
            stats?.AddVoronoi(started);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            reason = "diagram failed: " + e.Message;
            log?.Invoke("Fail");
            return false;
        }

        if (puzzle.vEdges.Any(e => e.Start.X < 0 || e.Start.Y < 0 || e.End.X < 0 || e.End.Y < 0))
        {
            reason = "diagram outside the board";
            log?.Invoke("Fail");
            return false;
        }

        try
        {
            started = System.Diagnostics.Stopwatch.GetTimestamp();
            PopulatePolygons(puzzle, puzzle.vEdges);
            ConnectBorderLines(puzzle);
            EnsureClosed(puzzle);
            stats?.AddConnect(started);
            started = System.Diagnostics.Stopwatch.GetTimestamp();
            SnapPointsToGrid(puzzle);
            RemovePoints(puzzle);
            stats?.AddSnap(started);
            reason = string.Empty;
            return true;
        }
        catch (PuzzleGenerationException e)
        {
            reason = e.Message;
            log?.Invoke("[PuzzleCreator] attempt dropped: " + e.Message);
            return false;
        }
    }

    /// <summary>One piece per site, made of the Voronoi edges around it, in the order the sites first appear.</summary>
    public static void PopulatePolygons(Puzzle puzzle, IReadOnlyList<VEdge> vEdges)
    {
        var polygons = new Dictionary<int, Polygon>();
        var order = new List<Polygon>();
        foreach (var edge in vEdges)
        {
            var left = GetOrAdd(edge.Left.Id);
            var right = GetOrAdd(edge.Right.Id);
            var p1 = PointAt(puzzle, edge.Start);
            var p2 = PointAt(puzzle, edge.End);
            if (p1.Equals(p2)) continue;
            var e = new Edge2D(p1, p2, false);
            puzzle.AddEdge(e);
            left.AddEdge(e);
            right.AddEdge(e);
        }
        puzzle.polygons.AddRange(order);

        Polygon GetOrAdd(int id)
        {
            if (!polygons.TryGetValue(id, out var polygon))
            {
                polygon = new Polygon();
                polygons.Add(id, polygon);
                order.Add(polygon);
            }
            return polygon;
        }
    }

    private static Point2D PointAt(Puzzle puzzle, VPoint v) =>
        puzzle.GetPoint((float)v.X, (float)v.Y) ?? new Point2D((float)v.X, (float)v.Y);

    /// <summary>True when every edge end meets another; otherwise the loose ends, in order of first appearance.</summary>
    public static bool IsPolygonClosed(Polygon polygon, out List<Point2D> unconnectedPoints)
    {
        // Ends meet when their coordinates print alike to seven significant digits.
        var counts = new Dictionary<(string X, string Y), int>();
        var firstPoint = new List<((string X, string Y) Key, Point2D Point)>();
        foreach (var e in polygon.edges)
        {
            Count(e.point1);
            Count(e.point2);
        }
        unconnectedPoints = new List<Point2D>();
        foreach (var (key, point) in firstPoint)
        {
            if (counts[key] == 1) unconnectedPoints.Add(point);
        }
        return unconnectedPoints.Count == 0;

        void Count(Point2D p)
        {
            var key = (SevenDigits(p.x), SevenDigits(p.y));
            if (counts.TryGetValue(key, out var n))
            {
                counts[key] = n + 1;
            }
            else
            {
                counts[key] = 1;
                firstPoint.Add((key, p));
            }
        }
    }

    [ThreadStatic]
    private static Dictionary<int, string>? sevenDigits;

    // The same coordinates come up again and again while closing pieces: print each once per thread.
    private static string SevenDigits(float v)
    {
        var known = sevenDigits ??= new Dictionary<int, string>();
        var bits = BitConverter.SingleToInt32Bits(v);
        if (known.TryGetValue(bits, out var text)) return text;
        if (known.Count >= 4096) known.Clear();
        text = v.ToString("G7", CultureInfo.InvariantCulture);
        known.Add(bits, text);
        return text;
    }

    /// <summary>Closes every open piece along the board's border.</summary>
    public static void ConnectBorderLines(Puzzle puzzle)
    {
        for (var i = 0; i < puzzle.polygons.Count; i++)
        {
            var polygon = puzzle.polygons[i];
            if (IsPolygonClosed(polygon, out var unconnected)) continue;
            ConnectSameLinePoints(puzzle, polygon, unconnected);
            switch (unconnected.Count)
            {
                case 0:
                    break;
                case 2:
                    ConnectPolygon(puzzle, polygon, unconnected[0], unconnected[1]);
                    break;
                case 4:
                    foreach (var (a, b) in GetUnconnectedPointPairs(polygon, unconnected)) ConnectPolygon(puzzle, polygon, a, b);
                    break;
                default:
                    throw new PuzzleGenerationException($"a piece has {unconnected.Count} loose ends");
            }
        }
    }

    /// <summary>Joins loose ends that lie on the same side of the board with one straight border edge.</summary>
    public static void ConnectSameLinePoints(Puzzle puzzle, Polygon polygon, List<Point2D> unconnected)
    {
        float size = puzzle.gridSize;
        for (var i = 0; i < unconnected.Count; i++)
        {
            var a = unconnected[i];
            for (var j = i + 1; j < unconnected.Count; j++)
            {
                var b = unconnected[j];
                var sameVertical = Mathf.Approximately(a.x, b.x) && (Mathf.Approximately(a.x, 0f) || Mathf.Approximately(a.x, size));
                var sameHorizontal = Mathf.Approximately(a.y, b.y) && (Mathf.Approximately(a.y, 0f) || Mathf.Approximately(a.y, size));
                if (!sameVertical && !sameHorizontal) continue;
                var edge = new Edge2D(a, b, true);
                polygon.edges.Add(edge);
                puzzle.edges.Add(edge);
                unconnected.RemoveAt(j);
                unconnected.RemoveAt(i);
                i--; // go on with the point that moved into a's place
                break;
            }
        }
    }

    /// <summary>Pairs loose ends so that no pair is already joined by an edge of the piece.</summary>
    public static List<(Point2D A, Point2D B)> GetUnconnectedPointPairs(Polygon polygon, List<Point2D> points)
    {
        var remaining = new List<Point2D>(points);
        var pairs = new List<(Point2D, Point2D)>();
        while (remaining.Count > 0)
        {
            var a = remaining[0];
            var partner = -1;
            for (var j = 1; j < remaining.Count && partner < 0; j++)
            {
                var b = remaining[j];
                if (!polygon.edges.Any(e => (e.point1.Equals(a) && e.point2.Equals(b)) || (e.point1.Equals(b) && e.point2.Equals(a))))
                    partner = j;
            }
            if (partner < 0) throw new PuzzleGenerationException($"loose end {a} has no partner");
            pairs.Add((a, remaining[partner]));
            remaining.RemoveAt(partner);
            remaining.RemoveAt(0);
        }
        return pairs;
    }

    /// <summary>Joins two loose ends of a piece along the board's border, through the corners between them.</summary>
    public static void ConnectPolygon(Puzzle puzzle, Polygon polygon, Point2D p1, Point2D p2) =>
        ConnectPolygon(puzzle, polygon, p1, p2, puzzle.gridSize);

    /// <summary>Joins two loose ends of a piece along the border of a board of the given size.</summary>
    public static void ConnectPolygon(Puzzle puzzle, Polygon polygon, Point2D p1, Point2D p2, int size)
    {
        var position = puzzle.polygons.IndexOf(polygon);
        if (position >= 0) puzzle.polygons.RemoveAt(position);
        List<Point2D>? path;
        try
        {
            path = GetPointPath(puzzle.polygons, p1, p2, size);
        }
        finally
        {
            if (position >= 0) puzzle.polygons.Insert(position, polygon);
        }
        if (path == null) throw new PuzzleGenerationException($"no border path from {p1} to {p2}");

        for (var k = 0; k + 1 < path.Count; k++)
        {
            var edge = new Edge2D(path[k], path[k + 1], true);
            polygon.edges.Add(edge);
            puzzle.edges.Add(edge);
        }
        for (var k = 1; k + 1 < path.Count; k++)
        {
            polygon.points.Add(path[k]);
            puzzle.points.Add(path[k]);
        }
    }

    /// <summary>The clockwise border path from p1 to p2 if the other pieces allow it, else the counter-clockwise one, else null.</summary>
    public static List<Point2D>? GetPointPath(IReadOnlyList<Polygon> others, Point2D p1, Point2D p2, int size) =>
        GetPathAlongBorder(others, p1, p2, size, true) ?? GetPathAlongBorder(others, p1, p2, size, false);

    /// <summary>
    /// The path along the border from p1 to p2 in one direction, through board corners, or null when it
    /// would run past a point of another piece or through a corner another piece holds.
    /// </summary>
    public static List<Point2D>? GetPathAlongBorder(IReadOnlyList<Polygon> others, Point2D p1, Point2D p2, int size, bool clockwise)
    {
        var path = new List<Point2D> { p1 };
        var cur = p1;
        var next = NextCorner(cur, size, clockwise);
        // Four corners take the path all the way round; more means p2 is on no border side.
        for (var steps = 0; !IsPointOnLine(p2, cur, next) && !next.Equals(p2); steps++)
        {
            if (steps >= 4) throw new PuzzleGenerationException($"{p2} lies on no side of the board");
            if (AnyPointOnLine(others, cur, next) || others.Any(o => o.points.Contains(next))) return null;
            path.Add(next);
            cur = next;
            next = NextCorner(cur, size, clockwise);
        }
        if (AnyPointOnLine(others, cur, p2)) return null;
        path.Add(p2);
        return path;
    }

    /// <summary>The next board corner from a border point, going round clockwise or counter-clockwise.</summary>
    public static Point2D NextCorner(Point2D p, int size, bool clockwise)
    {
        float s = size;
        bool Eq(float a, float b) => Mathf.Approximately(a, b);
        if (clockwise)
        {
            if (Eq(p.y, s) && p.x < s) return new Point2D(s, s);
            if (Eq(p.x, s) && p.y > 0) return new Point2D(s, 0);
            if (Eq(p.y, 0) && p.x > 0) return new Point2D(0, 0);
            if (Eq(p.x, 0) && p.y < s) return new Point2D(0, s);
        }
        else
        {
            if (Eq(p.y, s) && p.x > 0) return new Point2D(0, s);
            if (Eq(p.x, 0) && p.y > 0) return new Point2D(0, 0);
            if (Eq(p.y, 0) && p.x < s) return new Point2D(s, 0);
            if (Eq(p.x, s) && p.y < s) return new Point2D(s, s);
        }
        throw new PuzzleGenerationException($"{p} lies on no side of the board");
    }

    /// <summary>True when p lies strictly inside the axis-aligned segment a-b.</summary>
    public static bool IsPointOnLine(Point2D p, Point2D a, Point2D b)
    {
        if (Mathf.Approximately(a.x, b.x))
            return Mathf.Approximately(p.x, a.x) && p.y > MathF.Min(a.y, b.y) && p.y < MathF.Max(a.y, b.y);
        if (Mathf.Approximately(a.y, b.y))
            return Mathf.Approximately(p.y, a.y) && p.x > MathF.Min(a.x, b.x) && p.x < MathF.Max(a.x, b.x);
        return false;
    }

    private static bool AnyPointOnLine(IReadOnlyList<Polygon> others, Point2D a, Point2D b)
    {
        foreach (var other in others)
            foreach (var p in other.points)
                if (IsPointOnLine(p, a, b)) return true;
        return false;
    }

    // The later steps assume closed pieces whose every corner has two sides; anything else drops the attempt.
    private static void EnsureClosed(Puzzle puzzle)
    {
        foreach (var polygon in puzzle.polygons)
        {
            if (!IsPolygonClosed(polygon, out var loose))
                throw new PuzzleGenerationException($"a piece stays open at {loose[0]}");
            foreach (var c in polygon.points)
            {
                polygon.GetEdges(c, out _, out var second);
                if (second == null) throw new PuzzleGenerationException($"corner {c} has fewer than two edges");
            }
        }
    }

    /// <summary>Moves each point to the nearest grid point that keeps every corner of the puzzle above 20 degrees.</summary>
    public static void SnapPointsToGrid(Puzzle puzzle)
    {
        puzzle.gridPoints.Clear();
        for (var i = 0; i <= puzzle.gridSize; i++)
            for (var j = 0; j <= puzzle.gridSize; j++)
                puzzle.gridPoints.Add(new Point2D(i, j));

        var corners = new CornerWidthCache(puzzle);
        foreach (var point in puzzle.points.ToList()) SnapPointToGrid(puzzle, point, corners);
    }

    private static void SnapPointToGrid(Puzzle puzzle, Point2D point, CornerWidthCache corners)
    {
        var px = point.x;
        var py = point.y;
        // Nearest first. Equally near grid points keep the order the sort leaves them in, and which of
        // them is tried first decides the level, so this must stay the very sort the shipped levels were
        // made with: the introsort, on the list as the previous point left it. Sorting precomputed keys
        // with their points runs that same algorithm with the same comparisons, without a delegate call
        // and two distances per comparison.
        var candidates = CollectionsMarshal.AsSpan(puzzle.gridPoints);
        var keys = puzzle.GridDistances(candidates.Length);
        for (var i = 0; i < candidates.Length; i++) keys[i] = DistanceSquared(candidates[i], px, py);
        keys.Sort(candidates);
        if (point.Equals(candidates[0])) return;
        foreach (var gridPoint in candidates)
        {
            if (corners.TryMove(point, gridPoint)) return;
        }
    }

    private static float DistanceSquared(Point2D a, float x, float y) => (a.x - x) * (a.x - x) + (a.y - y) * (a.y - y);

    /// <summary>Moves the point onto the grid point unless that leaves some corner of the puzzle at 20 degrees or sharper.</summary>
    public static bool TryMovePointToGridPoint(Puzzle puzzle, Point2D point, Point2D gridPoint)
    {
        var oldX = point.x;
        var oldY = point.y;
        point.x = gridPoint.x;
        point.y = gridPoint.y;
        if (AllCornersWide(puzzle)) return true;
        point.x = oldX;
        point.y = oldY;
        return false;
    }

    /// <summary>True when every corner of every piece has two sides that meet at more than 20 degrees.</summary>
    public static bool AllCornersWide(Puzzle puzzle)
    {
        foreach (var polygon in puzzle.polygons)
            if (!PieceCornersWide(polygon)) return false;
        return true;
    }

    /// <summary>True when every corner of the piece has two sides that meet at more than 20 degrees.</summary>
    public static bool PieceCornersWide(Polygon polygon)
    {
        foreach (var c in polygon.points)
        {
            polygon.GetEdges(c, out var e1, out var e2);
            if (e1 == null || e2 == null || !IsCornerWide(c, FarEnd(e1, c), FarEnd(e2, c))) return false;
        }
        return true;
    }

    private static Point2D FarEnd(Edge2D e, Point2D c) => e.point1.Equals(c) ? e.point2 : e.point1;

    /// <summary>True when the sides from c to a and from c to b leave c more than 20 degrees apart.</summary>
    public static bool IsCornerWide(Point2D c, Point2D a, Point2D b)
    {
        var d1 = new Vector2(a.x - c.x, a.y - c.y);
        var d2 = new Vector2(b.x - c.x, b.y - c.y);
        if ((Unit(d1) - Unit(d2)).LengthSquared() < 1e-10f) return false;
        var root = MathF.Sqrt(d1.LengthSquared() * d2.LengthSquared());
        if (root < 1e-15f) return false;
        var angle = MathF.Acos(Math.Clamp(Vector2.Dot(d1, d2) / root, -1f, 1f)) * 57.29578f;
        return angle > MinCornerAngle;
    }

    private static Vector2 Unit(Vector2 v)
    {
        var length = v.Length();
        return length > 1e-5f ? v / length : Vector2.Zero;
    }

    /// <summary>Drops repeated points and edges whose two ends coincide, from the puzzle and from every piece.</summary>
    public static void RemovePoints(Puzzle puzzle)
    {
        DistinctInPlace(puzzle.points);
        puzzle.edges.RemoveAll(e => e.point1.Equals(e.point2));
        foreach (var polygon in puzzle.polygons)
        {
            DistinctInPlace(polygon.points);
            polygon.edges.RemoveAll(e => e.point1.Equals(e.point2));
        }
    }

    private static void DistinctInPlace(List<Point2D> points)
    {
        for (var i = points.Count - 1; i > 0; i--)
        {
            for (var j = 0; j < i; j++)
            {
                if (points[j].Equals(points[i]))
                {
                    points.RemoveAt(i);
                    break;
                }
            }
        }
    }
}
