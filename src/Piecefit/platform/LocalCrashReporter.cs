using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

namespace QzKit;

/// <summary>
/// The stand-in crash reporter: once enabled, every exception the engine catches from a hook, routine or
/// callback, and every unhandled one, becomes crashes/&lt;utc&gt;-&lt;id&gt;.json in the data directory
/// (type, message, stack, context, version, time). Only the newest <see cref="MaxReports"/> are kept.
/// </summary>
public sealed class LocalCrashReporter : ICrashReporter, IDisposable
{
    /// <summary>Reports kept on disk; older ones are deleted.</summary>
    public const int MaxReports = 50;

    private readonly string _directory;
    private readonly string _version;
    private readonly TimeProvider _clock;
    private readonly object _gate = new();
    private readonly Action<Exception, string> _caught;
    private readonly UnhandledExceptionEventHandler _unhandled;
    private bool _enabled;

    /// <summary>A reporter writing into <paramref name="directory"/>; it reports nothing until enabled.</summary>
    public LocalCrashReporter(string directory, string version, TimeProvider clock)
    {
        _directory = directory;
        _version = version;
        _clock = clock;
        _caught = (ex, context) => RecordException(ex, context, fatal: false);
        _unhandled = (_, e) => { if (e.ExceptionObject is Exception ex) RecordException(ex, "unhandled", fatal: true); };
    }

    /// <summary>The folder of the reports.</summary>
    public string Directory => _directory;

    public bool ReportUncaughtExceptionsAsFatal
    {
        get => _enabled;
        set
        {
            if (value == _enabled) return;
            _enabled = value;
            if (value)
            {
                Log.AddExceptionSink(_caught);
                AppDomain.CurrentDomain.UnhandledException += _unhandled;
            }
            else
            {
                Detach();
            }
        }
    }

    public void RecordException(Exception exception, string context, bool fatal)
    {
        var now = _clock.GetUtcNow();
        var id = Guid.NewGuid().ToString("N")[..12];
        var report = new JsonObject
        {
            ["type"] = exception.GetType().FullName,
            ["message"] = exception.Message,
            ["stack"] = exception.ToString(),
            ["context"] = context,
            ["fatal"] = fatal,
            ["version"] = _version,
            ["time"] = now.ToString("O", CultureInfo.InvariantCulture),
        };
        var name = now.UtcDateTime.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture) + "-" + id + ".json";
        // Exceptions may come from any thread (unhandled ones, worker callbacks): one writer at a time.
        lock (_gate)
        {
            if (StandInFiles.WriteAtomically(Path.Combine(_directory, name), report.ToJsonString(new JsonSerializerOptions { WriteIndented = true }), "CrashReports"))
                Prune();
        }
    }

    private void Prune()
    {
        try
        {
            var old = new DirectoryInfo(_directory).GetFiles("*.json")
                .OrderByDescending(f => f.Name, StringComparer.Ordinal)
                .Skip(MaxReports);
            foreach (var f in old) f.Delete();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[CrashReports] could not prune {_directory}: {ex.Message}");
        }
    }

    private void Detach()
    {
        Log.RemoveExceptionSink(_caught);
        AppDomain.CurrentDomain.UnhandledException -= _unhandled;
    }

    /// <summary>Stops reporting.</summary>
    public void Dispose()
    {
        _enabled = false;
        Detach();
    }
}
