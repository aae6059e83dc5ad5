using QzKit;
using Engine;

namespace QzScoreSender;

/// <summary>
/// The service through which the game reports results to the backend. Every report is held, in call
/// order, until remote configuration is active and the identifiers are collected in this run; then the
/// sender chosen by the remote configuration carries them. Held reports live only in memory.
/// </summary>
public sealed class NetworkStatsSender : SingletonMonoless<NetworkStatsSender>
{

    private readonly Queue<PendingSubmit> _queueRequests = new();
    private IScoreSender? sender;
    private bool isConditionsReady;

    /// <summary>Reports not yet handed to a sender, oldest first.</summary>
    public IReadOnlyCollection<PendingSubmit> QueuedRequests => _queueRequests;

    /// <summary>Reports any of a score, an amount, a new-record flag and custom values.</summary>
    public void SubmitData(int? score, int? amount, bool? isNewRecord, Dictionary<string, string>? stats) =>
        WaitExec(new PendingSubmit(nameof(SubmitData), score, amount, isNewRecord, stats is null ? null : new Dictionary<string, string>(stats)));

    /// <summary>
    /// Runs a report now when the dispatch is ready, else holds it. Readiness needs the remote
    /// configuration and the identifier service of this run, which announce themselves through
    /// <see cref="ConditionsReady"/>; until they do, every report waits.
    /// </summary>
    private void WaitExec(PendingSubmit request)
    {
        if (isConditionsReady && sender is not null)
        {
            request.Run(sender);
            return;
        }
        _queueRequests.Enqueue(request);
    }

    /// <summary>
    /// Called once the remote configuration is active and the identifiers are collected: from now on the
    /// given sender carries every report, the held ones first, in call order.
    /// </summary>
    public void ConditionsReady(IScoreSender chosenSender)
    {
        if (isConditionsReady) return;
        isConditionsReady = true;
        sender = chosenSender;
        while (_queueRequests.Count > 0) _queueRequests.Dequeue().Run(sender);
    }
}
