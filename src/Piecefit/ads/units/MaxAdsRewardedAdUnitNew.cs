/*
 * Takes one rewarded ad through load, show and answer, driven by SDK events. Initialize attaches
 * the handlers and starts the first load; Show and ShowWithSpinner lead to ShowNow, which stores
 * the caller's callback and opens the ad. OnReward then only notes the reward, while OnHidden or
 * OnDisplayFailed hands the result over through Deliver. The inherited status, _callback and
 * _isReward are the shared state; Load touches only the status, so a reload during a show leaves
 * the pending answer intact. Initialize has to run before a show, since without the handlers no
 * event could bring the answer back.
 */
using QzKit;

namespace AdNetworks;

/// <summary>
/// The rewarded unit: loads in every status, shows when loaded and the cap allows (even with ads
/// switched off), and answers each show's callback exactly once: true when the reward came before the
/// close, false on a close without reward, a display failure or when not ready.
/// </summary>
public class MaxAdsRewardedAdUnitNew : AdUnit<SettingRewarded>, IRewardedVideo
{
#pragma warning disable IDE1006 // the system's own name, kept as it is spelled
    /// <summary>Counts rewards.</summary>
    protected readonly AdsCounter counterRewards;
#pragma warning restore IDE1006

    /// <summary>
    /// The answer owed for the running show: set by ShowNow, emptied by Deliver, null in between.
    /// </summary>
    private Action<bool>? _callback;
    private bool _isReward;
    /// <summary>
    /// True between Initialize and Dispose, so a second Dispose does not release the handlers and
    /// counters again.
    /// </summary>
    private bool _subscribed;
    private readonly Action<bool> _onPause;

    /// <summary>A rewarded unit with its settings and the shared loader.</summary>
    public MaxAdsRewardedAdUnitNew(SettingRewarded settings, AdUnitServices services) : base(settings, services, AdUnitType.rewarded_video)
    {
        counterRewards = new AdsCounter(settings.Identifier, "rew");
        _onPause = OnPause;
    }

    /// <summary>Counts rewards.</summary>
    public AdsCounter CounterRewards => counterRewards;

    /// <inheritdoc />
    public override void Initialize()
    {
        base.Initialize();
        PubmaticIntegration.SetBidRequestTimeoutRewarded(Identifier);
        var e = Sdk.Rewarded;
        e.OnAdLoadedEvent += OnLoaded;
        e.OnAdLoadFailedEvent += OnLoadFailed;
        e.OnAdDisplayedEvent += OnDisplayed;
        e.OnAdDisplayFailedEvent += OnDisplayFailed;
        e.OnAdHiddenEvent += OnHidden;
        e.OnAdClickedEvent += OnClicked;
        e.OnAdReceivedRewardEvent += OnReward;
        BehaviourEvents.CheckInstance();
        BehaviourEvents.OnApplicationPauseEvent += _onPause;
        _subscribed = true;
        // Comes after the subscriptions, so the outcome of this first load reaches OnLoaded or
        // OnLoadFailed.
        Load();
    }

    /// <summary>Asks the loader for a rewarded ad, in any status.</summary>
    public void Load()
    {
        Log("Load");
        status = AdStatus.LOADING;
        services.loader.LoadRewardedAd(Identifier);
    }

    /// <inheritdoc />
    public virtual bool IsLoaded
    {
        get
        {
            if (!IsAllowedByDailyCap) return false;
            if (Sdk.IsRewardedAdReady(Identifier))
            {
                // Reading this property also corrects the status. A reload on resume sets LOADING
                // even when the SDK still holds a ready ad, and Show looks at the status alone; a
                // read here turns it back to LOADED. SHOWING is left as it is.
                if (status != AdStatus.SHOWING) status = AdStatus.LOADED;
                return true;
            }
            return status == AdStatus.LOADED;
        }
    }

    /// <inheritdoc />
    public virtual void Show(Action<bool> onRewardVideoWatched)
    {
        if (status == AdStatus.LOADED && IsAllowedByDailyCap)
        {
            ShowNow(onRewardVideoWatched);
            return;
        }
        Log("Show, but not ready.");
        onRewardVideoWatched?.Invoke(false);
        // Starts a load so that a later attempt can succeed; once the cap is reached a new ad
        // could not be shown, so none is requested.
        if (IsAllowedByDailyCap) Load();
        AdsUtils.ShowPopupAdsNotReady();
    }

    /// <summary>Shows after the ad-break countdown of the interstitial's main preset; no caller in this game.</summary>
    public void ShowWithSpinner(Action<bool> callback, bool isForced)
    {
        Log("Show rewarded with ads-break-popup-spinner o_0");
        if (status == AdStatus.NOT_INITIALIZED)
        {
            Log("Not initialized!");
            callback?.Invoke(false);
            return;
        }
        if (!IsAllowedByDailyCap)
        {
            Log("Not allowed by daily cap");
            callback?.Invoke(false);
            return;
        }
        // isForced lifts only this check; an uninitialized unit or a reached cap has already been
        // refused above.
        if (status != AdStatus.LOADED && !isForced) return;
        var timings = AdnetworksSettings.i.settings.interstitial.GetPreset()._adsBreakTimings;
        LoadingScreenPopup.Instance?.Show(this, () => ShowNow(callback), () =>
        {
            callback?.Invoke(false);
            AdsUtils.ShowPopupAdsNotReady();
            Log("Can't show AFTER spinner");
        }, timings);
    }

    private void ShowNow(Action<bool>? callback)
    {
        // Checked again because the countdown of ShowWithSpinner runs between its own cap check
        // and this call.
        if (!IsAllowedByDailyCap)
        {
            callback?.Invoke(false);
            return;
        }
        Log("Show Rewarded!");
        _callback = callback;
        // Deliver leaves the last result in this flag, so after a rewarded show it is still true;
        // without the reset, closing the next ad early would be answered with true.
        _isReward = false;
        status = AdStatus.SHOWING;
        Sdk.ShowRewardedAd(Identifier, Placements.Get());
    }

    /// <inheritdoc />
    public override void Dispose()
    {
        PubmaticIntegration.OnDestroyClearMaxLocalExtrasIos(Identifier);
        CancelRetry();
        if (!_subscribed) return;
        var e = Sdk.Rewarded;
        e.OnAdLoadedEvent -= OnLoaded;
        e.OnAdLoadFailedEvent -= OnLoadFailed;
        e.OnAdDisplayedEvent -= OnDisplayed;
        e.OnAdDisplayFailedEvent -= OnDisplayFailed;
        e.OnAdHiddenEvent -= OnHidden;
        e.OnAdClickedEvent -= OnClicked;
        e.OnAdReceivedRewardEvent -= OnReward;
        BehaviourEvents.OnApplicationPauseEvent -= _onPause;
        counterShow.Dispose();
        counterClick.Dispose();
        counterRewards.Dispose();
        _subscribed = false;
    }

    /// <summary>On resume reloads when the cap allows, as the network may have dropped the ad.</summary>
    public void OnPause(bool isPause)
    {
        // Load replaces even LOADED or SHOWING with LOADING, so Show answers false until OnLoaded
        // or a read of IsLoaded restores LOADED.
        if (!isPause && IsAllowedByDailyCap) Load();
    }

    /// <summary>
    /// Records the reward without answering the caller, who hears of it from OnHidden once the ad
    /// is closed.
    /// </summary>
    private void OnReward(string id, AdReward reward, AdInfo info)
    {
        var mine = IsMine(id);
        Log("Rewarded " + id + "  " + Identifier + " " + (mine ? "True" : "False"));
        if (!mine) return;
        _isReward = true;
        counterRewards.Add();
    }

    /// <summary>
    /// Requests the next ad while this one is still on screen. The callback stays pending, unlike
    /// the interstitial's, because the reward is not yet decided.
    /// </summary>
    private void OnDisplayed(string id, AdInfo info)
    {
        if (!IsMine(id)) return;
        Log("OnRewardedAdDisplayedEvent");
        AdsIntervals.OnRewardedWatch();
        status = AdStatus.NOT_LOADED;
        counterShow.Add();
        Load();
    }

    private void OnHidden(string id, AdInfo info)
    {
        if (!IsMine(id)) return;
        status = AdStatus.NOT_LOADED;
        Log("OnRewardedAdHiddenEvent");
        Deliver(_isReward);
        Load();
    }

    private void OnDisplayFailed(string id, AdErrorInfo error, AdInfo? info)
    {
        if (!IsMine(id)) return;
        Log("OnRewardedAdFailedToDisplayEvent error: " + error.Message);
        status = AdStatus.NOT_LOADED;
        Deliver(false);
        Load();
    }

    /// <summary>
    /// Empties _callback before invoking the copy, so a repeated close event finds nothing to call,
    /// and a show started inside the callback keeps its own newly stored one.
    /// </summary>
    private void Deliver(bool result)
    {
        _isReward = result;
        var callback = _callback;
        _callback = null;
        callback?.Invoke(result);
        Log("reward = " + (result ? "True" : "False"));
    }

    private void OnLoadFailed(string id, AdErrorInfo error)
    {
        if (!IsMine(id)) return;
        Log("OnRewardedAdLoadFailedEvent");
        status = AdStatus.NOT_LOADED;
        // Hands Load over for a later attempt; Dispose calls CancelRetry so that a disposed unit
        // does not load again.
        RetryLoadLater(Load);
    }

    private void OnLoaded(string id, AdInfo info)
    {
        if (!IsMine(id)) return;
        OnLoadSucceeded();
        status = AdStatus.LOADED;
        Log("OnRewardedAdLoadedEvent");
    }

    private void OnClicked(string id, AdInfo info)
    {
        if (!IsMine(id)) return;
        Log("Rewarded clicked.");
        counterClick.Add();
    }
}
