namespace QzKit;

/// <summary>
/// The service classes the boot starts, in the fixed registry order. Each service joins the list at
/// its own place when it is built; the comments hold the places of those still to come.
/// </summary>
public static class ServiceRegistry
{
    /// <summary>Every service class, in registry order.</summary>
    public static IReadOnlyList<ServiceEntry> All { get; } = new[]
    {
        ServiceEntry.Of<AdNetworks.AdNetworksManager>(), // 1
        ServiceEntry.Of<AdNetworks.EarlyInters>(), // 2
        ServiceEntry.Of<ServicesInitializer>(), // 3
        ServiceEntry.Of<FirebaseInitializer>(), // 4
        ServiceEntry.Of<FirebaseRemoteConfigController>(), // 5
        ServiceEntry.Of<QzUserConsent.UserConsentController>(), // 6
        ServiceEntry.Of<PushController>(), // 7
        ServiceEntry.Of<RateUsPopupController>(), // 8
        ServiceEntry.Of<QzScoreSender.NetworkStatsSender>(), // 9
        ServiceEntry.Of<UserIdController>(), // 10
        ServiceEntry.Of<QzUserConsent.VpnCheckerController>(), // 11
        ServiceEntry.Of<IosCompabilityController>(), // 12
    };
}
