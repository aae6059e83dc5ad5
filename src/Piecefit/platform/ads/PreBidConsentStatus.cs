namespace QzKit;

/// <summary>The consent status given to the pre-bidding service.</summary>
public enum PreBidConsentStatus
{
    CONSENT_NOT_DEFINED = 0,
    EXPLICIT_YES = 1,
    EXPLICIT_NO = 2,
    UNKNOWN = 3,
}
