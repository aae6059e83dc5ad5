namespace Engine;

/// <summary>Severity of an engine log line.</summary>
public enum LogLevel
{
    /// <summary>Normal operation.</summary>
    Info,
    /// <summary>Something went wrong and a default was used.</summary>
    Warning,
    /// <summary>A fault: something could not be done.</summary>
    Error,
}

/// <summary>
/// The engine's log: lines go to standard error and to any attached sink (the game's file logger, a
/// test's capture). Safe from any thread.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static Action<LogLevel, string>[] _sinks = Array.Empty<Action<LogLevel, string>>();
    private static Action<Exception, string>[] _exceptionSinks = Array.Empty<Action<Exception, string>>();

    /// <summary>Whether lines are also written to standard error (on by default).</summary>
    public static bool WriteToStandardError { get; set; } = true;

    /// <summary>Adds a receiver of every line.</summary>
    public static void AddSink(Action<LogLevel, string> sink)
    {
        lock (Gate) _sinks = _sinks.Append(sink).ToArray();
    }

    /// <summary>Removes a receiver added with <see cref="AddSink"/>.</summary>
    public static void RemoveSink(Action<LogLevel, string> sink)
    {
        lock (Gate) _sinks = _sinks.Where(s => s != sink).ToArray();
    }

    /// <summary>
    /// Adds a receiver of every exception passed to <see cref="Exception"/> (those caught from hooks,
    /// routines, posted actions and callbacks), called after the line is written, on the logging thread.
    /// </summary>
    public static void AddExceptionSink(Action<Exception, string> sink)
    {
        lock (Gate) _exceptionSinks = _exceptionSinks.Append(sink).ToArray();
    }

    /// <summary>Removes a receiver added with <see cref="AddExceptionSink"/>.</summary>
    public static void RemoveExceptionSink(Action<Exception, string> sink)
    {
        lock (Gate) _exceptionSinks = _exceptionSinks.Where(s => s != sink).ToArray();
    }

    /// <summary>Drops every sink and restores defaults; the player calls this between runs.</summary>
    internal static void Reset()
    {
        lock (Gate)
        {
            _sinks = Array.Empty<Action<LogLevel, string>>();
            _exceptionSinks = Array.Empty<Action<Exception, string>>();
        }
        WriteToStandardError = true;
    }

    /// <summary>Writes an information line.</summary>
    public static void Info(string message) => Write(LogLevel.Info, message);

    /// <summary>Writes a warning line.</summary>
    public static void Warning(string message) => Write(LogLevel.Warning, message);

    /// <summary>Writes an error line.</summary>
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs an exception with what was being done when it was thrown.</summary>
    public static void Exception(Exception ex, string context)
    {
        Write(LogLevel.Error, $"{context}: {ex}");
        foreach (var sink in _exceptionSinks)
        {
            try { sink(ex, context); }
            catch { /* a broken sink must not take the log down */ }
        }
    }

    private static void Write(LogLevel level, string message)
    {
        if (WriteToStandardError)
        {
            var prefix = level switch { LogLevel.Warning => "warning: ", LogLevel.Error => "error: ", _ => "" };
            // A closed or full standard error must not turn a log line into a crash.
            try { Console.Error.WriteLine(prefix + message); }
            catch (Exception ex) when (ex is IOException or ObjectDisposedException) { }
        }
        foreach (var sink in _sinks)
        {
            try { sink(level, message); }
            catch { /* a broken sink must not take the log down */ }
        }
    }
}
