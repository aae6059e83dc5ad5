using AdNetworks;
using Engine;
using QzScoreSender;

namespace QzKit;

/// <summary>
/// Every remote key the system reads, with its type, default and whether it is read through a cached
/// value (saved on the device) or directly. Owners take their values from here and never spell a key:
/// a cached accessor makes a new <see cref="FirebaseRemoteCachedValue{T}"/> for its owner to keep;
/// a direct accessor reads the controller at once.
/// </summary>
public static class RemoteConfigKeys
{
    public const string IS_USE_OLD_SCORE_SUBMIT = "is_use_old_score_submit";
    public const string SCORE_SENDER = "score_sender";
    public const string SCORE_SUBMIT_THROTTLE_TIME = "score_submit_throttle_time";
    public const string CONTENT_PROVIDER_ENABLED = "contentProviderEnabled";
    public const string VPN_CHECK_SKIP = "vpn_check_skip";
    public const string EARLY_INTER = "early_inter";
    public const string EARLY_INTERSTITIAL_DELAY = "early_interstitial_delay";
    public const string INTER_DELAY = "inter_delay";
    public const string FIRST_INTER_DELAY = "first_inter_delay";
    public const string AD_SHOW_COUNTER_RESET_HOUR = "adShowCounterResetHour";
    public const string AD_SHOW_TIME_RESET = "adShowTimeReset";
    public const string AD_SHOW_CAP_PREFIX = "adShowCap_";
    public const string MAX_PLACEMENT = "max_placement";
    public const string AMAZON_BANNER_WIDTH = "amazon_banner_width";
    public const string AMAZON_BANNER_HEIGHT = "amazon_banner_height";
    public const string AMAZON_INTER_WIDTH = "amazon_inter_width";
    public const string AMAZON_INTER_HEIGHT = "amazon_inter_height";
    public const string AMAZON_REWARDED_WIDTH = "amazon_rewarded_width";
    public const string AMAZON_REWARDED_HEIGHT = "amazon_rewarded_height";
    public const string NOTIFICATION_TITLE = "notification_title";
    public const string NOTIFICATION_TEXT = "notification_text";
    public const string NOTIFICATION_NIGHT_FROM = "notification_night_from";
    public const string NOTIFICATION_NIGHT_TO = "notification_night_to";
    public const string NOTIFICATION_TIMESHOW_FIRST = "notification_timeshow_first";
    public const string NOTIFICATION_TIMESHOW = "notification_timeshow";
    public const string NATIVE_REVIEW_ENABLED = "native_review_enabled";
    public const string RATE_REVIEW_DELAY = "rate_review_delay";
    public const string RATE_REVIEW_SHOW_PERCENTAGE = "rate_review_show_percentage";
    public const string RATE_REVIEW_MATCHES_REQUIRED = "rate_review_matches_required";
    public const string AD_FREE_TIME = "ad_free_time";

    /// <summary>The ad-break countdown key the shipped configuration names for the loading screen's length.</summary>
    public const string ADS_BREAK_TIME = "ads_break_time";

    public const int AdShowCapDefault = 999999;

    // ---- score dispatch and senders ------------------------------------------------------------

    public static FirebaseRemoteCachedValue<bool> IsUseOldScoreSubmit() => new(IS_USE_OLD_SCORE_SUBMIT, false);

    public static FirebaseRemoteCachedValue<int> ScoreSender() => new(SCORE_SENDER, 0);

    /// <summary>Direct: seconds between two score requests; default the senders' <c>throttleTime</c>.</summary>
    public static float ScoreSubmitThrottleTime() =>
        FirebaseRemoteConfigController.GetValue(SCORE_SUBMIT_THROTTLE_TIME, ScoreSenderSettings.i.throttleTime);

    // ---- identifiers and the VPN check ---------------------------------------------------------

    public static FirebaseRemoteCachedValue<bool> ContentProviderEnabled() => new(CONTENT_PROVIDER_ENABLED, true);

    public static FirebaseRemoteCachedValue<bool> VpnCheckSkip() => new(VPN_CHECK_SKIP, false);

    // ---- advertising ---------------------------------------------------------------------------

    public static FirebaseRemoteCachedValue<bool> EarlyInter() => new(EARLY_INTER, true);

    /// <summary>Default: the early interstitial's <c>timeDefault</c>.</summary>
    public static FirebaseRemoteCachedValue<int> EarlyInterstitialDelay() => new(EARLY_INTERSTITIAL_DELAY, EarlyIntersSettings.i.timeDefault);

    /// <summary>The key of the delay between interstitials: the preset's custom key, else "inter_delay".</summary>
    public static string InterDelayKey(IntervalsSetting intervals) =>
        string.IsNullOrEmpty(intervals.remoteKeyCustom) ? INTER_DELAY : intervals.remoteKeyCustom;

    /// <summary>The key of the delay before the first interstitial: the preset's custom key, else "first_inter_delay".</summary>
    public static string FirstInterDelayKey(IntervalsSetting intervals) =>
        string.IsNullOrEmpty(intervals.remoteKeyFirstCustom) ? FIRST_INTER_DELAY : intervals.remoteKeyFirstCustom;

    /// <summary>Default: the preset's <c>delayBetweenAds</c>.</summary>
    public static FirebaseRemoteCachedValue<float> InterDelay(IntervalsSetting intervals) => new(InterDelayKey(intervals), intervals.delayBetweenAds);

    /// <summary>Default: the preset's <c>delayFirst</c>.</summary>
    public static FirebaseRemoteCachedValue<float> FirstInterDelay(IntervalsSetting intervals) => new(FirstInterDelayKey(intervals), intervals.delayFirst);

    public static FirebaseRemoteCachedValue<int> AdShowCounterResetHour() => new(AD_SHOW_COUNTER_RESET_HOUR, -1);

    public static FirebaseRemoteCachedValue<int> AdShowTimeReset() => new(AD_SHOW_TIME_RESET, 3);

    /// <summary>The show-cap key of one ad unit.</summary>
    public static string AdShowCapKey(string adUnitId) => AD_SHOW_CAP_PREFIX + adUnitId;

    public static FirebaseRemoteCachedValue<int> AdShowCap(string adUnitId) => new(AdShowCapKey(adUnitId), AdShowCapDefault);

    /// <summary>Direct: the mediation placement; empty when none.</summary>
    public static string MaxPlacement() => FirebaseRemoteConfigController.GetValue(MAX_PLACEMENT, "");

    public static FirebaseRemoteCachedValue<int> AmazonBannerWidth() => new(AMAZON_BANNER_WIDTH, 320);

    public static FirebaseRemoteCachedValue<int> AmazonBannerHeight() => new(AMAZON_BANNER_HEIGHT, 50);

    public static FirebaseRemoteCachedValue<int> AmazonInterWidth() => new(AMAZON_INTER_WIDTH, 320);

    public static FirebaseRemoteCachedValue<int> AmazonInterHeight() => new(AMAZON_INTER_HEIGHT, 480);

    public static FirebaseRemoteCachedValue<int> AmazonRewardedWidth() => new(AMAZON_REWARDED_WIDTH, 320);

    public static FirebaseRemoteCachedValue<int> AmazonRewardedHeight() => new(AMAZON_REWARDED_HEIGHT, 480);

    // ---- notifications: the defaults come from the notification settings ------------------------

    /// <summary>Default: the configured title, else the application's product name.</summary>
    public static FirebaseRemoteCachedValue<string> NotificationTitle(string? configuredTitle) =>
        new(NOTIFICATION_TITLE, string.IsNullOrEmpty(configuredTitle) ? Application.ProductName : configuredTitle);

    public static FirebaseRemoteCachedValue<string> NotificationText(string configuredText) => new(NOTIFICATION_TEXT, configuredText);

    public static FirebaseRemoteCachedValue<int> NotificationNightFrom(int configuredHour) => new(NOTIFICATION_NIGHT_FROM, configuredHour);

    public static FirebaseRemoteCachedValue<int> NotificationNightTo(int configuredHour) => new(NOTIFICATION_NIGHT_TO, configuredHour);

    public static FirebaseRemoteCachedValue<int> NotificationTimeshowFirst(int configuredHours) => new(NOTIFICATION_TIMESHOW_FIRST, configuredHours);

    public static FirebaseRemoteCachedValue<int> NotificationTimeshow(int configuredHours) => new(NOTIFICATION_TIMESHOW, configuredHours);

    // ---- rate-us -------------------------------------------------------------------------------

    /// <summary>Default: the rate-us <c>showNativeEnabled</c>.</summary>
    public static FirebaseRemoteCachedValue<bool> NativeReviewEnabled() => new(NATIVE_REVIEW_ENABLED, RateUsPopupControllerSettings.i.showNativeEnabled);

    /// <summary>Default: the rate-us <c>showNativeAfterHours</c> on iOS, <c>secondsToNextShowing</c> elsewhere.</summary>
    public static FirebaseRemoteCachedValue<int> RateReviewDelay() => new(RATE_REVIEW_DELAY, RateReviewDelayDefault());

    public static FirebaseRemoteCachedValue<int> RateReviewShowPercentage() => new(RATE_REVIEW_SHOW_PERCENTAGE, 100);

    /// <summary>Default: the rate-us <c>showAfterEventCounted</c>.</summary>
    public static FirebaseRemoteCachedValue<int> RateReviewMatchesRequired() => new(RATE_REVIEW_MATCHES_REQUIRED, RateUsPopupControllerSettings.i.showAfterEventCounted);

    private static int RateReviewDelayDefault()
    {
        var s = RateUsPopupControllerSettings.i;
        return Application.Platform == "ios" ? s.showNativeAfterHours : s.secondsToNextShowing;
    }

    // ---- onboarding ----------------------------------------------------------------------------

    /// <summary>Direct: seconds of ad-free start.</summary>
    public static int AdFreeTime() => FirebaseRemoteConfigController.GetValue(AD_FREE_TIME, 0);

    // ---- the ad-break loading screen: keys and local values from the configuration ---------------

    /// <summary>The countdown length, remote under the key the configuration gives (the shipped one: "ads_break_time").</summary>
    public static ValueRemoteGettable<float> LoadingScreenTimeToShow() => LoadingScreenPopupSettings.i.timeToShow;

    /// <summary>The countdown's first number, remote when the configuration says so.</summary>
    public static ValueRemoteGettable<int> LoadingScreenStartingCount() => LoadingScreenPopupSettings.i.startingCount;

    // ---- the catalogue as data -----------------------------------------------------------------

    /// <summary>
    /// Every row with the shipped settings: per-preset delay keys for the interstitial presets that read
    /// them remotely, a show cap per configured ad unit, the loading screen's remote keys, and the
    /// notification rows at the defaults given to them.
    /// </summary>
    public static List<RemoteKeyInfo> Rows(string notificationTitle = "", string notificationText = "", int nightFrom = 22, int nightTo = 9, int timeshowFirst = 24, int timeshow = 24)
    {
        var rows = new List<RemoteKeyInfo>
        {
            Cached(IS_USE_OLD_SCORE_SUBMIT, false),
            Cached(SCORE_SENDER, 0),
            Direct(SCORE_SUBMIT_THROTTLE_TIME, ScoreSenderSettings.i.throttleTime),
            Cached(CONTENT_PROVIDER_ENABLED, true),
            Cached(VPN_CHECK_SKIP, false),
            Cached(EARLY_INTER, true),
            Cached(EARLY_INTERSTITIAL_DELAY, EarlyIntersSettings.i.timeDefault),
        };
        foreach (var preset in InterstitialPresets())
        {
            var iv = preset.intervals.intervals;
            if (iv.isRemote) rows.Add(Cached(InterDelayKey(iv), iv.delayBetweenAds));
            if (iv.isRemoteFirst) rows.Add(Cached(FirstInterDelayKey(iv), iv.delayFirst));
        }
        rows.Add(Cached(AD_SHOW_COUNTER_RESET_HOUR, -1));
        rows.Add(Cached(AD_SHOW_TIME_RESET, 3));
        foreach (var id in AdUnitIds()) rows.Add(Cached(AdShowCapKey(id), AdShowCapDefault));
        rows.Add(Direct(MAX_PLACEMENT, ""));
        rows.Add(Cached(AMAZON_BANNER_WIDTH, 320));
        rows.Add(Cached(AMAZON_BANNER_HEIGHT, 50));
        rows.Add(Cached(AMAZON_INTER_WIDTH, 320));
        rows.Add(Cached(AMAZON_INTER_HEIGHT, 480));
        rows.Add(Cached(AMAZON_REWARDED_WIDTH, 320));
        rows.Add(Cached(AMAZON_REWARDED_HEIGHT, 480));
        rows.Add(Cached(NOTIFICATION_TITLE, string.IsNullOrEmpty(notificationTitle) ? Application.ProductName : notificationTitle));
        rows.Add(Cached(NOTIFICATION_TEXT, notificationText));
        rows.Add(Cached(NOTIFICATION_NIGHT_FROM, nightFrom));
        rows.Add(Cached(NOTIFICATION_NIGHT_TO, nightTo));
        rows.Add(Cached(NOTIFICATION_TIMESHOW_FIRST, timeshowFirst));
        rows.Add(Cached(NOTIFICATION_TIMESHOW, timeshow));
        rows.Add(Cached(NATIVE_REVIEW_ENABLED, RateUsPopupControllerSettings.i.showNativeEnabled));
        rows.Add(Cached(RATE_REVIEW_DELAY, RateReviewDelayDefault()));
        rows.Add(Cached(RATE_REVIEW_SHOW_PERCENTAGE, 100));
        rows.Add(Cached(RATE_REVIEW_MATCHES_REQUIRED, RateUsPopupControllerSettings.i.showAfterEventCounted));
        rows.Add(Direct(AD_FREE_TIME, 0));
        var loading = LoadingScreenPopupSettings.i;
        if (loading.timeToShow._isRemote && loading.timeToShow._keyRemote != "") rows.Add(Cached(loading.timeToShow._keyRemote, loading.timeToShow._value));
        if (loading.startingCount._isRemote && loading.startingCount._keyRemote != "") rows.Add(Cached(loading.startingCount._keyRemote, loading.startingCount._value));
        return rows;
    }

    /// <summary>One cached value for every cached row, as the owners would make them; what a first activation refreshes.</summary>
    public static List<IRemoteCachedValue> CreateCachedValues(IEnumerable<RemoteKeyInfo> rows) =>
        rows.Where(r => r.IsCached).Select(r => r.Default switch
        {
            bool b => (IRemoteCachedValue)new FirebaseRemoteCachedValue<bool>(r.Key, b),
            int i => new FirebaseRemoteCachedValue<int>(r.Key, i),
            float f => new FirebaseRemoteCachedValue<float>(r.Key, f),
            _ => new FirebaseRemoteCachedValue<string>(r.Key, (string?)r.Default ?? ""),
        }).ToList();

    private static RemoteKeyInfo Cached<T>(string key, T def) => new(key, typeof(T), true, def);

    private static RemoteKeyInfo Direct<T>(string key, T def) => new(key, typeof(T), false, def);

    private static IEnumerable<InterstitialPreset> InterstitialPresets()
    {
        var inter = AdnetworksSettings.i.settings.interstitial;
        return new[] { inter.main }.Concat(inter.custom ?? Array.Empty<InterstitialPreset>()).Where(p => p is not null);
    }

    private static IEnumerable<string> AdUnitIds()
    {
        var units = AdnetworksSettings.i.settings;
        var ios = Application.Platform == "ios";
        return new AdUnitSettingBase[] { units.banner, units.interstitial, units.rewarded }
            .Select(u => ios ? u.identifierIos : u.identifierAndroid)
            .Where(id => !string.IsNullOrEmpty(id))
            .Distinct(StringComparer.Ordinal);
    }
}
