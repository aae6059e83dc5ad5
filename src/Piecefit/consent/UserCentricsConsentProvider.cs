namespace QzUserConsent;

/// <summary>The consent provider over the consent platform: every answer comes from <see cref="UserCentricsController"/>.</summary>
public sealed class UserCentricsConsentProvider : IConsentProvider
{
    /// <summary>The platform's scene component.</summary>
#pragma warning disable IDE1006 // the system's own name, kept as it is spelled
    public UserCentricsController uc { get; }
#pragma warning restore IDE1006

    /// <summary>Takes the controller's instance; its changes raise <see cref="OnConsentChanged"/>.</summary>
    public UserCentricsConsentProvider()
    {
        uc = UserCentricsController.instance;
        uc.SetOnSet(null);
        uc.SetOnChanged(() => OnConsentChanged?.Invoke());
    }

    /// <inheritdoc />
    public event Action? OnConsentChanged;

    /// <inheritdoc />
    public void Initialize() => uc.InitializeController();

    /// <inheritdoc />
    public bool GetAteFlagValue() => uc.GetConsentByName("Facebook Audience Network");

    /// <inheritdoc />
    public bool IsConsentSet => (uc.Consents is not null || uc.IsAcceptAll) && uc.IsUpdated;

    /// <inheritdoc />
    public bool IsConsentAds => uc.IsConsentAds();

    /// <inheritdoc />
    public bool IsConsentAnalytics => false;

    /// <inheritdoc />
    public bool IsConsentFacebook => uc.IsConsentFacebook();

    /// <inheritdoc />
    public bool IsConsentOrbly => uc.IsConsentOrbly();

    /// <inheritdoc />
    public bool IsConsentAmazon => uc.IsConsentAmazon();

    /// <inheritdoc />
    public bool IsCPPAOptedOut => uc.IsCPPAOptedOut();

    /// <inheritdoc />
    public bool GetConsentByName(string name) => uc.GetConsentByName(name);

    /// <inheritdoc />
    public void OnClickPrivacyButton() => uc.ShowFirstLayer();

    /// <inheritdoc />
    public void OnClickCPPAButton() => uc.ShowFirstLayer();
}
