using System.Globalization;
using Engine;
using QzKit;

namespace AdNetworks;

/// <summary>
/// The interstitial unit: loads through the loader, decides each show (ads switch, onboarding gate, cap,
/// pacing of the chosen preset), optionally runs the ad-break countdown first, and reloads after every
/// display, close or failure.
/// </summary>
public class MaxAdsInterstitialAdUnit : AdUnit<SettingInterstitial>, IInterstitial
{
    /// <summary>Seconds after a show from which a resume counts as the end of a lost ad.</summary>
    public const double FIX_MAXADS_EVENT_TIME_ADS = 10.0;

    /// <summary>A pause at most this many seconds after a show was caused by the ad opening.</summary>
    public const double FIX_MAXADS_EVENT_TIME_BETWEEN_SHOW_PAUSE = 1.0;

    private Action? _callback;
    private string _lastShowedName = "";
    private IOnboardingGate? _onboarding;
    private DateTime timePause;
    private DateTime timeShow = DateTime.MinValue;
    private bool _subscribed;
    private readonly Action<bool> _onPause;

    /// <summary>An interstitial unit with its settings and the shared loader.</summary>
    public MaxAdsInterstitialAdUnit(SettingInterstitial settings, AdUnitServices services) : base(settings, services, AdUnitType.interstitial) => _onPause = OnPause;

    /// <summary>Attaches the onboarding gate (may be none) and returns the unit.</summary>
    public MaxAdsInterstitialAdUnit WithOnboarding(IOnboardingGate? onboarding)
    {
        _onboarding = onboarding;
        return this;
    }

    /// <inheritdoc />
    public override void Initialize()
    {
        base.Initialize();
        if (!isIdentifierValid) return;
        Log("Init interstitial");
        Log("Subscribe events");
        var e = Sdk.Interstitial;
        e.OnAdLoadedEvent += OnLoaded;
        e.OnAdLoadFailedEvent += OnLoadFailed;
        e.OnAdDisplayFailedEvent += OnDisplayFailed;
        e.OnAdDisplayedEvent += OnDisplayed;
        e.OnAdClickedEvent += OnClicked;
        e.OnAdHiddenEvent += OnHidden;
        BehaviourEvents.CheckInstance();
        BehaviourEvents.OnApplicationPauseEvent += _onPause;
        _subscribed = true;
        PubmaticIntegration.SetBidRequestTimeoutInter(Identifier);
        status = AdStatus.NOT_LOADED;
        Load();
    }

    /// <summary>Asks the loader for an interstitial, only from not loaded.</summary>
    public void Load()
    {
        Log("Load");
        if (status != AdStatus.NOT_LOADED) return;
        status = AdStatus.LOADING;
        services.loader.LoadInterstitial(Identifier);
    }

    /// <inheritdoc />
    public virtual bool IsLoaded
    {
        get
        {
            if (isIdentifierValid && Sdk.IsInterstitialReady(Identifier))
            {
                if (status != AdStatus.SHOWING) status = AdStatus.LOADED;
                return true;
            }
            return status == AdStatus.LOADED;
        }
    }

    /// <summary>The cap and the pacing of the preset named <paramref name="name"/> allow a show.</summary>
    public bool IsReady(string name) => IsAllowedByDailyCap && IsAllowedByIntervals(name);

    /// <summary>The pacing verdict of the preset named <paramref name="name"/>.</summary>
    public bool IsAllowedByIntervals(string name) => settings.GetPreset(name).intervals.isAdsAllowed;

    /// <inheritdoc />
    public virtual void Show() => Show(null, "", false, false);

    /// <summary>Shows an interstitial when the checks allow it, in their order.</summary>
    public virtual void Show(Action? callback, string name, bool isForced, bool isNoTimerCheck)
    {
        if (!AdsUtils.AdsEnabled) return;
        Log("Show...");
        if (_onboarding is not null && !_onboarding.IsAdsAllowed) return;
        if (!isForced && !IsAllowedByDailyCap)
        {
            Log("Not allowed by daily cap");
            return;
        }
        var preset = settings.GetPreset(name);
        if (!isNoTimerCheck && !preset.intervals.isAdsAllowed)
        {
            callback?.Invoke();
            return;
        }
        void ShowAction() => ShowNow(callback, name);
        if (!preset._isShowAdsBreakPopup)
        {
            Log("ShowAds!");
            ShowAction();
            return;
        }
        Log("Show with ad-break-popup");
        var timings = preset._isAdsBreakCustomTimings ? preset._adsBreakTimings : LoadingScreenPopupSettings.i;
        Log(string.Format(CultureInfo.InvariantCulture, "cust={0}  TIMINGS = {1}", preset._isAdsBreakCustomTimings ? "True" : "False", AdsRemote.Value(timings.timeToShow)));
        if (status != AdStatus.LOADED && !isForced) return;
        LoadingScreenPopup.Instance?.Show(this, ShowAction, () => Log("Can't show AFTER spinner"), timings);
    }

    private void ShowNow(Action? callback, string name)
    {
        Log("SHOW AFTER spinner");
        _callback = callback;
        _lastShowedName = name ?? "";
        status = AdStatus.SHOWING;
        var placement = Placements.Get();
        Log("Show with placements: " + placement);
        timeShow = WallClock.UtcNow.UtcDateTime;
        Sdk.ShowInterstitial(Identifier, placement);
    }

    /// <inheritdoc />
    public override void Dispose()
    {
        PubmaticIntegration.OnDestroyClearMaxLocalExtrasIos(Identifier);
        CancelRetry();
        if (!_subscribed) return;
        var e = Sdk.Interstitial;
        e.OnAdLoadedEvent -= OnLoaded;
        e.OnAdLoadFailedEvent -= OnLoadFailed;
        e.OnAdDisplayFailedEvent -= OnDisplayFailed;
        e.OnAdDisplayedEvent -= OnDisplayed;
        e.OnAdClickedEvent -= OnClicked;
        e.OnAdHiddenEvent -= OnHidden;
        BehaviourEvents.OnApplicationPauseEvent -= _onPause;
        counterShow.Dispose();
        counterClick.Dispose();
        _subscribed = false;
    }

    /// <summary>
    /// On pause notes the time; on resume, when the pause came with the ad's opening and the ad ran at
    /// least 10 seconds, records a show for pacing (the displayed event can be lost while the ad covers
    /// the app), then reloads when the cap allows.
    /// </summary>
    public void OnPause(bool isPause)
    {
        var now = WallClock.UtcNow.UtcDateTime;
        if (isPause)
        {
            timePause = now;
            return;
        }
        var deltaShow = (timePause - timeShow).TotalSeconds;
        AdNetworksManager.Log(string.Format(CultureInfo.InvariantCulture, "###ADSP: deltashow = {0}", deltaShow));
        if (timeShow != DateTime.MinValue && deltaShow <= FIX_MAXADS_EVENT_TIME_BETWEEN_SHOW_PAUSE && (now - timeShow).TotalSeconds >= FIX_MAXADS_EVENT_TIME_ADS)
        {
            AdNetworksManager.Log(string.Format(CultureInfo.InvariantCulture, "###ADSP: deltashow = {0}. Force SetWatchTime.", deltaShow));
            AdsIntervals.OnAdsWatch();
        }
        if (IsAllowedByDailyCap) Load();
    }

    private void OnLoaded(string id, AdInfo info)
    {
        if (!IsMine(id)) return;
        Log("event: Inter loaded");
        OnLoadSucceeded();
        status = AdStatus.LOADED;
    }

    private void OnLoadFailed(string id, AdErrorInfo error)
    {
        if (!IsMine(id)) return;
        Log("event: Load failed");
        status = AdStatus.NOT_LOADED;
        RetryLoadLater(Load);
    }

    private void OnDisplayFailed(string id, AdErrorInfo error, AdInfo? info)
    {
        if (!IsMine(id)) return;
        Log("event: Failed to display!");
        Log(string.Format(CultureInfo.InvariantCulture, "ErrorInfo: code={0} message={1} medCode={2} medMesg={3} fail={4}",
            error.Code, error.Message, error.MediatedNetworkErrorCode, error.MediatedNetworkErrorMessage, error.AdLoadFailureInfo));
        _callback = null;
        status = AdStatus.NOT_LOADED;
        Load();
    }

    private void OnDisplayed(string id, AdInfo info)
    {
        if (!IsMine(id)) return;
        Log("event: Showed. (displayed)");
        settings.GetPreset(_lastShowedName).intervals.SetAdsShowed();
        var callback = _callback;
        _callback = null;
        callback?.Invoke();
        counterShow.Add();
        AdsIntervals.OnAdsWatch();
        status = AdStatus.NOT_LOADED;
        Load();
    }

    private void OnClicked(string id, AdInfo info)
    {
        if (!IsMine(id)) return;
        counterClick.Add();
        Log("event: Clicked");
    }

    private void OnHidden(string id, AdInfo info)
    {
        if (!IsMine(id)) return;
        Log("event: HIDDEN ADS AT ");
        if (status == AdStatus.SHOWING) status = AdStatus.NOT_LOADED;
        Load();
    }
}
