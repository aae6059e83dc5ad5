namespace QzUserConsent;

/// <summary>The privacy-settings button, visible only to users under the GDPR (a failed check counts as under it).</summary>
public sealed class GDPRButton : PrivacyButtonBase
{
    protected override bool? Applies => ConsentRequirements.IsGdpr;

    protected override void OnClickButton() => UserConsentController.OnClickPrivacyButton();
}
