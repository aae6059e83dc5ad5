/*
 * Turns the process arguments into one DesktopOptions and hands it to the caller's delegate, whose
 * return value becomes the exit code. Build declares the options, attaches a validator to those
 * whose text needs checking, then adds rules on the root for options that depend on each other. A
 * broken rule is recorded as a parse error, so the action that fills DesktopOptions is reached
 * only with values that passed. ParseBackend serves both stages: it judges the address during
 * validation and converts it in the action.
 */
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
        // The default is the same constant DesktopOptions.Frames starts from, so options built in
        // code and options parsed here agree. Having a default also means a result exists for this
        // option when it is not typed, which the root's check has to allow for.
        var frames = new Option<int>("--frames")
        {
            Description = "Frames to render before the screenshot.",
            HelpName = "N",
            DefaultValueFactory = _ => DesktopOptions.DefaultFrames,
        };

        var devView = new Option<string?>("--dev-view")
        {
            Description = $"Development only: open at {string.Join(", ", DevViews.Names)} (plays real progress; use a scratch --data-dir).",
            HelpName = "VIEW",
        };
        // The help text and the accepted values come from the same list, so a name added there
        // shows up in both.
        devView.AcceptOnlyFromAmong(DevViews.Names);

        var screenshotFresh = new Option<string?>("--screenshot-fresh")
        {
            Description = "Development only, with --screenshot: also save the same last frame drawn again with every kept vertex, text layout and font atlas built afresh, as a PNG at PATH (the two must be the same).",
            HelpName = "PATH",
        };
        screenshotFresh.Validators.Add(r =>
        {
            // The blank test comes first because EndsWith below needs a non-null path. Case is
            // ignored: "a.PNG" passes, "a.jpg" is refused.
            var path = r.GetValueOrDefault<string?>();
            if (string.IsNullOrWhiteSpace(path)) r.AddError("--screenshot-fresh needs a file path.");
            else if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) r.AddError($"--screenshot-fresh '{path}' must name a .png file.");
        });

        var backend = new Option<string?>("--backend")
        {
            Description = "Use the reward server at URL (http or https) instead of starting one inside the game.",
            HelpName = "URL",
        };
        backend.Validators.Add(r =>
        {
            if (ParseBackend(r.GetValueOrDefault<string?>()) is null)
                r.AddError($"--backend '{r.GetValueOrDefault<string?>()}' must be an absolute http or https address, such as http://127.0.0.1:5080.");
        });

        var installationLink = new Option<string?>("--installation-link")
        {
            Description = "Start as the reward platform's app does: with its installation link (a user_id in the link names the player).",
            HelpName = "URL",
        };
        installationLink.Validators.Add(r =>
        {
            var link = r.GetValueOrDefault<string?>();
            // The scheme test is needed besides TryCreate, because on Linux a plain path such as
            // /tmp/x parses as an absolute file address.
            if (!Uri.TryCreate(link, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
                r.AddError($"--installation-link '{link}' must be an http or https address.");
        });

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
        // This reads the raw token, so the default, which has none, is skipped. "--frames 0" gives
        // n = 0 and is refused; 1 is the smallest accepted.
        frames.Validators.Add(r =>
        {
            // A value that is no number already carries the parser's own error.
            if (r.Tokens.Count == 1 && int.TryParse(r.Tokens[0].Value, out var n) && n < 1) r.AddError("--frames must be at least 1.");
        });

        var root = new RootCommand("Piecefit: fill the board with the pieces from the tray.") { dataDir, screenshot, frames, devView, screenshotFresh, backend, installationLink };
        root.Subcommands.Add(Notifier.NotifierCommand.Build());
        // Rules between two options sit on the command, since one option's validator sees only its
        // own value.
        root.Validators.Add(r =>
        {
            // Without the Implicit test the default of --frames would count as given, and every
            // plain start without --screenshot would fail.
            if (r.GetResult(frames) is { Implicit: false } && r.GetResult(screenshot) is null)
                r.AddError("--frames is only used with --screenshot.");
            if (r.GetResult(screenshotFresh) is not null && r.GetResult(screenshot) is null)
                r.AddError("--screenshot-fresh is only used with --screenshot.");
        });
        // The window size is not set here, so it keeps the record's 540 by 960. Backend is null
        // only when --backend was absent, as unusable text was already rejected.
        root.SetAction(parse => run(new DesktopOptions
        {
            DataDirectory = parse.GetValue(dataDir),
            ScreenshotPath = parse.GetValue(screenshot),
            Frames = parse.GetValue(frames),
            DevView = parse.GetValue(devView),
            FreshScreenshotPath = parse.GetValue(screenshotFresh),
            Backend = ParseBackend(parse.GetValue(backend)),
            InstallationLink = parse.GetValue(installationLink),
        }));
        return root;
    }

    /// <summary>The server address of --backend: absolute, http or https, with a host; null otherwise.</summary>
    internal static Uri? ParseBackend(string? text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && uri.Host.Length > 0 && string.IsNullOrEmpty(uri.Query) && string.IsNullOrEmpty(uri.Fragment) && string.IsNullOrEmpty(uri.UserInfo)
            ? uri
            : null;
}
