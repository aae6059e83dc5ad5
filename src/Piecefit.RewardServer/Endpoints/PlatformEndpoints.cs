using System.Text.Json.Nodes;
using Piecefit.RewardServer.Requests;
using Piecefit.RewardServer.Signing;
using Piecefit.RewardServer.Storage;

namespace Piecefit.RewardServer.Endpoints;

/// <summary>
/// The reward platform's paths, each answering the fields the game reads. Every query may name the
/// player under any caller's names (user_id/userId, gaid/googleAdId/idfa, idfv) and the application
/// under game_id, package, packageId or applicationId.
/// </summary>
public static class PlatformEndpoints
{
    /// <summary>Numbers of the report queries.</summary>
    private static readonly string[] ReportNumbers = ["timestamp", "score", "amount"];

    /// <summary>Flags of the report queries.</summary>
    private static readonly string[] ReportFlags = ["is_new_record", "c_adv"];

    /// <summary>Every platform path, in the order of the game's calls.</summary>
    public static readonly IReadOnlyList<PlatformEndpoint> All =
    [
        new("/webhooks/game-score", false, ScoreReport),
        new("/post/game-key", true, RegisterKey),
        new("/games/progress", false, r => Report(r, requireTimestamp: false)),
        new("/get/sanityCheck", true, SanityCheck),
        new("/get/shouldShowEarlyInterstitial", true, r =>
        {
            Player(r, out var answers);
            return Task.FromResult(Answers.Json(new JsonObject { ["show"] = answers.ShowEarlyInterstitial }));
        }),
        new("/get/adUnitIds", true, AdUnitIds),
        new("/loomtime/users/adUnitIdsByGoogleAdId", true, AdUnitIds),
        new("/public-loomtime/conf/default_ad_unit_ids_{applicationId}.json", false, DefaultAdUnitFile),
        new("/loomtime/location/gdprState", true, r =>
        {
            r.Query.CheckFlags("c_adv");
            return Task.FromResult(Answers.Json(new JsonObject { ["useGdpr"] = r.Server.Staging.Snapshot.Server.UseGdpr }));
        }),
        new("/ip-handler", false, r =>
            Task.FromResult(Answers.Json(new JsonObject { ["isCalifornia"] = r.Server.Staging.Snapshot.Server.IsCalifornia }))),
        new("/android/status", true, r =>
        {
            var ids = Player(r, out var answers);
            return Task.FromResult(Answers.Json(new JsonObject
            {
                ["userId"] = ids.UserId,
                ["examinationRequired"] = answers.ExaminationRequired,
                ["configuration"] = new JsonObject { ["adVariant"] = answers.AdVariant },
            }));
        }),
    ];

    /// <summary>The progress endpoint: every parameter recorded once, 200.</summary>
    private static async Task<IResult> Report(PlatformRequest r, bool requireTimestamp)
    {
        var applicationId = CheckReport(r, requireTimestamp);
        var isNew = await Record(r, applicationId, new Dictionary<string, string>());
        return Answers.Recorded(isNew);
    }

    /// <summary>
    /// The score webhook. A signed report ("&amp;signature=" last) is recorded as verified when its signature
    /// verifies over the query text as received with one of the newest keys of its application registered
    /// under one of its ids; otherwise 403 "key_unknown" (no such key) or "signature_invalid". An unsigned
    /// report is recorded as unsigned, or refused 403 "signature_required" when the server asks for signatures.
    /// </summary>
    private static async Task<IResult> ScoreReport(PlatformRequest r)
    {
        var applicationId = CheckReport(r, requireTimestamp: true);
        var signed = ScoreSignatures.Split(r.Context.Request.QueryString.Value, r.Query);
        if (signed is not { } s)
        {
            if (r.Server.RequireSignedScores) return Answers.Error(StatusCodes.Status403Forbidden, "signature_required");
            return Answers.Recorded(await Record(r, applicationId, new Dictionary<string, string>(), RecordedReport.Unsigned));
        }
        var ids = r.Query.PlayerIds();
        var advertising = ScoreSignatures.IsAdvertisingIdValid(ids.AdvertisingId) ? ids.AdvertisingId : "";
        var keys = await r.Server.Store.FindKeysAsync(applicationId, ids.UserId, ids.AppSetId, advertising, ScoreSignatures.MaxKeysTried, r.Context.RequestAborted);
        if (keys.Count == 0) return Answers.Error(StatusCodes.Status403Forbidden, "key_unknown");
        if (!keys.Any(k => ScoreSignatures.Verifies(s.Signed, s.Signature, k.PublicKey)))
            return Answers.Error(StatusCodes.Status403Forbidden, "signature_invalid");
        return Answers.Recorded(await Record(r, applicationId, new Dictionary<string, string>(), RecordedReport.Verified));
    }

    /// <summary>
    /// The key exchange: a Base64 DER SubjectPublicKeyInfo of an RSA key of 2048 bits or more, kept for the
    /// application with the ids, version and time of this run; 400 for another key or no id at all.
    /// </summary>
    private static async Task<IResult> RegisterKey(PlatformRequest r)
    {
        var applicationId = r.Query.RequireApplicationId();
        r.Query.CheckFlags("c_adv");
        var ids = r.Query.PlayerIds();
        var advertising = ScoreSignatures.IsAdvertisingIdValid(ids.AdvertisingId) ? ids.AdvertisingId : "";
        if (ids.UserId.Length == 0 && ids.AppSetId.Length == 0 && advertising.Length == 0)
            throw new BadRequestException("no player id: give userId, idfv or a gaid that is not all zeros");
        var key = ScoreSignatures.ParsePublicKey(r.Query.Get("publicKey"));
        await r.Server.Store.RegisterKeyAsync(new RegisteredKey
        {
            ApplicationId = applicationId,
            UserId = ids.UserId,
            AppSetId = ids.AppSetId,
            AdvertisingId = advertising,
            GameVersion = r.Query.Get("gameVersion") ?? "",
            PublicKey = key,
            RegisteredUtc = r.Server.Time.GetUtcNow(),
        }, r.Context.RequestAborted);
        return Answers.Json(new JsonObject { ["registered"] = true });
    }

    /// <summary>The checks every report passes: application id, timestamp where needed, numbers and flags.</summary>
    private static string CheckReport(PlatformRequest r, bool requireTimestamp)
    {
        var applicationId = r.Query.RequireApplicationId();
        if (requireTimestamp) r.Query.Require("timestamp");
        r.Query.CheckWholeNumbers(ReportNumbers);
        r.Query.CheckFlags(ReportFlags);
        return applicationId;
    }

    /// <summary>
    /// The VPN acceptance, recording the request with its "vd" header (the game's own interface test):
    /// the player's staged acceptance (by user id, else advertising id), else the "default" entry's, else
    /// accepted exactly when the game saw no VPN. A "vd" other than one "true" or "false" is a 400.
    /// </summary>
    private static async Task<IResult> SanityCheck(PlatformRequest r)
    {
        var applicationId = r.Query.RequireApplicationId();
        r.Query.CheckFlags("c_adv");
        var vd = r.Context.Request.Headers["vd"];
        var value = vd.ToString();
        if (vd.Count != 1 || !ParsedQuery.IsFlag(value)) throw new BadRequestException("header \"vd\" must be true or false");
        var ids = r.Query.PlayerIds();
        var accepted = r.Server.Staging.StagedVpnAcceptance(ids) ?? value == "false";
        await Record(r, applicationId, new Dictionary<string, string> { ["vd"] = value });
        return Answers.Json(new JsonObject { ["isValidUser"] = accepted });
    }

    /// <summary>Both ad-unit requests: the player's staged ids; none staged is a 404, after which the game asks for the default file.</summary>
    private static Task<IResult> AdUnitIds(PlatformRequest r)
    {
        Player(r, out var answers);
        return Task.FromResult(answers.AdUnitIds is { } ids
            ? Answers.AdUnits(ids)
            : Answers.Error(StatusCodes.Status404NotFound, "no ad-unit ids are staged for this player"));
    }

    /// <summary>The public default ad-unit file of an application; a missing file is a 404, as on a file store.</summary>
    private static Task<IResult> DefaultAdUnitFile(PlatformRequest r)
    {
        var id = r.Context.Request.RouteValues["applicationId"] as string ?? "";
        if (!QueryRules.IsAcceptableId(id)) throw new BadRequestException($"the application id must be 1 to {QueryRules.MaxValueLength} characters");
        return Task.FromResult(r.Server.Staging.ForApplication(id) is { } ids
            ? Answers.AdUnits(ids)
            : Answers.Error(StatusCodes.Status404NotFound, "no default ad-unit file for this application"));
    }

    /// <summary>Checks the application id and consent flag of a player request and resolves the player's answers.</summary>
    private static PlayerIds Player(PlatformRequest r, out Staging.PlayerAnswers answers)
    {
        r.Query.RequireApplicationId();
        r.Query.CheckFlags("c_adv");
        var ids = r.Query.PlayerIds();
        answers = r.Server.Staging.ForPlayer(ids);
        return ids;
    }

    private static Task<bool> Record(PlatformRequest r, string applicationId, IReadOnlyDictionary<string, string> headers, string signature = "") =>
        r.Server.Store.RecordAsync(new RecordedReport
        {
            Path = r.Path,
            PlayerId = r.Query.PlayerIds().Primary,
            ApplicationId = applicationId,
            Parameters = r.Query.Pairs,
            Headers = headers,
            ReceivedUtc = r.Server.Time.GetUtcNow(),
            Signature = signature,
        }, r.Context.RequestAborted);
}
