using System.Collections;
using Engine;
using QzKit;

namespace QzScoreSender;

/// <summary>
/// The service through which the game reports results to the backend. Every report is held, in call
/// order, until remote configuration is active and the identifiers are collected in this run; then the
/// sender chosen by "score_sender" (and "is_use_old_score_submit") carries them, the held ones first.
/// Held reports are kept in <see cref="PendingSubmitFile"/>, so those of a run that ends first go out
/// at the start of the next one.
/// </summary>
public sealed class NetworkStatsSender : SingletonMonoless<NetworkStatsSender>
{
    /// <summary>Remote key: send with the old sender when "score_sender" is 0.</summary>
    public const string IsOldScoringKey = RemoteConfigKeys.IS_USE_OLD_SCORE_SUBMIT;

    /// <summary>Remote key of the sender choice.</summary>
    public const string SenderIdKey = RemoteConfigKeys.SCORE_SENDER;

    public const bool IS_OLD_SCORING_DEF = false;
    public const int SENDER_ID_DEFAULT = 0;

    // Created on first read, as cached remote values, and kept for the run.
    private static FirebaseRemoteCachedValue<bool>? _isOldScoring;
    private static FirebaseRemoteCachedValue<int>? _senderIdRemote;

    static NetworkStatsSender() => StaticState.Register(static () =>
    {
        _isOldScoring = null;
        _senderIdRemote = null;
    });

    private readonly Queue<PendingSubmit> _queueRequests = new();
    private PendingSubmitFile? _pendingFile;
    private IScoreSender? sender;
    private bool isConditionsReady;
    private bool _isWaitQueue;

    /// <summary>The value of "is_use_old_score_submit".</summary>
    public static bool IsOldScoring => RemoteConfigAccess.Cached(ref _isOldScoring, RemoteConfigKeys.IsUseOldScoreSubmit, IsOldScoringKey, IS_OLD_SCORING_DEF);

    /// <summary>The value of "score_sender".</summary>
    public static int SenderId => RemoteConfigAccess.Cached(ref _senderIdRemote, RemoteConfigKeys.ScoreSender, SenderIdKey, SENDER_ID_DEFAULT);

    /// <summary>The sender carrying the reports; none until the dispatch is ready.</summary>
    public IScoreSender? Sender => sender;

    /// <summary>Reports not yet handed to a sender, oldest first.</summary>
    public IReadOnlyCollection<PendingSubmit> QueuedRequests => _queueRequests;

    /// <summary>Reports any of a score, an amount, a new-record flag and custom values.</summary>
    public void SubmitData(int? score = null, int? amount = null, bool? isNewRecord = null, IReadOnlyDictionary<string, string>? stats = null) =>
        WaitExec(new PendingSubmit(nameof(SubmitData), score, amount, isNewRecord, Copy(stats)));

    /// <summary>Reports a score.</summary>
    public void SubmitScore(int score, bool isNewRecord) => WaitExec(new PendingSubmit(nameof(SubmitScore), score, null, isNewRecord, null));

    /// <summary>Reports an amount.</summary>
    public void SubmitAmount(int amount, bool isNewRecord) => WaitExec(new PendingSubmit(nameof(SubmitAmount), null, amount, isNewRecord, null));

    /// <summary>Reports a score and an amount.</summary>
    public void SubmitScoreAmount(int score, int amount, bool isNewRecord) => WaitExec(new PendingSubmit(nameof(SubmitScoreAmount), score, amount, isNewRecord, null));

    /// <summary>Reports custom key/value pairs.</summary>
    public void SubmitCustomStats(IReadOnlyDictionary<string, string> stats, bool isNewRecord) =>
        WaitExec(new PendingSubmit(nameof(SubmitCustomStats), null, null, isNewRecord, Copy(stats)));

    /// <summary>Adds to the sender's held score; reported when the cooldown has passed.</summary>
    public void SubmitScoreCooldown(int score, bool isNewRecord) => WaitExec(new PendingSubmit(nameof(SubmitScoreCooldown), score, null, isNewRecord, null));

    /// <summary>Adds to the sender's held amount; reported when the cooldown has passed.</summary>
    public void SubmitAmountCooldown(int amount, bool isNewRecord) => WaitExec(new PendingSubmit(nameof(SubmitAmountCooldown), null, amount, isNewRecord, null));

    /// <summary>Reports the held score now, if any.</summary>
    public void SubmitScoreCooldownForced(bool isNewRecord) => WaitExec(new PendingSubmit(nameof(SubmitScoreCooldownForced), null, null, isNewRecord, null));

    /// <summary>Reports the held score with <paramref name="amount"/> now, if a score is held.</summary>
    public void SubmitScoreAmountCooldownForced(int amount, bool isNewRecord) =>
        WaitExec(new PendingSubmit(nameof(SubmitScoreAmountCooldownForced), null, amount, isNewRecord, null));

    protected override void OnCreate()
    {
        _pendingFile = new PendingSubmitFile(Application.PersistentDataPath);
        var earlier = _pendingFile.Load();
        foreach (var report in earlier) _queueRequests.Enqueue(report);
        if (earlier.Count > 0) Log($"Score sender: {earlier.Count} report(s) of an earlier run queued first");
        if (!TryBecomeReady() || _queueRequests.Count > 0) StartWaiting();
    }

    protected override void OnPauseChanged(bool pause) => sender?.OnApplicationPause(pause);

    /// <summary>Runs a report now when the dispatch is ready, else holds it (and keeps it on disk) until it is.</summary>
#pragma warning disable IDE1006 // the system's own name, kept as it is spelled
    private void WaitExec(PendingSubmit a)
#pragma warning restore IDE1006
    {
        if (isConditionsReady || TryBecomeReady())
        {
            Run(a);
            return;
        }
        _queueRequests.Enqueue(a);
        _pendingFile?.Save(_queueRequests);
        StartWaiting();
    }

    /// <summary>Creates the sender once, chosen by "score_sender"; an unknown id takes the choice of id 0.</summary>
    public void InitSender()
    {
        if (sender is not null) return;
        var id = SenderId;
        if (id is < 0 or > 3)
        {
            Log("Score sender: unknown id " + id);
            id = 0;
        }
        IScoreSender chosen = id switch
        {
            1 => new ScoreSenderOld(),
            2 => new ScoreSenderEncrypted(),
            3 => new ScoreSenderNew(),
            _ => IsOldScoring ? new ScoreSenderOld() : new ScoreSenderEncrypted(),
        };
        Log(chosen switch
        {
            ScoreSenderOld => "Score sender: Old",
            ScoreSenderNew => "Score sender: New",
            _ => "Score sender: Encrypted",
        });
        sender = chosen;
        chosen.Init();
    }

    /// <summary>Both conditions hold now: the dispatch becomes ready for the rest of the run.</summary>
    private bool TryBecomeReady()
    {
        isConditionsReady = RemoteConfigAccess.IsUpdated && UserIdController.instance.IsGettersDone;
        if (isConditionsReady) InitSender();
        return isConditionsReady;
    }

    private void StartWaiting()
    {
        if (_isWaitQueue) return;
        _isWaitQueue = true;
        Routines.StartRoutine(_WaitQueue());
    }

#pragma warning disable IDE1006 // the system's own name, kept as it is spelled
    private IEnumerator _WaitQueue()
#pragma warning restore IDE1006
    {
        _isWaitQueue = true;
        while (!RemoteConfigAccess.IsUpdated) yield return null;
        while (!UserIdController.instance.IsGettersDone) yield return null;
        isConditionsReady = true;
        InitSender();
        while (_queueRequests.Count > 0)
        {
            Run(_queueRequests.Dequeue());
            _pendingFile?.Save(_queueRequests);
        }
        _isWaitQueue = false;
    }

    private void Run(PendingSubmit report)
    {
        try
        {
            report.Run(sender!);
        }
        catch (Exception ex)
        {
            Engine.Log.Exception(ex, "[NetworkStatsSender] " + report.Operation + " failed");
        }
    }

    private static Dictionary<string, string>? Copy(IReadOnlyDictionary<string, string>? stats) =>
        stats?.ToDictionary(p => p.Key, p => p.Value);

    private static void Log(string msg)
    {
        if (ScoreSenderSettings.i.isLog) QzLogger.Log(msg);
    }
}
