using QzKit;

namespace AdNetworks;

/// <summary>
/// Starts the pre-bidding service, provides the pre-bidding loader and keeps the service's consent in
/// step with the consent controller, re-applied at every consent change.
/// </summary>
public sealed class AmazonIntergator
{
    private readonly Action _applyConsent;

    /// <summary>An integrator not yet started.</summary>
    public AmazonIntergator() => _applyConsent = ApplyConsent;

    /// <summary>The loader every ad load goes through.</summary>
    public IAdsLoader AdsLoader { get; private set; } = new AdsLoaderNormal();

#pragma warning disable IDE1006 // the system's own name, kept as it is spelled
    /// <summary>Subscribed to consent changes.</summary>
    public bool isSubscribed { get; private set; }
#pragma warning restore IDE1006

    /// <summary>"###AmazonInit: " + text (the kit logger writes the "###").</summary>
    public static void Log(string text, bool isSensitive = false) => QzLogger.Log("AmazonInit: " + text, isSensitive);

    /// <summary>Creates the loader, starts the service with the app id and the consent, and follows consent changes.</summary>
    public void Initialize()
    {
        var s = AmazonIntergatorSettings.i;
        AdsLoader = new AdsLoaderAmazon(s.amazonBannerSlotId, s.amazonInterstitialSlotId, s.amazonRewardedVideoSlotId);
        var sdk = AdPlatform.PreBidding;
        Log("Initializing...");
        sdk.Initialize(s.amazonAppId);
        ApplyConsent();
        Log("Initialized!");
        Log("Banner: " + s.amazonBannerSlotId, isSensitive: true);
        if (s.isTestingEnable)
        {
            Log("Enable test mode and logging");
            sdk.EnableTesting(true);
            sdk.EnableLogging(true);
            Log("Is test mode: " + (sdk.IsTestMode ? "True" : "False"));
        }
        sdk.SetAdNetworkInfo("MAX");
        ApplyConsent();
        AdsPeers.SubscribeConsentChanged(_applyConsent);
        isSubscribed = true;
    }

    /// <summary>The consent status: YES or NO by the controller where GDPR applies, NOT_DEFINED where it does not, UNKNOWN while not known.</summary>
    public PreBidConsentStatus Consent
    {
        get
        {
            var status = AdsPeers.IsGdpr() switch
            {
                true => AdsPeers.IsConsentAmazon() ? PreBidConsentStatus.EXPLICIT_YES : PreBidConsentStatus.EXPLICIT_NO,
                false => PreBidConsentStatus.CONSENT_NOT_DEFINED,
                null => PreBidConsentStatus.UNKNOWN,
            };
            Log("amazon consent: " + status);
            return status;
        }
    }

    /// <summary>Passes the consent status to the service.</summary>
    public void ApplyConsent() => AdPlatform.PreBidding.SetConsentStatus(Consent);

    /// <summary>Stops following consent changes.</summary>
    public void Dispose()
    {
        if (!isSubscribed) return;
        AdsPeers.UnsubscribeConsentChanged(_applyConsent);
        isSubscribed = false;
    }
}
