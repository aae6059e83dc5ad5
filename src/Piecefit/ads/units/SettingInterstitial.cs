namespace AdNetworks;

/// <summary>Settings of the interstitial unit: the main preset and named custom ones.</summary>
public partial class SettingInterstitial : AdUnitSettingBase
{
    public InterstitialPreset main = new();

    public InterstitialPreset[] custom = Array.Empty<InterstitialPreset>();
}
