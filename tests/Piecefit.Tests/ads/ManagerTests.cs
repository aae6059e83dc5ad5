using AdNetworks;
using Engine;
using QzKit;

namespace Piecefit.Tests.Ads;

/// <summary>The ad manager's start, its queue and drop rules, the ads switch, placements and revenue events.</summary>
public sealed class ManagerTests : AdsFixture
{
    [Fact]
    public void Initialize_starts_the_sdk_once_with_consent_user_id_and_key_and_a_forced_banner_waits()
    {
        // The SDK call is recorded but not answered, which keeps open the time between asking for
        // initialisation and having it.
        Sdk.InitializeAtOnce = false;
        AdsPeers.UserId = () => "user-7";
        var ads = AdNetworksManager.instance;
        Player.StepFrames(2);
        ads.ShowBanner("main", "plc", isForced: true);
        ads.ShowBanner("main", "plc", isForced: false);
        ads.Initialize(UnitSettings(), true);
        // The second call arrives while the first is still unanswered and must not start the SDK
        // again.
        ads.Initialize(UnitSettings(), true);

        Assert.Equal(1, Sdk.Count("init key"));
        Assert.True(Logged("wait init now"));
        Assert.Contains("consent True", Sdk.Calls);
        Assert.Contains("userid user-7", Sdk.Calls);
        Assert.Contains("dpo LDU", Sdk.Calls);
        Assert.False(ads.IsInitialized);

        // Setting the flag raises no event, so the manager has to notice it by itself during the
        // next frames.
        Sdk.IsInitialized = true;
        Player.StepFrames(3);
        Assert.True(ads.IsInitialized);
        Sdk.Banner.RaiseLoaded("ban", ScriptedAdMediation.Ad("ban", "BANNER"));
        // ShowBanner is not called again after initialisation, yet the first load brings the
        // banner up.
        Assert.True(ads.IsBannerShowing());
        ads.Initialize(UnitSettings(), true);
        Assert.True(Logged("Inited already"));
    }

    [Fact]
    public void Without_settings_the_configured_ones_are_used_once_and_missing_ones_stop_without_recursion()
    {
        ConfigScriptable.Add(new AdnetworksSettings { IsLog = true, maxSdkKey = "key", settings = null! });
        var ads = AdNetworksManager.instance;
        Player.StepFrames(2);
        ads.Initialize(null, false);
        // The null argument leads to the configured settings, which are null too. The line is
        // logged twice; going round again would raise the count.
        Assert.Equal(2, Count("[ADS]: no settings"));
        Assert.Equal(0, Sdk.Count("init"));
    }

    [Fact]
    public void A_raw_switch_of_an_older_build_turns_ads_off_once_and_a_later_switch_on_survives_a_restart()
    {
        Preferences.SetInt("ALLINONE_ADS_ENABLED", 0);
        // This read takes over the raw 0 and removes its key, so it has to come before the switch
        // is turned on, or the old value could undo it.
        Assert.False(AdsUtils.AdsEnabled);
        Assert.False(Preferences.HasKey("ALLINONE_ADS_ENABLED"));
        AdsUtils.AdsEnabled = true;

        // What the next launch reads: no raw key left to undo the switch, the managed one on.
        Assert.False(Preferences.HasKey("ALLINONE_ADS_ENABLED"));
        Assert.True(PrefsManager.GetBool("ALLINONE_ADS_ENABLED"));
    }

    [Theory]
    [InlineData(10.5, 10)]
    [InlineData(11.5, 12)]
    [InlineData(0.4, 0)]
    public void Seconds_since_the_session_end_round_halves_to_even(double seconds, int expected)
    {
        AdsUtils.OnSessionEnd();
        Clock.Advance(TimeSpan.FromSeconds(seconds));
        Assert.Equal(expected, AdsUtils.SecondsSinceLastSessionEnd);
    }

    [Fact]
    public void The_session_end_is_stored_at_a_pause_and_at_quit()
    {
        // Reading the instance creates the manager, which stores the session end at a pause and at
        // quit.
        _ = AdNetworksManager.instance;
        Player.SetPaused(true);
        Assert.True(PrefsManager.HasKey("adnetwSessionEndTime_dt"));
        // With the key from the pause removed, the last check can pass only if quitting writes it
        // again.
        PrefsManager.DeleteKey("adnetwSessionEndTime_dt");
        Player.Quit();
        Assert.True(PrefsManager.HasKey("adnetwSessionEndTime_dt"));
    }

    [Fact]
    public void Placements_are_invalid_until_remote_configuration_updates_then_carry_custom_entries()
    {
        // The value is present but remote configuration does not count as updated, so the invalid
        // marker is returned instead.
        Remote.IsUpdated = false;
        Remote.Values["max_placement"] = "lvl";
        Placements.RetrievePlacements();
        Assert.Equal("max_placement_invalid", Placements.Get());
        Remote.Update();
        Assert.Equal("lvl", Placements.Get());
        Placements.AddPlacementCustom("a", "");
        Placements.AddPlacementCustom("b", "k");
        // Custom entries follow the placement after a bar, parted by spaces. The second argument,
        // empty or not, does not appear in the text.
        Assert.Equal("lvl|a b", Placements.Get());
    }

    [Fact]
    public void Ads_are_allowed_only_when_every_checker_agrees()
    {
        var ads = AdNetworksManager.instance;
        // With no checker added, ads are allowed.
        Assert.True(ads.IsAdsAllowed());
        ads.AddAdsAllowChecker(() => false);
        // The agreeing checker comes last, so an answer taken only from the last one would wrongly
        // allow ads.
        ads.AddAdsAllowChecker(() => true);
        Assert.False(ads.IsAdsAllowed());
    }

    [Fact]
    public void Two_checks_with_five_fingers_open_the_debugger()
    {
        ConfigScriptable.Add(new AdnetworksSettings { IsLog = true, maxSdkKey = "key", IsMediationDebug = true });
        StartAds();
        // With IsMediationDebug on, the start itself opens the debugger once, so the gesture is
        // measured from 1.
        Assert.Equal(1, Sdk.Count("debugger"));
        // Pointers 0 to 4 go down and are not released, so all five are still held at both checks.
        for (var f = 0; f < 5; f++) Player.PointerDown(new System.Numerics.Vector2(50 + f * 60, 400), f);
        // Checks come about a second apart: one has passed after 1.05 seconds and the second by
        // 2.1, which is when the debugger opens.
        Pass(1.05f, 0.05f);
        Assert.Equal(1, Sdk.Count("debugger"));
        Pass(1.05f, 0.05f);
        Assert.Equal(2, Sdk.Count("debugger"));
    }

    [Theory]
    [InlineData("REWARDED_INTER", AdUnitType.rewarded_video)]
    [InlineData("INTER", AdUnitType.interstitial)]
    [InlineData("BANNER", AdUnitType.banner)]
    [InlineData("MREC", AdUnitType.none)]
    public void Revenue_formats_map_to_ad_types(string format, AdUnitType type) => Assert.Equal(type, AdNetworksSendStats.TypeOf(format));

    [Fact]
    public void An_impression_sends_the_eleven_parameters_in_order_and_a_message_only_once()
    {
        var sent = new List<(string Name, IReadOnlyList<KeyValuePair<string, object?>> Parameters)>();
        AdsPeers.LogAnalyticsEvent = (name, p) => sent.Add((name, p));
        var ads = StartAds();
        // The message is stored for the ad type and taken by the next revenue event of that type.
        ads.SetMessageImpression(AdUnitType.interstitial, "level_end");
        Sdk.Interstitial.RaiseRevenuePaid("int", ScriptedAdMediation.Ad("int"));
        Sdk.Interstitial.RaiseRevenuePaid("int", ScriptedAdMediation.Ad("int"));

        Assert.Equal(2, sent.Count);
        Assert.Equal("ad_impression", sent[0].Name);
        Assert.Equal(new[] { "ad_platform", "ad_source", "ad_unit_name", "ad_format", "value", "currency", "precision", "NetworkPlacement", "Placement", "CreativeIdentifier", "CalledFrom" },
            sent[0].Parameters.Select(p => p.Key));
        Assert.Equal(new object?[] { "MaxAds", "TestNet", "int", "INTER", 0.01, "USD", "exact", "np", "plc", "cr-1", "level_end" }, sent[0].Parameters.Select(p => p.Value));
        // Index 10 is CalledFrom, empty now because the first event used up the message.
        Assert.Equal("", sent[1].Parameters[10].Value);
    }

    [Fact]
    public void With_impressions_switched_off_nothing_is_sent_and_the_message_stays()
    {
        ConfigScriptable.Add(new AdnetworksSettings { IsLog = true, maxSdkKey = "key", isSendImpressionEvent = false });
        var sent = 0;
        AdsPeers.LogAnalyticsEvent = (_, _) => sent++;
        var ads = StartAds();
        ads.SetMessageImpression(AdUnitType.banner, "m");
        Sdk.Banner.RaiseRevenuePaid("ban", ScriptedAdMediation.Ad("ban", "BANNER"));
        Assert.Equal(0, sent);
        // Picking the message here still finds it, so the suppressed event did not consume it.
        Assert.Equal("m", ads.statsRevenue!.PickMessage(AdUnitType.banner));
    }
}
