using System.Collections;
using System.Globalization;
using Engine;
using QzKit;

namespace AdNetworks;

/// <summary>
/// The one facade through which the game asks for advertisements. It starts the mediation service when
/// the start-up chain calls <see cref="Initialize(AdNetworksSettings?, bool)"/>; until the service reports
/// itself initialised, interstitial, rewarded and hide-banner requests are dropped without a callback,
/// while a forced banner and impression messages wait for it.
/// </summary>
public sealed class AdNetworksManager : SingletonMonoless<AdNetworksManager>
{
    private static bool _Initialized;
    private static ConditionWaitActionQueue? _queueOnInitializedMax;

    static AdNetworksManager() => StaticState.Register(static () =>
    {
        _Initialized = false;
        _queueOnInitializedMax = null;
    });

#pragma warning disable IDE1006 // the system's own name, kept as it is spelled
    /// <summary>The banner unit, once initialised.</summary>
    public MaxAdsBannerUnit? banner;

    /// <summary>The interstitial unit, once initialised.</summary>
    public MaxAdsInterstitialAdUnit? interstitial;

    /// <summary>The rewarded unit, once initialised.</summary>
    public MaxAdsRewardedAdUnitNew? rewarded;

    /// <summary>The revenue statistics sender.</summary>
    public AdNetworksSendStats? statsRevenue;

    /// <summary>The onboarding gate; none until that service exists.</summary>
    public IOnboardingGate? onboarding;

    /// <summary>The pre-bidding integrator.</summary>
    public AmazonIntergator? amazonIntegrator;

    /// <summary>The MobileFuse placeholder.</summary>
    public MobileFuseIntegrator? mobileFuseIntegrator;

    /// <summary>Initialisation has started the SDK and waits for it.</summary>
    public bool isWaitInit;

    /// <summary>First half of the debugger gesture seen.</summary>
    public bool isMediationDebuggerTest;
#pragma warning restore IDE1006

    private readonly List<Func<bool>> _isAdsAllowed = new();
    private Action<string>? _onSdkInitialized;

    /// <summary>The has-user-consent flag handed to the mediation service when it starts and on every change.</summary>
    public bool HasUserConsent { get; private set; }

    /// <summary>The do-not-sell flag handed to the mediation service when it starts and on every change.</summary>
    public bool DoNotSell { get; private set; }

    /// <summary>Raised with the unit name for every interstitial request, shown or dropped.</summary>
    public event Action<string>? InterstitialRequested;

    private static IAdMediation Sdk => AdPlatform.Mediation;

    /// <summary>True once the SDK reported itself initialised and the units were initialised.</summary>
    public bool IsInitialized => _Initialized && Sdk.IsInitialized;

    /// <summary>Whether the manager is initialised.</summary>
    public static bool Initialized => GetIsInitialized();

    /// <summary>Whether the manager is initialised.</summary>
    public static bool GetIsInitialized() => _Initialized && AdPlatform.Mediation.IsInitialized;

    /// <summary>Runs the action now when initialised, else queued until it is.</summary>
    public static void ExecuteWhenInitialized(Action action) =>
        (_queueOnInitializedMax ??= new ConditionWaitActionQueue(GetIsInitialized)).InvokeOnReady(action);

    /// <summary>"[ADS]: " + text through the kit logger, when the ad settings log.</summary>
    public static void Log(string text)
    {
        if (AdnetworksSettings.i.IsLog) QzLogger.Log("[ADS]: " + text);
    }

    protected override void OnStart()
    {
        _Initialized = false;
        _queueOnInitializedMax ??= new ConditionWaitActionQueue(GetIsInitialized);
        AdsIntervals.CheckInit();
        Placements.RetrievePlacements();
        if (AdnetworksSettings.i.IsOnboardingEnabled)
        {
            var gate = new Onboarding(UserIdController.instance, FirebaseRemoteConfigController.instance, mono);
            Onboarding = gate;
            // A gate set before the start (a test's) stays.
            onboarding ??= gate;
            gate.OnStart();
        }
    }

    /// <summary>The onboarding check and ad-free start; null when onboarding is off.</summary>
    public Onboarding? Onboarding { get; private set; }

    /// <summary>Starts the SDK and the units with <paramref name="settings"/>, the configured ones when missing.</summary>
#pragma warning disable IDE1006 // the system's own name, kept as it is spelled
    public void Initialize(AdNetworksSettings? settings, bool GDPRConsent) => Initialize(settings, GDPRConsent, isFallback: false);
#pragma warning restore IDE1006

    /// <summary>Starts the SDK and the units with the configured settings.</summary>
#pragma warning disable IDE1006 // the system's own name, kept as it is spelled
    public void Initialize(bool GDPRConsent) => Initialize(AdnetworksSettings.i.settings, GDPRConsent, isFallback: true);
#pragma warning restore IDE1006

    // The configured settings are tried once: when they are missing too, there is nothing to start with.
#pragma warning disable IDE1006 // the system's own name, kept as it is spelled
    private void Initialize(AdNetworksSettings? settings, bool GDPRConsent, bool isFallback)
    {
        Log("Initialize....");
        if (IsInitialized)
        {
            Log("Inited already");
            return;
        }
        if (isWaitInit)
        {
            Log("wait init now");
            return;
        }
        if (settings is null)
        {
            Log("no settings");
            if (isFallback) return;
            Initialize(AdnetworksSettings.i.settings, GDPRConsent, isFallback: true);
            return;
        }
        isWaitInit = true;
        Log("Initialize Amazon");
        amazonIntegrator = new AmazonIntergator();
        amazonIntegrator.Initialize();
        var services = new AdUnitServices(amazonIntegrator.AdsLoader);
        banner = new MaxAdsBannerUnit(settings.banner, services);
        interstitial = new MaxAdsInterstitialAdUnit(settings.interstitial, services).WithOnboarding(onboarding);
        rewarded = new MaxAdsRewardedAdUnitNew(settings.rewarded, services);
        statsRevenue = new AdNetworksSendStats();
        AdsUtils.AudienceApplyLDU();
        _onSdkInitialized = _ => SetATEFlag();
        Sdk.OnSdkInitializedEvent += _onSdkInitialized;
        var userId = AdsPeers.UserId();
        if (string.IsNullOrEmpty(userId)) QzLogger.Log("init without UserId");
        else
        {
            QzLogger.Log("AdNetworks Set MaxSdk UserId: " + userId, isSensitiveData: true);
            Sdk.SetUserId(userId);
        }
        mobileFuseIntegrator = new MobileFuseIntegrator();
        PubmaticIntegration.Init();
        Sdk.SetHasUserConsent(GDPRConsent);
        Sdk.InitializeSdk(AdnetworksSettings.i.maxSdkKey);
        StartRoutine(WaitSdk());
    }
#pragma warning restore IDE1006

    private IEnumerator WaitSdk()
    {
        while (!Sdk.IsInitialized) yield return null;
        Log("MAX Sdk INITED");
        banner?.Initialize();
        interstitial?.Initialize();
        rewarded?.Initialize();
        isWaitInit = false;
        _Initialized = true;
        if (rewarded is not null) Vorn.Piecefit.RewardedVideos.Provider = new RewardedVideoAdapter(this);
        if (AdnetworksSettings.i.IsMediationDebug)
        {
            CheckDebuggerGesture();
            Sdk.ShowMediationDebugger();
        }
    }

    // Two checks a second apart (not necessarily in a row) with five fingers down open the debugger.
    private void CheckDebuggerGesture()
    {
        if (Input.TouchCount >= 5)
        {
            if (isMediationDebuggerTest)
            {
                isMediationDebuggerTest = false;
                Sdk.ShowMediationDebugger();
            }
            else isMediationDebuggerTest = true;
        }
        Routines.ActionDelayed(CheckDebuggerGesture, 1f);
    }

    /// <summary>Asks for an interstitial without a unit name.</summary>
    public void ShowInterstitial() => _ShowInterstitial(null, string.Empty, false, false);

    /// <summary>Asks for an interstitial for a named moment of the game, such as "midgame".</summary>
    public void ShowInterstitial(string identifier) => _ShowInterstitial(null, identifier, false, false);

    /// <summary>Asks for an interstitial; <paramref name="onAdClosed"/> runs when a shown ad is displayed.</summary>
    public void ShowInterstitial(Action onAdClosed) => _ShowInterstitial(onAdClosed, string.Empty, false, false);

    /// <summary>Asks for a named interstitial with a callback.</summary>
    public void ShowInterstitial(Action onAdClosed, string identifier) => _ShowInterstitial(onAdClosed, identifier, false, false);

    /// <summary>Asks for a named interstitial, past the cap when forced.</summary>
    public void ShowInterstitial(bool isForced, string identifier) => _ShowInterstitial(null, identifier, isForced, false);

    /// <summary>Asks for an interstitial with a callback, past the cap when forced.</summary>
    public void ShowInterstitial(bool isForced, Action onAdClosed) => _ShowInterstitial(onAdClosed, string.Empty, isForced, false);

    /// <summary>Asks for a named interstitial without the pacing check.</summary>
    public void ShowInterstitialNoTimers(string identifier) => _ShowInterstitial(null, identifier, false, true);

    /// <summary>Asks for a named interstitial without the pacing check, with a callback.</summary>
    public void ShowInterstitialNoTimers(string identifier, Action onAdClosed) => _ShowInterstitial(onAdClosed, identifier, false, true);

    /// <summary>The one road of every interstitial request; before initialisation it is dropped, not queued.</summary>
#pragma warning disable IDE1006 // the system's own name, kept as it is spelled
    public void _ShowInterstitial(Action? onAdClosed, string unitName, bool isForced, bool isSkipTimersCheck)
#pragma warning restore IDE1006
    {
        Log("Show Interstitial " + unitName + " forced=" + (isForced ? "True" : "False") + " noTimers=" + (isSkipTimersCheck ? "True" : "False"));
        InterstitialRequested?.Invoke(unitName);
        if (!IsInitialized) return;
        interstitial?.Show(onAdClosed, unitName, isForced, isSkipTimersCheck);
    }

    /// <summary>Initialised and the interstitial is on screen.</summary>
    public bool IsShowingInterstitial() => IsInitialized && interstitial?.Status == AdStatus.SHOWING;

    /// <summary>Initialised and an interstitial is loaded.</summary>
    public bool IsInterstitialLoaded() => IsInitialized && interstitial is { IsLoaded: true };

    /// <summary>Initialised and the cap and pacing allow the named interstitial.</summary>
    public bool IsInterstitialReady(string unitName) => IsInitialized && interstitial is not null && interstitial.IsReady(unitName);

    /// <summary>Loaded and ready.</summary>
    public bool IsInterstitialLoadedAndReady(string unitName) => IsInterstitialLoaded() && IsInterstitialReady(unitName);

    /// <summary>Shows a rewarded video when initialised; the other arguments have no effect. Before initialisation nothing happens.</summary>
    public void ShowRewardedVideo(Action<bool> onRewardVideoWatched, string identifier, bool isForced, string placement, Action? onShowingError)
    {
        Log("Show RewardedVideo...");
        if (!IsInitialized) return;
        rewarded?.Show(onRewardVideoWatched);
    }

    /// <summary>Initialised and a rewarded video is loaded.</summary>
    public bool RewardedVideoLoaded() => IsInitialized && rewarded is { IsLoaded: true };

    /// <summary>Shows the banner; before initialisation only a forced call waits for it.</summary>
    public void ShowBanner(string unitName, string placement, bool isForced)
    {
        Log("Show Banner (s) " + unitName + " " + placement + " " + Time.GameTime.ToString(CultureInfo.InvariantCulture));
        if (IsInitialized) banner?.Show();
        else if (isForced) ExecuteWhenInitialized(() => ShowBanner(unitName, placement, isForced));
    }

    /// <summary>Initialised and the banner is on screen.</summary>
    public bool IsBannerShowing() => IsInitialized && banner?.Status == AdStatus.SHOWING;

    /// <summary>Hides the banner when initialised.</summary>
    public void HideBanner()
    {
        if (IsInitialized) banner?.Hide();
    }

    /// <summary>The ads switch.</summary>
    public bool AdsEnabled
    {
        get => AdsUtils.AdsEnabled;
        set => AdsUtils.AdsEnabled = value;
    }

    /// <summary>Switches ads off.</summary>
    public void DisableAds() => AdsUtils.AdsEnabled = false;

    /// <summary>Adds a condition to <see cref="IsAdsAllowed"/>.</summary>
    public void AddAdsAllowChecker(Func<bool> check)
    {
        if (check is not null) _isAdsAllowed.Add(check);
    }

    /// <summary>True when every added condition holds (none added: true). No show consults it.</summary>
    public bool IsAdsAllowed()
    {
        var allowed = true;
        foreach (var check in _isAdsAllowed) allowed &= check();
        return allowed;
    }

    /// <summary>Passes the consent and do-not-sell flags to the SDK; the consent controller calls it on every change.</summary>
#pragma warning disable IDE1006 // the system's own name, kept as it is spelled
    public void SetMaxConsent(bool IsConsentAds, bool IsCPPAOptedOut)
    {
        Log(string.Format(CultureInfo.InvariantCulture, "Set Max HasUserConsent: {0} DoNotSell: {1}", IsConsentAds ? "True" : "False", IsCPPAOptedOut ? "True" : "False"));
        HasUserConsent = IsConsentAds;
        DoNotSell = IsCPPAOptedOut;
        Sdk.SetHasUserConsent(IsConsentAds);
        Sdk.SetDoNotSell(IsCPPAOptedOut);
    }
#pragma warning restore IDE1006

    /// <summary>Whether the tracking-transparency question exists on this platform: it does not on the desktop.</summary>
    public static bool IsAteAppliable => AdsUtils.IsAteAppliable;

    /// <summary>Only where app-tracking rules apply (never here): passes the tracking flag to the Audience Network.</summary>
    public void SetATEFlag()
    {
        if (!AdsUtils.IsAteAppliable) return;
        Log("Set ATE flag to Audience: " + (AdsPeers.GetAteFlagValue() ? "True" : "False"));
    }

    /// <summary>Stores a message for the next impression of a type; waits for initialisation.</summary>
    public void SetMessageImpression(AdUnitType adType, string message)
    {
        if (IsInitialized) statsRevenue?.SetMessageImpression(adType, message);
        else ExecuteWhenInitialized(() => SetMessageImpression(adType, message));
    }

    protected override void OnPauseChanged(bool pause)
    {
        if (pause) AdsUtils.OnSessionEnd();
        Onboarding?.OnPause(pause);
    }

    // The window can close without a pause first: the session end is stored at quit too.
    protected override void OnQuit() => AdsUtils.OnSessionEnd();

    protected override void OnDispose()
    {
        Onboarding?.OnDestroy();
        amazonIntegrator?.Dispose();
        statsRevenue?.Dispose();
        if (_onSdkInitialized is not null) Sdk.OnSdkInitializedEvent -= _onSdkInitialized;
        _Initialized = false;
    }
}
