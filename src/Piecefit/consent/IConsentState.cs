namespace QzUserConsent;

/// <summary>The consent facts the identifier service and the score senders depend on.</summary>
public interface IConsentState
{
    /// <summary>True once the user's consent is known.</summary>
    bool IsConsentSet { get; }

    /// <summary>Consent to advertising.</summary>
    bool IsConsentAds { get; }

    /// <summary>Consent to the reward platform's service: the advertising id may be handed out.</summary>
    bool IsConsentOrbly { get; }

    /// <summary>Raised after every consent change, the first time it becomes set included.</summary>
    event Action? OnConsentChanged;
}
