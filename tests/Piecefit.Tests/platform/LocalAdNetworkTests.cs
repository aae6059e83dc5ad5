/*
 * Runs the local ad network and pre-bidder on simulated time and checks which events they raise,
 * in what order and when. Started builds a network from Settings, subscribes Watch to its three
 * formats, initialises it and lets the start-up delay pass, so tests begin with a ready network.
 * Each event becomes a line of text in _events. Steps are mostly 0.05 s long, and frame counts are
 * chosen to land just before or just after a configured delay.
 */
using System.Numerics;
using Engine;
using QzKit;

namespace Piecefit.Tests.Platform;

/// <summary>The local ad network and pre-bidder keep the vendors' contract: later-frame answers, fill and failures, covered app, banner refresh and retry.</summary>
public sealed class LocalAdNetworkTests : HeadlessScene
{
    /// <summary>
    /// One list for all formats, so it also shows the order of events across them. Text from a
    /// second network started in the same test lands here too.
    /// </summary>
    private readonly List<string> _events = new();

    public LocalAdNetworkTests() : base(540, 960)
    {
    }

    /// <summary>
    /// The shortest and longest load times are equal, which fixes every load at 0.5 s and lets the
    /// tests count frames. The fill rate applies to all three formats: 1 fills each request and 0
    /// fills none.
    /// </summary>
    private static LocalAdNetworkSettings Settings(double fill = 1) => new()
    {
        InitLatencySeconds = 0.1f,
        LoadLatencyMinSeconds = 0.5f,
        LoadLatencyMaxSeconds = 0.5f,
        FillRate = new() { ["banner"] = fill, ["interstitial"] = fill, ["rewarded"] = fill },
        InterstitialCloseDelaySeconds = 2f,
        RewardCountdownSeconds = 3,
        BannerRefreshSeconds = 5f,
        BannerRetrySeconds = 3f,
    };

    /// <summary>
    /// Handlers are attached before initialisation so that no early event is lost. The ten frames
    /// last 0.5 s, well beyond the 0.1 s start-up delay.
    /// </summary>
    private LocalAdNetwork Started(string key = "k", double fill = 1)
    {
        var network = new LocalAdNetwork(Settings(fill), new Random(5));
        AdPlatform.Mediation = network;
        Watch(network.Interstitial, "inter");
        Watch(network.Rewarded, "rewarded");
        Watch(network.Banner, "banner");
        network.InitializeSdk(key);
        Player.StepFrames(10, 0.05f);
        Assert.True(network.IsInitialized);
        return network;
    }

    private void Watch(AdFormatEvents e, string name)
    {
        e.OnAdLoadedEvent += (id, _) => _events.Add(name + " loaded " + id);
        e.OnAdLoadFailedEvent += (id, err) => _events.Add(name + " failed " + err.Code);
        e.OnAdDisplayedEvent += (id, _) => _events.Add(name + " displayed");
        e.OnAdDisplayFailedEvent += (id, _, _) => _events.Add(name + " display failed");
        e.OnAdHiddenEvent += (id, _) => _events.Add(name + " hidden");
        e.OnAdRevenuePaidEvent += (id, info) => _events.Add(name + " revenue " + info.AdFormat);
        e.OnAdReceivedRewardEvent += (id, _, _) => _events.Add(name + " reward");
        e.OnAdClickedEvent += (id, _) => _events.Add(name + " clicked");
    }

    [Fact]
    public void A_load_answers_after_its_latency_and_never_inside_the_call()
    {
        var network = Started();
        network.LoadInterstitial("i");
        Assert.Empty(_events);
        // Nine frames make 0.45 s, just short of the 0.5 s load; two more make 0.55 s, just past
        // it.
        Player.StepFrames(9, 0.05f);
        Assert.Empty(_events);
        Player.StepFrames(2, 0.05f);
        Assert.Equal(new[] { "inter loaded i" }, _events);
        Assert.True(network.IsInterstitialReady("i"));
    }

    [Theory]
    [InlineData("", 1, "InvalidConfiguration")]
    [InlineData("k", 0, "NoFill")]
    public void Without_a_key_or_without_fill_every_load_fails(string key, double fill, string code)
    {
        // Started has already asserted that the network is initialised, so an empty key does not
        // stop start-up; it shows when an ad is loaded.
        var network = Started(key, fill);
        network.LoadRewardedAd("r");
        Player.StepFrames(12, 0.05f);
        Assert.Equal(new[] { "rewarded failed " + code }, _events);
        // Units are keyed by format, a space and the unit id, so one id may be used by several
        // formats without a clash.
        Assert.Equal(("REWARDED", "NOT_LOADED"), (network.Units["REWARDED r"].Format, network.Units["REWARDED r"].Status));
        Assert.NotEmpty(network.Units["REWARDED r"].LastError);
    }

    [Fact]
    public void An_interstitial_covers_the_app_until_its_close_button_appears_and_is_pressed()
    {
        var network = Started();
        network.LoadInterstitial("i");
        Player.StepFrames(12, 0.05f);
        network.ShowInterstitial("i", "plc");
        // The app is paused inside the show call, while the display and revenue events wait for
        // the next frame.
        Assert.True(Player.IsPaused);
        Player.Step(0.05f);
        Assert.Contains("inter displayed", _events);
        Assert.Contains("inter revenue INTER", _events);
        var view = network.FullWindowAd!;
        Assert.False(view.CloseButton!.Element.ActiveSelf);
        // A click on the ad is reported while the close button is still hidden, and the ad stays
        // open.
        ClickAt(view.AdButton!.Element.LocalToScreen(view.AdButton.Element.Rect.Center));
        Assert.Contains("inter clicked", _events);
        // Forty frames cover the 2 s close delay. The network's own timing therefore keeps running
        // while the app is paused.
        Player.StepFrames(40, 0.05f);
        Assert.True(view.CloseButton.Element.ActiveSelf);
        ClickAt(view.CloseButton.Element.LocalToScreen(view.CloseButton.Element.Rect.Center));
        Player.Step(0.05f);
        Assert.False(Player.IsPaused);
        Assert.Null(network.FullWindowAd);
        Assert.Contains("inter hidden", _events);
        // Showing uses the ad up, so another load is needed before the next show.
        Assert.False(network.IsInterstitialReady("i"));
    }

    [Fact]
    public void A_rewarded_video_rewards_at_zero_and_a_show_without_an_ad_fails_its_display()
    {
        var network = Started();
        // Nothing has been loaded, so the answer is a display failure, again on a later frame and
        // not as an exception.
        network.ShowRewardedAd("r", "");
        Player.Step(0.05f);
        Assert.Equal(new[] { "rewarded display failed" }, _events);

        network.LoadRewardedAd("r");
        Player.StepFrames(12, 0.05f);
        network.ShowRewardedAd("r", "");
        Player.StepFrames(2, 0.05f);
        Assert.Equal("Reward in 3", network.FullWindowAd!.CountdownText!.Value);
        // With the two frames above, about 2.6 s of the 3 s countdown have passed, so no reward is
        // due. Fifteen more frames bring it to about 3.35 s.
        Player.StepFrames(50, 0.05f);
        Assert.DoesNotContain("rewarded reward", _events);
        Player.StepFrames(15, 0.05f);
        Assert.Contains("rewarded reward", _events);
        // The preview's puzzle is expected to be complete by the time the reward is paid.
        Assert.True(network.FullWindowAd.Preview!.PlacedCount == network.FullWindowAd.Preview.PieceCount);
    }

    [Fact]
    public void A_banner_refreshes_while_it_exists_and_retries_a_failed_load_by_itself()
    {
        var network = Started(fill: 0);
        network.CreateBanner("b", 7);
        Player.StepFrames(12, 0.05f);
        Assert.Equal(new[] { "banner failed NoFill" }, _events);
        // The first load fails after 0.5 s. The retry comes 3 s later and takes 0.5 s more, so the
        // second failure falls at about 4 s, inside the 4.1 s stepped so far.
        Player.StepFrames(70, 0.05f);
        Assert.Equal(2, _events.Count(e => e == "banner failed NoFill"));

        var filled = Started();
        // Removes the failures of the first half, so the exact comparison below sees the filled
        // banner's events.
        _events.Clear();
        filled.CreateBanner("b", 7);
        filled.ShowBanner("b");
        Player.StepFrames(12, 0.05f);
        Assert.Equal(new[] { "banner loaded b", "banner revenue BANNER" }, _events);
        Assert.NotNull(filled.Banners["b"].View);
        // Another 5.5 s cover the 5 s refresh and its 0.5 s load, but not a second refresh, so the
        // total is two loads.
        Player.StepFrames(110, 0.05f);
        Assert.Equal(2, _events.Count(e => e == "banner loaded b"));
        // Destroying the banner must also end its refresh timer: the same stretch of time now adds
        // no load.
        filled.DestroyBanner("b");
        Player.StepFrames(110, 0.05f);
        Assert.Equal(2, _events.Count(e => e == "banner loaded b"));
    }

    [Fact]
    public void Creatives_are_numbered_per_format_whatever_loaded_before()
    {
        var network = Started();
        var creatives = new List<string>();
        network.Interstitial.OnAdLoadedEvent += (_, info) => creatives.Add(info.CreativeIdentifier);
        network.Rewarded.OnAdLoadedEvent += (_, info) => creatives.Add(info.CreativeIdentifier);
        network.Banner.OnAdLoadedEvent += (_, info) => creatives.Add(info.CreativeIdentifier);
        network.LoadInterstitial("i");
        network.LoadRewardedAd("r");
        // The interstitial and the rewarded ad finish before the banner is created, so a counter
        // shared between formats would give the banner number 3.
        Player.StepFrames(12, 0.05f);
        network.CreateBanner("b", 7);
        network.ShowBanner("b");
        Player.StepFrames(12, 0.05f);
        // The banner's refresh brings the second one.
        Player.StepFrames(110, 0.05f);
        Assert.Equal(new[] { "house-interstitial-1", "house-rewarded-1", "house-banner-1", "house-banner-2" }, creatives);
    }

    [Fact]
    public void A_pre_bid_answers_within_its_time_out_and_an_unstarted_one_fails()
    {
        // The answer would take 5 s but the limit is 1 s, so the bid times out even though the
        // fill rate is 1.
        var bidder = new LocalPreBidder(new LocalAdNetworkSettings { PreBidLatencySeconds = 5f, PreBidTimeoutSeconds = 1f, PreBidFillRate = 1 }, new Random(2));
        var answers = new List<string>();
        // Asked before Initialize, this request fails and is not held back until the bidder
        // starts. Its answer still comes on a later frame.
        bidder.LoadAd(new PreBidRequest(true, 320, 480, "s"), _ => answers.Add("bid"), e => answers.Add(e.Code));
        bidder.Initialize("app");
        bidder.LoadAd(new PreBidRequest(true, 320, 480, "s"), _ => answers.Add("bid"), e => answers.Add(e.Code));
        Assert.Empty(answers);
        // 22 frames make 1.1 s, just past the time limit and well short of the 5 s latency.
        Player.StepFrames(22, 0.05f);
        Assert.Equal(new[] { "NOT_INITIALIZED", "NETWORK_TIMEOUT" }, answers);
    }

    [Fact]
    public void The_debugger_lists_each_unit_with_its_status_and_last_error()
    {
        // No fill makes both loads fail, which gives the debugger an error to list.
        var network = Started(fill: 0);
        network.LoadInterstitial("i");
        network.CreateBanner("b", 7);
        Player.StepFrames(12, 0.05f);
        network.ShowMediationDebugger();
        Player.Step(0.05f);
        // Text on inactive elements is left out, so the lines checked below belong to what is
        // currently shown.
        var texts = SceneManager.Current.FindObjectsOfType<Text>().Where(t => t.Element.ActiveInHierarchy).Select(t => t.Value).ToList();
        Assert.Contains("INTER  i", texts);
        Assert.Contains("BANNER  b", texts);
        Assert.Contains("last error: No fill", texts);
        Assert.Contains(texts, t => t.StartsWith("SDK initialised", StringComparison.Ordinal));
    }
}
