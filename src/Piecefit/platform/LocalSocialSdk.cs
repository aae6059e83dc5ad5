using Engine;

namespace QzKit;

/// <summary>
/// The social SDK on the desktop: initialises after a short latency, keeps both switches off until they are
/// set, and records every call as an event of the analytics log ("social_sdk" with the call and its value).
/// An activation before initialisation is refused, as the vendor's SDK does, and recorded as refused.
/// </summary>
public sealed class LocalSocialSdk : ISocialSdk
{
    /// <summary>Seconds of real time the initialisation takes.</summary>
    public const float InitLatency = 0.3f;

    /// <summary>The analytics event every call is recorded as.</summary>
    public const string EventName = "social_sdk";

    private readonly IAnalytics? _analytics;

    /// <summary>Records to <paramref name="analytics"/>, else to the analytics service of the app.</summary>
    public LocalSocialSdk(IAnalytics? analytics = null) => _analytics = analytics;

    public bool IsInitialized { get; private set; }

    /// <summary>Automatic app-event logging; off until set.</summary>
    public bool AutoLogAppEvents { get; private set; }

    /// <summary>Advertiser-id collection; off until set.</summary>
    public bool AdvertiserIdCollection { get; private set; }

    /// <summary>Activations reported.</summary>
    public int Activations { get; private set; }

    public void Init(Action onInitComplete)
    {
        Record("init", "");
        if (IsInitialized)
        {
            Routines.ActionDelayed(onInitComplete);
            return;
        }
        Routines.StartRoutine(Initialize(onInitComplete));
    }

    public void ActivateApp()
    {
        if (!IsInitialized)
        {
            Record("activate_app", "refused_not_initialized");
            Log.Warning("[SocialSdk] activateApp before the SDK is initialised is ignored");
            return;
        }
        Activations++;
        Record("activate_app", "");
    }

    public void SetAutoLogAppEventsEnabled(bool enabled)
    {
        AutoLogAppEvents = enabled;
        Record("auto_log_app_events", enabled ? "true" : "false");
    }

    public void SetAdvertiserIDCollectionEnabled(bool enabled)
    {
        AdvertiserIdCollection = enabled;
        Record("advertiser_id_collection", enabled ? "true" : "false");
    }

    private System.Collections.IEnumerator Initialize(Action onInitComplete)
    {
        yield return new WaitForSecondsRealtime(InitLatency);
        IsInitialized = true;
        Record("init_complete", "");
        onInitComplete();
    }

    private void Record(string call, string value)
    {
        var analytics = _analytics ?? FirebaseSdk.Analytics;
        analytics.LogEvent(EventName, new AnalyticsParameter("call", call), new AnalyticsParameter("value", value));
    }
}
