/*
 * Checks the catalogue of remote config rows and the accessors that read them. The theory looks up
 * each expected row by key in RemoteConfigKeys.Rows() and compares its type, kind and default,
 * while a second test compares the two key sets, so a row added on either side alone fails. The
 * last test bypasses the catalogue and calls the accessors, first with changed settings and no
 * fetched values, then after the fixture's Activate has delivered a template.
 */
using AdNetworks;
using QzKit;
using QzScoreSender;

namespace Piecefit.Tests.RemoteConfig;

public sealed class RemoteConfigKeysTests : RemoteConfigFixture
{
    /// <summary>Every row with the shipped Configs.json: key, type, cached (else direct), default.</summary>
    public static TheoryData<string, Type, bool, object> ShippedRows => new()
    {
        { "is_use_old_score_submit", typeof(bool), true, false },
        { "score_sender", typeof(int), true, 0 },
        { "score_submit_throttle_time", typeof(float), false, 1f },
        { "contentProviderEnabled", typeof(bool), true, true },
        { "vpn_check_skip", typeof(bool), true, false },
        { "early_inter", typeof(bool), true, true },
        { "early_interstitial_delay", typeof(int), true, 0 },
        { "inter_delay", typeof(float), true, 60f },
        { "first_inter_delay", typeof(float), true, 45f },
        { "adShowCounterResetHour", typeof(int), true, -1 },
        { "adShowTimeReset", typeof(int), true, 3 },
        { "adShowCap_house-banner", typeof(int), true, 999999 },
        { "adShowCap_house-interstitial", typeof(int), true, 999999 },
        { "adShowCap_house-rewarded", typeof(int), true, 999999 },
        { "max_placement", typeof(string), false, "" },
        { "amazon_banner_width", typeof(int), true, 320 },
        { "amazon_banner_height", typeof(int), true, 50 },
        { "amazon_inter_width", typeof(int), true, 320 },
        { "amazon_inter_height", typeof(int), true, 480 },
        { "amazon_rewarded_width", typeof(int), true, 320 },
        { "amazon_rewarded_height", typeof(int), true, 480 },
        { "notification_title", typeof(string), true, "Piecefit" },
        { "notification_text", typeof(string), true, "" },
        { "notification_night_from", typeof(int), true, 22 },
        { "notification_night_to", typeof(int), true, 9 },
        { "notification_timeshow_first", typeof(int), true, 24 },
        { "notification_timeshow", typeof(int), true, 24 },
        { "native_review_enabled", typeof(bool), true, false },
        { "rate_review_delay", typeof(int), true, 90 },
        { "rate_review_show_percentage", typeof(int), true, 100 },
        { "rate_review_matches_required", typeof(int), true, 3 },
        { "ad_free_time", typeof(int), false, 0 },
        { "ads_break_time", typeof(float), true, 2f },
    };

    [Theory]
    [MemberData(nameof(ShippedRows))]
    public void Each_row_has_its_key_type_kind_and_default(string key, Type type, bool cached, object def)
    {
        // Single fails on two matches as well as on none, so a duplicated key is caught here too.
        var row = Assert.Single(RemoteConfigKeys.Rows(), r => r.Key == key);
        Assert.Equal(type, row.Type);
        Assert.Equal(cached, row.IsCached);
        Assert.Equal(def, row.Default);
    }

    [Fact]
    public void The_catalogue_holds_exactly_the_rows_of_the_table()
    {
        // Both sides are sorted ordinally, so declaration order is free, but a missing, extra or
        // repeated key breaks the equality.
        Assert.Equal(ShippedRows.Select(r => (string)r[0]).Order(StringComparer.Ordinal), RemoteConfigKeys.Rows().Select(r => r.Key).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Accessors_bind_the_rows_keys_and_take_defaults_from_the_settings_they_name()
    {
        // These settings must be changed before the accessors are called. Each value differs from
        // the shipped default (2.5 against 1, 12 against 0, 7 against 3), so a hard-coded default
        // would fail.
        ScoreSenderSettings.i.throttleTime = 2.5f;
        EarlyIntersSettings.i.timeDefault = 12;
        RateUsPopupControllerSettings.i.showAfterEventCounted = 7;
        var preset = new IntervalsSetting { delayBetweenAds = 30f, remoteKeyCustom = "inter_delay_levels", delayFirst = 5f };

        // A direct row returns the plain value, and with nothing activated yet that is the
        // setting's 2.5.
        Assert.Equal(2.5f, RemoteConfigKeys.ScoreSubmitThrottleTime());
        Assert.Equal(("early_interstitial_delay", 12), Bind(RemoteConfigKeys.EarlyInterstitialDelay()));
        Assert.Equal(("rate_review_matches_required", 7), Bind(RemoteConfigKeys.RateReviewMatchesRequired()));
        // The preset's custom key replaces "inter_delay", while FirstInterDelay keeps its fixed
        // key and takes just the 5 seconds from the same preset.
        Assert.Equal(("inter_delay_levels", 30f), Bind(RemoteConfigKeys.InterDelay(preset)));
        Assert.Equal(("first_inter_delay", 5f), Bind(RemoteConfigKeys.FirstInterDelay(preset)));
        Assert.Equal(("adShowCap_unit-7", 999999), Bind(RemoteConfigKeys.AdShowCap("unit-7")));
        // An empty title falls back to "Piecefit", and any other text becomes the default itself.
        Assert.Equal(("notification_title", "Piecefit"), Bind(RemoteConfigKeys.NotificationTitle("")));
        Assert.Equal(("notification_title", "Come back"), Bind(RemoteConfigKeys.NotificationTitle("Come back")));

        // These are the three rows the table marks as not cached. Values arrive as text and are
        // converted on reading, so "0.25" wins over the 2.5 set above.
        Activate(("score_submit_throttle_time", "0.25"), ("max_placement", "home"), ("ad_free_time", "600"));
        Assert.Equal(0.25f, RemoteConfigKeys.ScoreSubmitThrottleTime());
        Assert.Equal("home", RemoteConfigKeys.MaxPlacement());
        Assert.Equal(600, RemoteConfigKeys.AdFreeTime());
    }

    /// <summary>
    /// Reads the key and default without touching Value, so the comparison doesn't depend on what
    /// was fetched or saved.
    /// </summary>
    private static (string, T) Bind<T>(FirebaseRemoteCachedValue<T> value) => (value.Key, value.DefaultValue);
}
