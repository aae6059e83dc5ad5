/*
 * Checks PuzzleCreatorWorker from its geometry steps up to whole runs that write level files. The
 * static steps build on each other: SetPointsClockwise chains a piece's edges into ordered points,
 * GetTriangles cuts those points into a flat list of three points per triangle, and
 * CreateLevelFileContents turns the lists into JSON. The later tests run the worker, mostly
 * through Run on the calling thread, and look at its file names, Progress, Stopped and Error.
 * Fixed random seeds keep the generating runs repeatable.
 */
using Piecefit.Tests.Game.Generator;
using Vorn.Piecefit;

namespace Piecefit.Tests.Game.Writer;

public sealed class PuzzleCreatorWorkerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each gets its own folder name. Nothing
    /// is created here; tests that need the folder beforehand make it themselves.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "piecefit-writer-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The geometry tests never create the folder, and deleting a missing one would throw.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
    }

    private static List<Point2D> Points(params (float X, float Y)[] points) => points.Select(p => new Point2D(p.X, p.Y)).ToList();

    private static string Text(IEnumerable<Point2D> points) => string.Join(" ", points);

    private static Polygon Piece(params (float X, float Y)[] corners) => PuzzleTestData.Closed(10, corners).polygons[0];

    [Fact]
    public void A_one_by_two_rectangle_is_cut_into_the_two_documented_triangles()
    {
        var piece = new Polygon();
        piece.points.AddRange(Points((0, 0), (0, 2), (1, 2), (1, 0)));
        // Cutting off the corner at (0,0) gives the first triangle; the remaining corners (0,2),
        // (1,2) and (1,0) are the second.
        var triangles = PuzzleCreatorWorker.GetTriangles(piece);
        Assert.Equal("[0,0] [0,2] [1,0] [0,2] [1,2] [1,0]", Text(triangles));
    }

    [Fact]
    public void A_concave_piece_is_cut_into_clockwise_triangles_that_cover_it_once()
    {
        // An L of area 3, clockwise.
        var piece = new Polygon();
        piece.points.AddRange(Points((0, 0), (0, 2), (1, 2), (1, 1), (2, 1), (2, 0)));
        var flat = PuzzleCreatorWorker.GetTriangles(piece);
        // Six corners make 6 - 2 = 4 triangles, and each takes three entries in the flat list,
        // hence 12.
        Assert.Equal(12, flat.Count);
        var area = 0f;
        for (var i = 0; i < flat.Count; i += 3)
        {
            Assert.True(PuzzleCreatorWorker.IsClockwise(flat.GetRange(i, 3)));
            // Half the absolute cross product of two sides is the triangle's area. The absolute
            // value would hide a flipped triangle, which is why the direction is asserted
            // separately just before.
            area += MathF.Abs((flat[i + 1].x - flat[i].x) * (flat[i + 2].y - flat[i].y) - (flat[i + 1].y - flat[i].y) * (flat[i + 2].x - flat[i].x)) / 2f;
        }
        Assert.Equal(3f, area, 5);
    }

    [Fact]
    public void An_outline_without_an_ear_discards_the_puzzle_instead_of_running_off()
    {
        var piece = new Polygon();
        piece.points.AddRange(Points((0, 0), (1, 0), (1, 1), (0, 1))); // counter-clockwise: no clockwise ear
        Assert.Throws<PuzzleGenerationException>(() => PuzzleCreatorWorker.GetTriangles(piece));
    }

    /// <summary>
    /// Taking (x2 - x1) * (y2 + y1) over each edge, closing edge included, the first outline sums
    /// to 4, its reverse to -4 and the straight line to 1 + 3 - 4 = 0. Zero therefore counts as not
    /// clockwise.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0f, 0f, 0f, 2f, 1f, 2f, 1f, 0f }, true)]
    [InlineData(new[] { 0f, 0f, 1f, 0f, 1f, 2f, 0f, 2f }, false)]
    [InlineData(new[] { 0f, 0f, 1f, 1f, 2f, 2f }, false)]
    public void Clockwise_means_a_positive_sum_with_y_upward(float[] xy, bool clockwise)
    {
        var points = Enumerable.Range(0, xy.Length / 2).Select(i => new Point2D(xy[2 * i], xy[2 * i + 1])).ToList();
        Assert.Equal(clockwise, PuzzleCreatorWorker.IsClockwise(points));
    }

    [Fact]
    public void Edges_in_any_order_and_direction_chain_into_one_clockwise_loop()
    {
        var a = new Point2D(0, 0);
        var b = new Point2D(3, 0);
        var c = new Point2D(3, 3);
        var d = new Point2D(0, 3);
        var piece = new Polygon();
        // Two edges run against the others, and the list order does not follow the outline. The
        // walk a, b, c, d is itself counter-clockwise, so the loop has to be joined up and also
        // turned round.
        piece.edges.AddRange(new[] { new Edge2D(a, b, false), new Edge2D(d, c, false), new Edge2D(d, a, true), new Edge2D(b, c, true) });

        PuzzleCreatorWorker.SetPointsClockwise(piece);

        Assert.Equal(4, piece.points.Count);
        Assert.True(PuzzleCreatorWorker.IsClockwise(piece.points));
        // Neighbouring edges must share the very same Point2D object, not just equal coordinates.
        // The modulo compares the last edge with the first, which proves that the loop closes.
        for (var i = 0; i < piece.edges.Count; i++)
            Assert.Same(piece.edges[i].point2, piece.edges[(i + 1) % piece.edges.Count].point1);
    }

    [Fact]
    public void Edges_that_do_not_close_into_one_loop_discard_the_puzzle()
    {
        // The chain ends at (0,3) with no edge back to (0,0), so its two ends stay unmatched.
        var open = PuzzleTestData.Chains(4, new[] { (0f, 0f), (2f, 0f), (2f, 2f), (0f, 3f) }).polygons[0];
        Assert.Throws<PuzzleGenerationException>(() => PuzzleCreatorWorker.SetPointsClockwise(open));

        var twoLoops = PuzzleTestData.Closed(4, new[] { (0f, 0f), (1f, 0f), (0f, 1f) }, new[] { (2f, 2f), (3f, 2f), (2f, 3f) });
        var merged = new Polygon();
        // Each triangle closes by itself, so a walk from any edge returns to its start after three
        // of the six edges and leaves the other three over. Closing is not enough: one loop has to
        // use every edge.
        foreach (var e in twoLoops.edges) merged.AddEdge(e);
        Assert.Throws<PuzzleGenerationException>(() => PuzzleCreatorWorker.SetPointsClockwise(merged));
    }

    [Fact]
    public void A_square_piece_writes_its_bounds_and_points_relative_to_them()
    {
        // The bounds hold the lowest x and y, then width and height: 2, 3, 1, 1. Each point is
        // written minus that corner, so (2,4) becomes 0,1.
        var flat = Points((2, 3), (2, 4), (3, 3), (2, 4), (3, 4), (3, 3));
        var data = PuzzleCreatorWorker.GetPolygonData(flat);
        Assert.Equal(new[] { "bounds", "triangle_points" }, data.Keys);
        Assert.Equal("{\"bounds\":[2,3,1,1],\"triangle_points\":[0,0,0,1,1,0,0,1,1,1,1,0]}", Vorn.Utilities.ConvertToJsonString(data));
    }

    [Fact]
    public void The_two_by_two_example_level_is_written_byte_for_byte()
    {
        var puzzle = PuzzleTestData.Closed(2, new[] { (0f, 0f), (0f, 2f), (1f, 2f), (1f, 0f) }, new[] { (1f, 0f), (1f, 2f), (2f, 2f), (2f, 0f) });
        var lists = new List<List<Point2D>>();
        foreach (var piece in puzzle.polygons)
        {
            // This has to come before GetTriangles, which reads the points filled in here and
            // finds no ear in a counter-clockwise outline.
            PuzzleCreatorWorker.SetPointsClockwise(piece);
            lists.Add(PuzzleCreatorWorker.GetTriangles(piece));
        }
        var text = PuzzleCreatorWorker.CreateLevelFileContents(puzzle, lists, 1766448000123UL);
        // Both pieces are the same 1 by 2 rectangle, so their relative points are identical and
        // only the x in the bounds tells them apart. The string also pins the key order and the
        // absence of spaces.
        Assert.Equal(
            "{\"timestamp\":1766448000123,\"grid_size\":2,\"polygons\":[" +
            "{\"bounds\":[0,0,1,2],\"triangle_points\":[0,0,0,2,1,0,0,2,1,2,1,0]}," +
            "{\"bounds\":[1,0,1,2],\"triangle_points\":[0,0,0,2,1,0,0,2,1,2,1,0]}]}", text);
        Assert.True(LevelValidator.Check(text).Passed);
    }

    [Fact]
    public void The_stamp_is_the_clock_in_milliseconds_rounded_half_to_even()
    {
        // A tick is 100 ns, so 10,000 ticks make a millisecond. The exact half goes to the even
        // neighbour 122, where rounding up would give 123.
        var clock = new Microsoft.Extensions.Time.Testing.FakeTimeProvider(DateTimeOffset.UnixEpoch.AddTicks(17664480001225000)); // ...122.5 ms
        var worker = new PuzzleCreatorWorker(1, 2, 2, "x", _folder, true, new Random(1)) { TimeProvider = clock };
        var puzzle = PuzzleTestData.Closed(1, new[] { (0f, 0f), (0f, 1f), (1f, 1f), (1f, 0f) });
        PuzzleCreatorWorker.SetPointsClockwise(puzzle.polygons[0]);
        var text = worker.CreateLevelFileContents(puzzle, new List<List<Point2D>> { PuzzleCreatorWorker.GetTriangles(puzzle.polygons[0]) });
        Assert.StartsWith("{\"timestamp\":1766448000122,", text);
    }

    [Fact]
    public void Three_levels_get_plain_numbered_names()
    {
        var worker = new PuzzleCreatorWorker(3, 3, 4, "easy", _folder, false, new Random(7));
        worker.Run();
        Assert.Null(worker.Error);
        // The first file takes the bare name and numbering starts at _1 with the second.
        Assert.Equal(new[] { "easy.json", "easy_1.json", "easy_2.json" }, worker.WrittenFiles.Select(Path.GetFileName));
        Assert.Equal(1f, worker.Progress);
        Assert.True(worker.Stopped);
    }

    [Fact]
    public void Without_overwrite_taken_names_are_skipped()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, "easy.json"), "keep");
        File.WriteAllText(Path.Combine(_folder, "easy_2.json"), "keep too");
        // Two levels are asked for while "easy" and "easy_2" exist, so the free names are _1 and
        // _3. Skipped names do not count towards the two levels.
        var worker = new PuzzleCreatorWorker(2, 3, 3, "easy", _folder, false, new Random(7));
        worker.Run();
        Assert.Equal(new[] { "easy_1.json", "easy_3.json" }, worker.WrittenFiles.Select(Path.GetFileName));
        Assert.Equal("keep", File.ReadAllText(Path.Combine(_folder, "easy.json")));
        Assert.Equal("keep too", File.ReadAllText(Path.Combine(_folder, "easy_2.json")));
    }

    [Fact]
    public void With_overwrite_the_plain_names_are_reused()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, "easy.json"), "old");
        var worker = new PuzzleCreatorWorker(2, 3, 3, "easy", _folder, true, new Random(7));
        Assert.Equal("easy", worker.GetFilename());
        // With overwrite on, the name follows this counter alone, whatever is on disk. Run starts
        // again from the bare name below, so the 4 set here does not carry over into it.
        worker.numLevelsGenerated = 4;
        Assert.Equal("easy_4", worker.GetFilename());
        worker.Run();
        Assert.Equal(new[] { "easy.json", "easy_1.json" }, worker.WrittenFiles.Select(Path.GetFileName));
        Assert.StartsWith("{\"timestamp\":", File.ReadAllText(Path.Combine(_folder, "easy.json")));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void No_levels_asked_for_still_writes_one_and_stops(int numLevels)
    {
        // A count of zero or less still produces one level, and Progress must end at exactly 1
        // rather than at a quotient by 0 or -3.
        var worker = new PuzzleCreatorWorker(numLevels, 3, 3, "one", _folder, true, new Random(2));
        worker.Run();
        Assert.Single(worker.WrittenFiles);
        Assert.True(worker.Stopped);
        Assert.Equal(1f, worker.Progress);
        Assert.Null(worker.Error);
    }

    [Fact]
    public void Written_levels_parse_and_pass_the_checks_with_every_corner_on_the_grid()
    {
        var worker = new PuzzleCreatorWorker(4, 5, 9, "lv", _folder, true, new Random(99));
        worker.Run();
        foreach (var file in worker.WrittenFiles)
        {
            var text = File.ReadAllText(file);
            var report = LevelValidator.Check(text);
            Assert.True(report.Passed, string.Join("; ", report.Errors));
            Assert.Equal(0, report.OffGridCorners);
            var level = new Vorn.LevelData(new Engine.TextAsset("x", text), "p", 0);
            // A generated level has one piece fewer than its grid size, so five pieces lie on a
            // grid of 6. The hand-built two by two example above does not follow this rule.
            Assert.Equal(level.GridSize - 1, level.PolygonDatas.Count);
        }
    }

    [Fact]
    public void The_worker_thread_runs_the_levels_and_tells_when_it_stopped()
    {
        var stoppedOn = -1;
        var done = new ManualResetEventSlim();
        var worker = new PuzzleCreatorWorker(3, 4, 6, "t", _folder, true, new Random(4));
        // Set before StartWorker, so that a quick run cannot finish without the callback. It runs
        // on the worker's thread, and the event passes the recorded id safely to the test.
        worker.OnStopped = () =>
        {
            stoppedOn = Environment.CurrentManagedThreadId;
            done.Set();
        };
        worker.StartWorker();
        Assert.True(done.Wait(TimeSpan.FromMinutes(1)));
        // The callback fires while the worker's thread is still alive, so the test waits for the
        // thread to end before reading its results.
        Assert.True(worker.Join(TimeSpan.FromMinutes(1)));
        Assert.NotEqual(Environment.CurrentManagedThreadId, stoppedOn);
        Assert.True(worker.Stopped);
        Assert.Equal(3, worker.WrittenFiles.Count);
    }

    [Fact]
    public void A_failing_write_stops_the_worker_with_the_error_instead_of_crashing()
    {
        Directory.CreateDirectory(_folder);
        var blocker = Path.Combine(_folder, "not-a-folder");
        File.WriteAllText(blocker, "");
        // The target folder is the path of an existing file, so writing a level beneath it fails
        // with an IOException. Run keeps the exception in Error and returns normally.
        var worker = new PuzzleCreatorWorker(2, 3, 3, "x", blocker, true, new Random(1));
        worker.Run();
        Assert.True(worker.Stopped);
        Assert.IsAssignableFrom<IOException>(worker.Error);
        Assert.Empty(worker.WrittenFiles);
    }

    [Fact]
    public void Bad_piece_ranges_are_refused_up_front()
    {
        // The second and third arguments are the smallest and largest piece count. One piece is
        // too few, and 5 to 4 is an empty range; the constructor throws, so no worker exists to
        // run.
        Assert.Throws<ArgumentOutOfRangeException>(() => new PuzzleCreatorWorker(1, 1, 3, "x", _folder, true, new Random()));
        Assert.Throws<ArgumentOutOfRangeException>(() => new PuzzleCreatorWorker(1, 5, 4, "x", _folder, true, new Random()));
    }
}
