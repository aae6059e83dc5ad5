namespace Piecefit.Desktop;

/// <summary>
/// Marks along a start, for reading where its time goes: with PIECEFIT_START_TRACE set to the launch
/// moment in nanoseconds since 1970 (`PIECEFIT_START_TRACE=$(date +%s%N) Piecefit.Desktop ...`), each
/// mark writes one line to the error stream with the milliseconds since then and the thread it ran on.
/// Unset (the normal case), a mark costs one test of a static field.
/// </summary>
internal static class StartTrace
{
    private static readonly long Origin = ReadOrigin();

    /// <summary>Writes one line for <paramref name="what"/> when tracing is on.</summary>
    public static void Mark(string what)
    {
        if (Origin == 0) return;
        var now = (TimeProvider.System.GetUtcNow() - DateTimeOffset.UnixEpoch).Ticks * 100;
        Console.Error.WriteLine($"start-trace {(now - Origin) / 1e6,7:F1} ms  t{Environment.CurrentManagedThreadId,-3} {what}");
    }

    private static long ReadOrigin() =>
        long.TryParse(Environment.GetEnvironmentVariable("PIECEFIT_START_TRACE"), out var ns) && ns > 0 ? ns : 0;
}
