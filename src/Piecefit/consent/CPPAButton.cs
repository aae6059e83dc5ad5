namespace QzUserConsent;

/// <summary>The do-not-sell button, visible only to users under the Californian rules.</summary>
public sealed class CPPAButton : PrivacyButtonBase
{
    protected override bool? Applies => ConsentRequirements.IsCcpa;

    protected override void OnClickButton() => UserConsentController.OnClickCPPAButton();
}
