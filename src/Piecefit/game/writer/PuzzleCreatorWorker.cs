using System.Globalization;
using System.Text;

namespace Vorn.Piecefit;

/// <summary>
/// Fills a folder with level files: per level a random piece count, a generated puzzle, each piece's
/// outline ordered clockwise and cut into triangles, written in the level file format. A puzzle that the
/// writer cannot turn into a sound level (an outline that is no single loop, no ear to clip, a level that
/// fails <see cref="LevelValidator"/>, or off-grid corners when those are not allowed) is discarded and
/// another is generated, a bounded number of times.
/// </summary>
public sealed class PuzzleCreatorWorker : Worker
{
    /// <summary>How many puzzles one level may discard before the run fails.</summary>
    public const int DefaultMaxPuzzlesPerLevel = 500;

    private static readonly UTF8Encoding Utf8NoBom = new(false);

    public int numLevels;
    public int minShapes;
    public int maxShapes;
    public string filenamePrefix;
    public string outFolderPath;
    public bool overwrite;
    public Random random;
    public int numLevelsGenerated;

    /// <summary>A worker that writes numLevels levels of minShapes..maxShapes pieces.</summary>
    public PuzzleCreatorWorker(int numLevels, int minShapes, int maxShapes, string filenamePrefix, string outFolderPath, bool overwrite, Random random)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(minShapes, 2);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxShapes, minShapes);
        this.numLevels = numLevels;
        this.minShapes = minShapes;
        this.maxShapes = maxShapes;
        this.filenamePrefix = filenamePrefix;
        this.outFolderPath = outFolderPath;
        this.overwrite = overwrite;
        this.random = random;
    }

    /// <summary>The wall clock that stamps each file.</summary>
    public TimeProvider TimeProvider { get; init; } = Engine.WallClock.Provider;

    /// <summary>When set, a puzzle with a corner left off the grid is discarded.</summary>
    public bool RequireGridCorners { get; init; } = true;

    /// <summary>How many puzzles one level may discard before the run fails.</summary>
    public int MaxPuzzlesPerLevel { get; init; } = DefaultMaxPuzzlesPerLevel;

    /// <summary>Where the generator's and the writer's warnings go.</summary>
    public Action<string>? Log { get; init; } = Engine.Log.Warning;

    /// <summary>Time spent per phase, when the caller wants it.</summary>
    public GenerationStats? Stats { get; init; }

    /// <summary>Puzzles discarded so far, all levels together.</summary>
    public int PuzzlesDiscarded { get; private set; }

    /// <summary>Paths of the files written, in order.</summary>
    public List<string> WrittenFiles { get; } = new();

    protected override void Begin()
    {
        numLevelsGenerated = 0;
        Directory.CreateDirectory(outFolderPath);
    }

    /// <summary>
    /// Threads to write levels on. With more than one, attempts are made ahead in parallel from the
    /// recorded random stream and the files come out exactly as with one, provided the generator is a
    /// seeded <see cref="Random"/> (the stream is replayed the way it draws numbers in a range).
    /// </summary>
    public int Threads { get; init; } = 1;

    private SpeculativeLevelRun? parallelRun;

    protected override void DoWork()
    {
        string contents;
        if (Threads > 1)
        {
            parallelRun ??= new SpeculativeLevelRun(this, Threads);
            contents = parallelRun.NextLevel(Math.Max(1, numLevels - numLevelsGenerated));
        }
        else
        {
            contents = CreateLevel(random.Next(minShapes, maxShapes + 1));
        }
        var name = GetFilename();
        var path = Path.Combine(outFolderPath, name + ".json");
        File.WriteAllText(path, contents, Utf8NoBom);
        WrittenFiles.Add(path);

        numLevelsGenerated += 1;
        // With no levels asked for, one level is still written; progress then reads as complete.
        Progress = numLevels > 0 ? (float)numLevelsGenerated / numLevels : 1f;
        if (numLevelsGenerated >= numLevels) Stop();
    }

    /// <summary>The text of one level of numShapes pieces, generating puzzles until one makes a sound level.</summary>
    public string CreateLevel(int numShapes)
    {
        var reason = string.Empty;
        for (var i = 0; i < MaxPuzzlesPerLevel; i++)
        {
            var puzzle = PuzzleCreator.CreatePuzzle(numShapes, random, PuzzleCreator.DefaultMaxAttempts, Log, Stats);
            if (TryWriteLevel(puzzle, out var contents, out reason)) return contents;
            CountDiscarded(reason);
        }
        throw new PuzzleGenerationException(NoLevelMessage(numShapes, MaxPuzzlesPerLevel, reason));
    }

    /// <summary>Counts and logs a puzzle the writer threw away.</summary>
    internal void CountDiscarded(string reason)
    {
        PuzzlesDiscarded++;
        Stats?.CountDiscarded();
        Log?.Invoke("[PuzzleCreatorWorker] puzzle discarded: " + reason);
    }

    /// <summary>The message of the failure after maxPuzzles discarded puzzles.</summary>
    internal static string NoLevelMessage(int numShapes, int maxPuzzles, string lastReason) =>
        $"No sound level of {numShapes} pieces after {maxPuzzles} puzzles; last: {lastReason}";

    /// <summary>Turns a puzzle into level text, or tells why it cannot be one.</summary>
    public bool TryWriteLevel(Puzzle puzzle, out string contents, out string reason)
    {
        contents = string.Empty;
        reason = string.Empty;
        var triangleLists = new List<List<Point2D>>(puzzle.polygons.Count);
        try
        {
            foreach (var piece in puzzle.polygons)
            {
                SetPointsClockwise(piece);
                triangleLists.Add(GetTriangles(piece));
            }
        }
        catch (PuzzleGenerationException e)
        {
            reason = e.Message;
            return false;
        }

        var text = CreateLevelFileContents(puzzle, triangleLists);
        var report = LevelValidator.Check(text);
        if (!report.Passed)
        {
            reason = report.Errors[0];
            return false;
        }
        if (RequireGridCorners && report.OffGridCorners > 0)
        {
            reason = $"{report.OffGridCorners} corners off the grid";
            return false;
        }
        contents = text;
        return true;
    }

    /// <summary>
    /// Chains the piece's edges into one loop (turning edges round where needed) and rebuilds its points
    /// from it, clockwise. Throws <see cref="PuzzleGenerationException"/> when the edges are no single loop.
    /// </summary>
    public static void SetPointsClockwise(Polygon piece)
    {
        var edges = piece.edges;
        if (edges.Count < 3) throw new PuzzleGenerationException($"a piece has only {edges.Count} edges");
        for (var index = 0; index < edges.Count - 1;)
        {
            var e = edges[index];
            index += 1;
            var found = -1;
            for (var k = index; k < edges.Count; k++)
            {
                var f = edges[k];
                if (f.point1.Equals(e.point2))
                {
                    found = k;
                    break;
                }
                if (f.point2.Equals(e.point2))
                {
                    (f.point1, f.point2) = (f.point2, f.point1);
                    found = k;
                    break;
                }
            }
            if (found < 0) throw new PuzzleGenerationException($"the edges of a piece break off at {e.point2}");
            (edges[index], edges[found]) = (edges[found], edges[index]);
        }
        if (!edges[^1].point2.Equals(edges[0].point1))
            throw new PuzzleGenerationException($"the outline of a piece does not close at {edges[0].point1}");

        piece.points.Clear();
        foreach (var e in edges)
        {
            if (piece.points.Contains(e.point1))
                throw new PuzzleGenerationException($"the outline of a piece passes {e.point1} twice");
            piece.points.Add(e.point1);
        }
        if (!IsClockwise(piece.points)) piece.points.Reverse();
    }

    /// <summary>True when the closed outline runs clockwise (y upward); see <see cref="Winding.IsClockwise"/>.</summary>
    public static bool IsClockwise(IReadOnlyList<Point2D> points) => Winding.IsClockwise(points);

    /// <summary>
    /// Cuts a clockwise outline into clockwise triangles by ear clipping; a flat list, three points per
    /// triangle. Throws <see cref="PuzzleGenerationException"/> when some step finds no ear.
    /// </summary>
    public static List<Point2D> GetTriangles(Polygon piece) =>
        EarClipping.Triangulate(piece.points, out var error) ?? throw new PuzzleGenerationException(error!);

    /// <summary>True when a point of remaining other than the triangle's corners lies in it or on its sides.</summary>
    public static bool ContainsAnyOtherPoint(IReadOnlyList<Point2D> tri, IReadOnlyList<Point2D> remaining) =>
        EarClipping.ContainsAnyOtherPoint(tri, remaining);

    /// <summary>True when q lies in the triangle abc, sides and corners included.</summary>
    public static bool IsPointInTriangle(Point2D q, Point2D a, Point2D b, Point2D c) => TrianglePoint.Contains(q, a, b, c);

    /// <summary>One piece object of a level file from its flat triangle list: "bounds", then "triangle_points" relative to them.</summary>
    public static OrderedDictionary<string, object> GetPolygonData(IReadOnlyList<Point2D> points)
    {
        float minX = 2147483648f, minY = 2147483648f, maxX = -2147483648f, maxY = -2147483648f;
        foreach (var p in points)
        {
            minX = MathF.Min(minX, p.x);
            minY = MathF.Min(minY, p.y);
            maxX = MathF.Max(maxX, p.x);
            maxY = MathF.Max(maxY, p.y);
        }
        var trianglePoints = new List<object>(points.Count * 2);
        foreach (var p in points)
        {
            trianglePoints.Add(p.x - minX);
            trianglePoints.Add(p.y - minY);
        }
        return new OrderedDictionary<string, object>
        {
            ["bounds"] = new List<object> { minX, minY, maxX - minX, maxY - minY },
            ["triangle_points"] = trianglePoints,
        };
    }

    /// <summary>The level file text, stamped with the current time.</summary>
    public string CreateLevelFileContents(Puzzle puzzle, IReadOnlyList<List<Point2D>> triangleLists)
    {
        var milliseconds = (TimeProvider.GetUtcNow() - DateTimeOffset.UnixEpoch).TotalMilliseconds;
        return CreateLevelFileContents(puzzle, triangleLists, (ulong)Math.Round(milliseconds, MidpointRounding.ToEven));
    }

    /// <summary>The level file text with the given stamp (milliseconds since 1970 UTC).</summary>
    public static string CreateLevelFileContents(Puzzle puzzle, IReadOnlyList<List<Point2D>> triangleLists, ulong timestamp)
    {
        var polygons = new List<object>(triangleLists.Count);
        foreach (var list in triangleLists) polygons.Add(GetPolygonData(list));
        var level = new OrderedDictionary<string, object>
        {
            ["timestamp"] = timestamp,
            ["grid_size"] = puzzle.gridSize,
            ["polygons"] = polygons,
        };
        return Utilities.ConvertToJsonString(level);
    }

    /// <summary>The name of the next file, without folder or extension.</summary>
    public string GetFilename()
    {
        if (!overwrite) return GetUniqueFilename();
        return numLevelsGenerated == 0 ? filenamePrefix : filenamePrefix + "_" + numLevelsGenerated.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The first numbered name, from the count of levels written so far, whose file does not exist yet.</summary>
    public string GetUniqueFilename()
    {
        for (var a = numLevelsGenerated; ; a++)
        {
            var name = a != 0 ? filenamePrefix + "_" + a.ToString(CultureInfo.InvariantCulture) : filenamePrefix;
            if (!File.Exists(Path.Combine(outFolderPath, name + ".json"))) return name;
        }
    }
}
