using QzKit;

namespace AdNetworks;

/// <summary>Settings of the early interstitial.</summary>
public partial class EarlyIntersSettings : SerializableSettings<EarlyIntersSettings>
{
    /// <summary>Show automatically when the countdown ends.</summary>
    public bool isShowByTimer;

    /// <summary>Countdown in seconds when remote configuration gives none.</summary>
    public int timeDefault;

    /// <summary>Interstitial preset name passed to the ad manager.</summary>
    public string interNameToShow = "";

    public bool isLog = true;
}
