using System.Globalization;
using System.Text;
using Engine;
using QzKit;

namespace QzScoreSender;

/// <summary>
/// Sends each report to the older progress endpoint ("/games/progress"), with the identifier parameters.
/// A report waits for the advertising id when it is not yet known; its address is built when it goes.
/// </summary>
public sealed class ScoreSenderOld : ScoreSenderBase
{
    /// <summary>Path of the progress endpoint on the progress-forwarding host.</summary>
    public const string ProgressPath = "/games/progress";

    /// <summary>Tries of one request.</summary>
    public const int Tries = 50;

    protected override int MaxTries => Tries;

    /// <inheritdoc />
    public override void SubmitScore(int score, bool isNewRecord) =>
        Submit(new[] { ("score", Number(score)), ("is_new_record", Flag(isNewRecord)) });

    /// <inheritdoc />
    public override void SubmitAmount(int amount, bool isNewRecord) =>
        Submit(new[] { ("amount", Number(amount)), ("is_new_record", Flag(isNewRecord)) });

    /// <inheritdoc />
    public override void SubmitScoreAmount(int score, int amount, bool isNewRecord) =>
        Submit(new[] { ("score", Number(score)), ("amount", Number(amount)), ("is_new_record", Flag(isNewRecord)) });

    /// <inheritdoc />
    public override void SubmitCustomStats(IReadOnlyDictionary<string, string> stats, bool isNewRecord) =>
        Submit(stats.Select(p => (p.Key, p.Value)).Append(("is_new_record", Flag(isNewRecord))).ToArray());

    /// <inheritdoc />
    public override void SubmitData(int? score, int? amount, bool? isNewRecord, IReadOnlyDictionary<string, string>? stats)
    {
        var pairs = new List<(string, string)>();
        if (score is { } s) pairs.Add(("score", Number(s)));
        if (amount is { } a) pairs.Add(("amount", Number(a)));
        if (isNewRecord is { } r) pairs.Add(("is_new_record", Flag(r)));
        if (stats is not null) pairs.AddRange(stats.Select(p => (p.Key, p.Value)));
        Submit(pairs.ToArray());
    }

    /// <summary>The progress address of the report parameters, with the identifiers of this moment.</summary>
    public static string GetUrl(IReadOnlyList<(string Name, string Value)> pairs)
    {
        var sb = new StringBuilder(ProgressPath).Append("?game_id=").Append(BackendQuery.Escape(Application.Identifier));
        sb.Append(UserIdController.instance.GetIdentifiers(false, true, true));
        foreach (var (name, value) in pairs) sb.Append('&').Append(BackendQuery.Escape(name)).Append('=').Append(BackendQuery.Escape(value));
        return BackendQuery.Url(BackendSettings.i.progressHost, sb.ToString());
    }

    private void Submit((string, string)[] pairs)
    {
        if (UserIdController.instance.IsAdvertisingIdentifierSet) _Send(() => GetUrl(pairs));
        else UserIdController.ExecuteOnAdvertisingId(() => _Send(() => GetUrl(pairs)));
    }

    private static string Number(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static string Flag(bool v) => v ? "True" : "False";
}
