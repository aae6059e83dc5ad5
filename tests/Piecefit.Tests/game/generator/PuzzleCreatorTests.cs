/*
 * Tests the puzzle generator both as a whole and step by step. Whole runs use seeded random
 * numbers and check the rules that a finished puzzle keeps: the piece count, closed outlines and
 * no repeated points. The step tests build small boards with PuzzleTestData, whose chains share
 * point objects, and then call one stage directly: closing open cells along the border, pairing
 * loose ends, snapping points to the grid or removing duplicates. Those stages change the puzzle
 * in place, so the assertions read the same puzzle and polygon objects afterwards.
 */
using Vorn.Piecefit;

namespace Piecefit.Tests.Game.Generator;

public class PuzzleCreatorTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(17)]
    public void Three_shapes_make_a_four_by_four_board_of_three_closed_pieces(int seed)
    {
        var puzzle = PuzzleCreator.CreatePuzzle(3, new Random(seed));
        Assert.Equal(4, puzzle.gridSize);
        Assert.Equal(3, puzzle.fortuneSites.Count);
        Assert.Equal(3, puzzle.fortuneSites.Select(s => (s.X, s.Y)).Distinct().Count());
        // Sites are whole numbers strictly inside the board: with a grid size of 4 that leaves 1
        // to 3 on each axis.
        Assert.All(puzzle.fortuneSites, s => Assert.True(s.X is >= 1 and <= 3 && s.Y is >= 1 and <= 3 && s.X % 1 == 0 && s.Y % 1 == 0));
        Assert.Equal(new[] { 0, 1, 2 }, puzzle.fortuneSites.Select(s => s.Id));
        Assert.Equal(3, puzzle.polygons.Count);
        Assert.All(puzzle.polygons, p => Assert.True(PuzzleCreator.IsPolygonClosed(p, out _)));
        // A board of size 4 has 5 grid lines each way, so 5 * 5 = 25 grid points.
        Assert.Equal(25, puzzle.gridPoints.Count);
    }

    [Fact]
    public void One_shape_has_no_edges_and_no_pieces()
    {
        var puzzle = PuzzleCreator.CreatePuzzle(1, new Random(5));
        Assert.Equal(2, puzzle.gridSize);
        Assert.Empty(puzzle.vEdges);
        Assert.Empty(puzzle.polygons);
    }

    [Fact]
    public void A_cell_touching_one_side_is_closed_by_one_straight_border_edge()
    {
        // Both ends of the chain, (0,1) and (0,3), lie on the left side x = 0, so one straight
        // edge can close the piece.
        var puzzle = PuzzleTestData.Chains(4, new[] { (0f, 1f), (2f, 2f), (0f, 3f) });
        var polygon = puzzle.polygons[0];
        Assert.False(PuzzleCreator.IsPolygonClosed(polygon, out var loose));
        Assert.Equal(2, loose.Count);

        PuzzleCreator.ConnectBorderLines(puzzle);

        Assert.Equal(3, polygon.edges.Count);
        var border = polygon.edges[^1];
        Assert.True(border.isBorderEdge);
        Assert.Equal(new Edge2D(new Point2D(0, 1), new Point2D(0, 3), true), border);
        Assert.True(PuzzleCreator.IsPolygonClosed(polygon, out _));
        // The border edge runs between the two existing ends, so the piece gains an edge but no
        // point.
        Assert.Equal(3, polygon.points.Count);
        Assert.Contains(border, puzzle.edges);
    }

    [Fact]
    public void A_cell_spanning_a_corner_gets_a_path_through_that_corner()
    {
        // The ends lie on two different sides, left and top. A single straight edge would cut off
        // the board's corner (0,4), so the path has to turn there.
        var puzzle = PuzzleTestData.Chains(4, new[] { (0f, 2f), (2f, 2f), (2f, 4f) });
        var polygon = puzzle.polygons[0];

        PuzzleCreator.ConnectBorderLines(puzzle);

        Assert.True(PuzzleCreator.IsPolygonClosed(polygon, out _));
        var added = polygon.edges.Skip(2).ToList();
        Assert.All(added, e => Assert.True(e.isBorderEdge));
        Assert.Equal(new[] { "[0,2]-[0,4]", "[0,4]-[2,4]" }, added.Select(e => e.ToString()));
        Assert.Contains(new Point2D(0, 4), polygon.points);
        Assert.Contains(new Point2D(0, 4), puzzle.points);
    }

    [Fact]
    public void A_clockwise_path_past_a_neighbours_border_point_gives_way_to_the_counter_clockwise_one()
    {
        // The first piece's loose ends are (2,4) on top and (0,2) on the left; the neighbour holds (3,4)
        // on the top side, right where the clockwise path would run.
        var puzzle = PuzzleTestData.Chains(4,
            new[] { (2f, 4f), (2f, 2f), (0f, 2f) },
            new[] { (3f, 4f), (3f, 2f) });
        var first = puzzle.polygons[0];
        var others = new[] { puzzle.polygons[1] };
        var p1 = puzzle.GetPoint(2, 4)!;
        var p2 = puzzle.GetPoint(0, 2)!;

        // Clockwise from (2,4) the path runs right along the top and meets the neighbour's (3,4),
        // so the result is null. GetPointPath then returns the other way round, through (0,4).
        Assert.Null(PuzzleCreator.GetPathAlongBorder(others, p1, p2, 4, clockwise: true));
        var path = PuzzleCreator.GetPointPath(others, p1, p2, 4)!;
        Assert.Equal(new[] { "[2,4]", "[0,4]", "[0,2]" }, path.Select(p => p.ToString()));
        // The path starts and ends with the very point objects passed in, so edges built from it
        // stay joined to the piece's own ends.
        Assert.Same(p1, path[0]);
        Assert.Same(p2, path[^1]);

        PuzzleCreator.ConnectPolygon(puzzle, first, p1, p2);
        Assert.True(PuzzleCreator.IsPolygonClosed(first, out _));
        Assert.Same(first, puzzle.polygons[0]);
    }

    [Fact]
    public void A_path_into_a_corner_another_piece_holds_is_refused()
    {
        var puzzle = PuzzleTestData.Chains(4,
            new[] { (0f, 2f), (2f, 2f), (2f, 4f) },
            new[] { (0f, 4f), (1f, 3f) });
        var others = new[] { puzzle.polygons[1] };
        // The way from (0,2) to (2,4) turns at (0,4), which the neighbour holds as a point of its
        // own. A held corner blocks a path just as a point along a side does.
        Assert.Null(PuzzleCreator.GetPathAlongBorder(others, puzzle.GetPoint(0, 2)!, puzzle.GetPoint(2, 4)!, 4, clockwise: true));
    }

    /// <summary>
    /// With y pointing up, clockwise means up the left side, right along the top, down the right
    /// side and left along the bottom. A corner lies on two sides, and the last two rows fix which
    /// one counts: (4,4) clockwise goes on to (4,0) and not to itself, and (0,0) counter-clockwise
    /// also goes to (4,0).
    /// </summary>
    [Theory]
    [InlineData(0f, 2f, true, "[0,4]")]
    [InlineData(2f, 4f, true, "[4,4]")]
    [InlineData(4f, 2f, true, "[4,0]")]
    [InlineData(2f, 0f, true, "[0,0]")]
    [InlineData(0f, 2f, false, "[0,0]")]
    [InlineData(2f, 0f, false, "[4,0]")]
    [InlineData(4f, 2f, false, "[4,4]")]
    [InlineData(2f, 4f, false, "[0,4]")]
    [InlineData(4f, 4f, true, "[4,0]")]
    [InlineData(0f, 0f, false, "[4,0]")]
    public void The_next_corner_follows_the_table(float x, float y, bool clockwise, string expected) =>
        Assert.Equal(expected, PuzzleCreator.NextCorner(new Point2D(x, y), 4, clockwise).ToString());

    [Fact]
    public void A_point_on_no_side_has_no_next_corner_and_fails_the_attempt() =>
        Assert.Throws<PuzzleGenerationException>(() => PuzzleCreator.NextCorner(new Point2D(1, 1), 4, true));

    [Fact]
    public void Loose_ends_pair_with_the_first_later_point_not_already_joined()
    {
        var puzzle = PuzzleTestData.Chains(4, new[] { (0f, 1f), (1f, 1f) }, new[] { (3f, 0f), (3f, 2f) });
        var polygon = new Polygon();
        foreach (var e in puzzle.edges) polygon.AddEdge(e);
        Assert.False(PuzzleCreator.IsPolygonClosed(polygon, out var loose));
        Assert.Equal(4, loose.Count); // (0,1) (1,1) (3,0) (3,2)
        // (0,1) and (1,1) already share an edge, so (0,1) skips to (3,0). That leaves (1,1) to
        // pair with (3,2).
        var pairs = PuzzleCreator.GetUnconnectedPointPairs(polygon, loose);
        Assert.Equal(new[] { "[0,1]&[3,0]", "[1,1]&[3,2]" }, pairs.Select(p => $"{p.A}&{p.B}"));

        var joined = new Polygon();
        joined.AddEdge(puzzle.edges[0]);
        PuzzleCreator.IsPolygonClosed(joined, out var two);
        // The only two loose ends are already joined to each other, so no partner is left and the
        // attempt fails.
        Assert.Throws<PuzzleGenerationException>(() => PuzzleCreator.GetUnconnectedPointPairs(joined, two));
    }

    [Fact]
    public void A_move_that_would_leave_a_corner_at_20_degrees_or_less_is_refused_and_the_next_grid_point_taken()
    {
        // The apex is 1.2 high over a half base of 4, so the base angles start at about 16.7
        // degrees, already under the limit. What counts is the angle after the move: a height of 1
        // gives 14 degrees and a height of 2 gives 26.6.
        var puzzle = PuzzleTestData.Closed(8, new[] { (0f, 0f), (4f, 1.2f), (8f, 0f) });
        var apex = puzzle.GetPoint(4f, 1.2f)!;

        Assert.False(PuzzleCreator.TryMovePointToGridPoint(puzzle, apex, new Point2D(4, 1))); // 14 degrees at the base
        // A refused move must leave the point exactly where it was, since its edges share the
        // object.
        Assert.Equal(4f, apex.x);
        Assert.Equal(1.2f, apex.y);

        PuzzleCreator.SnapPointsToGrid(puzzle);
        Assert.Equal("[4,2]", apex.ToString()); // 26.6 degrees
        Assert.Equal(81, puzzle.gridPoints.Count);
    }

    [Fact]
    public void One_sharp_corner_anywhere_blocks_every_move()
    {
        var puzzle = PuzzleTestData.Closed(8,
            new[] { (0f, 0f), (8f, 0f), (0f, 1f) }, // about 7 degrees at (8,0)
            new[] { (2f, 4f), (5.4f, 4.3f), (4f, 7f) });
        // Moving this point to (5,4) would leave its own triangle wide enough. It stays put
        // because the check covers the whole puzzle, including the sharp corner of the other
        // piece.
        var loose = puzzle.GetPoint(5.4f, 4.3f)!;
        PuzzleCreator.SnapPointsToGrid(puzzle);
        Assert.Equal(5.4f, loose.x);
        Assert.Equal(4.3f, loose.y);
    }

    /// <summary>
    /// The first pair of numbers is the corner and the other two are the ends of its sides. With a
    /// side of 4 along x, a rise of 1.4 falls just under the 20 degree limit and 1.5 just over it.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 2f, 0f, 0f, 2f, true)]
    [InlineData(0f, 0f, 4f, 0f, 4f, 1.4f, false)] // about 19.3 degrees
    [InlineData(0f, 0f, 4f, 0f, 4f, 1.5f, true)] // about 20.6 degrees
    [InlineData(0f, 0f, 2f, 0f, 3f, 0f, false)] // both sides leave in one direction
    [InlineData(0f, 0f, 0f, 0f, 3f, 1f, false)] // a side of no length
    [InlineData(0f, 0f, 2f, 0f, -2f, 0f, true)] // straight through
    public void Corner_width(float cx, float cy, float ax, float ay, float bx, float by, bool wide) =>
        Assert.Equal(wide, PuzzleCreator.IsCornerWide(new Point2D(cx, cy), new Point2D(ax, ay), new Point2D(bx, by)));

    [Fact]
    public void RemovePoints_drops_repeated_points_and_edges_of_no_length()
    {
        var puzzle = PuzzleTestData.Closed(4, new[] { (0f, 0f), (2f, 0f), (2f, 2f) });
        var polygon = puzzle.polygons[0];
        // The twin equals the corner (2,0) by value but is another object, so the edge between
        // them has no length.
        var twin = new Point2D(2f, 0f);
        var collapsed = new Edge2D(puzzle.GetPoint(2, 0)!, twin, false);
        puzzle.points.Add(twin);
        puzzle.edges.Add(collapsed);
        polygon.points.Add(twin);
        polygon.edges.Add(collapsed);

        PuzzleCreator.RemovePoints(puzzle);

        Assert.Equal(3, puzzle.points.Count);
        Assert.Equal(3, polygon.points.Count);
        Assert.DoesNotContain(puzzle.edges, e => e.point1.Equals(e.point2));
        Assert.DoesNotContain(polygon.edges, e => e.point1.Equals(e.point2));
        Assert.Equal(3, polygon.edges.Count);
        // The twin equals the corner that stays, so only a reference check can tell that the twin
        // was the one dropped.
        Assert.DoesNotContain(polygon.points, p => ReferenceEquals(p, twin));
    }

    [Theory]
    [InlineData(4, 11)]
    [InlineData(9, 12)]
    [InlineData(16, 13)]
    public void Generated_puzzles_have_closed_pieces_and_no_edge_of_no_length(int shapes, int seed)
    {
        var puzzle = PuzzleCreator.CreatePuzzle(shapes, new Random(seed));
        Assert.Equal(shapes, puzzle.polygons.Count);
        Assert.All(puzzle.polygons, p => Assert.True(PuzzleCreator.IsPolygonClosed(p, out _)));
        Assert.DoesNotContain(puzzle.edges, e => e.point1.Equals(e.point2));
        // Compares each pair with the approximate Equals, so points that differ only by rounding
        // count as repeats too.
        for (var i = 0; i < puzzle.points.Count; i++)
            for (var j = i + 1; j < puzzle.points.Count; j++)
                Assert.False(puzzle.points[i].Equals(puzzle.points[j]));
    }

    [Fact]
    public void The_same_seed_gives_the_same_puzzle()
    {
        // The outline keeps the order of pieces and edges, so the same shapes in another order
        // would fail.
        string Outline(Puzzle p) => string.Join("|", p.polygons.Select(poly => string.Join(",", poly.edges)));
        Assert.Equal(Outline(PuzzleCreator.CreatePuzzle(10, new Random(42))), Outline(PuzzleCreator.CreatePuzzle(10, new Random(42))));
    }

    [Fact]
    public void Attempts_are_bounded_and_running_out_is_a_clear_error()
    {
        var log = new List<string>();
        // The random source throws an InvalidOperationException, yet the caller gets a
        // PuzzleGenerationException. A failure inside an attempt is caught and logged as "Fail",
        // and the error comes only once all 7 attempts are used up.
        var e = Assert.Throws<PuzzleGenerationException>(() => PuzzleCreator.CreatePuzzle(5, new FailingRandom(), 7, log.Add));
        Assert.Contains("after 7 attempts", e.Message);
        Assert.Equal(Enumerable.Repeat("Fail", 7), log);
    }

    /// <summary>
    /// Overrides just the two-argument Next, so the test depends on the generator drawing numbers
    /// through that overload.
    /// </summary>
    private sealed class FailingRandom : Random
    {
        public override int Next(int minValue, int maxValue) => throw new InvalidOperationException("no numbers today");
    }
}
