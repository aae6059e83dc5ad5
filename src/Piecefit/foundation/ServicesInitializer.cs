using System.Collections;
using Engine;
using AdNetworks;

namespace QzKit;

/// <summary>
/// The first service of the boot. On the frame after the boot it brings advertising up in the only safe
/// order: consent requirements known, consent asked and answered, the VPN check passed, the ad-unit ids
/// resolved, then the ad manager initialised with the consent flag. It also starts crash reporting and keeps
/// the social SDK informed: an app activation on each return to the foreground, the user's consent for the
/// social vendors on its two data-collection switches.
/// </summary>
/// <remarks>
/// Every call into another service is guarded: one that throws is logged as "QzServicesInit:" + step + the
/// message and the chain goes on. The waits still guard what follows, so no ad starts before consent and the
/// VPN check; a resolver that could not be made counts as ready without an answer (the configured ids).
/// </remarks>
public sealed class ServicesInitializer : SingletonMonoless<ServicesInitializer>
{
    /// <summary>The vendor names whose consent switches the social SDK, first true one wins.</summary>
    public static readonly string[] SocialVendorNames = { "Facebook Audience Network", "Facebook", "Facebook SDK" };

    /// <summary>The crash-reporting starter, kept for the life of the process.</summary>
    public FirebaseCrashlyticsInitializer? firebaseCrashlyticsInitializer;

    /// <summary>An app activation has been reported since the last pause.</summary>
    public bool isFbActivated;

    private Routine? _wait;

    /// <summary>The ad consent of the consent service.</summary>
    public bool IsConsent => ServicesChainPeers.IsConsentAds();

    /// <summary>The chain has reached its end (the consent subscription).</summary>
    public bool IsChainDone { get; private set; }

    /// <summary>The chain is running.</summary>
    public bool IsWaiting => _wait is { IsDone: false };

    protected override void OnStart()
    {
        if (ServicesInitilizerSettings.i.isInitializeAutomatically) Initialize();
        BehaviourEvents.CheckInstance();
    }

    /// <summary>Starts crash reporting and the chain; its first test runs at once.</summary>
    public void Initialize()
    {
        Guard("FirebaseCrashlyticsInitializer", () => firebaseCrashlyticsInitializer = new FirebaseCrashlyticsInitializer());
        _wait = StartRoutine(Wait());
    }

    /// <summary>The chain; each wait tests at once and then once per frame, with no time limit.</summary>
    public IEnumerator Wait()
    {
        while (!ServicesChainPeers.IsConsentRequirementsReady()) yield return null;

        Log("Ask consent...");
        Guard("AskConsent", ServicesChainPeers.AskConsent);
        Log("Wait Consent");
        while (!ServicesChainPeers.IsConsentSet()) yield return null;

        Log("Wait VPN Checker");
        Guard("AddAdsAllowChecker", () => ServicesChainPeers.AddAdsAllowChecker(ServicesChainPeers.IsVpnTestPassed));
        while (!ServicesChainPeers.IsVpnTestPassed()) yield return null;

        Log("Wait Remote ad units");
        (Func<bool> IsReady, Func<AdNetworksSettings?, AdNetworksSettings?> Apply)? resolver = null;
        Guard("RemoteAdUnitsInitializer", () => resolver = ServicesChainPeers.CreateAdUnitsResolver());
        while (resolver is { } r && !ReadyOrFailed(r.IsReady)) yield return null;

        AdNetworksSettings? settings = AdnetworksSettings.i.settings;
        Guard("ApplySettings", () => settings = resolver is { } r ? r.Apply(settings) ?? settings : settings);

        Log("Wait - OK");
        Log("Initialize AdnetworksMnager");
        var consent = IsConsent;
        Guard("Initialize AdnetworksMnager", () => ServicesChainPeers.InitializeAds(settings, consent));

        Log("Fb activate app");
        Guard("Fb activate app", FacebookActivateApp);

        ServicesChainPeers.SubscribeConsentChanged(OnConsent);
        IsChainDone = true;
    }

    protected override void OnPauseChanged(bool pause)
    {
        if (pause) isFbActivated = false;
        else Guard("Fb activate app", FacebookActivateApp);
    }

    /// <summary>Runs on every consent change once the chain is done: the social SDK's switches follow the consent.</summary>
    public void OnConsent() => Guard("SetFbConsent", SetFbConsent);

    /// <summary>Reports an app activation to the social SDK once user ids and consent are ready; at most one per foreground period.</summary>
    public void FacebookActivateApp()
    {
        if (isFbActivated) return;
        if (!ServicesChainPeers.IsGettersDone() || !ServicesChainPeers.IsConsentSet())
        {
            QzLogger.Log("Facebook: Wait for requirements...");
            ServicesChainPeers.ExecuteOnConsentReady(() => ServicesChainPeers.ExecuteOnAdvertisingId(() => Guard("Fb activate app", FacebookActivateApp)));
            return;
        }
        QzLogger.Log("Facebook: ActivateApp");
        var sdk = EngagementPlatform.SocialSdk;
        if (sdk.IsInitialized)
        {
            QzLogger.Log("Facebook initialized. ActivateApp.");
            sdk.ActivateApp();
        }
        else
        {
            QzLogger.Log("Facebook: Not initialized - Init");
            sdk.Init(() =>
            {
                Guard("SetFbConsent", SetFbConsent);
                QzLogger.Log("Facebook: Activate app after init");
                Guard("Fb activate app", sdk.ActivateApp);
            });
        }
        isFbActivated = true;
    }

    /// <summary>Once consent is ready, switches the social SDK's event logging and advertiser-id collection to the social vendors' consent.</summary>
    public void SetFbConsent() => ServicesChainPeers.ExecuteOnConsentReady(() => Guard("SetFbConsent", () =>
    {
        var allowed = SocialVendorNames.Any(name => ServicesChainPeers.GetConsentByName(name));
        var sdk = EngagementPlatform.SocialSdk;
        sdk.SetAutoLogAppEventsEnabled(allowed);
        sdk.SetAdvertiserIDCollectionEnabled(allowed);
    }));

    protected override void OnDispose() => ServicesChainPeers.UnsubscribeConsentChanged(OnConsent);

    /// <summary>"QzServicesInit:" + <paramref name="msg"/> through the kit logger.</summary>
    public static void Log(string msg) => QzLogger.Log("QzServicesInit:" + msg);

    // A ready flag that throws is a resolver that failed: it counts as ready, without an answer.
    private static bool ReadyOrFailed(Func<bool> isReady)
    {
        try
        {
            return isReady();
        }
        catch (Exception ex)
        {
            QzLogger.LogError("QzServicesInit:Wait Remote ad units: " + ex.Message, isForced: true);
            return true;
        }
    }

    private static void Guard(string step, Action call)
    {
        try
        {
            call();
        }
        catch (Exception ex)
        {
            QzLogger.LogError("QzServicesInit:" + step + ": " + ex.Message, isForced: true);
        }
    }
}
