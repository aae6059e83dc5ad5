using Engine;

namespace QzKit;

/// <summary>
/// The ad mediation service as the ad manager, its units and loaders use it: initialisation with an SDK
/// key, privacy and user-id settings, loading and showing per ad-unit id, and per-format events. Every
/// answer comes on the main thread in a later frame.
/// </summary>
public interface IAdMediation
{
    /// <summary>Raised once initialisation finished, with the reported configuration (country code).</summary>
    event Action<string>? OnSdkInitializedEvent;

    /// <summary>Banner events.</summary>
    AdFormatEvents Banner { get; }

    /// <summary>Interstitial events.</summary>
    AdFormatEvents Interstitial { get; }

    /// <summary>Rewarded ad events.</summary>
    AdFormatEvents Rewarded { get; }

    /// <summary>Medium-rectangle events (revenue only in this game).</summary>
    AdFormatEvents MRec { get; }

    /// <summary>Starts the service with the SDK key; <see cref="IsInitialized"/> turns true later.</summary>
    void InitializeSdk(string sdkKey);

    /// <summary>True once the service finished its initialisation.</summary>
    bool IsInitialized { get; }

    /// <summary>The user consented to personalised ads.</summary>
    void SetHasUserConsent(bool consent);

    /// <summary>The user opted out of the sale of personal data.</summary>
    void SetDoNotSell(bool doNotSell);

    /// <summary>The publisher's user id, passed to networks and revenue callbacks.</summary>
    void SetUserId(string userId);

    /// <summary>The data-processing options of one network (the "limited data use" option).</summary>
    void SetDataProcessingOptions(string[] options, int country, int state);

    /// <summary>Creates a banner for the ad-unit id at a position (TopLeft 0 … BottomRight 8) and starts loading it.</summary>
    void CreateBanner(string adUnitId, int position);

    /// <summary>The banner's background colour.</summary>
    void SetBannerBackgroundColor(string adUnitId, Color color);

    /// <summary>The banner's width in density-independent points.</summary>
    void SetBannerWidth(string adUnitId, float width);

    /// <summary>The placement reported with the banner's impressions.</summary>
    void SetBannerPlacement(string adUnitId, string placement);

    /// <summary>Makes the banner visible.</summary>
    void ShowBanner(string adUnitId);

    /// <summary>Hides the banner; it keeps loading.</summary>
    void HideBanner(string adUnitId);

    /// <summary>Removes the banner.</summary>
    void DestroyBanner(string adUnitId);

    /// <summary>Height in points of an adaptive banner of the given width.</summary>
    float GetAdaptiveBannerHeight(float width);

    /// <summary>Screen pixels per point.</summary>
    float ScreenDensity { get; }

    /// <summary>Loads an interstitial.</summary>
    void LoadInterstitial(string adUnitId);

    /// <summary>True when an interstitial is loaded for the id.</summary>
    bool IsInterstitialReady(string adUnitId);

    /// <summary>Shows the loaded interstitial; without one the display fails.</summary>
    void ShowInterstitial(string adUnitId, string placement);

    /// <summary>Loads a rewarded ad.</summary>
    void LoadRewardedAd(string adUnitId);

    /// <summary>True when a rewarded ad is loaded for the id.</summary>
    bool IsRewardedAdReady(string adUnitId);

    /// <summary>Shows the loaded rewarded ad; without one the display fails.</summary>
    void ShowRewardedAd(string adUnitId, string placement);

    /// <summary>A value passed to the networks with the next load of the id (pre-bid answers).</summary>
    void SetLocalExtraParameter(string format, string adUnitId, string key, object? value);

    /// <summary>Opens the mediation debugger.</summary>
    void ShowMediationDebugger();
}
