namespace QzKit;

/// <summary>The consent platform's answer to initialisation.</summary>
/// <param name="ShouldCollectConsent">True when the consent screen must be shown.</param>
/// <param name="Consents">The consent of every service of the ruleset.</param>
public sealed record ConsentReadyStatus(bool ShouldCollectConsent, IReadOnlyList<ServiceConsent> Consents);
