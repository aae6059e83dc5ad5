namespace QzKit;

/// <summary>The crash-reporting SDK as the kit uses it.</summary>
public interface ICrashReporter
{
    /// <summary>Once set, exceptions caught from hooks and routines, and unhandled ones, become crash reports.</summary>
    bool ReportUncaughtExceptionsAsFatal { get; set; }

    /// <summary>Writes a report of <paramref name="exception"/> now.</summary>
    void RecordException(Exception exception, string context, bool fatal);
}
