namespace QzUserConsent;

/// <summary>What the consent controller asks of a consent provider.</summary>
public interface IConsentProvider
{
    /// <summary>Collects consent where the requirements ask for it (or accepts all where they do not).</summary>
    void Initialize();

    /// <summary>The advertising-tracking flag.</summary>
    bool GetAteFlagValue();

    /// <summary>True once consent has been decided since the last initialisation.</summary>
    bool IsConsentSet { get; }

    /// <summary>Consent to advertising: no refused advertising service.</summary>
    bool IsConsentAds { get; }

    /// <summary>Consent to analytics.</summary>
    bool IsConsentAnalytics { get; }

    /// <summary>Consent to the social SDK.</summary>
    bool IsConsentFacebook { get; }

    /// <summary>Consent to the reward platform's own processing.</summary>
    bool IsConsentOrbly { get; }

    /// <summary>Consent to the pre-bidding service.</summary>
    bool IsConsentAmazon { get; }

    /// <summary>True when the user opted out of the sale of personal information (California).</summary>
    bool IsCPPAOptedOut { get; }

    /// <summary>Consent to the service of exactly this name.</summary>
    bool GetConsentByName(string name);

    /// <summary>Raised after every change of consent, the first decision included.</summary>
    event Action? OnConsentChanged;

    /// <summary>Shows the privacy settings again.</summary>
    void OnClickPrivacyButton();

    /// <summary>Shows the do-not-sell settings again.</summary>
    void OnClickCPPAButton();
}
