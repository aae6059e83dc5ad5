/*
 * Checks how ad-unit ids are fetched and merged into the settings, and how pre-bids and their
 * consent reach the scripted ad service. The resolver tests point the backend settings at a
 * loopback server, step frames until the resolver reports ready, then apply its result to the
 * fixture's units, so an id left at "ban" means nothing remote was applied. The pre-bidding tests
 * need no server: they step the fixture's clocks past the bidder's latency and read what the
 * scripted service recorded. Backend settings must be in place before a resolver is constructed.
 */
using AdNetworks;
using Engine;
using Piecefit.Tests.Backend;
using QzKit;

namespace Piecefit.Tests.Ads;

/// <summary>The ad-unit id resolver over real HTTP on loopback, the pre-bidding loader and the pre-bidding consent.</summary>
public sealed class AdUnitIdsAndPreBiddingTests : AdsFixture
{
    private const string Ids = "{\"banner_ad_unit_id\":\"rb\",\"rewarded_ad_unit_id\":\"rr\",\"interstitial_ad_unit_id\":\"ri\"}";

    /// <summary>
    /// Gives each of the three hosts its own path prefix under one origin, so a recorded request
    /// target shows which host setting it was built from.
    /// </summary>
    private void Hosts(string origin) => ConfigScriptable.Add(new BackendSettings
    {
        gamesApiHost = origin + "/games",
        userApiHost = origin + "/users",
        publicStorageHost = origin + "/public",
        authName = "kit",
        authPass = "s3cret",
    });

    /// <summary>
    /// Header names are compared without regard to case, and an absent header comes out as null,
    /// which is how a request without credentials is recognised.
    /// </summary>
    private static string? Header(LoopbackHttpServer.Request r, string name) =>
        r.Headers.FirstOrDefault(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase)).Value;

    /// <summary>
    /// Constructing the resolver is enough to start it. The answers come over real sockets, so
    /// frames are stepped in wall time, for at most 20 seconds, instead of by a fixed count.
    /// </summary>
    private RemoteAdUnitsInitializer Resolve()
    {
        var resolver = new RemoteAdUnitsInitializer();
        Player.RunUntil(() => resolver.IsReady, "the resolver never became ready", 20000);
        return resolver;
    }

    [Theory]
    [InlineData("NORVEL Games", "/games/get/adUnitIds")]
    [InlineData("Norvel", "/games/get/adUnitIds")]
    [InlineData("studio norvel", "/games/get/adUnitIds")]
    [InlineData("Vorn", "/users/loomtime/users/adUnitIdsByGoogleAdId")]
    public void The_company_marker_in_any_case_chooses_the_games_path(string company, string path)
    {
        // Only the URL text is compared, so no server is started for this origin.
        Hosts("http://127.0.0.1:1");
        ((HeadlessApplicationHost)World.Current.Services.App).CompanyName = company;
        ((HeadlessApplicationHost)World.Current.Services.App).Version = "1.0 beta&x";
        // The identifier parameters bring their own leading ampersand and are appended as they
        // are, while the version is escaped: "1.0 beta&x" becomes "1.0%20beta%26x".
        AdsPeers.IdentifierParameters = () => "&googleAdId=g-1&userId=u-1&consent=1";
        var url = RemoteAdUnitsInitializer.BackendUrl();
        Assert.Equal("http://127.0.0.1:1" + path + "?packageId=com.vorn.piecefit&gameVersion=1.0%20beta%26x&googleAdId=g-1&userId=u-1&consent=1", url);
    }

    [Fact]
    public void Staged_ids_arrive_with_the_credentials_checked_and_replace_the_configured_ones()
    {
        // The ids are handed out only for the exact basic credentials set by Hosts; anything else
        // gets a 401, so receiving "rb" also proves the header was sent.
        using var server = new LoopbackHttpServer(r =>
            Header(r, "Authorization") == QzWebRequest.BasicAuthorization("kit", "s3cret")
                ? LoopbackHttpServer.Answer.Text(Ids)
                : LoopbackHttpServer.Answer.Text("{\"error\":\"unauthorized\"}", 401));
        Hosts(server.Origin);
        var resolver = Resolve();
        var settings = resolver.ApplySettings(UnitSettings())!;
        Assert.Equal(("rb", "ri", "rr"), (settings.banner.Identifier, settings.interstitial.Identifier, settings.rewarded.Identifier));
        // One request in total shows that a good backend answer ends the search and the defaults
        // file is not fetched.
        Assert.Single(server.Requests);
        Assert.StartsWith("/users/loomtime/users/adUnitIdsByGoogleAdId?packageId=com.vorn.piecefit", server.Requests[0].Target);
    }

    public enum Staged { Unauthorized, ServerError, Html, JsonNull, JsonArray }

    [Theory]
    [InlineData(Staged.Unauthorized)]
    [InlineData(Staged.ServerError)]
    [InlineData(Staged.Html)]
    [InlineData(Staged.JsonNull)]
    [InlineData(Staged.JsonArray)]
    public void Each_backend_failure_ends_in_the_public_defaults_file_asked_without_credentials(Staged staged)
    {
        using var server = new LoopbackHttpServer(r =>
        {
            // A request for the defaults file that carries credentials gets a 400 instead of the
            // ids, so sending them there would make the "rb" assertion fail.
            if (r.Target.StartsWith("/public/public-loomtime/conf/default_ad_unit_ids_com.vorn.piecefit.json", StringComparison.Ordinal))
                return Header(r, "Authorization") is null ? LoopbackHttpServer.Answer.Text(Ids) : LoopbackHttpServer.Answer.Text("", 400);
            // The first two cases fail by status. The others fail by body: HTML is not JSON, while
            // null and an array are valid JSON but not the object of ids.
            return staged switch
            {
                Staged.Unauthorized => LoopbackHttpServer.Answer.Text("", 401),
                Staged.ServerError => LoopbackHttpServer.Answer.Text("boom", 500),
                Staged.Html => LoopbackHttpServer.Answer.Text("<html>maintenance</html>"),
                Staged.JsonNull => LoopbackHttpServer.Answer.Text("null"),
                _ => LoopbackHttpServer.Answer.Text("[1,2]"),
            };
        });
        Hosts(server.Origin);
        var settings = Resolve().ApplySettings(UnitSettings())!;
        Assert.Equal("rb", settings.banner.Identifier);
        Assert.True(Logged("Request data FAILED - request fallback..."));
    }

    [Fact]
    public void Both_sources_failing_leaves_the_configured_ids_and_a_missing_field_empties_its_id()
    {
        // Every path answers 404, so the backend and the defaults file both fail. The resolver
        // still becomes ready, with no remote data, and the configured "ban" survives.
        using var down = new LoopbackHttpServer(_ => LoopbackHttpServer.Answer.Text("", 404));
        Hosts(down.Origin);
        var none = Resolve();
        Assert.Null(none.dataRemote);
        Assert.Equal("ban", none.ApplySettings(UnitSettings())!.banner.Identifier);
        Assert.True(Logged("Fallback data retrieve FAILED - Initialize with default ads settings"));

        // A partial answer is not merged field by field with the configured ids: the missing
        // banner id turns into an empty string instead of staying "ban".
        using var partial = new LoopbackHttpServer(_ => LoopbackHttpServer.Answer.Text("{\"interstitial_ad_unit_id\":\"ri\"}"));
        Hosts(partial.Origin);
        var settings = Resolve().ApplySettings(UnitSettings())!;
        Assert.Equal(("", "ri"), (settings.banner.Identifier, settings.interstitial.Identifier));
    }

    [Fact]
    public void Only_the_first_interstitial_and_rewarded_loads_and_every_banner_creation_carry_a_pre_bid()
    {
        var ads = StartAds();
        // Six frames of 0.05 s outlast the bidder's 0.1 s latency, so the loads waiting on a
        // pre-bid have gone out by the time they are counted.
        Pass(0.3f, 0.05f);
        Assert.Equal(3, PreBid.Requests.Count);
        Assert.Contains(new PreBidRequest(true, 320, 480, "si"), PreBid.Requests);
        Assert.Contains(new PreBidRequest(false, 320, 50, "sb"), PreBid.Requests);
        Assert.IsType<PreBidResponse>(Sdk.Extras["INTER/amazon_ad_response"]);
        Assert.Equal(1, Sdk.Count("load inter int"));
        Assert.Contains("banner width 320", Sdk.Calls);

        // Showing the loaded interstitial sets off the next load, making two. The pre-bid count
        // stays at three, so that second load went out without a new bid.
        Sdk.Interstitial.RaiseLoaded("int", ScriptedAdMediation.Ad("int"));
        ads.ShowInterstitial();
        Sdk.Interstitial.RaiseDisplayed("int", ScriptedAdMediation.Ad("int"));
        Assert.Equal(2, Sdk.Count("load inter int"));
        Assert.Equal(3, PreBid.Requests.Count);
    }

    [Fact]
    public void A_failed_pre_bid_is_attached_as_an_error_and_the_load_goes_on()
    {
        // A fill rate of 0 makes the bid fail. The loader is driven directly, without the manager,
        // so the single rewarded load counted below can only be its own.
        AdPlatform.PreBidding = new LocalPreBidder(new LocalAdNetworkSettings { PreBidFillRate = 0 }, new Random(3));
        var loader = new AdsLoaderAmazon("sb", "si", "sr");
        AdPlatform.PreBidding.Initialize("app");
        loader.LoadRewardedAd("rew");
        Pass(0.5f, 0.05f);
        Assert.IsType<PreBidError>(Sdk.Extras["REWARDED/amazon_ad_error"]);
        Assert.Equal(1, Sdk.Count("load rewarded rew"));
    }

    [Theory]
    [InlineData(true, true, PreBidConsentStatus.EXPLICIT_YES)]
    [InlineData(true, false, PreBidConsentStatus.EXPLICIT_NO)]
    [InlineData(false, true, PreBidConsentStatus.CONSENT_NOT_DEFINED)]
    [InlineData(null, true, PreBidConsentStatus.UNKNOWN)]
    public void The_pre_bidding_consent_follows_gdpr_and_the_controller_at_every_change(bool? gdpr, bool consent, PreBidConsentStatus expected)
    {
        // Consent is given when the integrator starts and takes the case's value only afterwards,
        // so the status checked is the one left by the change event. With GDPR true and consent
        // false, for example, it must end at EXPLICIT_NO.
        var given = true;
        Action? changed = null;
        AdsPeers.IsGdpr = () => gdpr;
        AdsPeers.IsConsentAmazon = () => given;
        AdsPeers.SubscribeConsentChanged = a => changed += a;
        AdsPeers.UnsubscribeConsentChanged = a => changed -= a;
        var integrator = new AmazonIntergator();
        integrator.Initialize();
        given = consent;
        changed!.Invoke();
        Assert.Equal(expected, PreBid.ConsentStatus);
        integrator.Dispose();
        // Removing the last handler leaves the delegate null, so this proves that Dispose
        // unsubscribed the same handler that was subscribed.
        Assert.Null(changed);
    }
}
