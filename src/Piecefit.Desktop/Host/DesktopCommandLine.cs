using System.CommandLine;
using Piecefit.Desktop.Game;

namespace Piecefit.Desktop;

/// <summary>The command line of the desktop game: where its data goes, and the screenshot mode used to check the window.</summary>
public static class DesktopCommandLine
{
    /// <summary>The root command; <paramref name="run"/> receives the parsed options and returns the exit code.</summary>
    public static RootCommand Build(Func<DesktopOptions, int> run)
    {
        var dataDir = new Option<string?>("--data-dir")
        {
            Description = "Where the save, preferences and logs go (default: $XDG_DATA_HOME/piecefit).",
            HelpName = "PATH",
        };
        var screenshot = new Option<string?>("--screenshot")
        {
            Description = "Render some frames, save the window as a PNG at PATH and exit.",
            HelpName = "PATH",
        };
        var frames = new Option<int>("--frames")
        {
            Description = "Frames to render before the screenshot.",
            HelpName = "N",
            DefaultValueFactory = _ => DesktopOptions.DefaultFrames,
        };

        var devView = new Option<string?>("--dev-view")
        {
            Description = "Development only: open at main, bundles, levels, half-solved, level-complete (these play the first pack), consent, consent-services or vpn (the privacy sheet and the VPN overlay); use a scratch --data-dir.",
            HelpName = "VIEW",
        };
        devView.AcceptOnlyFromAmong(DevViews.Names);

        dataDir.Validators.Add(r =>
        {
            // An empty path is a mistake (an unset variable in a script), not a wish for the default place.
            if (string.IsNullOrWhiteSpace(r.GetValueOrDefault<string?>())) r.AddError("--data-dir needs a directory path.");
        });
        screenshot.Validators.Add(r =>
        {
            var path = r.GetValueOrDefault<string?>();
            if (string.IsNullOrWhiteSpace(path)) r.AddError("--screenshot needs a file path.");
            else if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) r.AddError($"--screenshot '{path}' must name a .png file.");
        });
        frames.Validators.Add(r =>
        {
            // A value that is no number already carries the parser's own error.
            if (r.Tokens.Count == 1 && int.TryParse(r.Tokens[0].Value, out var n) && n < 1) r.AddError("--frames must be at least 1.");
        });

        var root = new RootCommand("Piecefit: fill the board with the pieces from the tray.") { dataDir, screenshot, frames, devView };
        root.Validators.Add(r =>
        {
            if (r.GetResult(frames) is { Implicit: false } && r.GetResult(screenshot) is null)
                r.AddError("--frames is only used with --screenshot.");
        });
        root.SetAction(parse => run(new DesktopOptions
        {
            DataDirectory = parse.GetValue(dataDir),
            ScreenshotPath = parse.GetValue(screenshot),
            Frames = parse.GetValue(frames),
            DevView = parse.GetValue(devView),
        }));
        return root;
    }
}
