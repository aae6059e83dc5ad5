/*
 * Tests how level files become pieces and how a player's progress is saved and read back. A level
 * is parsed the first time one of its values is asked for, and the result is kept. Bad input never
 * throws: unreadable, oversized or malformed files give an empty level or zero values, and the
 * cases with a log line collect it through a temporary sink. Save records carry the level's
 * timestamp, the placed positions by piece index and the hints shown, and go through JSON text and
 * back.
 */
using System.Numerics;
using Engine;
using Vorn;

namespace Piecefit.Tests.Game.Level;

public class LevelDataTests
{
    /// <summary>
    /// A 2 by 2 board split into two upright pieces, each 1 wide and 2 high. The triangle points
    /// are x,y pairs relative to the piece's own bounds, which is why both pieces list the same
    /// twelve numbers.
    /// </summary>
    private const string TwoByTwo =
        "{\"timestamp\":1766448000123,\"grid_size\":2,\"polygons\":[" +
        "{\"bounds\":[0,0,1,2],\"triangle_points\":[0,0,0,2,1,0,0,2,1,2,1,0]}," +
        "{\"bounds\":[1,0,1,2],\"triangle_points\":[0,0,0,2,1,0,0,2,1,2,1,0]}]}";

    private static LevelData Level(string text, string pack = "basic_easy", int index = 0) => new(new TextAsset("l", text), pack, index);

    [Fact]
    public void Construction_reads_nothing_and_the_first_question_parses_once()
    {
        var reads = 0;
        // The text comes from a delegate that counts its calls, so the test can see when the file
        // is read and how often.
        var level = new LevelData(new TextAsset("l", () => { reads++; return TwoByTwo; }), "basic_beginner", 0);
        Assert.Equal(0, reads);
        Assert.False(level.isLevelFileParsed);
        Assert.Equal("basic_beginner_0", level.Id);

        Assert.Equal(2, level.GridSize);
        Assert.True(level.isLevelFileParsed);
        // The asset is let go after parsing, so later questions are answered from the parsed
        // values alone.
        Assert.Null(level.levelFile);
        Assert.Equal(1, reads);

        // Replaces the text after parsing. A second parse would give a grid size of 9.
        level.levelFileText = "{\"grid_size\":9}";
        Assert.Equal(2, level.GridSize); // not parsed again
        Assert.Equal(2, level.PolygonDatas.Count);
    }

    [Fact]
    public void The_worked_example_reads_as_two_upright_pieces()
    {
        var level = Level(TwoByTwo);
        // The file holds the timestamp as a number, but the level gives it as text with all digits
        // kept.
        Assert.Equal("1766448000123", level.Timestamp);
        var left = level.PolygonDatas[0];
        var right = level.PolygonDatas[1];
        Assert.Equal(new Rect(0, 0, 1, 2), left.gridBounds);
        Assert.Equal(new Rect(1, 0, 1, 2), right.gridBounds);
        Assert.Equal(2, left.triangles.Count);
        // Each triangle takes six numbers, so the second one starts at the seventh and eighth, 0
        // and 2.
        Assert.Equal(new Vector2(0, 2), left.triangles[1].p1);
        Assert.Equal(new Rect(0, 0, 1, 2), left.triangles[1].Bounds);
    }

    [Fact]
    public void Shared_corners_are_listed_once_in_first_seen_order()
    {
        var piece = Level(TwoByTwo).PolygonDatas[0];
        // The two triangles list six corners, but (0,2) and (1,0) occur in both, which leaves
        // four.
        Assert.Equal(new[] { new Vector2(0, 0), new Vector2(0, 2), new Vector2(1, 0), new Vector2(1, 2) }, piece.vertices);
    }

    [Fact]
    public void Zero_size_pieces_are_dropped_and_later_pieces_move_up()
    {
        var level = Level("{\"grid_size\":3,\"polygons\":[" +
                          "{\"bounds\":[0,0,1,1],\"triangle_points\":[0,0,0,1,1,0]}," +
                          "{\"bounds\":[1,0,0,1],\"triangle_points\":[0,0,0,1,1,0]}," +
                          "{\"bounds\":[2,0,1,0],\"triangle_points\":[0,0,0,1,1,0]}," +
                          "{\"bounds\":[2,2,1,1],\"triangle_points\":[0,0,0,1,1,0]}]}");
        // The second piece has no width and the third no height. The fourth therefore becomes
        // index 1, so an index into PolygonDatas is not always the position in the file.
        Assert.Equal(2, level.PolygonDatas.Count);
        Assert.Equal(new Rect(2, 2, 1, 1), level.PolygonDatas[1].gridBounds);
    }

    [Theory]
    [InlineData("")]
    [InlineData("{{{")]
    [InlineData("[1,2")]
    public void Unparsable_text_is_a_parsed_empty_level(string text)
    {
        var level = Level(text);
        Assert.Equal(0, level.GridSize);
        Assert.Empty(level.PolygonDatas);
        Assert.Equal("", level.Timestamp);
        // A failed parse still counts as parsed.
        Assert.True(level.isLevelFileParsed);
    }

    [Fact]
    public void A_level_file_that_cannot_be_read_is_a_parsed_empty_level_and_a_log_line()
    {
        var lines = new List<string>();
        void Sink(LogLevel level, string message) => lines.Add(message);
        Log.AddSink(Sink);
        try
        {
            // The exception comes from the delegate, so it is raised only when GridSize is first
            // asked for, and the level has to catch it there.
            var level = new LevelData(new TextAsset("levels/gone", () => throw new FileNotFoundException("no such file", "gone.json")), "basic_easy", 2);
            Assert.Equal(0, level.GridSize);
            Assert.Empty(level.PolygonDatas);
            Assert.Equal("", level.Timestamp);
            Assert.True(level.isLevelFileParsed);
            Assert.Contains(lines, l => l.StartsWith("[LevelData]", StringComparison.Ordinal) && l.Contains("levels/gone", StringComparison.Ordinal));
        }
        finally
        {
            // The log's sinks outlive the test, so this one is removed even when an assertion
            // fails. Otherwise it would go on collecting lines from other tests.
            Log.RemoveSink(Sink);
        }
    }

    [Fact]
    public void A_level_above_the_size_limit_is_a_level_without_pieces_and_a_log_line_never_parsed()
    {
        var lines = new List<string>();
        void Sink(LogLevel level, string message) => lines.Add(message);
        Log.AddSink(Sink);
        try
        {
            var piece = "{\"bounds\":[0,0,1,1],\"triangle_points\":[0,0,0,1,1,0]},";
            // The number of copies is the limit divided by the length of one piece, rounded down,
            // plus one. The pieces alone therefore exceed the limit, whatever its value.
            var text = "{\"grid_size\":1,\"polygons\":[" + string.Concat(Enumerable.Repeat(piece, (int)(Vorn.Piecefit.LevelLimits.MaxFileBytes / piece.Length) + 1)) + "]}";
            var level = Level(text);
            Assert.Empty(level.PolygonDatas);
            Assert.Contains(lines, l => l.StartsWith("[LevelData]", StringComparison.Ordinal) && l.Contains("larger than the 16 MB", StringComparison.Ordinal));
        }
        finally
        {
            Log.RemoveSink(Sink);
        }
    }

    [Fact]
    public void Missing_and_malformed_values_read_as_zero()
    {
        // The text "4.7" is read as a number and cut to 4, and the "x" in the bounds becomes 0.
        // Seven triangle numbers make one full triangle and the first x of another, whose five
        // missing values are filled with zeros.
        var level = Level("{\"grid_size\":\"4.7\",\"polygons\":[" +
                          "{\"bounds\":[1,\"x\",2,2],\"triangle_points\":[0,0,2,0,2,2,1]}," +
                          "{\"triangle_points\":[0,0,1,1,0,1]}]}");
        Assert.Equal(4, level.GridSize);
        Assert.Equal("", level.Timestamp);
        var piece = Assert.Single(level.PolygonDatas); // the second has no bounds: zero size
        Assert.Equal(new Rect(1, 0, 2, 2), piece.gridBounds);
        Assert.Equal(2, piece.triangles.Count);
        var partial = piece.triangles[1];
        Assert.Equal(new Vector2(1, 0), partial.p1);
        Assert.Equal(Vector2.Zero, partial.p2);
        Assert.Equal(Vector2.Zero, partial.p3);
    }

    [Fact]
    public void A_pack_makes_its_levels_on_first_use_with_ids_and_indexes()
    {
        var pack = new PackInfo { packId = "extra_large", levelFiles = { new TextAsset("a", TwoByTwo), new TextAsset("b", TwoByTwo) } };
        Assert.False(pack.HasLevelDats);
        var levels = pack.LevelDatas;
        Assert.True(pack.HasLevelDats);
        // The second call returns the same list, so parsed levels are kept and not made anew.
        Assert.Same(levels, pack.LevelDatas);
        Assert.Equal(new[] { "extra_large_0", "extra_large_1" }, levels.Select(l => l.Id));
        Assert.Equal(1, levels[1].LevelIndex);
        Assert.Equal("extra_large", levels[1].PackId);
        // Making the list of levels parses none of them.
        Assert.False(levels[0].isLevelFileParsed);
    }

    [Fact]
    public void A_save_record_round_trips_through_the_json_writer()
    {
        var record = new LevelSaveData(Level(TwoByTwo));
        Assert.Equal("1766448000123", record.timestamp);
        record.placedPositions[0] = new Vector2(1, 0);
        // Negative and fractional positions must survive the text form exactly, as the comparison
        // below has no tolerance.
        record.placedPositions[3] = new Vector2(-2.5f, 7.25f);
        record.hintsDisplayed.Add(3);
        record.hintsDisplayed.Add(1);

        var text = Utilities.ConvertToJsonString(record.Save());
        // Only the start of the text is checked: the timestamp is written as a string, and whole
        // numbers appear without a decimal point.
        Assert.StartsWith("{\"timestamp\":\"1766448000123\",\"placed_positions\":[{\"index\":0,\"x\":1,\"y\":0},", text);

        var back = new LevelSaveData(JSONNode.Parse(text));
        Assert.Equal(record.timestamp, back.timestamp);
        Assert.Equal(record.placedPositions, back.placedPositions);
        Assert.Equal(record.hintsDisplayed, back.hintsDisplayed);
        Assert.Equal(Level(TwoByTwo).Timestamp, back.timestamp);
    }

    [Fact]
    public void A_save_record_reads_leniently()
    {
        var back = new LevelSaveData(JSONNode.Parse("{\"placed_positions\":[{\"index\":2,\"x\":\"1\"},{\"index\":2,\"x\":4,\"y\":5}],\"hints_displayed\":[1,1,\"2\"]}"));
        Assert.Equal("", back.timestamp);
        // Both entries are for piece 2 and the later one wins. The first, with x as text and y
        // missing, must not stop the reading.
        Assert.Equal(new Vector2(4, 5), back.placedPositions[2]);
        // The repeated hint 1 is kept once and the text "2" is read as a number. Sorting makes the
        // stored order irrelevant.
        Assert.Equal(new[] { 1, 2 }, back.hintsDisplayed.Order());
    }
}
