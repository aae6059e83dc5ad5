namespace AdNetworks;

/// <summary>Settings of the rewarded unit.</summary>
public partial class SettingRewarded : AdUnitSettingBase
{
}
