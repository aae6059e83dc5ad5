using System.Numerics;
using Piecefit.Desktop;
using Engine;

namespace Piecefit.Desktop.Tests.Host;

public class LetterboxTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]      // the design size fills the window
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]  // scaled up, no bars
    [InlineData(1000, 960, 230, 0, 540, 960)]   // too wide: bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)]   // too tall: bars above and below
    [InlineData(270, 480, 0, 0, 270, 480)]      // the minimum size
    [InlineData(801, 601, 231, 0, 338, 601)]    // odd sizes round to whole pixels
    public void Fit_keeps_the_design_aspect_centred(int ww, int wh, int x, int y, int w, int h)
    {
        var box = Letterbox.Fit(ww, wh, 540, 960);
        Assert.Equal((x, y, w, h), (box.X, box.Y, box.Width, box.Height));
    }

    [Fact]
    public void Window_points_map_to_screen_points_with_y_flipped_and_back()
    {
        var box = Letterbox.Fit(1000, 960, 540, 960); // game area at x 230..770
        Assert.Equal(new Vector2(0, 960), box.WindowToScreen(new Vector2(230, 0)));   // top-left of the area
        Assert.Equal(new Vector2(540, 0), box.WindowToScreen(new Vector2(770, 960))); // bottom-right
        var p = new Vector2(123.5f, 456.25f);
        Assert.Equal(p, box.ScreenToWindow(box.WindowToScreen(p)));
    }

    [Theory]
    [InlineData(229, 10, false)]
    [InlineData(230, 10, true)]
    [InlineData(769, 959, true)]
    [InlineData(770, 10, false)]
    public void Contains_tells_the_game_area_from_the_bars(float x, float y, bool inside) =>
        Assert.Equal(inside, Letterbox.Fit(1000, 960, 540, 960).Contains(new Vector2(x, y)));

    [Fact]
    public void A_clip_becomes_a_top_left_scissor_in_window_pixels_cut_to_the_area()
    {
        var box = Letterbox.Fit(540, 1200, 540, 960); // area at y 120..1080
        // A screen rectangle 100 px from the bottom, 200 tall: its top is 660 px below the area's top.
        Assert.Equal((10, 120 + 660, 300, 200), box.ScissorFor(new Rect(10, 100, 300, 200)));
        // No clip: the whole area, never the bars.
        Assert.Equal((0, 120, 540, 960), box.ScissorFor(null));
        // A clip hanging off the area is cut to it.
        Assert.Equal((0, 120, 40, 50), box.ScissorFor(new Rect(-60, 910, 100, 200)));
    }

    [Theory]
    [InlineData(10.5f, 20.5f, 0f, 0f)]     // an empty clip off whole pixels (nested masks that do not overlap)
    [InlineData(600.5f, 300.5f, 40f, 40f)] // a clip wholly right of the area
    [InlineData(100.25f, -80.5f, 50f, 30f)] // a clip wholly below the area
    public void A_clip_that_leaves_nothing_gives_an_empty_scissor(float x, float y, float w, float h)
    {
        var box = Letterbox.Fit(1000, 960, 540, 960);
        var (_, _, sw, sh) = box.ScissorFor(new Rect(x, y, w, h));
        Assert.True(sw == 0 || sh == 0, $"scissor {sw}x{sh} would still draw");
    }
}
