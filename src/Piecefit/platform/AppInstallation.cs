namespace QzKit;

/// <summary>
/// The app instance id: made once per installation and kept in the data directory, so the analytics
/// log, its uploads and every remote-config fetch name the same instance across runs.
/// </summary>
public static class AppInstallation
{
    /// <summary>The file, inside the data directory, that holds the id.</summary>
    public const string FileName = "app-instance-id";

    /// <summary>The id kept in <paramref name="dataDirectory"/>, made and written on first use; a malformed file is replaced.</summary>
    public static string InstanceId(string dataDirectory)
    {
        var path = Path.Combine(dataDirectory, FileName);
        var kept = StandInFiles.ReadOrNull(path, "AppInstallation")?.Trim();
        if (kept is not null && IsValidId(kept)) return kept;
        if (kept is not null) StandInFiles.MoveAside(path, "not an instance id", "AppInstallation");
        var made = Guid.NewGuid().ToString("N");
        StandInFiles.WriteAtomically(path, made, "AppInstallation");
        return made;
    }

    /// <summary>1 to 64 letters, digits, "-" or "_": the form the service accepts.</summary>
    public static bool IsValidId(string? id) =>
        id is { Length: >= 1 and <= 64 } && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-');
}
