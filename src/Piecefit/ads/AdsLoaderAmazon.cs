using Engine;
using QzKit;

namespace AdNetworks;

/// <summary>
/// The loader with pre-bidding: one pre-bid before the banner's creation and before the first
/// interstitial and rewarded loads, its answer (or its error) handed to the mediation service as a local
/// extra. A failed pre-bid never holds a load back; retries and later loads go straight through.
/// </summary>
public sealed class AdsLoaderAmazon : IAdsLoader
{
    /// <summary>Local-extra key of a winning bid.</summary>
    public const string ResponseKey = "amazon_ad_response";

    /// <summary>Local-extra key of a failed bid.</summary>
    public const string ErrorKey = "amazon_ad_error";

    private readonly string _bannerSlotId;
    private readonly string _interstitialSlotId;
    private readonly string _rewardedSlotId;

#pragma warning disable IDE1006 // the system's own name, kept as it is spelled
    /// <summary>The first interstitial load is still to come.</summary>
    public bool isFirstLoadInter = true;

    /// <summary>The first rewarded load is still to come.</summary>
    public bool isFirstLoadRewarded = true;
#pragma warning restore IDE1006

    /// <summary>Banner width of the pre-bid.</summary>
    public AdRemoteValue<int> RemoteBannerWidth { get; } = new("amazon_banner_width", 320);

    /// <summary>Banner height of the pre-bid.</summary>
    public AdRemoteValue<int> RemoteBannerHeight { get; } = new("amazon_banner_height", 50);

    /// <summary>Interstitial width of the pre-bid.</summary>
    public AdRemoteValue<int> RemoteInterWidth { get; } = new("amazon_inter_width", 320);

    /// <summary>Interstitial height of the pre-bid.</summary>
    public AdRemoteValue<int> RemoteInterHeight { get; } = new("amazon_inter_height", 480);

    /// <summary>Rewarded width of the pre-bid.</summary>
    public AdRemoteValue<int> RemoteRewWidth { get; } = new("amazon_rewarded_width", 320);

    /// <summary>Rewarded height of the pre-bid.</summary>
    public AdRemoteValue<int> RemoteRewHeight { get; } = new("amazon_rewarded_height", 480);

    /// <summary>The last banner pre-bid request.</summary>
#pragma warning disable IDE1006 // the system's own name, kept as it is spelled
    public PreBidRequest? bannerAdRequest { get; private set; }
#pragma warning restore IDE1006

    /// <summary>The interstitial pre-bid request.</summary>
#pragma warning disable IDE1006 // the system's own name, kept as it is spelled
    public PreBidRequest? interstitialVideoAdRequest { get; private set; }
#pragma warning restore IDE1006

    /// <summary>The rewarded pre-bid request.</summary>
#pragma warning disable IDE1006 // the system's own name, kept as it is spelled
    public PreBidRequest? rewardedVideoAdRequest { get; private set; }
#pragma warning restore IDE1006

    /// <summary>A loader with the three slot ids.</summary>
    public AdsLoaderAmazon(string bannerSlotId, string interstitialSlotId, string rewardedSlotId)
    {
        _bannerSlotId = bannerSlotId ?? "";
        _interstitialSlotId = interstitialSlotId ?? "";
        _rewardedSlotId = rewardedSlotId ?? "";
    }

    private static IAdMediation Sdk => AdPlatform.Mediation;

    /// <inheritdoc />
    public void CreateBanner(string identifier, int position)
    {
        AmazonIntergator.Log("LoaderAmazon Create banner");
        bannerAdRequest = new PreBidRequest(false, RemoteBannerWidth.Value, RemoteBannerHeight.Value, _bannerSlotId);
        void Create()
        {
            Sdk.CreateBanner(identifier, position);
            Sdk.SetBannerBackgroundColor(identifier, Color.Black);
            Sdk.SetBannerWidth(identifier, 320f);
        }
        AmazonIntergator.Log("LoaderAmazon LoadAd");
        AdPlatform.PreBidding.LoadAd(bannerAdRequest,
            r => { Sdk.SetLocalExtraParameter("BANNER", identifier, ResponseKey, r); Create(); },
            e => { Sdk.SetLocalExtraParameter("BANNER", identifier, ErrorKey, e); Create(); });
    }

    /// <inheritdoc />
    public void LoadInterstitial(string identifier)
    {
        if (!isFirstLoadInter)
        {
            Sdk.LoadInterstitial(identifier);
            return;
        }
        isFirstLoadInter = false;
        interstitialVideoAdRequest = new PreBidRequest(true, RemoteInterWidth.Value, RemoteInterHeight.Value, _interstitialSlotId);
        AdPlatform.PreBidding.LoadAd(interstitialVideoAdRequest,
            r => { Sdk.SetLocalExtraParameter("INTER", identifier, ResponseKey, r); Sdk.LoadInterstitial(identifier); },
            e => { Sdk.SetLocalExtraParameter("INTER", identifier, ErrorKey, e); Sdk.LoadInterstitial(identifier); });
    }

    /// <inheritdoc />
    public void LoadRewardedAd(string identifier)
    {
        if (!isFirstLoadRewarded)
        {
            Sdk.LoadRewardedAd(identifier);
            return;
        }
        isFirstLoadRewarded = false;
        rewardedVideoAdRequest = new PreBidRequest(true, RemoteRewWidth.Value, RemoteRewHeight.Value, _rewardedSlotId);
        AdPlatform.PreBidding.LoadAd(rewardedVideoAdRequest,
            r => { Sdk.SetLocalExtraParameter("REWARDED", identifier, ResponseKey, r); Sdk.LoadRewardedAd(identifier); },
            e => { Sdk.SetLocalExtraParameter("REWARDED", identifier, ErrorKey, e); Sdk.LoadRewardedAd(identifier); });
    }
}
