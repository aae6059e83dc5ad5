using System.Collections.Concurrent;

namespace Piecefit.RewardServer.RemoteConfig;

/// <summary>A sliding window of fetch times per app instance; over the rate the caller is told how long to wait.</summary>
public sealed class FetchRateLimiter(RemoteConfigOptions options, TimeProvider time)
{
    private readonly ConcurrentDictionary<string, Queue<DateTimeOffset>> _recent = new(StringComparer.Ordinal);

    /// <summary>Counts a fetch of <paramref name="instance"/>; null when allowed, else the wait until the next one would be.</summary>
    public TimeSpan? TryAcquire(string instance)
    {
        var now = time.GetUtcNow();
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
}
