namespace Piecefit.Desktop;

/// <summary>
/// Holds the data directory for this process: an advisory lock on its "piecefit.lock" file, kept open
/// for the life of the game. A second copy started on the same directory cannot take it, so two games
/// never write one save.
/// </summary>
/// <remarks>
/// On Linux a file opened without sharing takes an exclusive advisory lock (flock) on it; the kernel drops
/// it when the process ends however it ends, so a killed game leaves no stale lock behind. The file itself
/// stays: deleting a lock file races with the next copy opening it. The lock needs no write access, so a
/// lock file this account cannot write (left by a run under another account, or on a disk mounted
/// read-only) is locked through a read-only handle. Where the file can be neither made nor opened, no copy
/// can write the directory at all and there is nothing to keep apart: the game plays on unlocked.
/// </remarks>
public sealed class DataDirectoryLock : IDisposable
{
    /// <summary>The lock file's name inside the data directory.</summary>
    public const string FileName = "piecefit.lock";

    private readonly FileStream? _file;

    private DataDirectoryLock(FileStream? file, string? notHeldReason)
    {
        _file = file;
        NotHeldReason = notHeldReason;
    }

    /// <summary>True while this process holds the lock; false when the lock file could not be made or opened.</summary>
    public bool IsHeld => _file is not null;

    /// <summary>Why the directory is not locked although no other copy holds it; null when it is locked.</summary>
    public string? NotHeldReason { get; }

    /// <summary>Takes the lock of <paramref name="dataDirectory"/>; null, with the reason, only when another process holds it.</summary>
    public static DataDirectoryLock? TryAcquire(string dataDirectory, out string? reason)
    {
        reason = null;
        var path = Path.Combine(dataDirectory, FileName);
        try
        {
            return new DataDirectoryLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None), null);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            reason = ex.Message;
        }
        if (!File.Exists(path)) return new DataDirectoryLock(null, "cannot make " + path + ": " + reason);
        try
        {
            var locked = new DataDirectoryLock(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None), null);
            reason = null;
            return locked;
        }
        catch (UnauthorizedAccessException ex)
        {
            return new DataDirectoryLock(null, "cannot open " + path + ": " + ex.Message);
        }
        catch (IOException ex)
        {
            // The lock file is there and readable: the one thing that keeps it from us is another holder.
            reason = ex.Message;
            return null;
        }
    }

    /// <summary>Lets the directory go.</summary>
    public void Dispose() => _file?.Dispose();
}
