namespace Engine;

/// <summary>How a web request ended.</summary>
public enum WebResult
{
    /// <summary>Not answered yet.</summary>
    InProgress,
    /// <summary>Answered with a success status.</summary>
    Success,
    /// <summary>No connection could be made, or it broke or timed out.</summary>
    ConnectionError,
    /// <summary>Answered with an error status.</summary>
    ProtocolError,
    /// <summary>Answered, but the answer could not be read.</summary>
    DataProcessingError,
}

/// <summary>A web request to send: method, address, headers, body and time-out.</summary>
public sealed class WebRequest
{
    /// <summary>A request to <paramref name="url"/> with <paramref name="method"/>.</summary>
    public WebRequest(string url, string method = "GET")
    {
        Url = url;
        Method = method;
    }

    /// <summary>The address.</summary>
    public string Url { get; }

    /// <summary>The HTTP method.</summary>
    public string Method { get; }

    /// <summary>Request headers, names compared without case.</summary>
    public Dictionary<string, string> Headers { get; } = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Body text, sent as UTF-8; null for none.</summary>
    public string? Body { get; set; }

    /// <summary>Content type of the body.</summary>
    public string ContentType { get; set; } = "application/json";

    /// <summary>Seconds before the request fails as a connection error; 0 for no limit.</summary>
    public int TimeoutSeconds { get; set; }

    /// <summary>Sends the request; the operation completes on the main thread.</summary>
    public WebRequestOperation Send()
    {
        var op = new WebRequestOperation(this);
        World.Current.Services.Web.Send(this, op.Complete);
        return op;
    }

    /// <summary>A GET request to the address.</summary>
    public static WebRequest Get(string url) => new(url);
}

/// <summary>The answer to a web request.</summary>
public sealed record WebResponse(WebResult Result, long StatusCode, string? Error, string Text)
{
    private static readonly IReadOnlyDictionary<string, string> NoHeaders =
        new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);

    /// <summary>True for a 2xx answer that arrived whole.</summary>
    public bool IsSuccess => Result == WebResult.Success;

    /// <summary>The answer's headers by name (any letter case); values of a repeated header joined by ", ".</summary>
    public IReadOnlyDictionary<string, string> Headers { get; init; } = NoHeaders;

    /// <summary>The value of one response header, or null when the answer has none.</summary>
    public string? GetHeader(string name) => Headers.TryGetValue(name, out var value) ? value : null;
}

/// <summary>A request on its way: done once its answer reached the main thread.</summary>
public sealed class WebRequestOperation
{
    private readonly List<Action<WebRequestOperation>> _completed = new();

    internal WebRequestOperation(WebRequest request) => Request = request;

    /// <summary>The request sent.</summary>
    public WebRequest Request { get; }

    /// <summary>True once the answer (or the failure) has been delivered on the main thread.</summary>
    public bool IsDone => Response is not null;

    /// <summary>The answer, once delivered.</summary>
    public WebResponse? Response { get; private set; }

    /// <summary>The outcome so far.</summary>
    public WebResult Result => Response?.Result ?? WebResult.InProgress;

    /// <summary>The HTTP status, 0 until answered or when no answer came.</summary>
    public long StatusCode => Response?.StatusCode ?? 0;

    /// <summary>The failure text, if any.</summary>
    public string? Error => Response?.Error;

    /// <summary>The answer's body text, empty until answered.</summary>
    public string Text => Response?.Text ?? string.Empty;

    /// <summary>The value of one response header, or null while not done or when the answer has none.</summary>
    public string? GetResponseHeader(string name) => Response?.GetHeader(name);

    /// <summary>Calls <paramref name="callback"/> on completion (at once when already done).</summary>
    public void OnCompleted(Action<WebRequestOperation> callback)
    {
        if (IsDone) callback(this);
        else _completed.Add(callback);
    }

    internal void Complete(WebResponse response)
    {
        Response = response;
        foreach (var c in _completed)
        {
            try { c(this); }
            catch (Exception ex) { Log.Exception(ex, $"web request callback for {Request.Url}"); }
        }
        _completed.Clear();
    }
}
