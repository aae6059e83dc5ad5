/*
 * Registers the routes through which an operator reads and replaces an application's template and
 * the values staged for one instance. Each handler runs inside RemoteConfigEndpoints.Guarded,
 * which turns a store failure into a 503 and stays silent when the caller has left. Writes go
 * through the same steps: check the ids, check the body if there is one, write to rc.Store, then
 * signal rc.Changes so that waiting long polls read again. The class keeps no state of its own.
 */
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Piecefit.RewardServer.Endpoints;

namespace Piecefit.RewardServer.RemoteConfig;

/// <summary>
/// The remote-config part of the admin API (loopback and token, as every "/admin" path): read and
/// publish an application's template with the version it replaces (412 when stale; 400 naming the key
/// of a malformed template, the live one staying), and stage values for one app instance.
/// </summary>
public static class RemoteConfigAdminEndpoints
{
    public const string Prefix = "/admin/remote-config/";

    public static void Map(IEndpointRouteBuilder routes, RemoteConfigRuntime rc)
    {
        routes.MapGet(Prefix + "{appId}/template", (HttpContext c, string appId) => RemoteConfigEndpoints.Guarded(c, rc, async () =>
        {
            if (!TemplateRules.IsAppId(appId)) return Answers.Error(400, "the application id is not valid");
            // An application without a template reads as version 0, the same number its first
            // publish must send as "expectedVersion".
            return await rc.Store.GetTemplateAsync(appId, c.RequestAborted) is { } t
                ? Answers.Json(TemplateJson.Write(t))
                : Answers.Json(new JsonObject { ["version"] = 0, ["parameters"] = new JsonObject() });
        }));
        routes.MapPut(Prefix + "{appId}/template", (HttpContext c, string appId) => RemoteConfigEndpoints.Guarded(c, rc, () => Publish(c, appId, rc)));
        routes.MapGet(Prefix + "{appId}/instances/{instanceId}", (HttpContext c, string appId, string instanceId) => RemoteConfigEndpoints.Guarded(c, rc, async () =>
        {
            if (IdProblem(appId, instanceId) is { } bad) return bad;
            return Answers.Json(new JsonObject { ["values"] = Map(await rc.Store.GetStagedAsync(appId, instanceId, c.RequestAborted)) });
        }));
        routes.MapPut(Prefix + "{appId}/instances/{instanceId}", (HttpContext c, string appId, string instanceId) => RemoteConfigEndpoints.Guarded(c, rc, () => Stage(c, appId, instanceId, rc)));
        routes.MapDelete(Prefix + "{appId}/instances/{instanceId}", (HttpContext c, string appId, string instanceId) => RemoteConfigEndpoints.Guarded(c, rc, async () =>
        {
            if (IdProblem(appId, instanceId) is { } bad) return bad;
            // The store takes an empty map as removal, so deleting where nothing is staged gives
            // the same answer.
            await rc.Store.SetStagedAsync(appId, instanceId, new Dictionary<string, string>(), c.RequestAborted);
            rc.Changes.Changed(appId);
            return Answers.Json(new JsonObject { ["values"] = new JsonObject() });
        }));
    }

    private static async Task<IResult> Publish(HttpContext c, string appId, RemoteConfigRuntime rc)
    {
        if (!TemplateRules.IsAppId(appId)) return Answers.Error(400, "the application id is not valid");
        var (body, problem) = await JsonBody.ReadObjectAsync(c, TemplateRules.MaxBodyBytes);
        if (body is null) return Answers.Error(400, problem);
        // A missing value, the text "3", 1.5 and -1 all end here; only a whole number from 0 up
        // passes.
        if (body["expectedVersion"] is not JsonValue ev || !ev.TryGetValue<long>(out var expected) || expected < 0)
            return Answers.Error(400, "\"expectedVersion\" must be the version being replaced (0 for an application without a template)");
        if (TemplateJson.ReadParameters(body, out problem) is not { } parameters) return Answers.Error(400, problem);
        // The store compares versions as part of the write, so of two publishes that both expect
        // 4, one gets 5 and the other null. Checking the version here beforehand would leave a gap
        // between check and write.
        if (await rc.Store.PublishAsync(appId, expected, parameters, c.RequestAborted) is not { } version)
        {
            // Read after the refused write, so it may already be newer than the version that
            // caused the refusal; 0 when the application has no template.
            var live = (await rc.Store.GetTemplateAsync(appId, c.RequestAborted))?.Version ?? 0;
            return Answers.Json(new JsonObject { ["error"] = $"the template is at version {live}, not {expected}", ["version"] = live }, StatusCodes.Status412PreconditionFailed);
        }
        rc.Log.LogInformation("remote config of {App} published as version {Version} ({Count} parameters)", appId, version, parameters.Count);
        // Must follow the write: a poll woken earlier would read the old template, find its tag
        // unchanged and go back to waiting.
        rc.Changes.Changed(appId);
        return Answers.Json(new JsonObject { ["version"] = version });
    }

    private static async Task<IResult> Stage(HttpContext c, string appId, string instanceId, RemoteConfigRuntime rc)
    {
        if (IdProblem(appId, instanceId) is { } bad) return bad;
        var (body, problem) = await JsonBody.ReadObjectAsync(c, TemplateRules.MaxBodyBytes);
        if (body is null) return Answers.Error(400, problem);
        // The map replaces what was staged, it is not merged: after {"a":"1"}, sending {"b":"2"}
        // leaves only b. A missing or null "values" reads as an empty map and clears the instance,
        // as DELETE does.
        if (JsonBody.TextMap(body["values"], "values", TemplateRules.MaxKeyLength, TemplateRules.MaxValueLength, out problem) is not { } values) return Answers.Error(400, problem);
        var template = await rc.Store.GetTemplateAsync(appId, c.RequestAborted);
        // Every entry is checked before the single write, so one bad entry leaves the earlier
        // staged values untouched.
        foreach (var (key, value) in values)
        {
            if (!TemplateRules.IsKey(key)) return Answers.Error(400, $"key '{TemplateRules.Short(key)}': keys are letters, digits, '_', '-' or '.'");
            // The type check applies only to keys the live template has; other keys are accepted
            // with any text.
            if (template is not null && template.Parameters.TryGetValue(key, out var p) && TemplateRules.ValueProblem(p.ValueType, value) is { } why)
                return Answers.Error(400, $"key '{key}': {why}");
        }
        await rc.Store.SetStagedAsync(appId, instanceId, values, c.RequestAborted);
        rc.Changes.Changed(appId);
        return Answers.Json(new JsonObject { ["values"] = Map(values) });
    }

    /// <summary>
    /// Null means both ids are valid; when both are bad, only the application id is reported.
    /// </summary>
    private static IResult? IdProblem(string appId, string instanceId) =>
        !TemplateRules.IsAppId(appId) ? Answers.Error(400, "the application id is not valid")
        : !TemplateRules.IsInstanceId(instanceId) ? Answers.Error(400, "the app instance id must be 1 to 64 letters, digits, '-' or '_'")
        : null;

    private static JsonObject Map(IReadOnlyDictionary<string, string> values)
    {
        var o = new JsonObject();
        // Ordinal order makes equal maps give the same JSON, whatever order the dictionary yields.
        foreach (var (k, v) in values.OrderBy(kv => kv.Key, StringComparer.Ordinal)) o[k] = v;
        return o;
    }
}
