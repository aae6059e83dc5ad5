using QzKit;

namespace QzUserConsent;

/// <summary>Settings of the consent controller; the force switches stage a region for testing.</summary>
public partial class UserConsentSettings : SerializableSettings<UserConsentSettings>
{
    public bool IsLog;

    public bool isForceCaliforniaRequest;

    public bool isForceCaliforniaSet;

    public bool isForceCaliforniaValue;

    public bool isForceGdprSet;

    public bool isForceGdprValue;

    /// <summary>The privacy-policy page the policy buttons and the consent sheet's link open.</summary>
    public string privacyPolicyUrl = "";
}
