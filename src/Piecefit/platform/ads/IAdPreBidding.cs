namespace QzKit;

/// <summary>
/// The ad pre-bidding service as the pre-bidding integrator and its loader use it. A bid request ends in
/// exactly one of its two callbacks, on the main thread, within the service's time-out.
/// </summary>
public interface IAdPreBidding
{
    /// <summary>Starts the service with the app id.</summary>
    void Initialize(string appId);

    /// <summary>Test bids only.</summary>
    void EnableTesting(bool enabled);

    /// <summary>The service's own log lines.</summary>
    void EnableLogging(bool enabled);

    /// <summary>True when testing is on.</summary>
    bool IsTestMode { get; }

    /// <summary>Names the mediation network the bids are handed to.</summary>
    void SetAdNetworkInfo(string mediationNetwork);

    /// <summary>The user's consent status for the bids.</summary>
    void SetConsentStatus(PreBidConsentStatus status);

    /// <summary>The consent status in force.</summary>
    PreBidConsentStatus ConsentStatus { get; }

    /// <summary>Asks for a bid; exactly one callback runs, later, on the main thread.</summary>
    void LoadAd(PreBidRequest request, Action<PreBidResponse> onSuccess, Action<PreBidError> onFailure);
}
