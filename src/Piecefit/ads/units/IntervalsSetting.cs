namespace AdNetworks;

/// <summary>The delays of one preset, each optionally overridden remotely.</summary>
public partial class IntervalsSetting
{
    /// <summary>Seconds between two interstitials.</summary>
    public float delayBetweenAds;

    public bool isRemote;

    public string remoteKeyCustom = "";

    /// <summary>Seconds before the first interstitial; -1 for none.</summary>
    public float delayFirst = -1f;

    public bool isRemoteFirst;

    public string remoteKeyFirstCustom = "";
}
