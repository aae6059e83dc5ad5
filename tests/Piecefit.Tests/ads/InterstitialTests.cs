/*
 * Plays the interstitial through the ad manager and checks three results: the calls the scripted
 * mediation service recorded, the lines logged and the status or pacing that follows. A test
 * builds settings, starts the ads through the fixture, then raises the load, display or failure
 * event itself, because the scripted service answers nothing on its own. Time is moved by Pass,
 * Player and Clock, so retry waits and delays can be bracketed from both sides.
 */
using AdNetworks;
using QzKit;

namespace Piecefit.Tests.Ads;

/// <summary>The interstitial's decision order, its events and the pause correction.</summary>
public sealed class InterstitialTests : AdsFixture
{
    public enum Refusal { AdsOff, Onboarding, Cap, Pacing, AdBreakNotLoaded, NotInitialized }

    private sealed class ClosedGate : IOnboardingGate
    {
        public bool IsAdsAllowed => false;
    }

    [Theory]
    [InlineData(Refusal.NotInitialized, false, "")]
    [InlineData(Refusal.AdsOff, false, "")]
    [InlineData(Refusal.Onboarding, false, "")]
    [InlineData(Refusal.Cap, false, "Not allowed by daily cap")]
    [InlineData(Refusal.Pacing, true, "")]
    [InlineData(Refusal.AdBreakNotLoaded, false, "Show with ad-break-popup")]
    public void Each_refusal_asks_nothing_of_the_sdk_and_only_pacing_calls_back(Refusal refusal, bool calledBack, string line)
    {
        // A first delay of 30 seconds outlasts the three frames stepped after the call, so pacing
        // alone refuses that case.
        var settings = UnitSettings(delayFirst: refusal == Refusal.Pacing ? 30f : -1f, adBreak: refusal == Refusal.AdBreakNotLoaded);
        AdNetworksManager ads;
        if (refusal == Refusal.NotInitialized)
        {
            // No settings are handed over on this path, so the manager exists and runs frames
            // without being initialised.
            ads = AdNetworksManager.instance;
            Player.StepFrames(2);
        }
        else
        {
            // The gate goes in before StartAds, so it is already closed when the ads start.
            if (refusal == Refusal.Onboarding) AdNetworksManager.instance.onboarding = new ClosedGate();
            ads = StartAds(settings);
        }
        if (refusal == Refusal.AdsOff) ads.AdsEnabled = false;
        // A cap of 0 is reached with nothing shown yet, so the very first request is refused.
        if (refusal == Refusal.Cap) Remote.Values["adShowCap_int"] = 0;
        var called = 0;

        ads.ShowInterstitial(() => called++, "midgame");
        // Frames are stepped before counting, so a callback or SDK call put off to a later frame
        // would still be seen.
        Player.StepFrames(3);

        Assert.Equal(calledBack ? 1 : 0, called);
        Assert.Equal(0, Sdk.Count("show inter"));
        if (line.Length > 0) Assert.True(Logged(line), line);
    }

    [Fact]
    public void Without_the_ad_break_screen_the_sdk_is_asked_even_unloaded_and_its_display_failure_reloads()
    {
        var ads = StartAds();
        // Starting the ads already loads, so the count is taken here and the reload is measured as
        // one more.
        var loads = Sdk.Count("load inter");
        ads.ShowInterstitial();
        Assert.Equal(1, Sdk.Count("show inter int"));
        Assert.Equal(AdStatus.SHOWING, ads.interstitial!.Status);

        Sdk.Interstitial.RaiseDisplayFailed("int", ScriptedAdMediation.Error("AdDisplayFailedError"), null);

        Assert.Equal(AdStatus.LOADING, ads.interstitial.Status);
        Assert.Equal(loads + 1, Sdk.Count("load inter"));
        Assert.True(Logged("ErrorInfo: code=AdDisplayFailedError message=no fill medCode=204 medMesg=none fail=waterfall"));
    }

    [Fact]
    public void Displayed_calls_back_counts_paces_and_reloads_while_events_of_other_units_are_ignored()
    {
        var ads = StartAds(UnitSettings(delayFirst: 0f, delayBetween: 60f));
        Sdk.Interstitial.RaiseLoaded("int", ScriptedAdMediation.Ad("int"));
        var called = 0;
        ads.ShowInterstitial(() => called++);
        // An event carrying another unit's id must not be taken as this unit's display.
        Sdk.Interstitial.RaiseDisplayed("other", ScriptedAdMediation.Ad("other"));
        Assert.Equal(0, called);

        Sdk.Interstitial.RaiseDisplayed("int", ScriptedAdMediation.Ad("int"));

        Assert.Equal(1, called);
        Assert.Equal(1, ads.interstitial!.CounterShow.ValueSession);
        Assert.True(IntervalsSettings.isShowedOnce);
        Assert.False(ads.IsInterstitialReady(""));
        Pass(61f, 1f);
        Assert.True(ads.IsInterstitialReady(""));
    }

    [Fact]
    public void A_load_failure_inside_the_load_call_is_retried_later_with_growing_waits_not_at_once()
    {
        Sdk.OnLoadInterstitial = id => Sdk.Interstitial.RaiseLoadFailed(id, ScriptedAdMediation.Error());
        var ads = StartAds();
        Pass(0.15f, 0.05f); // the first load waits for its pre-bid
        Assert.Equal(1, Sdk.Count("load inter"));

        // The waits double: the second load comes after about 2 seconds, while the third is still
        // missing 3.5 seconds later and present at 4.1, a wait of about 4.
        Pass(2.05f, 0.05f);
        Assert.Equal(2, Sdk.Count("load inter"));
        Pass(3.5f, 0.05f);
        Assert.Equal(2, Sdk.Count("load inter"));
        Pass(0.6f, 0.05f);
        Assert.Equal(3, Sdk.Count("load inter"));

        Sdk.OnLoadInterstitial = null;
        Pass(8.1f, 0.05f);
        Sdk.Interstitial.RaiseLoaded("int", ScriptedAdMediation.Ad("int"));
        Assert.Equal(0, ads.interstitial!.LoadFailures);
    }

    /// <summary>
    /// Both times count from the show. Pausing after 0.5 seconds and resuming at 12 records the
    /// display; resuming at 8, or pausing only at 3, does not.
    /// </summary>
    [Theory]
    [InlineData(0.5, 12.0, true)]
    [InlineData(0.5, 8.0, false)]
    [InlineData(3.0, 12.0, false)]
    public void A_resume_long_after_a_show_that_paused_the_app_records_the_lost_display(double pauseAfter, double resumeAfter, bool recorded)
    {
        var ads = StartAds(UnitSettings(delayBetween: 60f));
        // With one display marked as done, the 60 second delay applies, and the 61 seconds passed
        // below use it up.
        IntervalsSettings.isShowedOnce = true;
        Pass(61f, 1f);
        Sdk.Interstitial.RaiseLoaded("int", ScriptedAdMediation.Ad("int"));
        ads.ShowInterstitial();
        Clock.Advance(TimeSpan.FromSeconds(pauseAfter));
        Player.SetPaused(true);
        Clock.Advance(TimeSpan.FromSeconds(resumeAfter - pauseAfter));
        Player.SetPaused(false);

        Assert.Equal(recorded, Logged("Force SetWatchTime."));
        // RaiseDisplayed is not called here, so only a recorded display can start the delay again
        // and make the interstitial unready.
        Assert.Equal(!recorded, ads.IsInterstitialReady(""));
    }
}
