using System.Collections.Concurrent;

namespace Piecefit.LoadTest;

/// <summary>Every try the players made: its status (0 when no answer came) and how long it took.</summary>
public sealed class Tally
{
    private readonly ConcurrentQueue<double> _milliseconds = new();
    private readonly ConcurrentDictionary<int, int> _statuses = new();

    /// <summary>Counts one try.</summary>
    public void Add(int status, double milliseconds)
    {
        _milliseconds.Enqueue(milliseconds);
        _statuses.AddOrUpdate(status, 1, (_, n) => n + 1);
    }

    /// <summary>Tries made.</summary>
    public int Tries => _milliseconds.Count;

    /// <summary>Tries by status, 0 for a try without an answer.</summary>
    public IReadOnlyDictionary<int, int> Statuses => new SortedDictionary<int, int>(_statuses);

    /// <summary>The latency below which <paramref name="fraction"/> of the tries finished, in milliseconds.</summary>
    public double Percentile(double fraction)
    {
        var sorted = _milliseconds.ToArray();
        if (sorted.Length == 0) return 0;
        Array.Sort(sorted);
        return sorted[Math.Clamp((int)Math.Ceiling(fraction * sorted.Length) - 1, 0, sorted.Length - 1)];
    }
}
