namespace Piecefit.Desktop;

/// <summary>
/// Holds the data directory for this process: an advisory lock on its "piecefit.lock" file, kept open
/// for the life of the game. A second copy started on the same directory cannot take it, so two games
/// never write one save.
/// </summary>
/// <remarks>
/// On Linux a file opened without sharing takes an exclusive advisory lock (flock) on it; the kernel drops
/// it when the process ends however it ends, so a killed game leaves no stale lock behind. The file itself
/// stays: deleting a lock file races with the next copy opening it.
/// </remarks>
public sealed class DataDirectoryLock : IDisposable
{
    /// <summary>The lock file's name inside the data directory.</summary>
    public const string FileName = "piecefit.lock";

    private readonly FileStream _file;

    private DataDirectoryLock(FileStream file) => _file = file;

    /// <summary>Takes the lock of <paramref name="dataDirectory"/>; null, with the reason, when another process holds it or it cannot be made.</summary>
    public static DataDirectoryLock? TryAcquire(string dataDirectory, out string? reason)
    {
        reason = null;
        var path = Path.Combine(dataDirectory, FileName);
        try
        {
            return new DataDirectoryLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            reason = ex.Message;
            return null;
        }
    }

    /// <summary>Lets the directory go.</summary>
    public void Dispose() => _file.Dispose();
}
