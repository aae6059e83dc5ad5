/*
 * Plays a mediation service in memory, with the scheduler supplying the delay between a request
 * and its answer. A full-window ad goes from the loading set into a loaded dictionary, is taken
 * out by a show, is held as FullWindowAd while on screen and ends in CloseFullWindow; the caller
 * then has to load again. Banners instead keep themselves supplied: LoadBanner reschedules itself
 * until the banner is destroyed, and Impression draws the ad while it is visible. Both paths ask
 * WhyNoFill for the outcome, build the ad with NewAd and record their status through Track.
 */
using System.Globalization;
using Engine;

namespace QzKit;

/// <summary>
/// The desktop's ad mediation service: house ads of this game, served with the vendor's contract. Loads
/// fill at the configured rate after a random latency counted on unscaled time; every event comes on the
/// main thread in a later frame. A full-window ad covers the window (the app counts as paused) until it
/// is closed. An empty SDK key starts the service, but every load then fails.
/// </summary>
public sealed class LocalAdNetwork : IAdMediation
{
    /// <summary>The network name reported with every ad.</summary>
    public const string NetworkName = "PiecefitHouse";

    private readonly LocalAdNetworkSettings _settings;
    private readonly Random _random;
    /// <summary>
    /// Holds at most one loaded ad per ad-unit id; an entry means the unit is ready, and showing
    /// the ad removes it.
    /// </summary>
    private readonly Dictionary<string, AdInfo> _loadedInterstitials = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AdInfo> _loadedRewarded = new(StringComparer.Ordinal);
    /// <summary>
    /// Full-window loads under way, keyed "INTER/id" or "REWARDED/id", so the same id can load in
    /// both formats at once. Banner loads are not entered here.
    /// </summary>
    private readonly HashSet<string> _loading = new(StringComparer.Ordinal);
    private readonly Dictionary<string, LocalBanner> _banners = new(StringComparer.Ordinal);
    /// <summary>
    /// Values are kept under "format/id/key" and a later one replaces the earlier; loading does not
    /// read them.
    /// </summary>
    private readonly Dictionary<string, object?> _localExtras = new(StringComparer.Ordinal);
    /// <summary>
    /// Empty until InitializeSdk is called; WhyNoFill fails loads while it is empty.
    /// </summary>
    private string _sdkKey = "";
    /// <summary>
    /// True between InitializeSdk and the end of its latency, so a second call in that time does
    /// not start another initialisation.
    /// </summary>
    private bool _starting;
    // Creatives are numbered per format, so the n-th banner is the same creative whatever else loaded before it.
    private readonly Dictionary<string, int> _creatives = new(StringComparer.Ordinal);

    /// <summary>A network with the shipped settings.</summary>
    public LocalAdNetwork() : this(LocalAdNetworkSettings.Load(), new Random())
    {
    }

    /// <summary>A network with given settings and random source.</summary>
    public LocalAdNetwork(LocalAdNetworkSettings settings, Random random)
    {
        _settings = settings;
        _random = random;
    }

    /// <inheritdoc />
    public event Action<string>? OnSdkInitializedEvent;

    /// <inheritdoc />
    public AdFormatEvents Banner { get; } = new();

    /// <inheritdoc />
    public AdFormatEvents Interstitial { get; } = new();

    /// <inheritdoc />
    public AdFormatEvents Rewarded { get; } = new();

    /// <inheritdoc />
    public AdFormatEvents MRec { get; } = new();

    /// <summary>The network's settings.</summary>
    public LocalAdNetworkSettings Settings => _settings;

    /// <inheritdoc />
    public bool IsInitialized { get; private set; }

    /// <summary>Consent to personalised ads as last set.</summary>
    public bool HasUserConsent { get; private set; }

    /// <summary>The do-not-sell flag as last set.</summary>
    public bool DoNotSell { get; private set; }

    /// <summary>The user id as last set.</summary>
    public string UserId { get; private set; } = "";

    /// <summary>The full-window ad on screen, if any.</summary>
    public HouseAdView? FullWindowAd { get; private set; }

    /// <summary>The banners created so far, by ad-unit id.</summary>
    public IReadOnlyDictionary<string, LocalBanner> Banners => _banners;

    /// <summary>The local extras set per format and id ("INTER/id/key").</summary>
    public IReadOnlyDictionary<string, object?> LocalExtras => _localExtras;

    /// <summary>The debugger's rows: every unit the network knows, with status and last error.</summary>
    public Dictionary<string, (string Format, string Status, string LastError)> Units { get; } = new(StringComparer.Ordinal);

    /// <inheritdoc />
    public void InitializeSdk(string sdkKey)
    {
        // The first call wins: a later one, even with another key, changes nothing.
        if (IsInitialized || _starting) return;
        _starting = true;
        _sdkKey = sdkKey ?? "";
        Log.Info("[LocalAdNetwork] starting" + (_sdkKey.Length == 0 ? " without an SDK key: every load will fail" : ""));
        LocalAdScheduler.Current.After(_settings.InitLatencySeconds, () =>
        {
            // The state is set before the event is raised, so a handler that reads IsInitialized
            // already sees true.
            IsInitialized = true;
            _starting = false;
            OnSdkInitializedEvent?.Invoke("ZZ");
        });
    }

    /// <inheritdoc />
    public void SetHasUserConsent(bool consent) => HasUserConsent = consent;

    /// <inheritdoc />
    public void SetDoNotSell(bool doNotSell) => DoNotSell = doNotSell;

    /// <inheritdoc />
    public void SetUserId(string userId) => UserId = userId ?? "";

    /// <inheritdoc />
    public void SetDataProcessingOptions(string[] options, int country, int state)
    {
    }

    /// <inheritdoc />
    public void SetLocalExtraParameter(string format, string adUnitId, string key, object? value) =>
        _localExtras[format + "/" + adUnitId + "/" + key] = value;

    // ---- interstitials and rewarded ads ---------------------------------------------------------

    /// <inheritdoc />
    public void LoadInterstitial(string adUnitId) => LoadFullWindow(adUnitId, "INTER", "interstitial", _loadedInterstitials, Interstitial);

    /// <inheritdoc />
    public bool IsInterstitialReady(string adUnitId) => _loadedInterstitials.ContainsKey(adUnitId ?? "");

    /// <inheritdoc />
    public void ShowInterstitial(string adUnitId, string placement) =>
        ShowFullWindow(adUnitId, placement, _loadedInterstitials, Interstitial, rewarded: false);

    /// <inheritdoc />
    public void LoadRewardedAd(string adUnitId) => LoadFullWindow(adUnitId, "REWARDED", "rewarded", _loadedRewarded, Rewarded);

    /// <inheritdoc />
    public bool IsRewardedAdReady(string adUnitId) => _loadedRewarded.ContainsKey(adUnitId ?? "");

    /// <inheritdoc />
    public void ShowRewardedAd(string adUnitId, string placement) =>
        ShowFullWindow(adUnitId, placement, _loadedRewarded, Rewarded, rewarded: true);

    /// <summary>
    /// Starts one load for either full-window format. The formatText goes into events and debugger
    /// rows, while format ("interstitial" or "rewarded") selects the fill rate, the revenue and the
    /// creative counter.
    /// </summary>
    private void LoadFullWindow(string adUnitId, string formatText, string format, Dictionary<string, AdInfo> loaded, AdFormatEvents events)
    {
        adUnitId ??= "";
        var key = formatText + "/" + adUnitId;
        // The vendor ignores a second load of a unit that is loading or loaded.
        if (loaded.ContainsKey(adUnitId) || !_loading.Add(key)) return;
        Track(adUnitId, formatText, "LOADING", null);
        // The outcome is decided when the latency ends, not when the load is asked for, so a load
        // requested during start-up can still fill if initialisation finishes first.
        LocalAdScheduler.Current.After(LoadLatency(), () =>
        {
            // The key is released before any event is raised, so a handler of the failure can ask
            // for the same unit again at once; otherwise that request would be ignored as a
            // duplicate.
            _loading.Remove(key);
            if (WhyNoFill(adUnitId, format) is { } error)
            {
                Track(adUnitId, formatText, "NOT_LOADED", error.Message);
                events.RaiseLoadFailed(adUnitId, error);
                return;
            }
            // The placement is still unknown at load time and stays empty until ShowFullWindow
            // fills it in.
            var info = NewAd(adUnitId, formatText, format, "");
            // The ad is stored before the event, so a handler finds the unit ready and can show it
            // straight away.
            loaded[adUnitId] = info;
            Track(adUnitId, formatText, "LOADED", null);
            events.RaiseLoaded(adUnitId, info);
        });
    }

    /// <summary>
    /// Takes the loaded ad out of stock and puts it on screen, or reports a display failure through
    /// the scheduler when that is not possible.
    /// </summary>
    private void ShowFullWindow(string adUnitId, string placement, Dictionary<string, AdInfo> loaded, AdFormatEvents events, bool rewarded)
    {
        adUnitId ??= "";
        var formatText = rewarded ? "REWARDED" : "INTER";
        // The order of the tests matters: while another ad is on screen, Remove is not reached and
        // the loaded ad stays in stock for a later show.
        if (FullWindowAd is not null || !loaded.Remove(adUnitId, out var ad))
        {
            var why = FullWindowAd is not null ? "another ad is showing" : "no ad is loaded";
            var error = new AdErrorInfo("AdDisplayFailedError", "Cannot show: " + why, 0, "", "");
            Track(adUnitId, formatText, "NOT_LOADED", error.Message);
            LocalAdScheduler.Current.After(0f, () => events.RaiseDisplayFailed(adUnitId, error, null));
            return;
        }
        // A copy carries the placement of this show, and the click, reward, revenue and hidden
        // events below all pass on this same copy.
        var info = ad with { Placement = placement ?? "" };
        Track(adUnitId, formatText, "SHOWING", null);
        // The view gets its callbacks here and drives the rest. Its close callback leads to
        // CloseFullWindow, which is what removes it.
        FullWindowAd = rewarded
            ? HouseAdView.Rewarded(info, _settings.RewardCountdownSeconds, () => events.RaiseClicked(adUnitId, info),
                () => events.RaiseReward(adUnitId, new AdReward("coins", 1), info), () => CloseFullWindow(adUnitId, formatText, info, events))
            : HouseAdView.Interstitial(info, _settings.InterstitialCloseDelaySeconds, () => events.RaiseClicked(adUnitId, info),
                () => CloseFullWindow(adUnitId, formatText, info, events));
        // Marks the app as covered for as long as the ad is up; CloseFullWindow must undo it, or
        // the app would go on counting as paused.
        Player.Current.SetCovered(true);
        // Listeners hear of the display first and of its revenue second, in the same scheduled
        // step.
        LocalAdScheduler.Current.After(0f, () =>
        {
            events.RaiseDisplayed(adUnitId, info);
            events.RaiseRevenuePaid(adUnitId, info);
        });
    }

    /// <summary>
    /// Runs when the view's close button is pressed. It undoes what ShowFullWindow set up, then
    /// reports the ad as hidden.
    /// </summary>
    private void CloseFullWindow(string adUnitId, string formatText, AdInfo info, AdFormatEvents events)
    {
        FullWindowAd?.Remove();
        // Cleared before the hidden event goes out, so a handler of that event can show the next
        // ad without being told that another is showing.
        FullWindowAd = null;
        // The ad was used up by the show, so the unit is empty again; the null error leaves the
        // unit's last error in place.
        Track(adUnitId, formatText, "NOT_LOADED", null);
        Player.Current.SetCovered(false);
        LocalAdScheduler.Current.After(0f, () => events.RaiseHidden(adUnitId, info));
    }

    // ---- banners ----------------------------------------------------------------------------------

    /// <inheritdoc />
    public void CreateBanner(string adUnitId, int position)
    {
        adUnitId ??= "";
        // A second create for the same id is ignored, including its position; to move a banner it
        // has to be destroyed and created again.
        if (_banners.ContainsKey(adUnitId)) return;
        var banner = new LocalBanner(adUnitId, position);
        _banners[adUnitId] = banner;
        // Loading starts at once although nobody has shown the banner yet, so an ad may already be
        // waiting when ShowBanner comes.
        LoadBanner(banner);
    }

    /// <inheritdoc />
    public void SetBannerBackgroundColor(string adUnitId, Color color)
    {
        // An unknown id is ignored. Impression hands the colour to the view it builds, so a strip
        // already on screen keeps its old colour until the next one is drawn.
        if (_banners.TryGetValue(adUnitId ?? "", out var b)) b.Background = color;
    }

    /// <inheritdoc />
    public void SetBannerWidth(string adUnitId, float width)
    {
        if (_banners.TryGetValue(adUnitId ?? "", out var b)) b.Width = width;
    }

    /// <inheritdoc />
    public void SetBannerPlacement(string adUnitId, string placement)
    {
        // Impression reads the placement when it draws, so a value set after the load still
        // reaches the next impression.
        if (_banners.TryGetValue(adUnitId ?? "", out var b)) b.Placement = placement ?? "";
    }

    /// <inheritdoc />
    public void ShowBanner(string adUnitId)
    {
        // Showing a banner that is already visible does nothing, which avoids counting another
        // impression.
        if (!_banners.TryGetValue(adUnitId ?? "", out var b) || b.Visible) return;
        b.Visible = true;
        // Without an ad yet, the visible flag is enough: LoadBanner draws the banner when its ad
        // arrives.
        if (b.Ad is { } ad) Impression(b, ad);
    }

    /// <inheritdoc />
    public void HideBanner(string adUnitId)
    {
        if (!_banners.TryGetValue(adUnitId ?? "", out var b)) return;
        // The ad and the refresh cycle are kept, so a later ShowBanner can draw the current ad
        // immediately.
        b.Visible = false;
        b.View?.Remove();
        b.View = null;
    }

    /// <inheritdoc />
    public void DestroyBanner(string adUnitId)
    {
        if (!_banners.Remove(adUnitId ?? "", out var b)) return;
        // Callbacks already scheduled hold the banner object itself, so removing it from the
        // dictionary would not stop them; the flag does. A new banner under the same id is a
        // separate object and is not affected.
        b.Destroyed = true;
        b.View?.Remove();
        b.View = null;
    }

    /// <inheritdoc />
    public float GetAdaptiveBannerHeight(float width) => _settings.AdaptiveBannerHeight * Math.Max(width, 1f) / 320f;

    /// <inheritdoc />
    public float ScreenDensity => _settings.ScreenDensity;

    // A banner loads, refreshes while it exists and retries a failed load by itself, as the vendor's does.
    private void LoadBanner(LocalBanner banner)
    {
        // Each round ends by scheduling one more, after the retry time on failure or the refresh
        // time on success, so calling this again for the same banner would start a second cycle
        // alongside the first.
        Track(banner.AdUnitId, "BANNER", "LOADING", null);
        LocalAdScheduler.Current.After(LoadLatency(), () =>
        {
            // The banner may have been destroyed during the latency; returning here also ends its
            // cycle.
            if (banner.Destroyed) return;
            if (WhyNoFill(banner.AdUnitId, "banner") is { } error)
            {
                // A failed refresh leaves the previous ad and its view in place, so a strip
                // already on screen stays there until a later load fills.
                Track(banner.AdUnitId, "BANNER", "NOT_LOADED", error.Message);
                Banner.RaiseLoadFailed(banner.AdUnitId, error);
                LocalAdScheduler.Current.After(_settings.BannerRetrySeconds, () => { if (!banner.Destroyed) LoadBanner(banner); });
                return;
            }
            var ad = NewAd(banner.AdUnitId, "BANNER", "banner", banner.Placement);
            banner.Ad = ad;
            Track(banner.AdUnitId, "BANNER", banner.Visible ? "SHOWING" : "LOADED", null);
            Banner.RaiseLoaded(banner.AdUnitId, ad);
            // For a visible banner every refresh that fills is drawn anew and reported as a new
            // impression with its own revenue.
            if (banner.Visible) Impression(banner, ad);
            LocalAdScheduler.Current.After(_settings.BannerRefreshSeconds, () => { if (!banner.Destroyed) LoadBanner(banner); });
        });
    }

    /// <summary>
    /// Replaces the banner's view with one for this ad and reports the revenue. The old view is
    /// removed first so that strips do not pile up over each other.
    /// </summary>
    private void Impression(LocalBanner banner, AdInfo ad)
    {
        var shown = ad with { Placement = banner.Placement };
        banner.View?.Remove();
        banner.View = HouseAdView.Banner(shown, banner.Position, banner.Background, () => Banner.RaiseClicked(banner.AdUnitId, shown));
        Banner.RaiseRevenuePaid(banner.AdUnitId, shown);
    }

    // ---- debugger -------------------------------------------------------------------------------

    /// <inheritdoc />
    public void ShowMediationDebugger() => HouseAdView.Debugger(IsInitialized, _sdkKey.Length > 0, Units);

    // ---- helpers --------------------------------------------------------------------------------

    private float LoadLatency() =>
        _settings.LoadLatencyMinSeconds + (float)_random.NextDouble() * (_settings.LoadLatencyMaxSeconds - _settings.LoadLatencyMinSeconds);

    /// <summary>
    /// Returns the reason a load fails, or null when it fills. The random draw comes last and is
    /// made when the other checks pass, so with a seeded random source an early failure does not
    /// shift the later draws.
    /// </summary>
    private AdErrorInfo? WhyNoFill(string adUnitId, string format)
    {
        if (!IsInitialized) return new AdErrorInfo("SdkNotInitialized", "The SDK is not initialised", 0, "", "");
        if (_sdkKey.Length == 0) return new AdErrorInfo("InvalidConfiguration", "No SDK key was given", 0, "", "sdk key missing");
        if (string.IsNullOrEmpty(adUnitId)) return new AdErrorInfo("InvalidAdUnitId", "Empty ad-unit id", 0, "", "");
        // NextDouble gives 0 up to but not including 1, so a fill rate of 1 never fails here and a
        // rate of 0 always does. With a rate of 0.9, a draw of 0.93 is a no-fill and 0.42 fills.
        if (_random.NextDouble() >= _settings.FillOf(format))
            return new AdErrorInfo("NoFill", "No fill", 204, "house: no " + format + " in stock", NetworkName + ": no fill");
        return null;
    }

    private AdInfo NewAd(string adUnitId, string formatText, string format, string placement)
    {
        // A format's first ad gets number 1, because a missing counter reads as 0. Failed loads do
        // not get this far, so they use up no number, and all ids of a format share the count: its
        // third banner is "house-banner-3".
        var creative = _creatives[format] = _creatives.GetValueOrDefault(format) + 1;
        return new AdInfo(adUnitId, formatText, NetworkName, "house_" + format, placement,
            "house-" + format + "-" + creative.ToString(CultureInfo.InvariantCulture), _settings.RevenueOf(format), "exact");
    }

    /// <summary>
    /// Records a unit's state for the debugger, replacing the row it had before.
    /// </summary>
    private void Track(string adUnitId, string format, string status, string? error)
    {
        // The debugger cuts this key at its first space to get the id back, so the format text
        // must not contain one.
        var key = format + " " + adUnitId;
        var last = Units.TryGetValue(key, out var row) ? row.LastError : "";
        // A null error keeps the earlier message, so a unit that failed once and then loaded still
        // shows its last error; a unit without any starts with an empty text.
        Units[key] = (format, status, error ?? last);
    }
}
