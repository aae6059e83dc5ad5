using QzKit;

namespace QzScoreSender;

/// <summary>
/// Sends each report as the webhook query signed with this run's key, once the key exchange has ended.
/// A report needs one identifier (a valid advertising id, a user id or an app-set id): it is tried again
/// every second, three times, and dropped when none turns up. With an identifier it waits for the key
/// exchange, and its signed address is built when it goes.
/// </summary>
public sealed class ScoreSenderEncrypted : ScoreSenderBase
{
    /// <summary>Tries of one request.</summary>
    public const int Tries = 5;

    /// <summary>Further attempts, a second apart, while no identifier is known.</summary>
    public const int Retries = 3;

    /// <summary>The key exchange and signer of this sender.</summary>
#pragma warning disable IDE1006 // the system's own name, kept as it is spelled
    public ScoreEncryption? se { get; private set; }
#pragma warning restore IDE1006

    protected override int MaxTries => Tries;

    /// <inheritdoc />
    public override void Init()
    {
        base.Init();
        se = new ScoreEncryption();
    }

    /// <inheritdoc />
    public override void OnApplicationPause(bool pause) => se?.OnApplicationPause(pause);

    /// <inheritdoc />
    public override void SubmitData(int? score, int? amount, bool? isNewRecord, IReadOnlyDictionary<string, string>? stats) =>
        Submit(score, amount, isNewRecord, stats?.ToDictionary(p => p.Key, p => p.Value), Retries);

    /// <inheritdoc />
    public override void SubmitScore(int score, bool isNewRecord) => Submit(score, null, isNewRecord, null, Retries);

    /// <inheritdoc />
    public override void SubmitAmount(int amount, bool isNewRecord) => Submit(null, amount, isNewRecord, null, Retries);

    /// <inheritdoc />
    public override void SubmitScoreAmount(int score, int amount, bool isNewRecord) => Submit(score, amount, isNewRecord, null, Retries);

    /// <inheritdoc />
    public override void SubmitCustomStats(IReadOnlyDictionary<string, string> stats, bool isNewRecord) =>
        Submit(null, null, isNewRecord, stats.ToDictionary(p => p.Key, p => p.Value), Retries);

    /// <summary>At least one identifier is known: a valid advertising id, a user id or an app-set id.</summary>
    public static bool IsAnyIdKnown()
    {
        var ids = UserIdController.instance;
        return ScoreEncryption.IsGaidValid(ids.AdvertisingIdentifier) || ids.UserId.Length > 0 || ids.AppSetId.Length > 0;
    }

    private void Submit(int? score, int? amount, bool? isNewRecord, IReadOnlyDictionary<string, string>? stats, int retries)
    {
        if (NetworkStatsSender.IsOldScoring)
        {
            // The remote switch keeps the key exchange from ever starting: nothing could sign this report.
            QzLogger.LogError("Score NOT SENDED: key exchange is off.");
            return;
        }
        if (IsAnyIdKnown() && se is { } encryption)
        {
            encryption.ExecuteOnReady(() => _Send(() => encryption.GetUrlScoreSend(score, amount, isNewRecord, stats)));
            return;
        }
        if (retries > 0)
        {
            Routines.ActionDelayed(() => Submit(score, amount, isNewRecord, stats, retries - 1), 1f);
            return;
        }
        QzLogger.LogError("Score NOT SENDED: No user ids.");
    }
}
