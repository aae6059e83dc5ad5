using System.Collections;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Piecefit.Json;
using QzKit;
using QzUserConsent;

namespace AdNetworks;

/// <summary>
/// May show one interstitial early in a run, a remotely set number of seconds after launch, when the
/// reward platform's backend says so for this player. Asks once per run and again after a long absence;
/// a yes starts a countdown on unscaled time, whose end shows an interstitial with the pacing timers skipped.
/// </summary>
/// <remarks>
/// One request and one show routine at a time: a remote update while a request is in flight, or a second
/// yes while the show routine waits, starts nothing new.
/// </remarks>
public sealed class EarlyInters : SingletonMonoless<EarlyInters>
{
    public const string EARLY_INTER_ENABLED = RemoteConfigKeys.EARLY_INTER;
    public const string EARLY_INTER_DELAY = RemoteConfigKeys.EARLY_INTERSTITIAL_DELAY;

    /// <summary>The backend path.</summary>
    public const string RequestPath = "/get/shouldShowEarlyInterstitial";

    /// <summary>An absence longer than this asks again on return.</summary>
    public static readonly TimeSpan LongAbsence = TimeSpan.FromMinutes(30);

    /// <summary>Seconds of game time after launch before a return counts.</summary>
    public const float MinSecondsSinceLaunch = 3f;

    private static bool _isDataRetrieved;

    static EarlyInters() => StaticState.Register(static () =>
    {
        _isDataRetrieved = false;
        IsIdentifiersDone = DefaultIdentifiersDone;
        WhenRemoteReady = DefaultWhenRemoteReady;
        IdentifierParameters = DefaultIdentifierParameters;
    });

    // The old advertising-id name, no leading "&", "userId=": what this backend path reads.
    private static string DefaultIdentifierParameters() => BackendParametersCompiler.GetIdentifiers(true, false, false);

    /// <summary>The identifier and consent parameters of the request; tests set a scripted answer.</summary>
    public static Func<string> IdentifierParameters { get; set; } = DefaultIdentifierParameters;

    private static void DefaultWhenRemoteReady(Action action) => FirebaseRemoteConfigController.instance.ExecuteWhenInited(action);

    /// <summary>Runs the action once remote configuration is active; tests set a scripted answer.</summary>
    public static Action<Action> WhenRemoteReady { get; set; } = DefaultWhenRemoteReady;

    private static bool DefaultIdentifiersDone() => UserIdController.instance.IsGettersDone;

    /// <summary>The identifier service has finished collecting; tests set a scripted answer.</summary>
    public static Func<bool> IsIdentifiersDone { get; set; } = DefaultIdentifiersDone;

    /// <summary>The backend's answer.</summary>
    public sealed class Data
    {
#pragma warning disable IDE1006 // the system's own name, kept as it is spelled
        public bool show { get; init; }
#pragma warning restore IDE1006
    }

#pragma warning disable IDE1006 // the system's own names, kept as they are spelled
    public float timer;
    public bool isTimerRun;
    public bool isTimerDone;
    public bool isDisable;
    public bool isInterShowedAlready;
    public DateTime closeTime;
#pragma warning restore IDE1006

    private FirebaseRemoteCachedValue<bool>? _earlyIterEnabled;
    private FirebaseRemoteCachedValue<int>? _earlyIterDelay;
    private Routine? _request;
    private Routine? _show;

    /// <summary>The backend's answer.</summary>
    public bool IsShowEarlyInterstitial { get; private set; }

    /// <summary>An answer, or the remote switch-off, is known.</summary>
    public bool IsShowEarlyInterstitialSet { get; private set; }

    /// <summary>An answer or a failure was received in the current cycle.</summary>
    public static bool IsDataRetrieved => _isDataRetrieved;

    /// <summary>The remote countdown in seconds.</summary>
    public int TimeEarlyDelay => _earlyIterDelay?.Value ?? EarlyIntersSettings.i.timeDefault;

    /// <summary>The request routine is running.</summary>
    public bool IsRequesting => _request is { IsDone: false };

    protected override void OnStart()
    {
        _isDataRetrieved = false;
        _earlyIterEnabled = RemoteConfigKeys.EarlyInter();
        _earlyIterDelay = RemoteConfigKeys.EarlyInterstitialDelay();
        FirebaseRemoteConfigController.OnDataUpdated += OnDataUpdated;
    }

    // Raised just before the gate opens: the cached values read the new data from the next frame on.
    private void OnDataUpdated() => Routines.ActionDelayed(OnRemote);

    /// <summary>On every remote update and after a long absence: the switch, then one request per cycle.</summary>
    public void OnRemote()
    {
        isDisable = !(_earlyIterEnabled?.Value ?? true);
        if (isDisable)
        {
            Log("Early inter disabled by remote_config");
            IsShowEarlyInterstitial = false;
            IsShowEarlyInterstitialSet = true;
            return;
        }
        if (_isDataRetrieved || IsRequesting)
        {
            Log("Request already sended or data already retrieved");
            return;
        }
        _request = StartRoutine(RequestRoutine());
    }

    private IEnumerator RequestRoutine()
    {
        _isDataRetrieved = false;
        while (!IsIdentifiersDone()) yield return new WaitForSeconds(0.1f);
        while (!ConsentAccess.IsConsentSet) yield return new WaitForSeconds(0.1f);
        var url = Address();
        Log("EarlyInters $request: " + url, isSensitive: true);
        var done = false;
        _ = new QzWebRequest(url, isAuth: true, body =>
        {
            done = true;
            OnAnswer(body);
        }, () =>
        {
            done = true;
            Log("Failed to get data from server!", isForced: true);
            IsShowEarlyInterstitial = false;
            IsShowEarlyInterstitialSet = true;
            _isDataRetrieved = true;
        }, maxTryCount: 5, isWaitInternet: true);
        // The routine lives as long as the request, so a second one is not sent meanwhile.
        while (!done) yield return null;
    }

    /// <summary>The request address: identifiers (old advertising-id name, no leading "&amp;"), package and version.</summary>
    public static string Address() =>
        BackendQuery.Url(BackendSettings.i.gamesApiHost, RequestPath + "?" + IdentifierParameters()
            + BackendQuery.Param("packageId", Application.Identifier) + BackendQuery.Param("gameVersion", Application.Version));

    private void OnAnswer(string body)
    {
        Log("Responce from server: " + body);
        var show = ReadShow(body);
        IsShowEarlyInterstitial = show;
        IsShowEarlyInterstitialSet = true;
        _isDataRetrieved = true;
        if (show) WhenRemoteReady(StartTimer);
        Log(string.Format("Show: {0}", show ? "True" : "False"), isForced: true);
    }

    /// <summary>The answer's "show"; false for anything that is not such an answer.</summary>
    public static bool ReadShow(string body)
    {
        try
        {
            return StrictJson.Parse(body) is JsonObject o && o["show"] is JsonValue v && v.TryGetValue<bool>(out var b) && b;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private void StartTimer()
    {
        if (isDisable) return;
        timer = TimeEarlyDelay;
        Log(string.Format("start timer {0}sec...", timer));
        isTimerRun = true;
        isTimerDone = false;
    }

    protected override void OnFrame()
    {
        if (!isTimerRun) return;
        timer -= Time.UnscaledDeltaTime;
        if (timer >= 0f) return;
        isTimerRun = false;
        TimerEnd();
    }

    private void TimerEnd()
    {
        Log("timer done");
        isTimerDone = true;
        if (isDisable || !EarlyIntersSettings.i.isShowByTimer) return;
        var ads = AdNetworksManager.instance;
        if (ads.IsInitialized && ads.interstitial is { } unit && unit.CounterShow.ValueSession > 0)
        {
            Log("Ads already showed...");
            return;
        }
        Show();
    }

    /// <summary>The manual trigger: shows when a yes is known and the countdown has ended.</summary>
    public void ShowInter()
    {
        Log("Check to show inter");
        if (isDisable || !IsShowEarlyInterstitial) return;
        if (isTimerDone) Show();
        else Log("Not ready");
    }

    private void Show()
    {
        if (isDisable) return;
        if (isInterShowedAlready)
        {
            Log("[X] Inter is showed already");
            return;
        }
        if (_show is { IsDone: false }) return;
        Log("[!] Show Inter");
        _show = StartRoutine(ShowWhenLoaded());
    }

    private IEnumerator ShowWhenLoaded()
    {
        var ads = AdNetworksManager.instance;
        while (!ads.IsInitialized) yield return new WaitForSecondsRealtime(0.1f);
        while (!ads.IsInterstitialLoaded()) yield return new WaitForSecondsRealtime(0.1f);
        var name = EarlyIntersSettings.i.interNameToShow;
        Log("Show inter forced " + name);
        ads._ShowInterstitial(() => isInterShowedAlready = true, name, false, true);
    }

    protected override void OnFocusChanged(bool focus)
    {
        if (!focus)
        {
            closeTime = WallClock.UtcNow.UtcDateTime;
            return;
        }
        if (closeTime == default) return;
        if (WallClock.UtcNow.UtcDateTime - closeTime <= LongAbsence || Time.GameTime <= MinSecondsSinceLaunch) return;
        IsShowEarlyInterstitialSet = false;
        _isDataRetrieved = false;
        WhenRemoteReady(OnRemote);
    }

    protected override void OnDispose() => FirebaseRemoteConfigController.OnDataUpdated -= OnDataUpdated;

    private static void Log(string text, bool isSensitive = false, bool isForced = false)
    {
        if (EarlyIntersSettings.i.isLog || isForced) QzLogger.Log("EarlyInters : " + text, isSensitive, isForced);
    }
}
