using QzKit;

namespace AdNetworks;

/// <summary>
/// The banner unit: created once through the loader, shown when asked as soon as it has loaded, every
/// load while visible counted as a show, hidden when the cap is reached or ads are switched off.
/// </summary>
public class MaxAdsBannerUnit : AdUnit<SettingsBanner>, IBanner
{
#pragma warning disable IDE1006 // the system's own name, kept as it is spelled
    /// <summary>A show was asked for.</summary>
    protected bool _isShow;
#pragma warning restore IDE1006

    private bool _subscribed;
    private readonly Action<bool> _onPause;

    /// <summary>A banner unit with its settings and the shared loader.</summary>
    public MaxAdsBannerUnit(SettingsBanner settings, AdUnitServices services) : base(settings, services, AdUnitType.banner) => _onPause = OnPause;

    /// <inheritdoc />
    public override void Initialize()
    {
        base.Initialize();
        if (!isIdentifierValid) return;
        Log("Initialize banner");
        var e = Sdk.Banner;
        e.OnAdLoadedEvent += OnLoaded;
        e.OnAdLoadFailedEvent += OnLoadFailed;
        e.OnAdClickedEvent += OnClicked;
        e.OnAdExpandedEvent += OnExpanded;
        e.OnAdCollapsedEvent += OnCollapsed;
        BehaviourEvents.CheckInstance();
        BehaviourEvents.OnApplicationPauseEvent += _onPause;
        _subscribed = true;
        PubmaticIntegration.SetBidRequestTimeoutBanner(Identifier);
        services.loader.CreateBanner(Identifier, settings.position);
        status = AdStatus.LOADING;
        if (settings.isShowBannerOverlay && settings.isShowBannerOverlayAlways) BannerOverlay.Instance?.SetState(true);
        if (settings.isShowOnInit) Show();
    }

    /// <inheritdoc />
    public virtual void Show()
    {
        if (!AdsUtils.AdsEnabled) return;
        Log("Show banner");
        if (status == AdStatus.SHOWING) return;
        if (!IsAllowedByDailyCap)
        {
            Log("Not allowed to show by daily limit!");
            return;
        }
        _isShow = true;
        if (status != AdStatus.LOADED) return;
        var placement = Placements.Get();
        Sdk.SetBannerPlacement(Identifier, placement);
        Log("Show banner: " + Identifier + ", placements: " + placement);
        if (settings.isShowBannerOverlay) BannerOverlay.Instance?.SetState(true);
        Log("SHOWING banner");
        status = AdStatus.SHOWING;
        Sdk.ShowBanner(Identifier);
    }

    /// <summary>
    /// Hides the banner. Only a showing banner becomes loaded: one hidden while it loads stays loading,
    /// so it neither claims to show nor shows later unasked.
    /// </summary>
    public virtual void Hide()
    {
        if (status == AdStatus.NOT_INITIALIZED) return;
        Log("Hide");
        _isShow = false;
        Sdk.HideBanner(Identifier);
        if (status == AdStatus.SHOWING) status = AdStatus.LOADED;
        BannerOverlay.Instance?.SetState(false);
    }

    /// <inheritdoc />
    public override void Dispose()
    {
        if (status == AdStatus.NOT_INITIALIZED) return;
        Log("Dispose");
        PubmaticIntegration.OnDestroyClearMaxLocalExtrasIos(Identifier);
        Unsubscribe();
        Sdk.DestroyBanner(Identifier);
        status = AdStatus.NOT_INITIALIZED;
    }

    /// <summary>On resume: shows again when the settings show on start and the cap allows.</summary>
    public void OnPause(bool isPause)
    {
        if (isPause) return;
        if (settings.isShowOnInit && IsAllowedByDailyCap) Show();
    }

    private void OnLoaded(string id, AdInfo info)
    {
        if (!IsMine(id)) return;
        Log("Banner Loaded");
        // The network refreshes a visible banner by itself; the unit follows it as loaded, then showing again.
        status = AdStatus.LOADED;
        if (!IsAllowedByDailyCap) Hide();
        else if (_isShow)
        {
            counterShow.Add();
            Show();
        }
    }

    private void OnLoadFailed(string id, AdErrorInfo error)
    {
        if (!IsMine(id)) return;
        Log("Load failed");
        status = AdStatus.NOT_LOADED;
    }

    private void OnClicked(string id, AdInfo info)
    {
        if (!IsMine(id)) return;
        Log("Clicked");
        counterClick.Add();
    }

    private void OnExpanded(string id, AdInfo info)
    {
        if (IsMine(id)) Log("Banner expanded");
    }

    private void OnCollapsed(string id, AdInfo info)
    {
        if (IsMine(id)) Log("Banner collapsed");
    }

    private void Unsubscribe()
    {
        if (!_subscribed) return;
        var e = Sdk.Banner;
        e.OnAdLoadedEvent -= OnLoaded;
        e.OnAdLoadFailedEvent -= OnLoadFailed;
        e.OnAdClickedEvent -= OnClicked;
        e.OnAdExpandedEvent -= OnExpanded;
        e.OnAdCollapsedEvent -= OnCollapsed;
        BehaviourEvents.OnApplicationPauseEvent -= _onPause;
        counterShow.Dispose();
        counterClick.Dispose();
        _subscribed = false;
    }
}
