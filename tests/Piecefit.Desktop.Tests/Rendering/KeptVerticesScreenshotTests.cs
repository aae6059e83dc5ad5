using Piecefit.Desktop.Tests.Host;
using Xunit.Abstractions;

namespace Piecefit.Desktop.Tests.Rendering;

/// <summary>
/// The renderer keeps each graphic's window-space vertices and each text's glyph quads while nothing
/// they were made from changes, and draws them from one vertex buffer. Each development view is run under
/// Xvfb to a screenshot, and its last frame is drawn a second time with everything kept forgotten
/// (--screenshot-fresh): the same draw list, so a stale entry shows as a pixel that differs. The font
/// atlases are made afresh too, through Raylib's own loading, while the first frame's were rasterised
/// ahead on workers: an atlas put together differently shows the same way.
/// </summary>
public class KeptVerticesScreenshotTests
{
    private readonly ITestOutputHelper _output;

    public KeptVerticesScreenshotTests(ITestOutputHelper output) => _output = output;

    [SkippableTheory]
    [InlineData("main")]
    [InlineData("bundles")]
    [InlineData("levels")]
    [InlineData("half-solved")]
    [InlineData("level-complete")]
    public void A_view_drawn_from_kept_vertices_matches_the_same_frame_built_afresh(string view)
    {
        var noWindow = DesktopProgram.WhyNoWindow();
        Skip.If(noWindow is not null, noWindow);

        var work = Directory.CreateTempSubdirectory("piecefit-kept-");
        try
        {
            var (kept, fresh) = Shots(work, view);
            Assert.Equal((kept.Width, kept.Height), (fresh.Width, fresh.Height));
            var differing = 0;
            for (var i = 0; i < kept.Rgba.Length; i++)
                if (kept.Rgba[i] != fresh.Rgba[i]) differing++;
            Assert.True(differing == 0, $"{view}: {differing} channel values differ between kept and freshly built vertices");
        }
        finally
        {
            work.Delete(recursive: true);
        }
    }

    private (PngImage Kept, PngImage Fresh) Shots(DirectoryInfo work, string view)
    {
        var kept = Path.Combine(work.FullName, "kept.png");
        var fresh = Path.Combine(work.FullName, "fresh.png");
        // Enough frames for the view to be reached and much of it to have stood still for a while.
        var argv = DesktopProgram.WindowedCommand(
            "--data-dir", Path.Combine(work.FullName, "data"), "--dev-view", view, "--screenshot", kept, "--frames", "200", "--screenshot-fresh", fresh);
        var (code, output) = DesktopProgram.Run(argv, TimeSpan.FromMinutes(2));
        if (code != 0) _output.WriteLine(output);
        Assert.True(code == 0, $"{view} exited with {code}:\n{output}");
        return (PngImage.Read(kept), PngImage.Read(fresh));
    }
}
