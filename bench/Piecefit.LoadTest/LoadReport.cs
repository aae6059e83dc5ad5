/*
 * Gathers the figures of one load run and judges them. LoadRun fills it once, after the players
 * have finished and StoreAudit has read the database. Problems compares what the ledger says
 * players were told with what the audit found stored, and Program turns an empty list into exit
 * code 0. ToString prints the same figures, ending with that verdict. Both are worked out afresh
 * at each call from the ledger and audit held here.
 */
using System.Globalization;
using System.Text;

namespace Piecefit.LoadTest;

/// <summary>The figures of one run and what the database check found; <see cref="Problems"/> empty when nothing was lost.</summary>
public sealed record LoadReport
{
    public required LoadOptions Options { get; init; }

    /// <summary>
    /// Covers the players' traffic only; cluster start, key making and the database check lie
    /// outside it.
    /// </summary>
    public required TimeSpan Elapsed { get; init; }

    /// <summary>
    /// Retries count too, so this can exceed the number of distinct requests.
    /// </summary>
    public required int Tries { get; init; }

    public required double P50Ms { get; init; }

    /// <summary>
    /// Nearest rank over all tries, failed ones included: of 200 tries, the 198th fastest.
    /// </summary>
    public required double P99Ms { get; init; }

    /// <summary>
    /// Counted per try, with key 0 for no answer. A 403 is retried, so one tampered report refused
    /// each time adds five.
    /// </summary>
    public required IReadOnlyDictionary<int, int> Statuses { get; init; }

    public required Ledger Ledger { get; init; }

    public required StoreAudit Audit { get; init; }

    /// <summary>Requests (tries) per second over the whole run.</summary>
    public double RequestsPerSecond => Tries / Math.Max(Elapsed.TotalSeconds, 0.001);

    /// <summary>Answers of 500: none may come, whatever happens to an instance.</summary>
    public int Status500 => Statuses.GetValueOrDefault(500);

    /// <summary>What went wrong, one line each; empty for a run that lost nothing.</summary>
    public IReadOnlyList<string> Problems
    {
        get
        {
            var problems = new List<string>();
            if (Audit.AcceptedMissing > 0) problems.Add($"{Audit.AcceptedMissing} accepted reports are not stored");
            // Also covers reports stored more than once. With 100 accepted, 2 missing and 1
            // doubled, 97 are stored once, so this line says 3 while its neighbours say 2 and 1.
            if (Audit.AcceptedStoredOnce != Ledger.AcceptedScores.Count) problems.Add($"{Ledger.AcceptedScores.Count - Audit.AcceptedStoredOnce} accepted reports are not stored exactly once");
            if (Audit.Duplicates > 0) problems.Add($"{Audit.Duplicates} reports are stored twice");
            if (Audit.TamperedStored > 0) problems.Add($"{Audit.TamperedStored} tampered reports are stored");
            if (Audit.EventsMissing > 0 || Audit.EventDuplicates > 0) problems.Add($"analytics: {Audit.EventsMissing} accepted events missing, {Audit.EventDuplicates} stored twice");
            // More stored keys than registered ones is accepted, since a key can be stored
            // although its answer was lost.
            if (Audit.PlayersWithKeys < Ledger.RegisteredKeys) problems.Add($"{Ledger.RegisteredKeys - Audit.PlayersWithKeys} registered keys are not stored");
            // Judged per try, so a 500 counts even when a retry then succeeded.
            if (Status500 > 0) problems.Add($"{Status500} answers were 500");
            if (Ledger.FailureCount > 0) problems.Add($"{Ledger.FailureCount} requests failed after every retry, e.g. {string.Join("; ", Ledger.FailureSamples)}");
            return problems;
        }
    }

    public override string ToString()
    {
        var o = Options;
        var text = new StringBuilder();
        text.AppendLine(CultureInfo.InvariantCulture, $"load: {o.Players} players x {o.ScoresPerPlayer} signed reports, {o.Instances} instance(s), concurrency {o.Concurrency}{(o.KillInstance ? ", instance 2 SIGKILLed halfway and restarted" : "")}");
        text.AppendLine(CultureInfo.InvariantCulture, $"  {Tries} requests in {Elapsed.TotalSeconds:0.0} s = {RequestsPerSecond:0} requests/s; p50 {P50Ms:0.0} ms, p99 {P99Ms:0.0} ms");
        text.AppendLine("  statuses: " + string.Join(", ", Statuses.Select(s => $"{(s.Key == 0 ? "no answer" : s.Key.ToString(CultureInfo.InvariantCulture))} x{s.Value}")));
        // StoredUnconfirmed is only shown here; it does not enter Problems.
        text.AppendLine(CultureInfo.InvariantCulture, $"  reports: accepted {Ledger.AcceptedScores.Count}, stored once {Audit.AcceptedStoredOnce}, missing {Audit.AcceptedMissing}, duplicates {Audit.Duplicates}, tampered sent {Ledger.TamperedScores.Count}, tampered stored {Audit.TamperedStored}, stored without a 200 seen {Audit.StoredUnconfirmed}");
        text.AppendLine(CultureInfo.InvariantCulture, $"  keys registered {Ledger.RegisteredKeys}, stored {Audit.PlayersWithKeys}; config fetches {Ledger.ConfigFetches}; analytics events accepted {Ledger.AcceptedEvents.Count}, stored once {Audit.EventsStoredOnce}, duplicates {Audit.EventDuplicates}");
        text.Append(Problems.Count == 0 ? "  result: nothing lost, nothing stored twice, no 500" : "  PROBLEMS: " + string.Join("; ", Problems));
        return text.ToString();
    }
}
