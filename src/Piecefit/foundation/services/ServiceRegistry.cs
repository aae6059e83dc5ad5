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
        // 1 AdNetworksManager
        // 2 EarlyInters
        // 3 ServicesInitializer
        // 4 FirebaseInitializer
        // 5 FirebaseRemoteConfigController
        ServiceEntry.Of<QzUserConsent.UserConsentController>(), // 6
        // 7 PushController
        // 8 RateUsPopupController
        // 9 NetworkStatsSender
        // 10 UserIdController
        ServiceEntry.Of<QzUserConsent.VpnCheckerController>(), // 11
        ServiceEntry.Of<IosCompabilityController>(), // 12
    };
}
