using System.Collections;
using System.Net;
using System.Net.Http.Headers;
using Engine;

namespace QzKit;

/// <summary>
/// The older GET request on the standard HTTP client: gzip and deflate answers decompressed, the task
/// polled once per frame on the main thread, success only on status 200, no 400/404 rule. Tries, pauses,
/// the network wait, the time-out per try and the callbacks are those of <see cref="QzWebRequest"/>; it
/// logs every line, sensitive and not forced.
/// </summary>
public class QzWebRequestOld : QzWebRequest
{
    // One client for the process (a client per try would leave sockets behind); credentials go on each
    // request as a header, since the handler's network credentials would be shared by every request.
    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        AutomaticDecompression = DecompressionMethods.GZip | DecompressionMethods.Deflate,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    /// <summary>A request with explicit credentials (empty for none); starts at once.</summary>
    public QzWebRequestOld(string uri, Action<string>? onSuccess, Action? onFail, int maxTryCount, bool isWaitInternet, Component? host, string? username, string? password)
        : base(uri, onSuccess, onFail, maxTryCount, isWaitInternet, host, username, password, start: true)
    {
    }

    /// <summary>One try: waits a frame, then yields one frame at a time until the answer and its body came or the time-out passed, then <see cref="WaitForSecondsRealtime"/> before a retry.</summary>
    protected override IEnumerator RequestData()
    {
        tryCounter++;
        Log("Request data (" + tryCounter + ")...");
        yield return null;

        var timeout = BackendSettings.i.TryTimeoutSeconds;
        using var cancel = new CancellationTokenSource();
        using var request = new HttpRequestMessage(HttpMethod.Get, _url);
        if (BasicAuthorization(_username, _password) is { } authorization)
            request.Headers.Authorization = AuthenticationHeaderValue.Parse(authorization);
        Log("Request " + _url);
        var task = Fetch(request, cancel.Token);

        var waited = 0f;
        while (!task.IsCompleted && waited < timeout)
        {
            yield return null;
            waited += Time.UnscaledDeltaTime;
        }
        if (!task.IsCompleted) cancel.Cancel();

        var succeeded = false;
        var body = string.Empty;
        if (!task.IsCompleted)
        {
            Log("Can't get data: Request timeout");
            // The task ends on its own once cancelled; its outcome no longer matters.
            _ = task.ContinueWith(static t => _ = t.Exception, TaskScheduler.Default);
        }
        else if (task.IsFaulted || task.IsCanceled)
        {
            Log("Can't get data: " + (task.Exception?.GetBaseException().Message ?? "cancelled"));
        }
        else
        {
            var (status, text, readError) = task.Result;
            if (readError is not null) Log("Can't get data ex: " + readError);
            else if (status == HttpStatusCode.OK)
            {
                succeeded = true;
                body = text;
                Log("Data retrieved OK: " + body);
            }
            else Log("ERR: " + status);
        }

        if (succeeded)
        {
            Finish(success: true, body);
            yield break;
        }
        yield return RetryOrFail();
    }

    /// <summary>Every line, sensitive and not forced.</summary>
    protected override void Log(string msg) => QzLogger.Log(LogPrefix + msg, true, false);

    /// <summary>Sends the request and, for a 200, reads the body; a failure to read is reported apart from a failure to connect.</summary>
    private static async Task<(HttpStatusCode Status, string Text, string? ReadError)> Fetch(HttpRequestMessage request, CancellationToken token)
    {
        using var response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
        if (response.StatusCode != HttpStatusCode.OK) return (response.StatusCode, string.Empty, null);
        try
        {
            return (response.StatusCode, await response.Content.ReadAsStringAsync(token).ConfigureAwait(false), null);
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException or OperationCanceledException)
        {
            return (response.StatusCode, string.Empty, ex.Message);
        }
    }
}
