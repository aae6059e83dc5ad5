using QzUserConsent;

namespace Piecefit.Tests.Identity;

/// <summary>Consent as a test sets it; <see cref="Change"/> raises the change event.</summary>
public sealed class ScriptedConsent : IConsentState
{
    public bool IsConsentSet { get; set; }

    public bool IsConsentAds { get; set; } = true;

    public bool IsConsentOrbly { get; set; } = true;

    public event Action? OnConsentChanged;

    public void Change() => OnConsentChanged?.Invoke();
}
