/*
 * Checks when an interstitial may follow another ad and how shows are counted. The pacing tests
 * set delays through the unit settings or remote values, pass time and ask the manager whether it
 * is ready. The counter tests work on AdsCounter directly: one Add feeds the total, daily,
 * short-time and session counts, which are cleared by different rules. The last test joins both
 * sides, with a remote cap that blocks the manager until an absence empties the count.
 */
using AdNetworks;
using Engine;
using QzKit;

namespace Piecefit.Tests.Ads;

/// <summary>Pacing delays, presets and the show counters with their resets and the cap.</summary>
public sealed class PacingTests : AdsFixture
{
    [Theory]
    [InlineData(30f, 60f, 29f, false)]
    [InlineData(30f, 60f, 31f, true)]
    [InlineData(-1f, 60f, 31f, false)]
    [InlineData(-1f, 60f, 61f, true)]
    public void The_first_interstitial_waits_for_the_first_delay_or_else_the_normal_one(float first, float between, float after, bool allowed)
    {
        var ads = StartAds(UnitSettings(first, between));
        Pass(after, 1f);
        Assert.Equal(allowed, ads.IsInterstitialReady("midgame"));
    }

    [Fact]
    public void After_the_first_display_the_normal_delay_holds_and_a_rewarded_ad_keeps_two_seconds()
    {
        var ads = StartAds(UnitSettings(30f, 60f));
        Pass(31f, 1f);
        Sdk.Interstitial.RaiseLoaded("int", ScriptedAdMediation.Ad("int"));
        ads.ShowInterstitial();
        Sdk.Interstitial.RaiseDisplayed("int", ScriptedAdMediation.Ad("int"));
        Pass(59f, 1f);
        Assert.False(ads.IsInterstitialReady(""));
        // This makes 61 seconds since the display, just over the 60 second delay.
        Pass(2f, 1f);
        Assert.True(ads.IsInterstitialReady(""));

        // The 60 seconds are already used up, so the refusal one second later comes from the
        // rewarded display alone.
        Sdk.Rewarded.RaiseDisplayed("rew", ScriptedAdMediation.Ad("rew", "REWARDED"));
        Pass(1f, 1f);
        Assert.False(ads.IsInterstitialReady(""));
        Pass(1f, 1f);
        Assert.True(ads.IsInterstitialReady(""));
    }

    [Theory]
    [InlineData("midgame", "main")]
    [InlineData("", "main")]
    [InlineData("early", "early")]
    [InlineData("Early", "main")]
    public void Presets_are_chosen_by_exact_name_else_main(string name, string chosen)
    {
        var s = new SettingInterstitial
        {
            main = new InterstitialPreset { name = "main" },
            custom = new[] { new InterstitialPreset { name = "early" }, new InterstitialPreset { name = "early" } },
        };
        Assert.Equal(chosen, s.GetPreset(name).name);
        // Two presets share the name; the reference check shows that the first in the array wins.
        if (chosen == "early") Assert.Same(s.custom[0], s.GetPreset(name));
    }

    [Fact]
    public void Remote_delays_use_the_custom_key_when_set_else_the_default_one()
    {
        Remote.Values["inter_delay"] = 5f;
        Remote.Values["my_delay"] = 9f;
        Assert.Equal(5f, new RemoteInterval("inter_delay", true, "", 60f).Delay);
        Assert.Equal(9f, new RemoteInterval("inter_delay", true, "my_delay", 60f).Delay);
        // With the flag off the remote 5 is ignored and the given 60 is used.
        Assert.Equal(60f, new RemoteInterval("inter_delay", false, "", 60f).Delay);
    }

    [Fact]
    public void Counters_keep_their_counts_under_the_keys_of_the_unit()
    {
        var c = new AdsCounter("abc", "show");
        c.Add();
        c.Add();
        // Keys are built from the unit id and the counter name, with _d for the daily count and
        // _st for the short-time one. Changing them would lose the counts users have stored.
        Assert.Equal(2, Preferences.GetInt("c__abc_show"));
        Assert.Equal(2, Preferences.GetInt("c__abc_show_d"));
        Assert.Equal(2, Preferences.GetInt("c__abc_show_st"));
        Assert.True(PrefsManager.HasKey("c__abc_showd_id"));
        Assert.Equal(2, new AdsCounter("abc", "show").ValueTotal.Value);
        // A new counter on the same keys reads the stored total but starts its session count at 0.
        Assert.Equal(0, new AdsCounter("abc", "show").ValueSession);
    }

    [Theory]
    [InlineData(150, 3, false)]
    [InlineData(210, 3, true)]
    [InlineData(0, 0, true)]
    public void The_short_time_count_empties_after_an_absence_of_the_remote_minutes(int secondsAway, int threshold, bool reset)
    {
        Remote.Values["adShowTimeReset"] = threshold;
        _ = AdNetworksManager.instance; // it stores the session end at the pause
        var c = new AdsCounter("abc", "show");
        c.Add();
        Player.SetPaused(true);
        Clock.Advance(TimeSpan.FromSeconds(secondsAway));
        Player.SetPaused(false);
        Assert.Equal(reset ? 0 : 1, c.ValueCounterForRestrictions);
        // The total survives the reset; only the restriction count is emptied.
        Assert.Equal(1, c.ValueTotal.Value);
    }

    [Theory]
    [InlineData(-1, 0, true)]
    [InlineData(30, 5, false)]
    [InlineData(30, 6, true)]
    public void A_new_local_day_resets_the_daily_count_at_the_reset_hour(int resetHour, int hourNextDay, bool reset)
    {
        Remote.Values["adShowCounterResetHour"] = resetHour;
        var c = new AdsCounter("abc", "show");
        c.Add();
        var local = TimeZoneInfo.ConvertTime(Clock.GetUtcNow(), Clock.LocalTimeZone);
        // The target is one minute past the hour on the next local day, and the clock is advanced
        // by the difference from local time now.
        var next = local.Date.AddDays(1).AddHours(hourNextDay).AddMinutes(1);
        Clock.Advance(next - local.DateTime);
        c.CheckAndResetByDaily();
        Assert.Equal(reset ? 0 : 1, c.ValueDaily.Value);
    }

    [Fact]
    public void The_daily_count_resets_with_nothing_stored_and_on_the_same_day_a_year_later()
    {
        var c = new AdsCounter("abc", "show");
        c.Add();
        c.CheckAndResetByDaily();
        Assert.Equal(1, c.ValueDaily.Value);
        // A comparison by day of the year alone would miss this change, so the year has to count
        // too.
        Clock.Advance(TimeSpan.FromDays(365));
        c.CheckAndResetByDaily();
        Assert.Equal(0, c.ValueDaily.Value);
    }

    [Fact]
    public void With_a_cap_of_three_the_fourth_interstitial_waits_until_the_user_was_away()
    {
        Remote.Values["adShowCap_int"] = 3;
        var ads = StartAds();
        for (var k = 0; k < 3; k++)
        {
            Sdk.Interstitial.RaiseLoaded("int", ScriptedAdMediation.Ad("int"));
            ads.ShowInterstitial();
            Sdk.Interstitial.RaiseDisplayed("int", ScriptedAdMediation.Ad("int"));
            Pass(3f, 1f);
        }
        // The ad is loaded again, so the refusal below comes from the cap and not from a missing
        // ad.
        Sdk.Interstitial.RaiseLoaded("int", ScriptedAdMediation.Ad("int"));
        ads.ShowInterstitial();
        Assert.Equal(3, Sdk.Count("show inter"));
        Assert.True(Logged("#CAP: Now=3  Allowed=3  >>  Ads allowed: False"));

        Player.SetPaused(true);
        // No reset time is set remotely here, and four minutes away is enough under the default
        // one to empty the count.
        Clock.Advance(TimeSpan.FromMinutes(4));
        Player.SetPaused(false);
        Sdk.Interstitial.RaiseLoaded("int", ScriptedAdMediation.Ad("int"));
        ads.ShowInterstitial();
        Assert.Equal(4, Sdk.Count("show inter"));
    }
}
