namespace Engine;

/// <summary>How a web request ended.</summary>
public enum WebResult
{
    InProgress,
    Success,
    ConnectionError,
    ProtocolError,
    DataProcessingError,
}

/// <summary>A web request to send: method, address, headers, body and time-out.</summary>
public sealed class WebRequest
{
    public WebRequest(string url, string method = "GET")
    {
        Url = url;
        Method = method;
    }

    public string Url { get; }

    public string Method { get; }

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
    /// <summary>True for a 2xx answer that arrived whole.</summary>
    public bool IsSuccess => Result == WebResult.Success;
}

/// <summary>A request on its way: done once its answer reached the main thread.</summary>
public sealed class WebRequestOperation
{
    private readonly List<Action<WebRequestOperation>> _completed = new();

    internal WebRequestOperation(WebRequest request) => Request = request;

    public WebRequest Request { get; }

    public bool IsDone => Response is not null;

    public WebResponse? Response { get; private set; }

    public WebResult Result => Response?.Result ?? WebResult.InProgress;

    public long StatusCode => Response?.StatusCode ?? 0;

    public string? Error => Response?.Error;

    public string Text => Response?.Text ?? string.Empty;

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
