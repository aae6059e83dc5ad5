namespace QzScoreSender;

/// <summary>Carries score reports to the reward platform's backend.</summary>
public interface IScoreSender
{
    /// <summary>Reports any of a score, an amount, a new-record flag and custom values.</summary>
    void SubmitData(int? score, int? amount, bool? isNewRecord, Dictionary<string, string>? stats);
}
