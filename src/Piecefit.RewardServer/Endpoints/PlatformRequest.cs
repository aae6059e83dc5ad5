using Piecefit.RewardServer.Hosting;
using Piecefit.RewardServer.Requests;

namespace Piecefit.RewardServer.Endpoints;

/// <summary>One authenticated, limit-checked request to a platform path, as a handler sees it.</summary>
public sealed record PlatformRequest(HttpContext Context, ParsedQuery Query, ServerRuntime Server)
{
    /// <summary>The request path.</summary>
    public string Path => Context.Request.Path.Value ?? "";
}
