using QzKit;
using Engine;

namespace AdNetworks;

/// <summary>
/// The one facade through which the game asks for advertisements. Until the mediation service has been
/// initialised every show request is dropped without a callback; the pacing rules of the units decide
/// what shows once it is.
/// </summary>
public sealed class AdNetworksManager : SingletonMonoless<AdNetworksManager>
{
    private static bool _Initialized;

    static AdNetworksManager() => StaticState.Register(static () => _Initialized = false);

    /// <summary>True once the mediation service reported itself initialised and the units are ready.</summary>
    public bool IsInitialized => _Initialized;

    /// <summary>Whether the service is initialised.</summary>
    public static bool Initialized => _Initialized;

    /// <summary>Whether the service is initialised.</summary>
    public static bool GetIsInitialized() => _Initialized;

    /// <summary>The has-user-consent flag handed to the mediation service when it starts and on every change.</summary>
    public bool HasUserConsent { get; private set; }

    /// <summary>The do-not-sell flag handed to the mediation service when it starts and on every change.</summary>
    public bool DoNotSell { get; private set; }

    /// <summary>
    /// Keeps the consent flags for the mediation service (its start reads them) and logs
    /// "Set Max HasUserConsent: {0} DoNotSell: {1}". Runs inside the consent controller's change handler.
    /// </summary>
#pragma warning disable IDE1006 // the system's own name, kept as it is spelled
    public void SetMaxConsent(bool IsConsentAds, bool IsCPPAOptedOut)
#pragma warning restore IDE1006
    {
        Log($"Set Max HasUserConsent: {IsConsentAds} DoNotSell: {IsCPPAOptedOut}");
        HasUserConsent = IsConsentAds;
        DoNotSell = IsCPPAOptedOut;
    }

    /// <summary>The tracking-transparency flag; it applies only on platforms with that question, never here.</summary>
    public void SetATEFlag()
    {
        if (!IsAteAppliable) return;
        Log($"Set ATE flag to Audience: {QzUserConsent.UserConsentController.GetAteFlagValue()}");
    }

    /// <summary>Whether the tracking-transparency question exists on this platform: it does not on the desktop.</summary>
    public static bool IsAteAppliable => false;

    /// <summary>Writes "[ADS]: " + <paramref name="msg"/> when the ad settings ask for lines.</summary>
    public static void Log(string msg)
    {
        if (AdnetworksSettings.i.IsLog) QzLogger.Log("[ADS]: " + msg);
    }

    /// <summary>Raised with the unit name for every interstitial request, shown or dropped.</summary>
    public event Action<string>? InterstitialRequested;

    /// <summary>Asks for an interstitial without a unit name.</summary>
    public void ShowInterstitial() => _ShowInterstitial(null, string.Empty, false, false);

    /// <summary>Asks for an interstitial for a named moment of the game, such as "midgame".</summary>
    public void ShowInterstitial(string identifier) => _ShowInterstitial(null, identifier, false, false);

    /// <summary>Asks for an interstitial; <paramref name="onAdClosed"/> runs when a shown ad closes.</summary>
    public void ShowInterstitial(Action onAdClosed) => _ShowInterstitial(onAdClosed, string.Empty, false, false);

    /// <summary>Asks for a named interstitial with a close callback.</summary>
    public void ShowInterstitial(Action onAdClosed, string identifier) => _ShowInterstitial(onAdClosed, identifier, false, false);

    /// <summary>Asks for a named interstitial, past the pacing rules when forced.</summary>
    public void ShowInterstitial(bool isForced, string identifier) => _ShowInterstitial(null, identifier, isForced, false);

    /// <summary>Asks for an interstitial with a close callback, past the pacing rules when forced.</summary>
    public void ShowInterstitial(bool isForced, Action onAdClosed) => _ShowInterstitial(onAdClosed, string.Empty, isForced, false);

    /// <summary>
    /// The one road of every interstitial request. Before initialisation the request is dropped, not
    /// queued, and no callback runs.
    /// </summary>
#pragma warning disable IDE1006 // the system's own name, kept as it is spelled
    public void _ShowInterstitial(Action? onAdClosed, string unitName, bool isForced, bool isSkipTimersCheck)
#pragma warning restore IDE1006
    {
        InterstitialRequested?.Invoke(unitName);
        if (!IsInitialized) return;
        // Initialisation creates the interstitial unit, which takes the request from here.
    }
}
