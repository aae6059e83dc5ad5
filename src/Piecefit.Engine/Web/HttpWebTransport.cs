/*
 * Turns a WebRequest into an HttpClient call and its outcome into a WebResponse. Send starts Run,
 * and a continuation posts the callback to the world, so onComplete does not run on the pool
 * thread that finished the request. Run hands back failures of the exchange as responses: an error
 * status keeps its code and body, while a lost connection or a time-out has status 0.
 */
using System.Text;

namespace Engine;

/// <summary>Web requests over HttpClient; answers are posted back to the main thread of the world.</summary>
public sealed class HttpWebTransport : IWebTransport
{
    private readonly HttpClient _client;

    /// <summary>A transport with its own HTTP client.</summary>
    public HttpWebTransport()
        : this(new HttpClient { Timeout = System.Threading.Timeout.InfiniteTimeSpan })
    {
    }

    /// <summary>A transport on a given HTTP client (tests point it at a local server).</summary>
    public HttpWebTransport(HttpClient client) => _client = client;

    /// <inheritdoc />
    public void Send(WebRequest request, Action<WebResponse> onComplete)
    {
        // Read on the caller's thread, because the continuation runs later on a pool thread, when
        // another world could be current.
        var world = World.Current;
        _ = Run(request).ContinueWith(t => world.Post(() => onComplete(t.Result)), TaskScheduler.Default);
    }

    /// <summary>
    /// Runs on the caller's thread up to the first await that must wait, so method, address, body
    /// and headers are read before Send returns; changing the request afterwards does not alter
    /// this message.
    /// </summary>
    private async Task<WebResponse> Run(WebRequest request)
    {
        // The default client has no time-out of its own, so there this token alone sets the limit,
        // and 0 or less waits without end.
        using var cts = request.TimeoutSeconds > 0 ? new CancellationTokenSource(TimeSpan.FromSeconds(request.TimeoutSeconds)) : new CancellationTokenSource();
        try
        {
            using var message = new HttpRequestMessage(new HttpMethod(request.Method), request.Url);
            if (request.Body is not null) message.Content = new StringContent(request.Body, Encoding.UTF8, request.ContentType);
            foreach (var (k, v) in request.Headers)
            {
                // Request headers refuse content headers such as Content-Type by returning false;
                // with no body to carry them, they are dropped.
                if (message.Headers.TryAddWithoutValidation(k, v) || message.Content is null) continue;
                // Content headers (Content-Type) replace the defaults StringContent set.
                message.Content.Headers.Remove(k);
                message.Content.Headers.TryAddWithoutValidation(k, v);
            }

            using var response = await _client.SendAsync(message, cts.Token).ConfigureAwait(false);
            string text;
            try
            {
                // SendAsync has buffered the body by now, so a broken transfer ends in the outer
                // catch; a failure here comes from decoding, such as an unknown charset.
                text = await response.Content.ReadAsStringAsync(cts.Token).ConfigureAwait(false);
            }
            catch (Exception ex) when (ex is not OperationCanceledException)
            {
                return new WebResponse(WebResult.DataProcessingError, (long)response.StatusCode, ex.Message, string.Empty) { Headers = Headers(response) };
            }
            var code = (long)response.StatusCode;
            var headers = Headers(response);
            return response.IsSuccessStatusCode
                ? new WebResponse(WebResult.Success, code, null, text) { Headers = headers }
                : new WebResponse(WebResult.ProtocolError, code, $"HTTP/1.1 {code} {response.ReasonPhrase}", text) { Headers = headers };
        }
        catch (OperationCanceledException)
        {
            return new WebResponse(WebResult.ConnectionError, 0, "Request timeout", string.Empty);
        }
        catch (Exception ex)
        {
            // Whatever went wrong (bad address, bad method, unsupported scheme), the caller must hear back.
            return new WebResponse(WebResult.ConnectionError, 0, ex.Message, string.Empty);
        }
    }

    private static Dictionary<string, string> Headers(HttpResponseMessage response)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        // HttpClient keeps Content-Type and the like apart from the other response headers, so
        // both sets are joined.
        foreach (var (name, values) in response.Headers.Concat(response.Content.Headers))
            headers[name] = string.Join(", ", values);
        return headers;
    }
}
