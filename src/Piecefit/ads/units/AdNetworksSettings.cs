namespace AdNetworks;

/// <summary>Settings of the three ad units.</summary>
public partial class AdNetworksSettings
{
    public SettingsBanner banner = new();

    public SettingInterstitial interstitial = new();

    public SettingRewarded rewarded = new();
}
