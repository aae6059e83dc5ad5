using AdNetworks;
using Engine;
using QzUserConsent;

namespace QzKit;

/// <summary>
/// The start-up chain's access points to the services it waits for and starts: consent, the VPN check,
/// the ad-unit ids, the ad manager and the identifiers. Each defaults to the real service; tests set
/// scripted answers.
/// </summary>
public static class ServicesChainPeers
{
    static ServicesChainPeers()
    {
        Reset();
        StaticState.Register(Reset);
    }

    /// <summary>Both consent requirements (GDPR, California) are known.</summary>
    public static Func<bool> IsConsentRequirementsReady { get; set; } = null!;

    /// <summary>Starts the consent provider, which asks the user where required.</summary>
    public static Action AskConsent { get; set; } = null!;

    /// <summary>The user's consent is known.</summary>
    public static Func<bool> IsConsentSet { get; set; } = null!;

    /// <summary>Consent to advertising.</summary>
    public static Func<bool> IsConsentAds { get; set; } = null!;

    /// <summary>The consent of one named vendor.</summary>
    public static Func<string, bool> GetConsentByName { get; set; } = null!;

    /// <summary>Runs the action once consent is ready, at once if it is.</summary>
    public static Action<Action> ExecuteOnConsentReady { get; set; } = null!;

    /// <summary>Subscribes to consent changes.</summary>
    public static Action<Action> SubscribeConsentChanged { get; set; } = null!;

    /// <summary>Removes a consent-change handler.</summary>
    public static Action<Action> UnsubscribeConsentChanged { get; set; } = null!;

    /// <summary>The VPN check passed or is skipped.</summary>
    public static Func<bool> IsVpnTestPassed { get; set; } = null!;

    /// <summary>Adds a condition that must hold before any ad shows.</summary>
    public static Action<Func<bool>> AddAdsAllowChecker { get; set; } = null!;

    /// <summary>Makes the ad-unit id resolver: its ready flag, and the settings with fetched ids applied.</summary>
    public static Func<(Func<bool> IsReady, Func<AdNetworksSettings?, AdNetworksSettings?> Apply)> CreateAdUnitsResolver { get; set; } = null!;

    /// <summary>Starts the ad manager with these settings and the consent flag.</summary>
    public static Action<AdNetworksSettings?, bool> InitializeAds { get; set; } = null!;

    /// <summary>Every active user-id source has finished.</summary>
    public static Func<bool> IsGettersDone { get; set; } = null!;

    /// <summary>Runs the action once every user-id source has finished.</summary>
    public static Action<Action> ExecuteOnAdvertisingId { get; set; } = null!;

    /// <summary>Puts every access point back on the real service.</summary>
    public static void Reset()
    {
        IsConsentRequirementsReady = static () => ConsentRequirements.IsReady;
        AskConsent = static () => UserConsentController.instance.AskConsent();
        IsConsentSet = static () => UserConsentController.IsConsentSet;
        IsConsentAds = static () => UserConsentController.IsConsentAds;
        GetConsentByName = UserConsentController.GetConsentByName;
        ExecuteOnConsentReady = UserConsentController.ExecuteOnReady;
        SubscribeConsentChanged = static a => UserConsentController.OnConsentChanged += a;
        UnsubscribeConsentChanged = static a => UserConsentController.OnConsentChanged -= a;
        IsVpnTestPassed = static () => VpnCheckerController.instance.isTestPassed;
        AddAdsAllowChecker = static check => AdNetworksManager.instance.AddAdsAllowChecker(check);
        CreateAdUnitsResolver = static () =>
        {
            var resolver = new RemoteAdUnitsInitializer();
            return (() => resolver.IsReady, resolver.ApplySettings);
        };
        InitializeAds = static (settings, consent) => AdNetworksManager.instance.Initialize(settings, consent);
        IsGettersDone = static () => UserIdController.instance.IsGettersDone;
        ExecuteOnAdvertisingId = UserIdController.ExecuteOnAdvertisingId;
    }
}
