/*
 * Feeds level texts to LevelValidator.Check and asserts on the report it returns: whether the
 * level passed, its error texts, and counters such as off-grid corners and pair checks. Texts are
 * mostly assembled by Level from JSON piece strings, while two tests alter the shipped
 * basic_beginner level read through ShippedLevel. Errors are mostly matched by a fragment or a
 * prefix, so rewording a message in the validator can break tests here. Tests share constants and
 * helpers but no changing state, so their order does not matter.
 */
using Vorn.Piecefit;

namespace Piecefit.Tests.Game.Level;

public class LevelValidatorTests
{
    /// <summary>
    /// Bounds read x, y, width, height, and triangle points are relative to the bounds' corner.
    /// That is why Left and Right differ only in the first bounds number: two 1 by 2 rectangles
    /// that together fill a 2 by 2 board.
    /// </summary>
    private const string Left = "{\"bounds\":[0,0,1,2],\"triangle_points\":[0,0,0,2,1,0,0,2,1,2,1,0]}";
    private const string Right = "{\"bounds\":[1,0,1,2],\"triangle_points\":[0,0,0,2,1,0,0,2,1,2,1,0]}";

    /// <summary>
    /// Pieces are pasted in as raw JSON without checks, so callers can pass malformed ones. With no
    /// pieces the list is simply empty, which the "no pieces" case relies on.
    /// </summary>
    private static string Level(int grid, params string[] pieces) =>
        "{\"timestamp\":1,\"grid_size\":" + grid + ",\"polygons\":[" + string.Join(",", pieces) + "]}";

    [Fact]
    public void A_sound_level_passes()
    {
        var report = LevelValidator.Check(Level(2, Left, Right));
        Assert.True(report.Passed, string.Join("; ", report.Errors));
        Assert.Equal(2, report.PieceCount);
        Assert.Equal(0, report.OffGridCorners);
        // The triangles themselves have corners of about 26.6 and 63.4 degrees, so 90 shows that
        // the angle is taken from a piece's outline and not from its triangulation.
        Assert.Equal(90f, report.SmallestAngle, 2);
    }

    /// <summary>
    /// Each row holds a name, a level text and a fragment of the expected error. Most rows keep
    /// Left intact and spoil the second piece, so that one fault stands out. In the sharp corner
    /// row the triangle rises 3 over 10, and atan(0.3) is 16.7 degrees.
    /// </summary>
    public static TheoryData<string, string, string> Faults => new()
    {
        { "unparsable", "{\"grid_size\":", "does not parse" },
        { "no pieces", Level(2), "has no \"polygons\"" },
        { "gap", Level(2, Left), "pieces cover 2 of the board's 4 cells" },
        { "same piece twice", Level(2, Left, Left), "pieces 0 and 1 overlap" },
        { "piece inside another", Level(2, "{\"bounds\":[0,0,2,2],\"triangle_points\":[0,0,0,2,2,0,0,2,2,2,2,0]}", "{\"bounds\":[0,0,1,1],\"triangle_points\":[0,0,0,1,1,0]}"), "pieces 0 and 1 overlap" },
        { "outside the board", Level(2, Left, "{\"bounds\":[2,0,1,2],\"triangle_points\":[0,0,0,2,1,0,0,2,1,2,1,0]}"), "lies outside the board" },
        { "off-grid solution position", Level(2, Left, "{\"bounds\":[1.5,0,0.5,2],\"triangle_points\":[0,0,0,2,0.5,0,0,2,0.5,2,0.5,0]}"), "solution position (1.5, 0) is off the grid" },
        { "sharp corner", Level(10, "{\"bounds\":[0,0,10,3],\"triangle_points\":[0,0,10,3,10,0]}", "{\"bounds\":[0,0,10,10],\"triangle_points\":[0,0,0,10,10,3,0,10,10,10,10,3]}"), "piece 0: corner (0, 0) is only 16.7 degrees" },
        { "points outside the bounds", Level(2, Left, "{\"bounds\":[1,0,1,2],\"triangle_points\":[0,0,0,2,1,0,0,2,1,2,1.5,0]}"), "outside the piece's bounds" },
        // The board keeps a piece's whole bounds on the board, so this piece could never reach x = 1.
        { "bounds wider than the board", Level(2, Left, "{\"bounds\":[1,0,5,2],\"triangle_points\":[0,0,0,2,1,0,0,2,1,2,1,0]}"), "piece 1: its bounds reach outside the board" },
        { "bounds below the board", Level(2, Left, "{\"bounds\":[1,-1,1,3],\"triangle_points\":[0,1,0,3,1,1,0,3,1,3,1,1]}"), "piece 1: its bounds reach outside the board" },
        { "ragged triangle list", Level(2, Left, "{\"bounds\":[1,0,1,2],\"triangle_points\":[0,0,0,2,1]}"), "is not a list of triangles" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Faults_are_reported(string name, string text, string expected)
    {
        var report = LevelValidator.Check(text);
        Assert.False(report.Passed, name);
        // One matching error is enough: a fault may bring others with it, such as a gap where the
        // misplaced piece should have been.
        Assert.Contains(report.Errors, e => e.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void Corners_off_the_grid_are_counted_not_refused()
    {
        // Two pieces split along the line from (0, 0.5) to (2, 1.5); their solution positions stay whole.
        var lower = "{\"bounds\":[0,0,2,1.5],\"triangle_points\":[0,0,0,0.5,2,1.5,0,0,2,1.5,2,0]}";
        // Its bounds start at y = 0.5, so the solution position itself is off the grid, which is
        // an error. Each piece has two corners on the slanted line, at (0, 0.5) and (2, 1.5),
        // which makes four off-grid corners in all.
        var upper = "{\"bounds\":[0,0.5,2,1.5],\"triangle_points\":[0,0,0,1.5,2,1.5,0,0,2,1.5,2,1]}";
        var report = LevelValidator.Check(Level(2, lower, upper));
        Assert.Contains(report.Errors, e => e.Contains("piece 1: solution position (0, 0.5) is off the grid"));
        Assert.Equal(4, report.OffGridCorners);

        var whole = "{\"bounds\":[0,0,2,1.5],\"triangle_points\":[0,0,0,0.5,2,1.5,0,0,2,1.5,2,0]}";
        // The same upper shape, but with bounds starting at (0, 0) and the half cell moved into
        // the points. The position is now whole, so the level passes with the same four off-grid
        // corners.
        var top = "{\"bounds\":[0,0,2,2],\"triangle_points\":[0,0.5,0,2,2,2,0,0.5,2,2,2,1.5]}";
        var fine = LevelValidator.Check(Level(2, whole, top));
        Assert.True(fine.Passed, string.Join("; ", fine.Errors));
        Assert.Equal(4, fine.OffGridCorners);
    }

    /// <summary>
    /// The folder is the first two underscore-separated parts of the name, so basic_beginner is
    /// read from content/levels/basic_beginner/basic_beginner.json beside the test assembly. A name
    /// without an underscore throws.
    /// </summary>
    private static string ShippedLevel(string name) =>
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "levels", name.Split('_')[0] + "_" + name.Split('_')[1], name + ".json"));

    [Fact]
    public void A_level_the_board_could_never_finish_fails_although_its_overlap_is_below_any_tolerance()
    {
        // The first beginner level with one corner moved by 1e-5: an edge now crosses a neighbour's edge.
        var text = ShippedLevel("basic_beginner");
        // Passing before the edit shows that the moved corner alone causes the failure below.
        Assert.True(LevelValidator.Check(text).Passed);
        var moved = text.Replace("\"triangle_points\":[1,2,3,0,0,2,", "\"triangle_points\":[1.00001,2,3,0,0,2,");
        // Replace returns the text unchanged when the fragment is missing, so this catches a
        // shipped level that no longer holds it.
        Assert.NotEqual(text, moved);

        var report = LevelValidator.Check(moved);
        Assert.Contains("pieces 0 and 1 overlap", report.Errors);
    }

    /// <summary>
    /// Each row swaps one fragment of the shipped level and expects an error that begins with the
    /// key and repeats the number as written. As a float, 1e39 would overflow and 1e-50 would
    /// become zero; 4.9 and 4e10 do not fit a whole 32-bit grid size.
    /// </summary>
    [Theory]
    [InlineData("\"grid_size\":4,", "\"grid_size\":4.9,", "\"grid_size\" 4.9 is not a whole number")]
    [InlineData("\"grid_size\":4,", "\"grid_size\":4e10,", "\"grid_size\" 4e10 is not a whole number")]
    [InlineData("\"bounds\":[1,0,3,4]", "\"bounds\":[1e39,0,3,4]", "piece 0: \"bounds\" holds 1e39")]
    [InlineData("\"bounds\":[1,0,3,4]", "\"bounds\":[1,1e-50,3,4]", "piece 0: \"bounds\" holds 1e-50")]
    [InlineData("[2,4,3,4,0,2,", "[2,4,3,4,0,-2e39,", "piece 0: \"triangle_points\" holds -2e39")]
    public void A_number_the_level_would_read_as_something_else_is_refused_naming_its_key(string from, string to, string expected)
    {
        var text = ShippedLevel("basic_beginner");
        Assert.Contains(from, text);
        var report = LevelValidator.Check(text.Replace(from, to));
        Assert.Contains(report.Errors, e => e.StartsWith(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void Pieces_that_only_touch_cost_no_overlap_checks_however_many_there_are()
    {
        // 40 x 40 one-cell pieces: without a broad phase that is 799,200 pair checks.
        const int n = 40;
        // X and Y are replaced by the cell's coordinates. The rest of the text is lower case, so
        // Replace touches nothing else.
        var cell = "{\"bounds\":[X,Y,1,1],\"triangle_points\":[0,0,0,1,1,0,0,1,1,1,1,0]}";
        var pieces = new List<string>();
        for (var x = 0; x < n; x++)
            for (var y = 0; y < n; y++)
                pieces.Add(cell.Replace("X", x.ToString()).Replace("Y", y.ToString()));

        var report = LevelValidator.Check(Level(n, pieces.ToArray()));
        Assert.True(report.Passed, string.Join("; ", report.Errors.Take(3)));
        // Neighbours share edges and corners here, yet none may reach the exact pair check.
        Assert.Equal(0, report.PairChecks);
        // The bound is 16 visits per piece, 25,600 for 1,600 pieces, so the work has to grow with
        // the number of pieces and not with its square.
        Assert.InRange(report.BroadPhaseVisits, 0, 16L * n * n);

        pieces.Add(cell.Replace("X", "3").Replace("Y", "4"));
        var twice = LevelValidator.Check(Level(n, pieces.ToArray()));
        // Pieces were added column by column, so cell (3, 4) has index 3 * 40 + 4 = 124, and the
        // extra copy comes last at 1600.
        Assert.Contains($"pieces {3 * n + 4} and {n * n} overlap", twice.Errors);
    }

    [Fact]
    public void A_level_text_above_the_size_limit_is_refused_before_it_is_parsed()
    {
        // The padding alone is as long as the limit, so the JSON around it pushes the text over.
        // The text is otherwise well formed.
        var text = "{\"grid_size\":1,\"polygons\":[" + new string(' ', (int)LevelLimits.MaxFileBytes) + "]}";
        var report = LevelValidator.Check(text);
        // A single error shows that checking stopped at the size: the empty polygon list would
        // have been an error of its own.
        var error = Assert.Single(report.Errors);
        Assert.StartsWith("is larger than the 16 MB a level may have", error);
    }
}
