using Engine;

namespace AdNetworks;

public partial class IntervalsSettings
{
    private static bool _isShowedOnce;

    static IntervalsSettings() => StaticState.Register(static () => _isShowedOnce = false);

    /// <summary>An interstitial was displayed in this run; ends the first-delay rule for every preset.</summary>
#pragma warning disable IDE1006 // the system's own name, kept as it is spelled
    public static bool isShowedOnce
    {
        get => _isShowedOnce;
        set => _isShowedOnce = value;
    }

    /// <summary>The pacing verdict of this preset.</summary>
    public bool isAdsAllowed => AdsIntervals.IsAllowedToShow(DelayCurrent);
#pragma warning restore IDE1006

    /// <summary>The preset's delay in force.</summary>
    public float DelayCurrent => intervals.DelayCurrent;

    /// <summary>Marks an interstitial of this preset as displayed.</summary>
    public void SetAdsShowed()
    {
        AdNetworksManager.Log("###### SET ADS SHOWED");
        _isShowedOnce = true;
    }
}
