/*
 * Holds the ids and switches AmazonIntergator.Initialize reads when starting pre-bidding.
 */
using QzKit;

namespace AdNetworks;

/// <summary>App and slot ids of the ad pre-bidding service.</summary>
public partial class AmazonIntergatorSettings : SerializableSettings<AmazonIntergatorSettings>
{
    public string amazonAppId = "";

    /// <summary>
    /// Copied into the loader by Initialize, so later changes here don't reach it.
    /// </summary>
    public string amazonBannerSlotId = "";

    public string amazonInterstitialSlotId = "";

    public string amazonRewardedVideoSlotId = "";

    public string amazonAppIdIos = "";

    public string amazonBannerSlotIdIos = "";

    public string amazonInterstitialSlotIdIos = "";

    public string amazonRewardedVideoSlotIdIos = "";

    /// <summary>
    /// When true, Initialize enables both the service's test mode and its logging.
    /// </summary>
    public bool isTestingEnable;

    public bool isLog;
}
