using System.Diagnostics;
using Engine;

namespace QzKit;

/// <summary>
/// The service kit's logger. Lines start with "###" ("###[!]" when sensitive), are switched by
/// <see cref="QzLoggerSettings"/> on every call, and go to the engine log (standard error) and to
/// <see cref="LogFileName"/> in the data directory.
/// </summary>
public static class QzLogger
{
    /// <summary>Name of the log file in the persistent data directory.</summary>
    public const string LogFileName = "qzkit.log";

    private static readonly object FileGate = new();
    private static bool _isDebug;
    private static bool _fileBroken;

    static QzLogger() => StaticState.Register(static () =>
    {
        _isDebug = false;
        _fileBroken = false;
    });

    /// <summary>Writes an ordinary line when the settings allow it.</summary>
    public static void Log(string msg, bool isSensitiveData = false, bool isForced = false)
    {
        if (Compose(msg, isSensitiveData, isForced) is not { } line) return;
        if (_isDebug) line += Environment.NewLine + new StackTrace(1, true);
        Engine.Log.Info(line);
        AppendToFile(line);
    }

    /// <summary>Writes an error line, with its stack trace, when the settings allow it.</summary>
    public static void LogError(string msg, bool isSensitiveData = false, bool isForced = false)
    {
        if (Compose(msg, isSensitiveData, isForced) is not { } line) return;
        line += Environment.NewLine + new StackTrace(1, true);
        Engine.Log.Error(line);
        AppendToFile("error: " + line);
    }

    /// <summary>Stack traces on ordinary lines: full when <paramref name="isDebug"/>, none otherwise; errors always carry one.</summary>
    public static void SetLogLevel(bool isDebug) => _isDebug = isDebug;

    /// <summary>The line to write, or null when the gate is shut.</summary>
    internal static string? Compose(string msg, bool isSensitiveData, bool isForced)
    {
        var settings = World.HasCurrent ? QzLoggerSettings.i : new QzLoggerSettings();
        if (!(isForced || settings.isLog)) return null;
        if (isSensitiveData && !settings.IsLogSensitiveData) return null;
        return "###" + (isSensitiveData ? "[!]" : "") + msg;
    }

    /// <summary>Full path of the log file.</summary>
    public static string LogFilePath => Path.Combine(Application.PersistentDataPath, LogFileName);

    private static void AppendToFile(string line)
    {
        if (_fileBroken || !World.HasCurrent) return;
        try
        {
            lock (FileGate) File.AppendAllText(LogFilePath, line + Environment.NewLine);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _fileBroken = true;
            Engine.Log.Error($"[QzLogger] cannot write {LogFileName} ({ex.Message}); lines go to standard error only");
        }
    }
}
