using QzKit;

namespace QzScoreSender;

/// <summary>Sends each report as the query of the score webhook, unsigned.</summary>
public sealed class ScoreSenderNew : ScoreSenderBase
{
    /// <summary>Tries of one request.</summary>
    public const int Tries = 50;

    protected override int MaxTries => Tries;

    protected override string ScoreCooldownWord => "SubmitCooldown ";

    protected override string AmountCooldownWord => "SubmitCooldown ";

    /// <inheritdoc />
    public override void SubmitData(int? score, int? amount, bool? isNewRecord, IReadOnlyDictionary<string, string>? stats) =>
        Send(score, amount, isNewRecord, stats);

    /// <inheritdoc />
    public override void SubmitScore(int score, bool isNewRecord) => Send(score, null, isNewRecord, null);

    /// <inheritdoc />
    public override void SubmitAmount(int amount, bool isNewRecord) => Send(null, amount, isNewRecord, null);

    /// <inheritdoc />
    public override void SubmitScoreAmount(int score, int amount, bool isNewRecord) => Send(score, amount, isNewRecord, null);

    /// <inheritdoc />
    public override void SubmitCustomStats(IReadOnlyDictionary<string, string> stats, bool isNewRecord) => Send(null, null, isNewRecord, stats);

    /// <summary>The unsigned webhook address of a report, with the identifiers and time of this moment.</summary>
    public static string GetUrl(int? score, int? amount, bool? isNewRecord, IReadOnlyDictionary<string, string>? stats)
    {
        Log(ScoreQuery.Describe(score, amount, isNewRecord));
        var url = BackendQuery.Url(BackendSettings.i.gamesApiHost,
            ScoreQuery.WebhookPath + "?" + ScoreQuery.Build(score, amount, isNewRecord, stats, ScoreEncryption.DatetimeToTimestamp()));
        Log("URL: " + url, isSensitive: true);
        return url;
    }

    private void Send(int? score, int? amount, bool? isNewRecord, IReadOnlyDictionary<string, string>? stats)
    {
        var copy = stats?.ToDictionary(p => p.Key, p => p.Value);
        // The timestamp is that of the building, so the address is built now, not when the throttle lets it go.
        var url = GetUrl(score, amount, isNewRecord, copy);
        _Send(() => url);
    }
}
