namespace QzScoreSender;

/// <summary>Turns one report of the game into one request to the reward platform's backend.</summary>
public interface IScoreSender
{
    /// <summary>Prepares the sender; the dispatch calls it once, right after creating it.</summary>
    void Init();

    /// <summary>The application was paused (true) or resumed (false).</summary>
    void OnApplicationPause(bool pause);

    /// <summary>Reports any of a score, an amount, a new-record flag and custom values.</summary>
    void SubmitData(int? score, int? amount, bool? isNewRecord, IReadOnlyDictionary<string, string>? stats);

    /// <summary>Reports a score.</summary>
    void SubmitScore(int score, bool isNewRecord);

    /// <summary>Reports an amount.</summary>
    void SubmitAmount(int amount, bool isNewRecord);

    /// <summary>Reports a score and an amount.</summary>
    void SubmitScoreAmount(int score, int amount, bool isNewRecord);

    /// <summary>Reports custom key/value pairs.</summary>
    void SubmitCustomStats(IReadOnlyDictionary<string, string> stats, bool isNewRecord);

    /// <summary>Adds to the held score and reports it when the cooldown has passed.</summary>
    void SubmitScoreCooldown(int score, bool isNewRecord);

    /// <summary>Adds to the held amount and reports it when the cooldown has passed.</summary>
    void SubmitAmountCooldown(int amount, bool isNewRecord);

    /// <summary>Reports the held score now, if any.</summary>
    void SubmitScoreCooldownForced(bool isNewRecord);

    /// <summary>Reports the held score with <paramref name="amount"/> now, if a score is held.</summary>
    void SubmitScoreAmountCooldownForced(int amount, bool isNewRecord);
}
