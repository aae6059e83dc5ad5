namespace Piecefit.Desktop;

/// <summary>Where the save, preferences and logs go: the command line's choice, else the XDG data home.</summary>
public static class DataDirectory
{
    /// <summary>The folder name under the data home.</summary>
    public const string FolderName = "piecefit";

    /// <summary>
    /// Resolves the data directory: <paramref name="commandLine"/> when given, else $XDG_DATA_HOME/piecefit,
    /// else ~/.local/share/piecefit (XDG_DATA_HOME is ignored unless absolute, as the XDG rules say).
    /// </summary>
    public static string Resolve(string? commandLine, Func<string, string?> environment)
    {
        if (!string.IsNullOrWhiteSpace(commandLine)) return Path.GetFullPath(commandLine);
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, FolderName);
        var home = environment("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        return Path.Combine(home, ".local", "share", FolderName);
    }
}
