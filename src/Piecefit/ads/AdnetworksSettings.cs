using QzKit;

namespace AdNetworks;

/// <summary>Settings of the ad manager.</summary>
public partial class AdnetworksSettings : SerializableSettings<AdnetworksSettings>
{
    /// <summary>SDK key of the mediation service; supplied from the environment or the user's secrets file.</summary>
    [Secret]
    public string maxSdkKey = "";

    /// <summary>Per-unit settings.</summary>
    public AdNetworksSettings settings = new();

    /// <summary>Report ad revenue to analytics.</summary>
    public bool isSendImpressionEvent = true;

    /// <summary>Create the onboarding gate at start.</summary>
    public bool IsOnboardingEnabled = true;

    public bool IsMediationDebug;

    public bool IsLog;
}
