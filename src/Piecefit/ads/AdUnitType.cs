namespace AdNetworks;

/// <summary>The ad formats of the game.</summary>
public enum AdUnitType
{
#pragma warning disable IDE1006 // the system's own name, kept as it is spelled
    none = 0,
    banner = 1,
    interstitial = 2,
    rewarded_video = 3,
#pragma warning restore IDE1006
}
