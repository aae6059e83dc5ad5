/*
 * Guards the admin API and answers its requests. Gate runs ahead of routing and makes the address
 * and token checks; the handlers that Map registers repeat neither, so they depend on Gate being
 * in the pipeline. For the staging paths Gate also brackets the handler with the sync: a refresh
 * before a GET, a write-through around any other method. The handlers themselves only change the
 * in-memory staging and answer its new snapshot. The reports path bypasses the sync, reads the
 * store directly and handles a store failure itself.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Piecefit.RewardServer.Credentials;
using Piecefit.RewardServer.Hosting;
using Piecefit.RewardServer.Requests;
using Piecefit.RewardServer.Staging;
using Piecefit.RewardServer.Storage;

namespace Piecefit.RewardServer.Endpoints;

/// <summary>
/// The admin API under "/admin", for callers on this machine only: 403 for any other address, 401
/// without "Authorization: Bearer TOKEN". Staging changed here lives until the server stops; the
/// settings file is what a restart comes back to.
/// </summary>
public static class AdminEndpoints
{
    /// <summary>The prefix of every admin path.</summary>
    public const string Prefix = "/admin";

    /// <summary>The largest body the admin API reads.</summary>
    public const int MaxBodyBytes = 1024 * 1024;

    /// <summary>Refuses every admin request not from loopback with the token, before routing sees it.</summary>
    public static async Task Gate(HttpContext context, RequestDelegate next, ServerRuntime server)
    {
        // Matches whole segments, ignoring case: "/admin/staging" is checked below, while
        // "/administrator" passes on untouched.
        if (!context.Request.Path.StartsWithSegments(Prefix))
        {
            await next(context);
            return;
        }
        // An unknown address counts as remote. This comes before the token check, so a caller
        // elsewhere gets 403 even with the right token.
        if (context.Connection.RemoteIpAddress is not { } remote || !IPAddress.IsLoopback(remote))
        {
            server.Log.LogWarning("admin request refused: not from this machine");
            await Answers.Error(StatusCodes.Status403Forbidden, "the admin API answers callers on this machine only").ExecuteAsync(context);
            return;
        }
        // A missing header reads as an empty string, which fails the prefix test and ends in the
        // 401.
        var header = context.Request.Headers.Authorization.ToString();
        if (!header.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase)
            || !SecretComparer.AreEqual(header["Bearer ".Length..].Trim(), server.Credentials.AdminToken))
        {
            context.Response.Headers.WWWAuthenticate = "Bearer";
            await Answers.Error(StatusCodes.Status401Unauthorized, "the admin token is missing or wrong").ExecuteAsync(context);
            return;
        }
        // "/admin/reports" leaves here, outside the try below, so its handler has to catch store
        // failures on its own.
        if (!StagingPaths.Any(p => context.Request.Path.StartsWithSegments(p)))
        {
            await next(context);
            return;
        }
        try
        {
            // The refresh must finish before the handler runs, because the handler answers
            // whatever snapshot is in memory at that moment.
            if (HttpMethods.IsGet(context.Request.Method))
            {
                await server.Sync.RefreshAsync(context.RequestAborted);
                await next(context);
            }
            else
            {
                // The handler is handed over as next instead of being called here, so the sync
                // controls when the change runs relative to storing it.
                await server.Sync.WriteThroughAsync(context, next);
            }
        }
        catch (StoreUnavailableException ex)
        {
            server.Log.LogError("admin {Path}: the staging could not be stored, answered 503: {Reason}", context.Request.Path.Value, ex.Message);
            // Drops the status, headers and body a handler may already have set. It must come
            // before Retry-After is set, since it clears headers too, and it throws once the
            // response has started.
            context.Response.Clear();
            context.Response.Headers.RetryAfter = "5";
            await Answers.Error(StatusCodes.Status503ServiceUnavailable, "the staging could not be stored; nothing changed").ExecuteAsync(context);
        }
    }

    /// <summary>The admin paths that read or change the staging every instance on the database shares.</summary>
    private static readonly string[] StagingPaths = [Prefix + "/staging", Prefix + "/server", Prefix + "/players", Prefix + "/applications", Prefix + "/faults"];

    /// <summary>Maps the admin paths.</summary>
    public static void Map(IEndpointRouteBuilder routes, ServerRuntime server)
    {
        // A handler on the context alone names its return type: without it the lambda would be taken for a
        // plain request delegate, and the result it returns would never be written.
        var staging = server.Staging;
        routes.MapGet(Prefix + "/staging", () => Json(staging.Snapshot));
        routes.MapPut(Prefix + "/staging", Task<IResult> (HttpContext c) => WithBody<StagingSettings>(c, s =>
        {
            // Checked before Replace, so a refused body leaves the staging as it was.
            if (StagingState.Problem(s) is { } problem) return Answers.Error(StatusCodes.Status400BadRequest, problem);
            staging.Replace(s);
            return Json(staging.Snapshot);
        }));
        routes.MapPut(Prefix + "/server", Task<IResult> (HttpContext c) => WithBody<ServerStaging>(c, s =>
        {
            staging.SetServer(s);
            return Json(staging.Snapshot);
        }));
        // The id is checked before the body is read, so a bad id gets its 400 whatever the body
        // holds.
        routes.MapPut(Prefix + "/players/{id}", (HttpContext c, string id) => WithId(id, () => WithBody<PlayerStaging>(c, p =>
        {
            staging.SetPlayer(id, p);
            return Json(staging.Snapshot);
        })));
        routes.MapDelete(Prefix + "/players/{id}", (string id) => WithId(id, () =>
        {
            // Removal goes through the same setter as the PUT, with null in place of a value.
            staging.SetPlayer(id, null);
            return Task.FromResult(Json(staging.Snapshot));
        }));
        routes.MapPut(Prefix + "/applications/{id}", (HttpContext c, string id) => WithId(id, () => WithBody<AdUnitIds>(c, ids =>
        {
            staging.SetApplication(id, ids);
            return Json(staging.Snapshot);
        })));
        routes.MapDelete(Prefix + "/applications/{id}", (string id) => WithId(id, () =>
        {
            staging.SetApplication(id, null);
            return Task.FromResult(Json(staging.Snapshot));
        }));
        // The faulted path travels in the query, as in ?path=/get/adUnitIds, because its slashes
        // would not fit a single {id} segment.
        routes.MapPut(Prefix + "/faults", Task<IResult> (HttpContext c) => WithFaultPath(c, path => WithBody<PathFault>(c, f =>
        {
            if (f.Problem() is { } problem) return Answers.Error(StatusCodes.Status400BadRequest, problem);
            staging.SetFault(path, f);
            return Json(staging.Snapshot);
        })));
        routes.MapDelete(Prefix + "/faults", Task<IResult> (HttpContext c) => WithFaultPath(c, path =>
        {
            staging.SetFault(path, null);
            return Task.FromResult(Json(staging.Snapshot));
        }));
        routes.MapGet(Prefix + "/reports", async Task<IResult> (HttpContext c) =>
        {
            var path = c.Request.Query["path"].ToString();
            var limitText = c.Request.Query["limit"].ToString();
            var limit = 100;
            // An absent or empty limit keeps 100. 0, 1001 and "abc" are refused, and so is a
            // repeated parameter, which reads as "5,6" and does not parse.
            if (limitText.Length > 0 && (!int.TryParse(limitText, out limit) || limit < 1 || limit > 1000))
                return Answers.Error(StatusCodes.Status400BadRequest, "parameter \"limit\" must be a whole number from 1 to 1000");
            IReadOnlyList<Storage.RecordedReport> reports;
            try
            {
                // An absent or empty path is passed as null, not as an empty string.
                reports = await server.Store.ListAsync(path.Length > 0 ? path : null, limit, c.RequestAborted);
            }
            catch (Storage.StoreUnavailableException ex)
            {
                return Answers.StoreUnavailable(c.Response, server.Log, Prefix + "/reports", ex);
            }
            var list = new JsonArray();
            foreach (var report in reports)
            {
                // Each parameter becomes a [name, value] pair, so order and repeated names
                // survive; an object would keep one value per name.
                var parameters = new JsonArray();
                foreach (var (k, v) in report.Parameters) parameters.Add(new JsonArray(k, v));
                var headers = new JsonObject();
                foreach (var (k, v) in report.Headers) headers[k] = v;
                list.Add(new JsonObject
                {
                    ["path"] = report.Path,
                    ["playerId"] = report.PlayerId,
                    ["applicationId"] = report.ApplicationId,
                    ["parameters"] = parameters,
                    ["headers"] = headers,
                    ["signature"] = report.Signature,
                    ["receivedUtc"] = report.ReceivedUtc.ToString("O"),
                });
            }
            return Answers.Json(new JsonObject { ["reports"] = list });
        });
    }

    /// <summary>
    /// Serializes at once, not when the result is executed, so the text shows the staging as the
    /// handler left it.
    /// </summary>
    private static IResult Json<T>(T value) =>
        Results.Text(JsonSerializer.Serialize(value, StagingJson.Options), "application/json; charset=utf-8");

    /// <summary>
    /// Runs then only for an acceptable id; otherwise the body is never read and the staging never
    /// touched.
    /// </summary>
    private static Task<IResult> WithId(string id, Func<Task<IResult>> then) =>
        QueryRules.IsAcceptableId(id) ? then()
            : Task.FromResult(Answers.Error(StatusCodes.Status400BadRequest, $"the id must be 1 to {QueryRules.MaxValueLength} characters"));

    private static Task<IResult> WithFaultPath(HttpContext context, Func<string, Task<IResult>> then)
    {
        // A missing parameter reads as an empty string, fails the leading slash test and gets the
        // 400.
        var path = context.Request.Query["path"].ToString();
        return path.StartsWith('/') && path.Length <= QueryRules.MaxValueLength ? then(path)
            : Task.FromResult(Answers.Error(StatusCodes.Status400BadRequest, "parameter \"path\" must be a request path such as /get/adUnitIds"));
    }

    /// <summary>Reads the body as <typeparamref name="T"/> (at most <see cref="MaxBodyBytes"/>); a 400 naming the problem when it is not one.</summary>
    private static async Task<IResult> WithBody<T>(HttpContext context, Func<T, IResult> then) where T : class
    {
        // Counts the bytes actually received instead of relying on Content-Length, so a chunked
        // body is limited as well.
        var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await context.Request.Body.ReadAsync(chunk, context.RequestAborted)) > 0)
        {
            // Tested before the write, so the buffer never exceeds the limit: exactly 1,048,576
            // bytes are accepted, one more is a 413.
            if (buffer.Length + read > MaxBodyBytes)
                return Answers.Error(StatusCodes.Status413PayloadTooLarge, $"the body is larger than {MaxBodyBytes} bytes");
            buffer.Write(chunk, 0, read);
        }
        // Decoded only once complete, because a multi-byte character may be split between two
        // reads.
        var value = StagingJson.TryParse<T>(Encoding.UTF8.GetString(buffer.ToArray()), out var error);
        return value is null ? Answers.Error(StatusCodes.Status400BadRequest, "the body is not valid: " + error) : then(value);
    }
}
