using QzKit;

namespace AdNetworks;

/// <summary>A named interstitial preset: ad-break popup and pacing delays.</summary>
public partial class InterstitialPreset
{
    public string name = "";

    public bool _isShowAdsBreakPopup;

    public bool _isAdsBreakCustomTimings;

    public LoadingScreenPopupSettings _adsBreakTimings = new();

    public IntervalsSettings intervals = new();
}
