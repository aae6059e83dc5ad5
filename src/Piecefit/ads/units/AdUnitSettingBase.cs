namespace AdNetworks;

/// <summary>The ad-unit identifiers of one unit, per platform.</summary>
public partial class AdUnitSettingBase
{
    public string identifierAndroid = "";

    public string identifierIos = "";
}
