using System.Collections;
using Engine;
using QzKit;

namespace QzUserConsent;

/// <summary>
/// Holds the game behind an overlay while a VPN interface is up, unless the backend's sanity check
/// accepts the player. A refused player sees a warning that offers to try again; dismissing it quits.
/// The remote "vpn_check_skip" switches the whole check off.
/// </summary>
/// <remarks>
/// Every wait here counts unscaled time: an ad break stops game time, and the check must go on.
/// </remarks>
public sealed class VpnCheckerController : SingletonMonoless<VpnCheckerController>
{
#pragma warning disable IDE1006 // the system's own names, kept as they are spelled
    /// <summary>The warning's title.</summary>
    public const string _MSG_HEADER = "Warning";

    /// <summary>The warning's text.</summary>
    public const string _MSG_TEXT = "In order to play this game you must disable your VPN connection";

    /// <summary>The warning's button.</summary>
    public const string _MSG_BTN = "Try Again";

    /// <summary>The text shown when the sanity check did not answer in time.</summary>
    public const string message_timeout = "Please check your internet connection and try again";

    /// <summary>The text shown when a VPN is up and there is no network.</summary>
    public const string _MSG_NO_INTERNET_TEXT = "An internet connection is required to play this game, please check your internet connection and retry";

    /// <summary>Seconds of unscaled time the sanity check may take.</summary>
    public const float TIMEOUT = 10f;
#pragma warning restore IDE1006

    /// <summary>The sanity check's path on the games API host.</summary>
    public const string SanityCheckPath = "/get/sanityCheck";

    /// <summary>Interface name fragments that mark a VPN: the classic tunnels, and WireGuard's "wg".</summary>
    public static readonly IReadOnlyList<string> VpnNameFragments = new[] { "tap", "tun", "ppp", "ipsec", "pptp", "utun", "wg" };

    private static Action<bool>? _onTestPassedChanged;
    private static FirebaseRemoteCachedValue<bool>? _isSkipVpnCheck;

    static VpnCheckerController() => StaticState.Register(static () =>
    {
        _onTestPassedChanged = null;
        _isSkipVpnCheck = null;
    });

    private bool _isTestPassed;
    private ConditionWaitActionQueue? _waitedActionsQueue;

#pragma warning disable IDE1006 // the system's own names, kept as they are spelled
    /// <summary>Raised when the check's result changes.</summary>
    public static event Action<bool>? onTestPassedChanged
    {
        add => _onTestPassedChanged += value;
        remove => _onTestPassedChanged -= value;
    }

    /// <summary>A backend answer (or a request error) is held.</summary>
    public bool isDataRetrieved { get; private set; }

    /// <summary>The held answer.</summary>
    public ServerResponseData _severData { get; private set; } = new();

    /// <summary>A sanity check is running.</summary>
    public bool isRetrievingData { get; private set; }

    /// <summary>The remote skip switch.</summary>
    public static bool IS_SKIP => VpnCheckLinks.IsSkip();

    /// <summary>True when the check passed or is skipped.</summary>
    public bool isTestPassed => IS_SKIP || _isTestPassed;
#pragma warning restore IDE1006

    /// <summary>The remote "vpn_check_skip" with its device copy; made when the service is created.</summary>
    public FirebaseRemoteCachedValue<bool>? IsSkipVpnCheck => _isSkipVpnCheck;

    /// <summary>The remote skip value of the running service, or null before it exists.</summary>
    public static FirebaseRemoteCachedValue<bool>? RemoteSkip => _isSkipVpnCheck;

    /// <summary>Sanity checks sent in this run.</summary>
    public int RequestsSent { get; private set; }

    /// <summary>True when the check passed or is skipped.</summary>
    public bool IsTestPassed() => isTestPassed;

    /// <summary>True when the check passed or is skipped; what the ad manager asks before an ad.</summary>
    public bool GetIsTestPassed() => isTestPassed;

    /// <summary>Runs <paramref name="a"/> once the check has passed.</summary>
    public void ExecuteWhenInited(Action a) => (_waitedActionsQueue ??= new ConditionWaitActionQueue(IsTestPassed)).InvokeOnReady(a);

    /// <summary>False when skipped, else whether a VPN interface is up.</summary>
    public bool IsVpnDetected() => !IS_SKIP && CheckVpnNetworkInterfaces();

    /// <summary>True when an interface that is up, with an IPv4 unicast address, is named like a VPN.</summary>
    public bool CheckVpnNetworkInterfaces()
    {
        if (IS_SKIP) return false;
        foreach (var n in NetworkInterfaces.Source.GetInterfaces())
        {
            if (!n.IsUp || !n.HasIPv4Unicast) continue;
            var name = (n.Name ?? "").ToLowerInvariant();
            if (VpnNameFragments.Any(f => name.Contains(f, StringComparison.Ordinal)))
            {
                Log("Vpn interface " + n.Name + " FOUND!");
                return true;
            }
        }
        Log("There is no vpn network interface.");
        return false;
    }

    /// <summary>Binds the remote skip value.</summary>
    protected override void OnCreate() => _isSkipVpnCheck = RemoteConfigKeys.VpnCheckSkip();

    /// <summary>Starts the check once remote configuration is updated.</summary>
    protected override void OnStart() => VpnCheckLinks.ExecuteWhenRemoteInited(StartCheck);

    /// <summary>Once remote configuration is updated: passes when skipped, else holds the game, checks 1.5 s later and asks the backend now.</summary>
    public void StartCheck()
    {
        if (IS_SKIP)
        {
            SetTestPassed(true);
            return;
        }
        SetTestPassed(false);
        Later(_Check, 1.5f);
        StartRoutine(SendRequest());
    }

    /// <summary>The check with a reset: forgets the held answer and checks again.</summary>
    public void Check()
    {
        if (IS_SKIP) return;
        SetTestPassed(false);
        isRetrievingData = false;
        isDataRetrieved = false;
        _Check();
    }

    /// <summary>The check itself: waits for a showing dialog, then passes unless a VPN interface is up.</summary>
#pragma warning disable IDE1006 // the system's own name, kept as it is spelled
    public void _Check()
#pragma warning restore IDE1006
    {
        if (MobileNativePopupsController.isShowingNow)
        {
            Later(_Check, 0.2f);
            return;
        }
        if (!IS_SKIP)
        {
            Log(">> CHECK");
            if (CheckVpnNetworkInterfaces())
            {
                _OnVpnFoundHandler();
                return;
            }
        }
        SetTestPassed(true);
        Log("VPN not detected. Continue.");
    }

    /// <summary>A VPN is up: the held answer decides, else the backend is asked (or the no-network dialog shown).</summary>
#pragma warning disable IDE1006 // the system's own name, kept as it is spelled
    public void _OnVpnFoundHandler()
#pragma warning restore IDE1006
    {
        Log("_OnVpnFoundHandler");
        if (isDataRetrieved)
        {
            if (_severData.isValidUser)
            {
                SetTestPassed(true);
                Log("VPN allowed. Continue.");
            }
            else
            {
                Log("VPN not allowed!");
                ShowMessage();
            }
            return;
        }
        if (isRetrievingData)
        {
            Log("Already retrieving data");
            return;
        }
        if (QzNetworking.isInternetConnectionAvailable)
        {
            Log("Retrieve data...");
            StartRoutine(SendRequest());
            return;
        }
        Log("No internet connection");
        MobileNativePopupsController.instance.ShowMessage(" ", _MSG_NO_INTERNET_TEXT, "Ok", TryAgain, null);
    }

    /// <summary>The VPN warning, unless a dialog is already showing; dismissing it quits.</summary>
    public void ShowMessage()
    {
        if (MobileNativePopupsController.isShowingNow) return;
        MobileNativePopupsController.instance.ShowMessage(_MSG_HEADER, _MSG_TEXT, _MSG_BTN, TryAgain, QuitApp);
    }

    /// <summary>
    /// "Try Again": the held answer is forgotten at once (the frame hook may check again before the delayed
    /// check, and must ask the backend anew rather than show the old refusal); 0.5 s later the check runs.
    /// </summary>
    public void TryAgain()
    {
        Log("Try again click");
        isDataRetrieved = false;
        Later(_Check, 0.5f);
    }

    /// <summary>Quits the application.</summary>
    public void QuitApp()
    {
        Log("Quit");
        Application.Quit();
    }

    /// <summary>
    /// The sanity check: waits (a frame at a time) for the identifiers, sends the request with the
    /// interface test in "vd" and the backend's credentials, and waits at most <see cref="TIMEOUT"/>
    /// seconds of unscaled time, a frame at a time; then checks again a frame later.
    /// </summary>
    public IEnumerator SendRequest()
    {
        isRetrievingData = true;
        while (!VpnCheckLinks.IsGettersDone()) yield return null;

        var url = BackendQuery.Url(BackendSettings.i.gamesApiHost,
            SanityCheckPath + "?package=" + BackendQuery.Escape(Application.Identifier) + "&gameVersion=" + BackendQuery.Escape(Application.Version) + VpnCheckLinks.GetIdentifiers());
        Log("Get ids");
        // The address carries the player's identifiers: a sensitive line, written only where those may be.
        Log("Request: " + url, isSensitive: true);
        var request = WebRequest.Get(url);
        request.Headers["vd"] = CheckVpnNetworkInterfaces() ? "true" : "false";
        if (QzWebRequest.BasicAuthorization(QzWebRequest.authNameE, QzWebRequest.authPassE) is { } authorization) request.Headers["Authorization"] = authorization;
        request.TimeoutSeconds = (int)TIMEOUT;
        RequestsSent++;
        var operation = request.Send();

        var timer = 0f;
        var timedOut = false;
        while (!operation.IsDone)
        {
            yield return null;
            timer += Time.UnscaledDeltaTime;
            if (timer > TIMEOUT && !operation.IsDone)
            {
                timedOut = true;
                break;
            }
        }

        if (timedOut)
        {
            if (!IS_SKIP && !isTestPassed) MobileNativePopupsController.instance.ShowMessage("", message_timeout, "Ok", TryAgain, null);
        }
        else if (operation.Response is { } response && response.Result == WebResult.Success)
        {
            Log("VpnChecker Responce status: " + response.StatusCode);
            Log("= Request responce: " + response.Text);
            _severData = ServerResponseData.Parse(response.Text);
            isDataRetrieved = true;
        }
        else
        {
            Log("= Request Error: " + (operation.Response?.Error ?? "no answer"));
            _severData = new ServerResponseData();
            isDataRetrieved = true;
        }

        isRetrievingData = false;
        Log("Check from RetrieveData");
        yield return null;
        _Check();
    }

    /// <summary>From the first second on, checks every frame until the check passes or a dialog or request holds it.</summary>
    protected override void OnFrame()
    {
        if (IS_SKIP || isTestPassed || MobileNativePopupsController.isShowingNow || isRetrievingData || Time.GameTime <= 1f) return;
        Log("CHECK from Update: msg_" + MobileNativePopupsController.isShowingNow + " retrData_" + isRetrievingData);
        _Check();
    }

    /// <summary>Each return of the focus checks again, and once more 5 s later if the check has not passed by then.</summary>
    protected override void OnFocusChanged(bool focus)
    {
        if (IS_SKIP || !focus) return;
        Check();
        Later(() =>
        {
            if (IS_SKIP || isTestPassed) return;
            Log("Check by FOCUS_DELAYED - test is not passed");
            Check();
        }, 5f);
    }

    /// <summary>Stores the result, shows or hides the overlay, and tells the listeners when it changed.</summary>
    public void SetTestPassed(bool value)
    {
        Log("SET isTestPassed TO " + value);
        var changed = _isTestPassed != value;
        _isTestPassed = value;
        VpnCheckerPanel.Instance?.SetPanelState(!value);
        if (changed) _onTestPassedChanged?.Invoke(value);
    }

    /// <summary>Writes "VpnCheck: " + <paramref name="text"/> when the settings ask for lines.</summary>
    public static void Log(string text, bool isSensitive = false)
    {
        if (VpnCheckerControllerSettings.i.isLog) QzLogger.Log("VpnCheck: " + text, isSensitive);
    }

    private void Later(Action action, float seconds) => StartRoutine(Delayed(action, seconds));

    private static IEnumerator Delayed(Action action, float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
        action();
    }
}
