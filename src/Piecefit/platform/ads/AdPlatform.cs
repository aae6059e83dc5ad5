using Engine;

namespace QzKit;

/// <summary>
/// Where the ad subsystem finds the ad mediation and pre-bidding services: the local stand-ins unless a
/// host or a test sets others. Reset with the engine's static state.
/// </summary>
public static class AdPlatform
{
    private static IAdMediation? _mediation;
    private static IAdPreBidding? _preBidding;

    static AdPlatform() => StaticState.Register(static () =>
    {
        _mediation = null;
        _preBidding = null;
    });

    /// <summary>The mediation service; the local ad network on first use.</summary>
    public static IAdMediation Mediation
    {
        get => _mediation ??= new LocalAdNetwork();
        set => _mediation = value;
    }

    /// <summary>The pre-bidding service; the local pre-bidder on first use.</summary>
    public static IAdPreBidding PreBidding
    {
        get => _preBidding ??= new LocalPreBidder(LocalAdNetworkSettings.Load(), new Random());
        set => _preBidding = value;
    }
}
