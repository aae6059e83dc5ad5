namespace Piecefit.Desktop;

/// <summary>How the desktop game was started, from its command line.</summary>
public sealed record DesktopOptions
{
    /// <summary>Where the save, preferences and logs go; null for the XDG data home.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Where to write a PNG of the window after <see cref="Frames"/> frames, then exit; null to play.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Frames rendered before the screenshot.</summary>
    public int Frames { get; init; } = DefaultFrames;

    /// <summary>A development view to open at start (see <see cref="Game.DevViews"/>), or null to start at home.</summary>
    public string? DevView { get; init; }

    /// <summary>
    /// Development only: where to save the screenshot's frame drawn a second time with every kept vertex,
    /// text layout and font atlas built afresh; null for none.
    /// </summary>
    public string? FreshScreenshotPath { get; init; }

    /// <summary>An external reward server for all the platform's hosts, or null to start the embedded one.</summary>
    public Uri? Backend { get; init; }

    /// <summary>
    /// The reward platform's installation link the game was launched with (the launch intent's extra
    /// "installationLink"); null when it was started on its own.
    /// </summary>
    public string? InstallationLink { get; init; }

    /// <summary>Window width at start, in pixels.</summary>
    public int WindowWidth { get; init; } = 540;

    /// <summary>Window height at start, in pixels.</summary>
    public int WindowHeight { get; init; } = 960;

    /// <summary>Frames rendered before a screenshot when none are given.</summary>
    public const int DefaultFrames = 30;
}
