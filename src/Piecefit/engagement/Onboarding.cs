using System.Collections;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Piecefit.Json;

namespace QzKit;

/// <summary>
/// The onboarding status and the ad-free start, for the ad manager. A brand-new player sees no
/// interstitial for the remote "ad_free_time" seconds of the first launch; the backend's onboarding answer
/// is kept and published as the analytics user property "ad_configuration", after which remote
/// configuration is fetched again so values can differ per ad configuration.
/// </summary>
public sealed class Onboarding : AdNetworks.IOnboardingGate
{
    public const string BASE_URL_ANDROID = "/android/status";
    public const string BASE_URL_IOS = "/ios/status";
    public const string AD_FREE_TIME = RemoteConfigKeys.AD_FREE_TIME;
    public const string LAUNCHES = "launches";
    public const string LASTCHECK = "lastcheck";
    public const string AD_CONFIG = "ad_configuration";
    public const string AD_CONFIG_PREF = "last_adconfig";

    /// <summary>The published value of a player without an onboarding answer.</summary>
    public const string NotOnboarded = "NotOnboarded";

    /// <summary>Seconds between two looks at the identifier service.</summary>
    public const float CheckInterval = 0.5f;

    /// <summary>A resume this long after the last request asks again.</summary>
    public static readonly TimeSpan RecheckAfter = TimeSpan.FromMinutes(10);

    private readonly UserIdController? _userId;
    private readonly FirebaseRemoteConfigController? _remote;
    private readonly Component? _host;
    private Routine? _check;

    /// <summary>Counts this launch.</summary>
    public Onboarding(UserIdController? userId, FirebaseRemoteConfigController? remote, Component? host)
    {
        _userId = userId;
        _remote = remote;
        _host = host;
        var launches = PrefsManager.GetInt(LAUNCHES);
        // At its top the count stays: wrapped round to a negative number it would read as a first launch.
        PrefsManager.SetInt(LAUNCHES, launches == int.MaxValue ? launches : launches + 1);
        PrefsManager.Save();
    }

    /// <summary>More than one launch with onboarding enabled.</summary>
    public static bool IsAlreadyLaunched => PrefsManager.GetInt(LAUNCHES) > 1;

    /// <summary>True unless this is the first launch and the ad-free seconds have not passed.</summary>
    public bool CanPlayAd
    {
        get
        {
            var can = PrefsManager.GetInt(LAUNCHES) > 1 || Time.RealtimeSinceStartup > AdFreeSeconds;
            Log("Can play ads = " + (can ? "True" : "False"));
            return can;
        }
    }

    /// <summary>What the interstitial unit asks before each show.</summary>
    public bool IsAdsAllowed => CanPlayAd;

    private int AdFreeSeconds => _remote is null ? 0 : RemoteConfigKeys.AdFreeTime();

    /// <summary>Starts a fresh check.</summary>
    public void OnStart()
    {
        StopCheck();
        _check = Start(CheckRoutine());
        Log("Onboarding initialized");
    }

    /// <summary>On a resume at least ten minutes after the last request, checks again.</summary>
    public void OnPause(bool pause)
    {
        if (pause) return;
        var last = DateTime.SpecifyKind(PrefsManager.GetDateTime(LASTCHECK), DateTimeKind.Utc);
        if (WallClock.UtcNow.UtcDateTime - last < RecheckAfter) return;
        StopCheck();
        _check = Start(CheckRoutine());
    }

    /// <summary>Forgets the running check.</summary>
    public void OnDestroy() => _check = null;

    /// <summary>Publishes "NotOnboarded" and fetches remote configuration again.</summary>
    public void DeleteUserProp()
    {
        Log("delete ad_configuration prop");
        FirebaseSdk.Analytics.SetUserProperty(AD_CONFIG, NotOnboarded);
        Refetch();
    }

    private IEnumerator CheckRoutine()
    {
        while (_userId is not null && !_userId.IsGettersDone) yield return new WaitForSeconds(CheckInterval);
        if (_remote is null) Run();
        else _remote.ExecuteWhenInited(Run);
    }

    /// <summary>Asks the backend for this player's onboarding status and publishes the answer.</summary>
    public void Run()
    {
        Log("Check is can send request...");
        var ids = _userId ?? UserIdController.instance;
        if (ids.UserId.Length == 0)
        {
            Log("userId empty");
            SetAdvariant("");
            return;
        }
        if (ids.AppSetId.Length == 0)
        {
            Log("appSetId empty");
            SetAdvariant("");
            return;
        }
        var url = AndroidAddress(ids.UserId, ids.AppSetId, ids.AdvertisingIdentifier);
        Log("Get url for android platform.");
        Log("URL for request = " + url);
        PrefsManager.SetDateTime(LASTCHECK, WallClock.UtcNow.UtcDateTime);
        Log("Send request...");
        _ = new QzWebRequest(url, isAuth: true, OnAnswer, () =>
        {
            Log("onboarding request failed!");
            SetAdvariant("");
        }, maxTryCount: 5, isWaitInternet: true, host: _host);
    }

    /// <summary>The Android status address; every outside value is escaped for the query.</summary>
    public static string AndroidAddress(string userId, string appSetId, string advertisingId) =>
        BackendQuery.Url(BackendSettings.i.gamesApiHost, BASE_URL_ANDROID
            + "?packageId=" + BackendQuery.Escape(Application.Identifier)
            + "&gameVersion=" + BackendQuery.Escape(Application.Version)
            + "&userId=" + BackendQuery.Escape(userId)
            + "&idfv=" + BackendQuery.Escape(appSetId)
            + "&idfa=" + BackendQuery.Escape(advertisingId));

    /// <summary>The iOS status address (built, not requested in this game).</summary>
    public static string IosAddress(string advertisingId) =>
        BackendQuery.Url(BackendSettings.i.gamesApiHost, BASE_URL_IOS
            + "?packageId=" + BackendQuery.Escape(Application.Identifier)
            + "&gameVersion=" + BackendQuery.Escape(Application.Version)
            + "&idfv=" + BackendQuery.Escape(advertisingId));

    private void OnAnswer(string body)
    {
        if (string.IsNullOrEmpty(body))
        {
            Log("empty server responce!");
            return;
        }
        Log("server answered with: " + body);
        SetAdvariant(ReadVariant(body));
    }

    /// <summary>"configuration"."adVariant" of an answer; empty when the answer holds none or is not JSON.</summary>
    public static string ReadVariant(string body)
    {
        try
        {
            return StrictJson.Parse(body) is JsonObject o && o["configuration"] is JsonObject c && c["adVariant"] is JsonValue v
                && v.TryGetValue<string>(out var s) ? s : "";
        }
        catch (JsonException)
        {
            return "";
        }
    }

    /// <summary>Works out the value to publish from the stored one and <paramref name="adVariant"/>, stores it, publishes it and fetches again.</summary>
    public void SetAdvariant(string adVariant)
    {
        var last = PrefsManager.GetString(AD_CONFIG_PREF);
        var value = last.Length == 0 ? NotOnboarded : last;
        if (last.StartsWith("ad_config", StringComparison.Ordinal)) value = "OnboardedWith" + last;
        if (!string.IsNullOrEmpty(adVariant)) value = "ad_config_" + adVariant;
        Log("set ad_configuration = " + value);
        PrefsManager.SetString(AD_CONFIG_PREF, value);
        PrefsManager.Save();
        FirebaseSdk.Analytics.SetUserProperty(AD_CONFIG, value);
        Refetch();
    }

    private void Refetch()
    {
        if (_remote is null) return;
        _remote.StartRoutine(_remote.FetchDataAsyncRoutine());
    }

    private Routine Start(IEnumerator routine) => _host.Alive() ? _host.StartRoutine(routine) : Routines.StartRoutine(routine);

    private void StopCheck()
    {
        if (_check is null) return;
        if (_host.Alive()) _host.StopRoutine(_check);
        else Routines.StopRoutine(_check);
        _check = null;
    }

    private static void Log(string msg) => QzLogger.Log("Onboarding: " + msg);
}
