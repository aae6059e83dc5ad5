namespace QzScoreSender;

/// <summary>A report held back until the dispatch may send: the operation and its arguments.</summary>
public sealed record PendingSubmit(string Operation, int? Score, int? Amount, bool? IsNewRecord, IReadOnlyDictionary<string, string>? Stats)
{
    /// <summary>Hands the report to a sender.</summary>
    public void Run(IScoreSender sender) =>
        sender.SubmitData(Score, Amount, IsNewRecord, Stats is null ? null : new Dictionary<string, string>(Stats));
}
