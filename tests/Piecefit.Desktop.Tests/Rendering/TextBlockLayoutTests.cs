/*
 * Checks line breaking, placement and shrinking with a fixed-width measurer, so that expected
 * positions can be worked out by hand. Every test goes through Lay, which fixes the rectangle's
 * width at 200 and the smallest font size at 8, and hands back the size the layout settled on. The
 * constructor also sets the measurer as the static current one before each test.
 */
using Piecefit.Desktop.Rendering;
using Engine;

namespace Piecefit.Desktop.Tests.Rendering;

public class TextBlockLayoutTests : IDisposable
{
    private static readonly FixedWidthMeasurer Measurer = new();
    private readonly Player _player = new();

    public TextBlockLayoutTests() => TextMetrics.Current = Measurer;

    public void Dispose() => _player.Dispose();

    private static List<TextLine> Lay(string text, TextAnchor anchor, TextOverflow overflow, out float size, float fontSize = 20, float height = 100) =>
        TextBlockLayout.Layout(text, new Rect(0, 0, 200, height), fontSize, 8, anchor, overflow, null, 1f, Measurer, out size);

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 100)]
    [InlineData(TextAnchor.MiddleCenter, 70, 60)]   // "abcdef" is 60 wide; one 20-high line centred in 100
    [InlineData(TextAnchor.LowerRight, 140, 20)]
    public void One_line_is_placed_by_its_alignment(TextAnchor anchor, float left, float top)
    {
        var line = Assert.Single(Lay("abcdef", anchor, TextOverflow.Wrap, out _));
        // Top is the line's upper edge, measured upward from the rectangle's bottom: centred it is
        // (100 + 20) / 2 = 60, and left is (200 - 60) / 2 = 70.
        Assert.Equal(new TextLine("abcdef", left, top), line);
    }

    [Fact]
    public void Wrapped_lines_stack_downward_and_centre_each_line()
    {
        // 200 wide at 10 per character: 20 characters per line.
        var lines = Lay("aaaa bbbb cccc dddd eeee ff", TextAnchor.UpperCenter, TextOverflow.Wrap, out _);
        Assert.Equal(new[] { "aaaa bbbb cccc dddd", "eeee ff" }, lines.Select(l => l.Text));
        Assert.Equal(new[] { 100f, 80f }, lines.Select(l => l.Top));
        // The lines hold 19 and 7 characters, so they are 190 and 70 wide and leave 5 and 65 on
        // the left.
        Assert.Equal(new[] { 5f, 65f }, lines.Select(l => l.Left));
    }

    [Fact]
    public void Overflow_keeps_one_line_past_the_rectangle()
    {
        var line = Assert.Single(Lay("aaaa bbbb cccc dddd eeee ff", TextAnchor.MiddleLeft, TextOverflow.Overflow, out _));
        Assert.Equal(0f, line.Left);
    }

    [Fact]
    public void Shrink_lowers_the_size_until_the_text_fits_but_not_below_the_minimum()
    {
        var fits = Lay("aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa", TextAnchor.MiddleCenter, TextOverflow.Shrink, out var size, fontSize: 40, height: 40);
        Assert.True(size < 40);
        Assert.All(fits, l => Assert.True(Measurer.MeasureWidth(l.Text, size, null) <= 200.01f));
        // A line is as high as the font size, so count times size is the height of the block.
        Assert.True(fits.Count * size <= 40.01f);

        Lay(new string('a', 400), TextAnchor.MiddleCenter, TextOverflow.Shrink, out var floor, fontSize: 40, height: 40);
        Assert.Equal(8f, floor);
    }
}
