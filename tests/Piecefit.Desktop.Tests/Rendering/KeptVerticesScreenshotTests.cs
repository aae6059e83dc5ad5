using System.Globalization;
using System.Text.RegularExpressions;
using Piecefit.Desktop.Tests.Host;
using Xunit.Abstractions;

namespace Piecefit.Desktop.Tests.Rendering;

/// <summary>
/// The renderer keeps each graphic's window-space vertices and each text's glyph quads while nothing
/// they were made from changes, draws them from one vertex buffer, and copies the triangles that held
/// still from a kept layer. Each development view is run under Xvfb to a screenshot, whose frame must have
/// come partly from the layer, and its last frame is drawn a second time with everything kept forgotten
/// (--screenshot-fresh), every triangle drawn: the same draw list, so a stale entry or a layer that is not
/// sample for sample what drawing gives shows as a pixel that differs. The font atlases are made afresh
/// too, through Raylib's own loading, while the first frame's were rasterised ahead on workers: an atlas
/// put together differently shows the same way.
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

    // The line the program writes for the screenshot's frame.
    private static readonly Regex LayerLine = new(@"the screenshot's frame copied (\d+) of its (\d+) triangles from the kept layer");

    private (PngImage Kept, PngImage Fresh) Shots(DirectoryInfo work, string view)
    {
        // Enough frames for the view to be reached and much of it to have stood still for a while. What
        // arrives on its own time (an ad's picture, a server's answer) drops the layer for a few frames; if
        // that fell on the screenshot's frame, a later frame is taken.
        var (copied, all) = (0, 0);
        foreach (var frames in new[] { 200, 260, 330 })
        {
            (copied, all) = Run(work, view, frames);
            if (copied > 0) break;
        }
        // Screens that keep moving (the level-complete popup's effects) hold only part of the frame in it.
        Assert.True(copied > 0, $"{view}: none of the {all} triangles came from the kept layer, so the kept shot does not test it");
        return (PngImage.Read(Path.Combine(work.FullName, "kept.png")), PngImage.Read(Path.Combine(work.FullName, "fresh.png")));
    }

    // Runs the view to a screenshot and its fresh copy; the triangles the shot's frame copied from the layer, of all.
    private (int Copied, int All) Run(DirectoryInfo work, string view, int frames)
    {
        var data = Path.Combine(work.FullName, "data");
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        var argv = DesktopProgram.WindowedCommand("--data-dir", data, "--dev-view", view,
            "--screenshot", Path.Combine(work.FullName, "kept.png"), "--frames", frames.ToString(CultureInfo.InvariantCulture),
            "--screenshot-fresh", Path.Combine(work.FullName, "fresh.png"));
        var (code, output) = DesktopProgram.Run(argv, TimeSpan.FromMinutes(2));
        if (code != 0) _output.WriteLine(output);
        Assert.True(code == 0, $"{view} exited with {code}:\n{output}");
        var layer = LayerLine.Match(output);
        Assert.True(layer.Success, $"{view}: no line about the kept layer:\n{output}");
        return (int.Parse(layer.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(layer.Groups[2].Value, CultureInfo.InvariantCulture));
    }
}
