namespace Piecefit.Desktop;

/// <summary>Where files that may be fetched again (downloads) go: the XDG cache home.</summary>
public static class CacheDirectory
{
    /// <summary>
    /// Resolves $XDG_CACHE_HOME/piecefit, else ~/.cache/piecefit (XDG_CACHE_HOME is ignored unless absolute,
    /// as the XDG rules say).
    /// </summary>
    public static string Resolve(Func<string, string?> environment)
    {
        var xdg = environment("XDG_CACHE_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, DataDirectory.FolderName);
        var home = environment("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        return Path.Combine(home, ".cache", DataDirectory.FolderName);
    }
}
