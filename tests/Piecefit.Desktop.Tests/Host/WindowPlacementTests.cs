/*
 * Checks how a saved window rectangle is fitted to the monitors that are present, and how it is
 * stored and read back. Fit is a calculation on rectangles and Read and Write work on an in-memory
 * store, so no real window or display is needed.
 */
using Engine;
using Piecefit.Desktop;
using Xunit;

namespace Piecefit.Desktop.Tests.Host;

public class WindowPlacementTests
{
    private static readonly WindowRect Left = new(0, 0, 1920, 1080);
    private static readonly WindowRect Right = new(1920, 0, 1280, 1024);

    // Saved x, y, width, height; the monitors present ("L" 1920 x 1080 at 0, "R" 1280 x 1024 to its right); what opens.
    [Theory]
    [InlineData(100, 50, 540, 960, "LR", 100, 50, 540, 960)]
    [InlineData(2000, 10, 540, 960, "LR", 2000, 10, 540, 960)]
    [InlineData(2000, 10, 540, 960, "L", 1380, 10, 540, 960)]
    [InlineData(2100, 100, 600, 1400, "LR", 2100, 0, 600, 1024)]
    [InlineData(-300, 200, 540, 960, "LR", 0, 120, 540, 960)]
    [InlineData(10, 10, 100, 100, "L", 10, 10, 360, 640)]
    [InlineData(5000, 5000, 540, 960, "", 5000, 5000, 540, 960)]
    public void A_saved_window_is_fitted_onto_the_monitors_present(int x, int y, int w, int h, string monitors, int ex, int ey, int ew, int eh)
    {
        var present = monitors.Select(c => c == 'L' ? Left : Right).ToList();
        // The last two arguments are the smallest size, which lifts 100 x 100 to 360 x 640. A
        // window past an edge is pushed back: x = 2000 with only the left monitor becomes 1920 -
        // 540 = 1380. One taller than its monitor is cut, 1400 to 1024. With no monitors the
        // rectangle stays as saved.
        Assert.Equal(new WindowRect(ex, ey, ew, eh), WindowPlacement.Fit(new WindowRect(x, y, w, h), present, 360, 640));
    }

    [Fact]
    public void Place_size_and_fullscreen_are_kept_across_runs_and_an_unusable_size_is_dropped()
    {
        var prefs = new MemoryPreferenceStore();
        Assert.Null(WindowPlacement.Read(prefs));
        WindowPlacement.Write(prefs, new WindowRect(40, 60, 700, 1000), fullscreen: true);
        Assert.Equal(new WindowRect(40, 60, 700, 1000), WindowPlacement.Read(prefs));
        Assert.True(WindowPlacement.ReadFullscreen(prefs));

        // Only the width is spoiled; one bad value is enough to drop the whole rectangle.
        prefs.SetInt(WindowPlacement.WidthKey, -5);
        Assert.Null(WindowPlacement.Read(prefs));
    }
}
