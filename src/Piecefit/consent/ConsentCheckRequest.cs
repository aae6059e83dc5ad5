using QzKit;

namespace QzUserConsent;

/// <summary>
/// Shared road of the two requirement requests: wait for the network, send (or, when forced, stage the
/// answer 0.3 s later), read the body, retry a failed request after 1 s while the failure budget lasts,
/// and report once through one of the two callbacks. A cancelled request does nothing more.
/// </summary>
public abstract class ConsentCheckRequest : RequestBase
{
    /// <summary>Failed requests (each with the request layer's own tries) before the check gives up.</summary>
    public const int FailureBudget = 3;

    /// <summary>Tries of the request layer per request.</summary>
    public const int TriesPerRequest = 5;

    /// <summary>Seconds before a retry.</summary>
    public const float RetrySeconds = 1f;

    /// <summary>Seconds before a forced answer is handled.</summary>
    public const float ForcedAnswerSeconds = 0.3f;

    private readonly Action<bool> _callback;
    private readonly Action _callbackFail;
    private int _budget = FailureBudget;
    private bool _done;

    /// <summary>Keeps the callbacks; the subclass starts the check once its own fields are set.</summary>
    protected ConsentCheckRequest(Action<bool> callback, Action callbackFail)
    {
        _callback = callback;
        _callbackFail = callbackFail;
    }

    /// <summary>Requests sent so far (forced answers not counted).</summary>
    public int RequestsSent { get; private set; }

    /// <summary>True once the request reported or was cancelled.</summary>
    public bool IsDone => _done;

    /// <summary>Stops the request: no callback runs after this.</summary>
    public void Cancel() => _done = true;

    /// <summary>The line logged before each request.</summary>
    protected abstract string StartLine { get; }

    /// <summary>The full address to ask.</summary>
    protected abstract string Address { get; }

    /// <summary>True when the answer is staged by the settings instead of asked for.</summary>
    protected abstract bool IsForced { get; }

    /// <summary>The staged body when <see cref="IsForced"/>.</summary>
    protected abstract string ForcedBody { get; }

    /// <summary>Whether the request carries the backend's credentials.</summary>
    protected abstract bool IsAuth { get; }

    /// <summary>Handles a received body: calls <see cref="Report"/>, <see cref="ReportFailure"/> or <see cref="OnRequestFailed"/>.</summary>
    protected abstract void OnBody(string body);

    /// <summary>Starts one round: waits for the network first when there is none.</summary>
    protected void Start()
    {
        if (_done) return;
        if (!isInternetConnectionAvailable)
        {
            WaitInternetConnection(Start);
            return;
        }
        Log(StartLine, false, false);
        LogAddress();
        if (IsForced)
        {
            Routines.ActionDelayed(() =>
            {
                if (!_done) OnBody(ForcedBody);
            }, ForcedAnswerSeconds);
            return;
        }
        RequestsSent++;
        _ = IsAuth
            ? new QzWebRequest(Address, true, b => { if (!_done) OnBody(b); }, () => { if (!_done) OnRequestFailed(); }, TriesPerRequest, true)
            : new QzWebRequest(Address, b => { if (!_done) OnBody(b); }, () => { if (!_done) OnRequestFailed(); }, TriesPerRequest, true, null, "", "");
    }

    /// <summary>Writes the address line; the GDPR request marks it private.</summary>
    protected virtual void LogAddress() { }

    /// <summary>The line logged when a request failed.</summary>
    protected abstract string FailedLine { get; }

    /// <summary>The line logged when the budget is spent.</summary>
    protected abstract string GiveUpLine { get; }

    /// <summary>A request failed: retry after <see cref="RetrySeconds"/>, or report failure once the budget is spent.</summary>
    protected void OnRequestFailed()
    {
        Log(FailedLine, true, false);
        _budget--;
        if (_budget <= 0)
        {
            Log(GiveUpLine, false, false);
            ReportFailure();
            return;
        }
        Log("Retry in 1 sec...", false, false);
        Routines.ActionDelayed(Start, RetrySeconds);
    }

    /// <summary>Reports the answer once.</summary>
    protected void Report(bool value)
    {
        if (_done) return;
        _done = true;
        _callback?.Invoke(value);
    }

    /// <summary>Reports failure once.</summary>
    protected void ReportFailure()
    {
        if (_done) return;
        _done = true;
        _callbackFail?.Invoke();
    }
}
