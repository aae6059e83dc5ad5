using System.Collections;
using Engine;
using QzKit;

namespace QzScoreSender;

/// <summary>
/// What the three senders share: the cooldown accumulation for frequent small reports and the throttle
/// that spaces requests at least <see cref="ThrottleTime"/> apart, later ones waiting in a queue.
/// </summary>
/// <remarks>
/// The throttle measures with the wall clock's monotonic timestamp, so a clock set back cannot stall the queue.
/// </remarks>
public abstract class ScoreSenderBase : IScoreSender
{
    /// <summary>Remote key of the throttle time.</summary>
    public const string ThrottleTimeKey = RemoteConfigKeys.SCORE_SUBMIT_THROTTLE_TIME;

    /// <summary>Game time of the last cooldown send.</summary>
    protected float _timeLastSend;

    /// <summary>Score held by <see cref="SubmitScoreCooldown"/>.</summary>
    protected int _scoreDelayed;

    /// <summary>Amount held by <see cref="SubmitAmountCooldown"/>.</summary>
    protected int _amountDelayed;

    /// <summary>Monotonic timestamp of the last request; none yet, so the first is never throttled.</summary>
    protected long? _lastSendTime;

    protected bool _IsThrottleTimeSet;
    protected float _throttleTime;

    /// <summary>Addresses waiting for the throttle, oldest first.</summary>
    protected readonly Queue<Func<string>> _queueRequests = new();

    protected bool _isWaitQueue;

    /// <summary>The senders' settings.</summary>
    protected static ScoreSenderSettings Settings => ScoreSenderSettings.i;

    /// <summary>Tries of one request.</summary>
    protected abstract int MaxTries { get; }

    /// <summary>Requests waiting for the throttle.</summary>
    public int QueuedCount => _queueRequests.Count;

    /// <summary>
    /// Seconds between two requests: the remote "score_submit_throttle_time" once remote configuration is
    /// active (read once, kept for the run), the settings' value before.
    /// </summary>
    public float ThrottleTime
    {
        get
        {
            if (_IsThrottleTimeSet) return _throttleTime;
            if (!RemoteConfigAccess.IsUpdated) return Settings.throttleTime;
            _throttleTime = RemoteConfigAccess.GetValue(ThrottleTimeKey, Settings.throttleTime);
            _IsThrottleTimeSet = true;
            return _throttleTime;
        }
    }

    /// <inheritdoc />
    public virtual void Init() => _timeLastSend = -Settings._cooldown;

    /// <inheritdoc />
    public virtual void OnApplicationPause(bool pause) { }

    /// <inheritdoc />
    public abstract void SubmitData(int? score, int? amount, bool? isNewRecord, IReadOnlyDictionary<string, string>? stats);

    /// <inheritdoc />
    public abstract void SubmitScore(int score, bool isNewRecord);

    /// <inheritdoc />
    public abstract void SubmitAmount(int amount, bool isNewRecord);

    /// <inheritdoc />
    public abstract void SubmitScoreAmount(int score, int amount, bool isNewRecord);

    /// <inheritdoc />
    public abstract void SubmitCustomStats(IReadOnlyDictionary<string, string> stats, bool isNewRecord);

    /// <summary>The word the cooldown line of <see cref="SubmitScoreCooldown"/> starts with.</summary>
    protected virtual string ScoreCooldownWord => "SubmitScoreCooldown ";

    /// <summary>The word the cooldown line of <see cref="SubmitAmountCooldown"/> starts with.</summary>
    protected virtual string AmountCooldownWord => "SubmitAmountCooldown ";

    /// <inheritdoc />
    public void SubmitScoreCooldown(int score, bool isNewRecord)
    {
        _scoreDelayed += score;
        if (Cooldown(ScoreCooldownWord, ref _scoreDelayed)) SubmitAndClear(ref _scoreDelayed, v => SubmitScore(v, isNewRecord));
    }

    /// <inheritdoc />
    public void SubmitAmountCooldown(int amount, bool isNewRecord)
    {
        _amountDelayed += amount;
        if (Cooldown(AmountCooldownWord, ref _amountDelayed)) SubmitAndClear(ref _amountDelayed, v => SubmitAmount(v, isNewRecord));
    }

    /// <inheritdoc />
    public void SubmitScoreCooldownForced(bool isNewRecord)
    {
        Log("Force SubmitScoreCooldown " + _scoreDelayed);
        _timeLastSend = Time.GameTime;
        if (_scoreDelayed <= 0) return;
        SubmitAndClear(ref _scoreDelayed, v => SubmitScore(v, isNewRecord));
    }

    /// <inheritdoc />
    public void SubmitScoreAmountCooldownForced(int amount, bool isNewRecord)
    {
        Log("Force SubmitScoreCooldown " + _scoreDelayed);
        _timeLastSend = Time.GameTime;
        if (_scoreDelayed <= 0) return;
        SubmitAndClear(ref _scoreDelayed, v => SubmitScoreAmount(v, amount, isNewRecord));
    }

    /// <summary>
    /// Issues the address now, or queues it when the last request is less than <see cref="ThrottleTime"/> ago.
    /// The address is built when it goes, so it carries the identifiers and time of its sending.
    /// </summary>
#pragma warning disable IDE1006 // the system's own name, kept as it is spelled
    protected void _Send(Func<string> address)
#pragma warning restore IDE1006
    {
        if (SinceLastSend() < ThrottleTime)
        {
            _queueRequests.Enqueue(address);
            if (!_isWaitQueue) Routines.StartRoutine(_WaitQueue());
            return;
        }
        Issue(address());
    }

    /// <summary>Sends the queued addresses one throttle time apart, oldest first.</summary>
#pragma warning disable IDE1006 // the system's own name, kept as it is spelled
    protected IEnumerator _WaitQueue()
#pragma warning restore IDE1006
    {
        _isWaitQueue = true;
        while (_queueRequests.Count > 0)
        {
            if (SinceLastSend() <= ThrottleTime)
            {
                yield return null;
                continue;
            }
            Issue(_queueRequests.Dequeue()());
        }
        _isWaitQueue = false;
    }

    /// <summary>Writes a line of the senders when their settings allow it.</summary>
    protected static void Log(string msg, bool isSensitive = false, bool isForced = false)
    {
        if (Settings.isLog) QzLogger.Log(msg, isSensitive, isForced);
    }

    private void Issue(string address)
    {
        _lastSendTime = WallClock.Provider.GetTimestamp();
        Log("Submit data...", isForced: true);
        Log("RequestString = " + address, isSensitive: true);
        _ = new QzWebRequest(address, false, _ => Log("$$$ Data send OK!", isForced: true), () => Log("$$$ Data send ERROR!", isForced: true), MaxTries, true);
    }

    private double SinceLastSend() =>
        _lastSendTime is { } last ? WallClock.Provider.GetElapsedTime(last).TotalSeconds : double.MaxValue;

    /// <summary>True when the cooldown has passed (and marks the send); otherwise logs and drops or keeps the held value.</summary>
    private bool Cooldown(string word, ref int counter)
    {
        var elapsed = Time.GameTime - _timeLastSend;
        if (elapsed > Settings._cooldown)
        {
            Log(word + counter);
            _timeLastSend = Time.GameTime;
            return true;
        }
        if (Settings._isIgnoreOnCooldown)
        {
            Log("Not submit - cooldown: " + elapsed);
            counter = 0;
        }
        else
        {
            Log("Not submit - cooldown: " + elapsed + " delayed: " + counter);
        }
        return false;
    }

    private static void SubmitAndClear(ref int counter, Action<int> submit)
    {
        var value = counter;
        counter = 0;
        submit(value);
    }
}
