using System.Text.Json.Nodes;
using Engine;

namespace Piecefit.Bench.RemoteConfig;

/// <summary>Answers every fetch at once with one template; other requests are left open (the long poll).</summary>
internal sealed class InstantTemplateTransport : IWebTransport
{
    private string _body = "";

    /// <summary>The template every fetch is answered with from now on.</summary>
    public void Serve(IEnumerable<(string Key, string Value)> entries)
    {
        var values = new JsonObject();
        foreach (var (k, v) in entries) values[k] = v;
        _body = new JsonObject { ["state"] = "UPDATE", ["templateVersion"] = 1, ["entries"] = values }.ToJsonString();
    }

    public void Send(WebRequest request, Action<WebResponse> onComplete)
    {
        if (!request.Url.EndsWith("/fetch", StringComparison.Ordinal)) return;
        var answer = new WebResponse(WebResult.Success, 200, null, _body)
        {
            Headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase) { ["ETag"] = "\"bench\"" },
        };
        World.Current.Post(() => onComplete(answer));
    }
}
