using Piecefit.Desktop.Tests.Host;
using Xunit.Abstractions;

namespace Piecefit.Desktop.Tests.Rendering;

/// <summary>
/// The renderer keeps each graphic's window-space vertices and each text's glyph quads while nothing
/// they were made from changes, and draws them from one vertex buffer. Each development view is
/// screenshotted twice under Xvfb at the same frame: as the game draws it, and with everything kept
/// forgotten before every frame (--render-uncached). A stale entry shows as a pixel that differs.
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
            var kept = Shot(work, view, "kept");
            var fresh = Shot(work, view, "fresh", "--render-uncached");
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

    private PngImage Shot(DirectoryInfo work, string view, string name, params string[] extra)
    {
        var shot = Path.Combine(work.FullName, name + ".png");
        // Enough frames for the view to be reached and its screens to have stood still for a while.
        var argv = DesktopProgram.WindowedCommand(
            new[] { "--data-dir", Path.Combine(work.FullName, "data-" + name), "--dev-view", view, "--screenshot", shot, "--frames", "200" }.Concat(extra).ToArray());
        var (code, output) = DesktopProgram.Run(argv, TimeSpan.FromMinutes(2));
        if (code != 0) _output.WriteLine(output);
        Assert.True(code == 0, $"{view} ({name}) exited with {code}:\n{output}");
        return PngImage.Read(shot);
    }
}
