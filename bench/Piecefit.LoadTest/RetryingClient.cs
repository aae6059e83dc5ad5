namespace Piecefit.LoadTest;

/// <summary>
/// A player's HTTP client that retries as the game's request layer does: up to five tries, half a second
/// apart, no retry after 400 or 404, each try with a time-out of its own.
/// </summary>
public sealed class RetryingClient(HttpClient http, Tally tally)
{
    public const int MaxTries = 5;
    public static readonly TimeSpan Pause = TimeSpan.FromMilliseconds(500);
    public static readonly TimeSpan TryTimeout = TimeSpan.FromSeconds(10);

    /// <summary>The last answer's status (0: none came) and body, after as many tries as the layer makes.</summary>
    public async Task<(int Status, string Body)> SendAsync(Func<HttpRequestMessage> request, CancellationToken cancellation)
    {
        var status = 0;
        var body = "";
        for (var attempt = 1; attempt <= MaxTries; attempt++)
        {
            var started = System.Diagnostics.Stopwatch.GetTimestamp();
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
            timeout.CancelAfter(TryTimeout);
            try
            {
                using var answer = await http.SendAsync(request(), timeout.Token);
                status = (int)answer.StatusCode;
                body = await answer.Content.ReadAsStringAsync(timeout.Token);
            }
            catch (Exception ex) when (ex is HttpRequestException or IOException || ex is OperationCanceledException && !cancellation.IsCancellationRequested)
            {
                status = 0;
                body = "";
            }
            tally.Add(status, System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            if (status is >= 200 and < 300 or 304 or 400 or 404) break;
            if (attempt < MaxTries) await Task.Delay(Pause, cancellation);
        }
        return (status, body);
    }
}
