namespace AdNetworks;

/// <summary>The onboarding gate as the interstitial unit asks it: may ads play yet.</summary>
public interface IOnboardingGate
{
    /// <summary>True once the player may see interstitials.</summary>
    bool IsAdsAllowed { get; }
}
