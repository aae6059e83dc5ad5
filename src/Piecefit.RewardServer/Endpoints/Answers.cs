using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Piecefit.RewardServer.Staging;
using Piecefit.RewardServer.Storage;

namespace Piecefit.RewardServer.Endpoints;

/// <summary>The JSON bodies of the platform's answers, with the field names the game reads.</summary>
public static class Answers
{
    /// <summary>Plain JSON text: the answers are data for programs, never embedded in a page, so quotes need no \u escapes.</summary>
    public static readonly JsonSerializerOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>A JSON answer with <paramref name="status"/>.</summary>
    public static IResult Json(JsonObject body, int status = StatusCodes.Status200OK) =>
        Results.Text(body.ToJsonString(Options), "application/json; charset=utf-8", statusCode: status);

    /// <summary>{"error": message}.</summary>
    public static IResult Error(int status, string message) => Json(new JsonObject { ["error"] = message }, status);

    /// <summary>The three ad-unit fields.</summary>
    public static IResult AdUnits(AdUnitIds ids) => Json(new JsonObject
    {
        ["banner_ad_unit_id"] = ids.Banner,
        ["rewarded_ad_unit_id"] = ids.Rewarded,
        ["interstitial_ad_unit_id"] = ids.Interstitial,
    });

    /// <summary>A report's answer: whether it was new.</summary>
    public static IResult Recorded(bool isNew) => Json(isNew
        ? new JsonObject { ["recorded"] = true }
        : new JsonObject { ["recorded"] = false, ["duplicate"] = true });

    /// <summary>
    /// The answer to a request whose store failed: the failure logged under <paramref name="path"/>, a
    /// "Retry-After" on <paramref name="response"/>, and a 503.
    /// </summary>
    public static IResult StoreUnavailable(HttpResponse response, ILogger log, string? path, StoreUnavailableException failure)
    {
        log.LogError("{Path}: the store failed, answered 503: {Reason}", path, failure.Message);
        response.Headers.RetryAfter = "5";
        return Error(StatusCodes.Status503ServiceUnavailable, "the store is unavailable; try again later");
    }
}
