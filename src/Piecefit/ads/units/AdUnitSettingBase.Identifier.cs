using QzKit;

namespace AdNetworks;

public partial class AdUnitSettingBase : IAdUnitSettingBase
{
    /// <summary>The identifier of the running platform (Android here).</summary>
    public string Identifier => AdsUtils.IsIos ? identifierIos ?? "" : identifierAndroid ?? "";

    /// <summary>Replaces the identifier of the running platform.</summary>
    public void SetIdetifier(string id)
    {
        if (AdsUtils.IsIos) identifierIos = id ?? "";
        else identifierAndroid = id ?? "";
        if (AdnetworksSettings.i.IsLog) QzLogger.Log("Use ad identifier: " + id, isSensitiveData: true);
    }
}
