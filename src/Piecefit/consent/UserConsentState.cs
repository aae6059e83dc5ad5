namespace QzUserConsent;

/// <summary>The consent controller as identity and score reporting read it through <see cref="ConsentAccess"/>.</summary>
public sealed class UserConsentState : IConsentState
{
    /// <inheritdoc />
    public bool IsConsentSet => UserConsentController.IsConsentSet;

    /// <inheritdoc />
    public bool IsConsentAds => UserConsentController.IsConsentAds;

    /// <inheritdoc />
    public bool IsConsentOrbly => UserConsentController.IsConsentOrbly;

    /// <inheritdoc />
    public event Action? OnConsentChanged
    {
        add => UserConsentController.OnConsentChanged += value;
        remove => UserConsentController.OnConsentChanged -= value;
    }
}
