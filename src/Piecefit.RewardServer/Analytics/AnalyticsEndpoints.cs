/*
 * Receives uploads of analytics events from app instances and lists stored events for
 * administrators. Map registers both routes, each running its handler through
 * RemoteConfigEndpoints.Guarded. Upload checks the whole body, turns it into AnalyticsEvent
 * records and hands them to the store in one call, so a fault in any event means that none are
 * stored. List reads events back with an optional instance filter and a limit. The stores
 * recognise a resent upload by its UploadKey, which depends on the order and content of what
 * Upload builds.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Piecefit.RewardServer.Endpoints;
using Piecefit.RewardServer.RemoteConfig;

namespace Piecefit.RewardServer.Analytics;

/// <summary>
/// The analytics sink: POST /analytics/v1/apps/{appId}/events with {appInstanceId, userProperties,
/// events: [{name, params, timestampMicros}]}: 204 once stored (an upload resent after a lost answer is
/// stored once), 400 naming what is malformed or over the
/// analytics service's limits. The admin API lists them per instance.
/// </summary>
public static partial class AnalyticsEndpoints
{
    /// <summary>
    /// Inclusive: 500 events pass, 501 are refused, and so is an empty list.
    /// </summary>
    public const int MaxEventsPerUpload = 500;
    /// <summary>
    /// 1,048,576 bytes, given to JsonBody as the limit when the body is read.
    /// </summary>
    public const int MaxBodyBytes = 1024 * 1024;
    /// <summary>
    /// Applies to event names and parameter names alike.
    /// </summary>
    public const int MaxNameLength = 40;
    public const int MaxParameters = 25;
    public const int MaxParameterValue = 100;

    public static void Map(IEndpointRouteBuilder routes, IAnalyticsStore store, RemoteConfigRuntime rc)
    {
        routes.MapPost("/analytics/v1/apps/{appId}/events", (HttpContext c, string appId) => RemoteConfigEndpoints.Guarded(c, rc, () => Upload(c, appId, store, rc)));
        routes.MapGet("/admin/analytics/{appId}", (HttpContext c, string appId) => RemoteConfigEndpoints.Guarded(c, rc, () => List(c, appId, store)));
    }

    /// <summary>
    /// Returns at the first problem found, so the answer names one fault even if the body has
    /// several. Event numbers in the messages count from 0.
    /// </summary>
    private static async Task<IResult> Upload(HttpContext c, string appId, IAnalyticsStore store, RemoteConfigRuntime rc)
    {
        if (!TemplateRules.IsAppId(appId)) return Answers.Error(400, "the application id is not valid");
        var (body, problem) = await JsonBody.ReadObjectAsync(c, MaxBodyBytes);
        if (body is null) return Answers.Error(400, problem);
        // A missing value or one that is not a string becomes null and is left to the IsInstanceId
        // check.
        var instance = body["appInstanceId"] is JsonValue v && v.TryGetValue<string>(out var id) ? id : null;
        if (!TemplateRules.IsInstanceId(instance)) return Answers.Error(400, "\"appInstanceId\" must be 1 to 64 letters, digits, '-' or '_'");
        if (JsonBody.TextMap(body["userProperties"], "userProperties", RemoteConfigEndpoints.MaxUserPropertyName, RemoteConfigEndpoints.MaxUserPropertyValue, out problem) is not { } properties)
            return Answers.Error(400, problem);
        // A missing "events" or one of another type fails the pattern and gets the same answer as
        // a wrong count.
        if (body["events"] is not JsonArray events || events.Count is 0 or > MaxEventsPerUpload)
            return Answers.Error(400, $"\"events\" must be a list of 1 to {MaxEventsPerUpload} events");
        // Read once, so all events of an upload share one receipt time. UploadKey leaves this time
        // out, which is why a later resend still yields the same key.
        var received = rc.Time.GetUtcNow();
        var parsed = new List<AnalyticsEvent>(events.Count);
        for (var i = 0; i < events.Count; i++)
        {
            if (events[i] is not JsonObject e) return Answers.Error(400, $"event {i} is not an object");
            var name = e["name"] is JsonValue n && n.TryGetValue<string>(out var nt) ? nt : null;
            if (!IsName(name)) return Answers.Error(400, $"event {i}: the name must start with a letter and hold 1 to {MaxNameLength} letters, digits or '_'");
            if (JsonBody.TextMap(e["params"], $"events[{i}].params", MaxNameLength, MaxParameterValue, out problem) is not { } ps) return Answers.Error(400, problem);
            if (ps.Count > MaxParameters) return Answers.Error(400, $"event {i} has more than {MaxParameters} parameters");
            if (ps.Keys.FirstOrDefault(k => !IsName(k)) is { } badParameter) return Answers.Error(400, $"event {i}: the parameter name '{TemplateRules.Short(badParameter)}' is not valid");
            // A missing timestamp, a text or a number that does not fit a long is stored as 0
            // rather than refused.
            var micros = e["timestampMicros"] is JsonValue t && t.TryGetValue<long>(out var tm) ? tm : 0;
            // Parameters stay a list in the order sent, and UploadKey hashes them in that order.
            // User properties are one map shared by the upload's events, and the key sorts them by
            // name.
            parsed.Add(new AnalyticsEvent(appId, instance!, name!, ps.ToList(), properties, micros, received));
        }
        // The returned flag is ignored on purpose of the contract: a resent upload also gets 204,
        // so the client can stop resending.
        await store.AddAsync(parsed, c.RequestAborted);
        return Results.NoContent();
    }

    private static async Task<IResult> List(HttpContext c, string appId, IAnalyticsStore store)
    {
        // An absent parameter reads as empty text, which means events of all instances; only a
        // non-empty one is checked.
        var instance = c.Request.Query["appInstanceId"].ToString();
        if (instance.Length > 0 && !TemplateRules.IsInstanceId(instance)) return Answers.Error(400, "parameter \"appInstanceId\" is not valid");
        var limitText = c.Request.Query["limit"].ToString();
        // Used when no limit is given. Otherwise TryParse overwrites it, and 0, 1001 or abc are
        // answered with 400.
        var limit = 100;
        if (limitText.Length > 0 && (!int.TryParse(limitText, out limit) || limit < 1 || limit > 1000))
            return Answers.Error(400, "parameter \"limit\" must be a whole number from 1 to 1000");
        var list = new JsonArray();
        foreach (var e in await store.ListAsync(appId, instance.Length > 0 ? instance : null, limit, c.RequestAborted))
        {
            // The indexer overwrites, so if a stored list held the same parameter name twice, the
            // last value would be shown.
            var ps = new JsonObject();
            foreach (var (k, v) in e.Parameters) ps[k] = v;
            var up = new JsonObject();
            foreach (var (k, v) in e.UserProperties) up[k] = v;
            list.Add(new JsonObject
            {
                ["appInstanceId"] = e.AppInstanceId,
                ["name"] = e.Name,
                ["params"] = ps,
                ["userProperties"] = up,
                ["timestampMicros"] = e.TimestampMicros,
                ["receivedUtc"] = e.ReceivedUtc.ToString("O"),
            });
        }
        return Answers.Json(new JsonObject { ["events"] = list });
    }

    /// <summary>
    /// Null, empty and overlong names fail before the pattern runs. level_1 passes; 1st and _level
    /// do not, as the first character must be a letter.
    /// </summary>
    private static bool IsName(string? name) => name is { Length: > 0 and <= MaxNameLength } && NamePattern().IsMatch(name);

    [GeneratedRegex("^[A-Za-z][A-Za-z0-9_]*$")]
    private static partial Regex NamePattern();
}
