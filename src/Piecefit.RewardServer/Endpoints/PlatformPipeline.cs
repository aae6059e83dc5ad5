using Piecefit.RewardServer.Credentials;
using Piecefit.RewardServer.Hosting;
using Piecefit.RewardServer.Requests;
using Piecefit.RewardServer.Staging;
using Piecefit.RewardServer.Storage;

namespace Piecefit.RewardServer.Endpoints;

/// <summary>
/// What every platform request goes through, in this order: the stored staging's revision (adopted
/// when another instance changed it), the path's staged fault, the Basic pair
/// (401), the query limits and the handler's own checks (400), the handler. A failing store answers
/// 503 and is logged; nothing a caller sends leads to a 500.
/// </summary>
public static class PlatformPipeline
{
    /// <summary>The body of a staged malformed answer: a 200 that is not JSON.</summary>
    public const string MalformedBody = "{\"staged\": malformed";

    /// <summary>Maps every endpoint of <see cref="PlatformEndpoints.All"/> as a GET.</summary>
    public static void Map(IEndpointRouteBuilder routes, ServerRuntime server)
    {
        foreach (var endpoint in PlatformEndpoints.All)
            routes.MapGet(endpoint.Pattern, (HttpContext context) => Run(context, endpoint, server));
    }

    private static async Task Run(HttpContext context, PlatformEndpoint endpoint, ServerRuntime server)
    {
        var path = context.Request.Path.Value ?? "";
        try
        {
            await server.Sync.RefreshAsync(context.RequestAborted);
            if (server.Staging.TakeFault(path) is { } fault && await ApplyFault(context, fault)) return;

            if (endpoint.RequiresAuthentication
                && !BasicAuthentication.IsAuthorized(context.Request.Headers.Authorization.ToString() is { Length: > 0 } h ? h : null, server.Credentials))
            {
                context.Response.Headers.WWWAuthenticate = BasicAuthentication.Challenge;
                await Answers.Error(StatusCodes.Status401Unauthorized, "the Basic credentials are missing or wrong").ExecuteAsync(context);
                return;
            }

            var query = ParsedQuery.Parse(context.Request.QueryString.Value);
            var result = await endpoint.Handle(new PlatformRequest(context, query, server));
            await result.ExecuteAsync(context);
        }
        catch (BadRequestException ex)
        {
            await Answers.Error(StatusCodes.Status400BadRequest, ex.Message).ExecuteAsync(context);
        }
        catch (StoreUnavailableException ex)
        {
            await Answers.StoreUnavailable(context.Response, server.Log, path, ex).ExecuteAsync(context);
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            // The caller went away; nobody is left to answer.
        }
    }

    /// <summary>Plays a staged fault; true when it answered (or dropped) the request, false when the request goes on after its delay.</summary>
    private static async Task<bool> ApplyFault(HttpContext context, PathFault fault)
    {
        if (fault.DelayMs > 0) await Task.Delay(fault.DelayMs, context.RequestAborted);
        if (fault.Reset)
        {
            context.Abort();
            return true;
        }
        if (fault.Status is { } status)
        {
            await Answers.Error(status, "staged fault").ExecuteAsync(context);
            return true;
        }
        if (fault.MalformedBody)
        {
            await Results.Text(MalformedBody, "application/json; charset=utf-8").ExecuteAsync(context);
            return true;
        }
        return false;
    }
}
