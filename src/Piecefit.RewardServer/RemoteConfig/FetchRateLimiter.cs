using System.Collections.Concurrent;

namespace Piecefit.RewardServer.RemoteConfig;

/// <summary>A sliding window of fetch times per app instance; over the rate the caller is told how long to wait.</summary>
public sealed class FetchRateLimiter(RemoteConfigOptions options, TimeProvider time)
{
    /// <summary>Instances tracked before those whose window has passed are forgotten, so made-up ids cannot grow the table without end.</summary>
    public const int MaxTracked = 100_000;

    private readonly ConcurrentDictionary<string, Queue<DateTimeOffset>> _recent = new(StringComparer.Ordinal);

    /// <summary>Counts a fetch of <paramref name="instance"/>; null when allowed, else the wait until the next one would be.</summary>
    public TimeSpan? TryAcquire(string instance)
    {
        var now = time.GetUtcNow();
        if (_recent.Count > MaxTracked) ForgetIdle(now);
        var window = _recent.GetOrAdd(instance, _ => new Queue<DateTimeOffset>());
        lock (window)
        {
            while (window.Count > 0 && now - window.Peek() >= options.FetchWindow) window.Dequeue();
            if (window.Count >= options.FetchesPerWindow)
            {
                var wait = options.FetchWindow - (now - window.Peek());
                return wait > TimeSpan.Zero ? wait : TimeSpan.FromSeconds(1);
            }
            window.Enqueue(now);
            return null;
        }
    }

    private void ForgetIdle(DateTimeOffset now)
    {
        foreach (var (key, window) in _recent)
        {
            lock (window)
                if (window.Count == 0 || now - window.Last() >= options.FetchWindow) _recent.TryRemove(key, out _);
        }
    }
}
