using System.Collections.Concurrent;

namespace Piecefit.LoadTest;

/// <summary>What the players were told: which reports and uploads were accepted, which were tampered with, what failed.</summary>
public sealed class Ledger
{
    private readonly ConcurrentQueue<string> _failures = new();
    private int _failureCount;

    /// <summary>Score reports answered 200, as "user|timestamp".</summary>
    public ConcurrentBag<string> AcceptedScores { get; } = [];

    /// <summary>Reports altered after signing, as "user|timestamp"; none may be stored.</summary>
    public ConcurrentBag<string> TamperedScores { get; } = [];

    /// <summary>Analytics events of uploads answered 204, as "instance|timestampMicros".</summary>
    public ConcurrentBag<string> AcceptedEvents { get; } = [];

    /// <summary>Players whose key registration was answered 200.</summary>
    public int RegisteredKeys;

    /// <summary>Remote-config fetches answered 200.</summary>
    public int ConfigFetches;

    /// <summary>Requests that never got the answer they should have, after every retry.</summary>
    public int FailureCount => _failureCount;

    /// <summary>The first few failures, for the report.</summary>
    public IEnumerable<string> FailureSamples => _failures;

    /// <summary>Notes a request that ended without the answer it should have had.</summary>
    public void Fail(string what)
    {
        if (Interlocked.Increment(ref _failureCount) <= 10) _failures.Enqueue(what);
    }
}
