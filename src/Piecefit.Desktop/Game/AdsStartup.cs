using AdNetworks;
using QzKit;

namespace Piecefit.Desktop.Game;

/// <summary>
/// Starts advertising in the window until the start-up chain does: after the first frame the ad manager
/// is initialised with the configured ad-unit ids and consent off.
/// </summary>
public static class AdsStartup
{
    /// <summary>Queues the initialisation for the next frame.</summary>
    public static void AfterFirstFrame() =>
        Routines.ActionDelayed(() => AdNetworksManager.instance.Initialize(AdnetworksSettings.i.settings, false));
}
