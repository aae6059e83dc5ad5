using Engine;

namespace Piecefit.Tests.Platform;

/// <summary>A web transport that holds every request until the test answers it; answers reach the caller on the next frame.</summary>
public sealed class ScriptedWebTransport : IWebTransport
{
    private readonly List<Pending> _pending = new();

    /// <summary>Every request sent, in order.</summary>
    public List<WebRequest> Sent { get; } = new();

    public void Send(WebRequest request, Action<WebResponse> onComplete)
    {
        Sent.Add(request);
        _pending.Add(new Pending(request, onComplete));
    }

    /// <summary>The open requests to addresses containing <paramref name="urlPart"/>.</summary>
    public List<WebRequest> OpenTo(string urlPart) => _pending.Where(p => p.Request.Url.Contains(urlPart, StringComparison.Ordinal)).Select(p => p.Request).ToList();

    /// <summary>Answers the oldest open request to an address containing <paramref name="urlPart"/>; false when there is none.</summary>
    public bool Answer(string urlPart, WebResponse response)
    {
        var p = _pending.FirstOrDefault(x => x.Request.Url.Contains(urlPart, StringComparison.Ordinal));
        if (p is null) return false;
        _pending.Remove(p);
        World.Current.Post(() => p.OnComplete(response));
        return true;
    }

    /// <summary>A response with a status, body and headers.</summary>
    public static WebResponse Response(long status, string body = "", params (string Name, string Value)[] headers)
    {
        var result = status is >= 200 and < 300 ? WebResult.Success : status == 0 ? WebResult.ConnectionError : WebResult.ProtocolError;
        return new WebResponse(result, status, result == WebResult.Success ? null : status == 0 ? "Request timeout" : $"HTTP/1.1 {status}", body)
        {
            Headers = headers.ToDictionary(h => h.Name, h => h.Value, StringComparer.OrdinalIgnoreCase),
        };
    }

    private sealed record Pending(WebRequest Request, Action<WebResponse> OnComplete);
}
