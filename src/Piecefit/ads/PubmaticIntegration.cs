using Engine;

namespace AdNetworks;

/// <summary>A placeholder: this game has no Pubmatic integration; each call only says so in the debug log.</summary>
public static class PubmaticIntegration
{
    private const string Nothing = "There is no pubmatic integration - nothing to do.";

    private static void Say()
    {
        if (AdnetworksSettings.i.IsLog) Log.Info(Nothing);
    }

    /// <summary>Says there is nothing to initialise.</summary>
    public static void Init() => Say();

    /// <summary>Says there are no logs to switch.</summary>
    public static void SetLogs(bool isEnabled) => Say();

    /// <summary>Does nothing.</summary>
    public static void SetUserIdUse(string userId)
    {
    }

    /// <summary>Says there is no store address to set.</summary>
    public static void SetAppsotreUrl(string url) => Say();

    /// <summary>Says there is no banner time-out to set.</summary>
    public static void SetBidRequestTimeoutBanner(string identifier) => Say();

    /// <summary>Says there is no interstitial time-out to set.</summary>
    public static void SetBidRequestTimeoutInter(string identifier) => Say();

    /// <summary>Says there is no rewarded time-out to set.</summary>
    public static void SetBidRequestTimeoutRewarded(string identifier) => Say();

    /// <summary>Says there are no local extras to clear.</summary>
    public static void OnDestroyClearMaxLocalExtrasIos(string identifier) => Say();
}
