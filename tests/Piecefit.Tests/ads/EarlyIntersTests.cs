/*
 * Follows the early interstitial from its web request through the countdown to the show call.
 * Start brings up the ad manager, then the early interstitial, and signals remote configuration
 * once, which sends the request; a test then answers it by hand and moves time on. Requests are
 * read from the scripted transport, ads from the scripted mediation service, and much of the
 * outcome from log lines. The countdown is 20 seconds, so tests pass slightly more or less than
 * that to land on either side of its end.
 */
using AdNetworks;
using Engine;
using Piecefit.Tests.Identity;
using Piecefit.Tests.Platform;
using QzKit;
using QzUserConsent;

namespace Piecefit.Tests.Ads;

/// <summary>
/// The early interstitial against a scripted backend and the ad manager on the scripted mediation service;
/// identifiers and consent ready, remote configuration at its defaults (the switch on, the countdown from the settings).
/// </summary>
public sealed class EarlyIntersTests : AdsFixture
{
    private readonly ScriptedWebTransport _web = new();
    private readonly HeadlessApplicationHost _app = new();

    public EarlyIntersTests()
    {
        ConfigScriptable.Add(new EarlyIntersSettings { isShowByTimer = true, timeDefault = 20, interNameToShow = "early", isLog = true });
        ConfigScriptable.Add(new BackendSettings { gamesApiHost = "http://games.test", authName = "client", authPass = "s3cret" });
        ConsentAccess.Provider = new ScriptedConsent { IsConsentSet = true };
        EarlyInters.IsIdentifiersDone = static () => true;
        EarlyInters.WhenRemoteReady = static a => a();
        EarlyInters.IdentifierParameters = static () => "googleAdId=ad-1&userId=u%261&c_adv=true";
    }

    /// <summary>
    /// Replaces the base services to add the scripted transport but keeps the base clock, so Pass
    /// still moves the wall clock this world sees. Field initialisers run before base constructors,
    /// so both fields are already set if one of those reads this property.
    /// </summary>
    protected override EngineServices Services => new() { App = _app, Clock = Clock, Web = _web };

    private List<WebRequest> Requests => _web.Sent.Where(r => r.Url.Contains(EarlyInters.RequestPath, StringComparison.Ordinal)).ToList();

    /// <summary>
    /// Fails the test at once if no request is open, so an answer cannot go astray unnoticed.
    /// </summary>
    private void Answer(string body) => Assert.True(_web.Answer(EarlyInters.RequestPath, ScriptedWebTransport.Response(200, body)), "no request was open");

    /// <summary>
    /// The manager must be initialised before the early interstitial is created and told of remote
    /// configuration. The frames stepped after each call let the work it started go on.
    /// </summary>
    private (EarlyInters Early, AdNetworksManager Ads) Start()
    {
        var ads = StartAds(UnitSettings());
        var early = EarlyInters.instance;
        Player.StepFrames(2);
        early.OnRemote();
        Player.StepFrames(2);
        return (early, ads);
    }

    [Fact]
    public void A_yes_shows_an_interstitial_with_timers_skipped_about_twenty_real_seconds_later_once_one_is_loaded()
    {
        var (early, ads) = Start();
        var requested = new List<string>();
        ads.InterstitialRequested += requested.Add;
        var request = Assert.Single(Requests);
        Assert.Contains(EarlyInters.RequestPath + "?googleAdId=ad-1&userId=u%261&c_adv=true&packageId=", request.Url, StringComparison.Ordinal);
        Assert.Contains("&gameVersion=", request.Url, StringComparison.Ordinal);
        Assert.NotNull(request.Headers.FirstOrDefault(h => h.Key == "Authorization").Value);
        Answer("{\"show\":true}");
        Player.StepFrames(1);
        Assert.True(early.isTimerRun);
        Assert.True(Logged("EarlyInters : Show: True"));

        // With the time scale at zero the countdown must still run on real time. After 19 s
        // nothing is due; 1.5 s more passes 20 and ends it.
        Time.TimeScale = 0f;
        Pass(19f);
        Assert.Empty(requested);
        Pass(1.5f);
        Assert.True(early.isTimerDone);
        // The countdown is over but no ad is loaded, so nothing is requested. The request follows
        // within 0.3 s of the load, under the name from the settings.
        Pass(1f);
        Assert.Empty(requested);
        Sdk.Interstitial.RaiseLoaded("int", ScriptedAdMediation.Ad("int"));
        Pass(0.3f);
        Assert.Equal(new[] { "early" }, requested);
        Assert.True(Logged("[ADS]: Show Interstitial early forced=False noTimers=True"));
    }

    /// <summary>
    /// Only a JSON true under a single "show" key counts as a yes: the string "yes", a repeated
    /// key, an empty body and plain text all read as no.
    /// </summary>
    [Theory]
    [InlineData("{\"show\":false}")]
    [InlineData("not json")]
    [InlineData("{\"show\":\"yes\"}")]
    [InlineData("")]
    [InlineData("{\"show\":true,\"show\":true}")]
    public void Anything_but_a_yes_starts_no_countdown(string body)
    {
        var (early, _) = Start();
        Answer(body);
        Player.StepFrames(1);
        // A no or an unreadable body still counts as an answer received, which is kept apart from
        // what the answer was.
        Assert.True(early.IsShowEarlyInterstitialSet);
        Assert.False(early.IsShowEarlyInterstitial);
        Assert.False(early.isTimerRun);
        Assert.True(Logged("EarlyInters : Show: False"));
    }

    [Fact]
    public void A_normal_interstitial_before_the_countdown_ends_keeps_the_early_one_out()
    {
        var (early, ads) = Start();
        Answer("{\"show\":true}");
        Player.StepFrames(1);
        Sdk.Interstitial.RaiseLoaded("int", ScriptedAdMediation.Ad("int"));
        ads.ShowInterstitial();
        Sdk.Interstitial.RaiseDisplayed("int", ScriptedAdMediation.Ad("int"));
        // 21 s outlasts the countdown, so the early interstitial reaches its turn and stands down.
        // Its own flag stays false because the ad displayed was the normal one.
        Pass(21f);
        Assert.True(Logged("EarlyInters : Ads already showed..."));
        Assert.False(early.isInterShowedAlready);
    }

    [Fact]
    public void An_early_interstitial_refused_by_the_cap_leaves_the_run_free_for_one_later()
    {
        var (early, ads) = Start();
        // A cap of 0 for the unit "int" refuses every show. The request event is raised all the
        // same, so the name is recorded although no show call reaches the mediation service.
        Remote.Values["adShowCap_int"] = 0;
        var requested = new List<string>();
        ads.InterstitialRequested += requested.Add;
        Answer("{\"show\":true}");
        Player.StepFrames(1);
        Sdk.Interstitial.RaiseLoaded("int", ScriptedAdMediation.Ad("int"));
        Pass(21f);
        Assert.Equal(new[] { "early" }, requested);
        Assert.True(Logged("Not allowed by daily cap"));
        Assert.Equal(0, Sdk.Count("show inter"));
        Assert.False(early.isInterShowedAlready);
    }

    [Fact]
    public void Remote_updates_while_a_request_is_in_flight_send_no_second_one()
    {
        var (early, _) = Start();
        // Start has already signalled once and its request is still unanswered, so these two
        // signals must be dropped. The one after the answer is dropped too.
        early.OnRemote();
        early.OnRemote();
        Player.StepFrames(2);
        Assert.Single(Requests);
        Answer("{\"show\":true}");
        Player.StepFrames(1);
        early.OnRemote();
        Assert.Single(Requests);
        Assert.True(Logged("EarlyInters : Request already sended or data already retrieved"));
    }

    /// <summary>
    /// The limit lies between the two cases: 29 minutes away keeps the old answer, 31 minutes sends
    /// a second request.
    /// </summary>
    [Theory]
    [InlineData(31, 2)]
    [InlineData(29, 1)]
    public void A_long_absence_asks_again(int minutes, int requests)
    {
        var (early, _) = Start();
        Answer("{\"show\":false}");
        Pass(4f);
        Player.LoseFocus();
        // Only the wall clock moves while focus is lost; no frames are stepped, as for an app in
        // the background.
        Clock.Advance(TimeSpan.FromMinutes(minutes));
        Player.RegainFocus();
        Player.StepFrames(3);
        Assert.Equal(requests, Requests.Count);
    }

    [Fact]
    public void The_remote_switch_off_sends_nothing_and_shows_nothing()
    {
        // The device's copy of "early_inter", read until remote configuration is active.
        Preferences.SetInt(RemoteConfigKeys.EARLY_INTER + FirebaseRemoteCachedValue<bool>.CachedSuffix, 0);
        var (early, _) = Start();
        Assert.True(early.isDisable);
        Assert.Empty(Requests);
        // Being switched off counts as a settled answer, even though no request was sent.
        Assert.True(early.IsShowEarlyInterstitialSet);
        Assert.True(Logged("EarlyInters : Early inter disabled by remote_config"));
        // Even a direct call must do nothing while the switch is off, which the missing log line
        // shows.
        early.ShowInter();
        Assert.False(Logged("EarlyInters : [!] Show Inter"));
    }
}
