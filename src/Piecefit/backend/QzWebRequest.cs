using System.Collections;
using System.Text;
using Engine;

namespace QzKit;

/// <summary>
/// The GET request behind every backend call: optional Basic authentication, a fixed number of tries
/// half a second apart, an optional wait for the network before each try, and a time-out per try
/// (<see cref="BackendSettings.TryTimeoutSeconds"/>). The constructor starts it. The success callback gets
/// the body text at most once; the failure callback runs exactly once when no try succeeded. Both run on
/// the main thread, inside a routine of the shared runner (or of the host component when one is given),
/// never inside the constructor.
/// </summary>
/// <remarks>
/// Pauses and the network poll count unscaled time: the ad-break overlay stops game time while requests
/// must go on. An address on this machine (the embedded server) needs no reachability wait. An address
/// without an http or https host (a backend host left empty) fails at once, logged, without tries.
/// </remarks>
public class QzWebRequest
{
    /// <summary>Prefix of this layer's log lines.</summary>
    public const string LogPrefix = "QzWebRequest: ";

    /// <summary>Unscaled seconds between a failed try and the next.</summary>
    public const float RetryPauseSeconds = 0.5f;

    /// <summary>Only the ad-unit ids request writes its lines; every other request is silent.</summary>
    private const string LoggedAddressPart = "adUnitIds";

    /// <summary>Runs the routine when given; otherwise the shared runner does.</summary>
    protected readonly Component? host;

    /// <summary>Full request address, query included.</summary>
    protected readonly string _url;

    /// <summary>Receives the response body on success.</summary>
    protected readonly Action<string>? _callback;

    /// <summary>Called once when no try succeeded.</summary>
    protected readonly Action? _onFail;

    /// <summary>Wait for network reachability before every try.</summary>
    protected readonly bool _isWaitInternet;

    /// <summary>Basic-authentication user name; empty means no authentication.</summary>
    protected readonly string _username;

    /// <summary>Basic-authentication password; empty means no authentication.</summary>
    protected readonly string _password;

    /// <summary>Total number of tries, the first included; 0 or less still makes one.</summary>
    public int maxTryCounter = 5;

    /// <summary>Tries started so far.</summary>
    public int tryCounter;

    private readonly Uri? _address;
    private bool _finished;

    /// <summary>
    /// A request with the backend's built-in credentials when <paramref name="isAuth"/> is true (see
    /// <see cref="authNameE"/>), else none; starts at once.
    /// </summary>
    public QzWebRequest(string uri, bool isAuth, Action<string>? onSuccess, Action? onFail, int maxTryCount = 5, bool isWaitInternet = true, Component? host = null)
        : this(uri, onSuccess, onFail, maxTryCount, isWaitInternet, host, isAuth ? authNameE : "", isAuth ? authPassE : "")
    {
    }

    /// <summary>A request with explicit credentials (empty for none); starts at once.</summary>
    public QzWebRequest(string uri, Action<string>? onSuccess, Action? onFail, int maxTryCount, bool isWaitInternet, Component? host, string? username, string? password)
        : this(uri, onSuccess, onFail, maxTryCount, isWaitInternet, host, username, password, start: true)
    {
    }

    /// <summary>Stores the arguments and starts when <paramref name="start"/>; a subclass passes false and calls <see cref="_Run"/> once its own fields are set.</summary>
    protected QzWebRequest(string uri, Action<string>? onSuccess, Action? onFail, int maxTryCount, bool isWaitInternet, Component? host, string? username, string? password, bool start)
    {
        _url = uri ?? string.Empty;
        _callback = onSuccess;
        _onFail = onFail;
        maxTryCounter = maxTryCount;
        _isWaitInternet = isWaitInternet;
        this.host = host;
        _username = username ?? string.Empty;
        _password = password ?? string.Empty;
        _address = Uri.TryCreate(_url, UriKind.Absolute, out var parsed) && parsed.Scheme is "http" or "https" ? parsed : null;
        if (start) _Run();
    }

    /// <summary>The backend's Basic-authentication user name, from the secret settings (never from the configuration file).</summary>
#pragma warning disable IDE1006 // the system's own name, kept as it is spelled
    public static string authNameE => BackendSettings.i.authName ?? string.Empty;
#pragma warning restore IDE1006

    /// <summary>The backend's Basic-authentication password, from the secret settings (never from the configuration file).</summary>
#pragma warning disable IDE1006 // the system's own name, kept as it is spelled
    public static string authPassE => BackendSettings.i.authPass ?? string.Empty;
#pragma warning restore IDE1006

    /// <summary>True once a callback ran: the request is over.</summary>
    public bool IsFinished => _finished;

    /// <summary>
    /// "Basic " + Base64 of the UTF-8 bytes of user name + ":" + password (the same bytes as ASCII for ASCII
    /// text, and no "?" for anything else); null when either is empty.
    /// </summary>
    public static string? BasicAuthorization(string? username, string? password) =>
        string.IsNullOrEmpty(username) || string.IsNullOrEmpty(password)
            ? null
            : "Basic " + Convert.ToBase64String(Encoding.UTF8.GetBytes(username + ":" + password));

    /// <summary>Starts the next try: at once when no wait is asked for or the network is reachable, else once it is.</summary>
#pragma warning disable IDE1006 // the system's own name, kept as it is spelled
    protected void _Run()
#pragma warning restore IDE1006
    {
        if (_finished) return;
        if (_address is null)
        {
            Start(FailWithoutHost());
            return;
        }
        if (!_isWaitInternet || _address.IsLoopback || QzNetworking.isInternetConnectionAvailable) Start(RequestData());
        else QzNetworking.WaitInternetConnection(_Run);
    }

    /// <summary>
    /// One try. Yields one frame at a time (at least one) until the answer came or the try's time-out passed (unscaled),
    /// then <see cref="WaitForSecondsRealtime"/> for the pause before a retry.
    /// </summary>
    protected virtual IEnumerator RequestData()
    {
        tryCounter++;
        Log($"Request data ({tryCounter})...{_url}");

        var request = CreateRequest();
        if (BasicAuthorization(_username, _password) is { } authorization) request.Headers["Authorization"] = authorization;
        var timeout = BackendSettings.i.TryTimeoutSeconds;
        request.TimeoutSeconds = timeout;
        var operation = request.Send();

        // The transport has its own limit; this one holds on the frame clock, so a transport that never
        // answers cannot hold the caller either. At least one frame passes, so even an answer that came
        // inside Send never reaches a callback inside the constructor.
        var waited = 0f;
        do
        {
            yield return null;
            waited += Time.UnscaledDeltaTime;
        }
        while (!operation.IsDone && waited < timeout);
        var response = operation.Response ?? new WebResponse(WebResult.ConnectionError, 0, "Request timeout", string.Empty);

        var succeeded = false;
        switch (response.Result)
        {
            case WebResult.Success:
                Log($"Data retrieved OK: {response.StatusCode} - {response.Text}");
                succeeded = true;
                break;
            case WebResult.ProtocolError:
                Log(ProtocolErrorLine(response));
                break;
            default:
                Log(ClientErrorLine(response));
                break;
        }

        if (succeeded)
        {
            Finish(success: true, response.Text);
            yield break;
        }

        if (response.StatusCode is 400 or 404)
        {
            Log($"No sense to retry - Error {response.StatusCode}: {response.Error}");
            tryCounter = maxTryCounter;
        }

        yield return RetryOrFail();
    }

    /// <summary>After a failed try: the pause and the next try while tries are left, else the failure callback.</summary>
    protected IEnumerator RetryOrFail()
    {
        if (tryCounter >= maxTryCounter)
        {
            Finish(success: false, string.Empty);
            yield break;
        }
        Log($"Retry {tryCounter + 1} in 0.5 sec...");
        yield return new WaitForSecondsRealtime(RetryPauseSeconds);
        _Run();
    }

    /// <summary>The request of one try, before authentication and time-out are added.</summary>
    protected virtual WebRequest CreateRequest() => WebRequest.Get(_url);

    /// <summary>The line for an HTTP error answer.</summary>
    protected virtual string ProtocolErrorLine(WebResponse response) => $"Server Error: {response.StatusCode} - {response.Error}";

    /// <summary>The line for a connection or data-processing error.</summary>
    protected virtual string ClientErrorLine(WebResponse response) => $"Client Error {response.StatusCode} - {response.Error}";

    /// <summary>Writes a line, sensitive and not forced, only for the ad-unit ids address.</summary>
    protected virtual void Log(string msg)
    {
        if (_url.Contains(LoggedAddressPart, StringComparison.Ordinal)) QzLogger.Log(LogPrefix + msg, true, false);
    }

    /// <summary>Runs the success or failure callback, once for the whole request.</summary>
    protected void Finish(bool success, string body)
    {
        if (_finished) return;
        _finished = true;
        try
        {
            if (success) _callback?.Invoke(body);
            else _onFail?.Invoke();
        }
        catch (Exception ex)
        {
            Engine.Log.Exception(ex, $"[QzWebRequest] {(success ? "success" : "failure")} callback failed");
        }
    }

    private void Start(IEnumerator routine)
    {
        if (host is null) Routines.StartRoutine(routine);
        else if (host.Alive()) host.StartRoutine(routine);
        // A destroyed host ends the request: its routines die with it.
    }

    private IEnumerator FailWithoutHost()
    {
        // A frame later, as for any answer, so the caller never hears back inside the constructor.
        yield return null;
        var path = _url.Split('?', 2)[0];
        // Forced: a missing host is a setup fault a maintainer must see; the query (identifiers) stays out.
        QzLogger.Log($"{LogPrefix}Client Error 0 - no backend host in the address '{path}'; the request fails without tries", false, true);
        Finish(success: false, string.Empty);
    }
}
