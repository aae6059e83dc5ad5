namespace QzUserConsent;

/// <summary>The consent providers the controller knows; only the consent platform is used.</summary>
public enum ConsentProviderType
{
    /// <summary>The reward platform's own GDPR screen (not used).</summary>
    OrblyGdprConsent = 0,

    /// <summary>The consent management platform.</summary>
    Usercentrics = 1,
}
