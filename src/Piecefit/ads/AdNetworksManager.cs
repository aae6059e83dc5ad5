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
