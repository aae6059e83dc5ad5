using System.Globalization;
using System.Text;
using Engine;
using QzKit;
using QzUserConsent;

namespace QzScoreSender;

/// <summary>
/// The query of the score webhook: game id, the identifiers that are known, the timestamp, the report's
/// values and custom pairs, the game version and the consent parameter, in that order. Every value and
/// custom key is escaped for the query; plain ids and numbers read unchanged.
/// </summary>
public static class ScoreQuery
{
    /// <summary>Path of the score webhook on the games API host.</summary>
    public const string WebhookPath = "/webhooks/game-score";

    /// <summary>The query text after "?", built with the identifiers of this moment.</summary>
    public static string Build(int? score, int? amount, bool? isNewRecord, IReadOnlyDictionary<string, string>? stats, long timestamp)
    {
        var ids = UserIdController.instance;
        var sb = new StringBuilder("game_id=").Append(BackendQuery.Escape(Application.Identifier));
        var gaid = ids.AdvertisingIdentifier;
        if (ScoreEncryption.IsGaidValid(gaid)) sb.Append(BackendQuery.Param("gaid", gaid));
        var userId = ids.UserId;
        if (userId.Length > 0) sb.Append(BackendQuery.Param("user_id", userId));
        var appSet = ids.AppSetId;
        if (appSet.Length > 0) sb.Append(BackendQuery.Param("idfv", appSet));
        sb.Append("&timestamp=").Append(timestamp.ToString(CultureInfo.InvariantCulture));
        if (score is { } s) sb.Append("&score=").Append(s.ToString(CultureInfo.InvariantCulture));
        if (amount is { } a) sb.Append("&amount=").Append(a.ToString(CultureInfo.InvariantCulture));
        if (isNewRecord is { } r) sb.Append("&is_new_record=").Append(r ? "True" : "False");
        AppendPairs(sb, stats);
        sb.Append(BackendQuery.Param("gameVersion", Application.Version));
        sb.Append(ConsentAccess.GetConsentDataParamsUrl(true));
        return sb.ToString();
    }

    /// <summary>"&amp;" + key + "=" + value for every pair, key and value escaped, in the map's order.</summary>
    public static void AppendPairs(StringBuilder sb, IReadOnlyDictionary<string, string>? stats)
    {
        if (stats is null) return;
        foreach (var (key, value) in stats) sb.Append('&').Append(BackendQuery.Escape(key)).Append('=').Append(BackendQuery.Escape(value));
    }

    /// <summary>The log words for a report: "Get url for sending 5 score, 3 amount, isNewRecord: True...".</summary>
    public static string Describe(int? score, int? amount, bool? isNewRecord)
    {
        var sb = new StringBuilder("Get url for sending ");
        if (score is { } s) sb.Append(s.ToString(CultureInfo.InvariantCulture)).Append(" score, ");
        if (amount is { } a) sb.Append(a.ToString(CultureInfo.InvariantCulture)).Append(" amount, ");
        sb.Append("isNewRecord: ").Append(isNewRecord is { } r ? (r ? "True" : "False") : string.Empty).Append("...");
        return sb.ToString();
    }
}
