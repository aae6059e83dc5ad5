using System.Globalization;
using System.Text.Json.Nodes;
using Piecefit.RewardServer.Endpoints;
using Piecefit.RewardServer.Storage;

namespace Piecefit.RewardServer.RemoteConfig;

/// <summary>
/// The remote-config service the game's SDK stand-in talks to: the fetch, answered with the instance's
/// effective values and their entity tag (304 when unchanged, 429 over the rate), and the long-poll
/// update address, answered as soon as the instance's answer differs from the tag it holds.
/// </summary>
public static class RemoteConfigEndpoints
{
    /// <summary>The largest fetch body read.</summary>
    public const int MaxFetchBodyBytes = 64 * 1024;

    /// <summary>User property limits, as the analytics service has them.</summary>
    public const int MaxUserPropertyName = 24;
    public const int MaxUserPropertyValue = 36;

    public static void Map(IEndpointRouteBuilder routes, RemoteConfigRuntime rc)
    {
        routes.MapPost("/remote-config/v1/apps/{appId}/fetch", (HttpContext c, string appId) => Guarded(c, rc, () => Fetch(c, appId, rc)));
        routes.MapGet("/remote-config/v1/apps/{appId}/updates", (HttpContext c, string appId) => Guarded(c, rc, () => Updates(c, appId, rc)));
    }

    /// <summary>Runs a handler; a failing store answers 503 (logged), a caller that left gets nothing.</summary>
    internal static async Task Guarded(HttpContext context, RemoteConfigRuntime rc, Func<Task<IResult>> handler)
    {
        try
        {
            await (await handler()).ExecuteAsync(context);
        }
        catch (StoreUnavailableException ex)
        {
            await Answers.StoreUnavailable(context.Response, rc.Log, context.Request.Path.Value, ex).ExecuteAsync(context);
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
        }
    }

    private static async Task<IResult> Fetch(HttpContext context, string appId, RemoteConfigRuntime rc)
    {
        if (!TemplateRules.IsAppId(appId)) return Answers.Error(400, "the application id is not valid");
        var (body, problem) = await JsonBody.ReadObjectAsync(context, MaxFetchBodyBytes);
        if (body is null) return Answers.Error(400, problem);
        var instance = body["appInstanceId"] is JsonValue v && v.TryGetValue<string>(out var id) ? id : null;
        if (!TemplateRules.IsInstanceId(instance)) return Answers.Error(400, "\"appInstanceId\" must be 1 to 64 letters, digits, '-' or '_'");
        if (JsonBody.TextMap(body["userProperties"], "userProperties", MaxUserPropertyName, MaxUserPropertyValue, out problem) is not { } properties)
            return Answers.Error(400, problem);

        if (rc.RateLimiter.TryAcquire(appId + "/" + instance) is { } wait)
        {
            context.Response.Headers.RetryAfter = Math.Ceiling(wait.TotalSeconds).ToString(CultureInfo.InvariantCulture);
            return Answers.Error(StatusCodes.Status429TooManyRequests, "too many fetches from this app instance");
        }
        rc.RememberUserProperties(appId, instance!, properties);
        if (await rc.EffectiveAsync(appId, instance!, properties, context.RequestAborted) is not { } answer)
            return Answers.Json(new JsonObject { ["state"] = "NO_TEMPLATE" });

        context.Response.Headers.ETag = answer.ETag;
        if (answer.MatchesIfNoneMatch(context.Request.Headers.IfNoneMatch.ToString())) return Results.StatusCode(StatusCodes.Status304NotModified);
        var entries = new JsonObject();
        foreach (var (k, value) in answer.Entries) entries[k] = value;
        return Answers.Json(new JsonObject { ["state"] = "UPDATE", ["templateVersion"] = answer.TemplateVersion, ["entries"] = entries });
    }

    private static async Task<IResult> Updates(HttpContext context, string appId, RemoteConfigRuntime rc)
    {
        if (!TemplateRules.IsAppId(appId)) return Answers.Error(400, "the application id is not valid");
        var instance = context.Request.Query["appInstanceId"].ToString();
        if (!TemplateRules.IsInstanceId(instance)) return Answers.Error(400, "parameter \"appInstanceId\" must be 1 to 64 letters, digits, '-' or '_'");
        var held = context.Request.Query["etag"].ToString();
        var deadline = rc.Time.GetUtcNow() + rc.Options.LongPollTimeout;
        // A stopping server ends the wait with "nothing new": the stop would otherwise wait for every open
        // poll, then cut it off.
        using var wake = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, rc.Stopping);
        while (true)
        {
            // Taken before reading, so a change between the read and the wait still wakes this poll.
            var change = rc.Changes.NextChange(appId);
            var answer = await rc.EffectiveAsync(appId, instance, rc.UserPropertiesOf(appId, instance), context.RequestAborted);
            if (answer is not null && answer.ETag != held) return Answers.Json(new JsonObject { ["templateVersion"] = answer.TemplateVersion });
            var left = deadline - rc.Time.GetUtcNow();
            if (left <= TimeSpan.Zero) return Results.NoContent();
            if (rc.Stopping.IsCancellationRequested) return Results.NoContent();
            var timeout = Task.Delay(left, rc.Time, wake.Token);
            await Task.WhenAny(change, timeout);
            context.RequestAborted.ThrowIfCancellationRequested();
            if (!change.IsCompleted) return Results.NoContent();
        }
    }
}
