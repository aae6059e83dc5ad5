namespace AdNetworks;

/// <summary>Settings of the banner unit.</summary>
public partial class SettingsBanner : AdUnitSettingBase
{
    public bool isShowOnInit = true;

    public bool isShowBannerOverlay = true;

    public bool isShowBannerOverlayAlways = true;

    /// <summary>Banner position of the SDK: TopLeft 0 ... BottomRight 8.</summary>
    public int position;
}
