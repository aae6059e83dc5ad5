using Engine;

namespace Piecefit.Desktop;

/// <summary>
/// Copies the engine log into logs/player.log in the data directory (a fresh file each run). Neither
/// writing nor closing ever throws: a full or vanished disk costs log lines, never the game or its exit.
/// </summary>
internal sealed class LogFile : IDisposable
{
    private readonly StreamWriter? _writer;
    private readonly object _gate = new();
    private readonly TimeProvider _time;

    public LogFile(string dataDirectory, TimeProvider time)
    {
        _time = time;
        try
        {
            var dir = System.IO.Path.Combine(dataDirectory, "logs");
            Directory.CreateDirectory(dir);
            Path = System.IO.Path.Combine(dir, "player.log");
            _writer = new StreamWriter(Path, append: false) { AutoFlush = true };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"warning: the log file could not be opened in {dataDirectory}: {ex.Message}");
        }
    }

    /// <summary>The log file's path, or null when it could not be opened.</summary>
    public string? Path { get; }

    /// <summary>Writes one line; a sink for <see cref="Log.AddSink"/>.</summary>
    public void Write(LogLevel level, string message)
    {
        if (_writer is null) return;
        var line = $"{_time.GetUtcNow():yyyy-MM-ddTHH:mm:ss.fffZ} {level.ToString().ToLowerInvariant(),-7} {message}";
        lock (_gate)
        {
            try { _writer.WriteLine(line); }
            catch (Exception ex) when (ex is IOException or ObjectDisposedException or NotSupportedException) { /* a full disk must not stop the game */ }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            // Closing flushes what a full disk refused earlier; it fails the same way and is let go.
            try { _writer?.Dispose(); }
            catch (Exception ex) when (ex is IOException or NotSupportedException) { }
        }
    }
}
