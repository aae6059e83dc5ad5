/*
 * Runs the resolver against a reward server whose players, defaults and faults are staged through
 * its admin paths. The constructor points all three hosts at that one server and stages ids for
 * one player; each test then stages defaults or a fault before resolving. The suffix of the
 * returned ids tells the source: "-p" is the player's answer, "-d" the defaults file, and none the
 * configured settings.
 */
using AdNetworks;
using Engine;
using Piecefit.Tests.Backend;
using QzKit;

namespace Piecefit.Tests.Ads;

/// <summary>The ad-unit id resolver against the real reward server on a loopback port: staged ids, checked credentials, and each staged failure ending in the next fallback.</summary>
public sealed class AdUnitIdsServerTests : AdsFixture
{
    private const string PlayerId = "U-ads-1";
    private const string GamesPath = "/get/adUnitIds";
    private const string UserPath = "/loomtime/users/adUnitIdsByGoogleAdId";
    private readonly LoopbackRewardServer _server = new("reward-ads-");

    public AdUnitIdsServerTests()
    {
        ConfigScriptable.Add(_server.WithCredentials(new BackendSettings
        {
            gamesApiHost = _server.Origin,
            userApiHost = _server.Origin,
            publicStorageHost = _server.Origin,
            requestTimeoutSeconds = 2,
        }));
        // The request names the player staged on the next line; without a match the player's ids
        // could not be found.
        AdsPeers.IdentifierParameters = () => "&userId=" + PlayerId;
        _server.Stage(HttpMethod.Put, "/admin/players/" + PlayerId, """{"adUnitIds": {"banner": "ban-p", "rewarded": "rew-p", "interstitial": "int-p"}}""");
    }

    /// <summary>
    /// The world is torn down before the server it talks to.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        _server.Dispose();
    }

    private void StageDefaults() => _server.Stage(HttpMethod.Put, "/admin/applications/com.vorn.piecefit", """{"banner": "ban-d", "rewarded": "rew-d", "interstitial": "int-d"}""");

    private (string Banner, string Interstitial, string Rewarded) Resolve()
    {
        var resolver = new RemoteAdUnitsInitializer();
        Player.RunUntil(() => resolver.IsReady, "the resolver never became ready", 30000);
        var s = resolver.ApplySettings(UnitSettings())!;
        return (s.banner.Identifier, s.interstitial.Identifier, s.rewarded.Identifier);
    }

    [Theory]
    [InlineData("Norvel")]
    [InlineData("Vorn")]
    public void The_staged_ids_of_the_player_arrive_on_either_path(string company)
    {
        ((HeadlessApplicationHost)World.Current.Services.App).CompanyName = company;
        Assert.Equal(("ban-p", "int-p", "rew-p"), Resolve());
    }

    [Fact]
    public void Wrong_credentials_are_refused_and_the_public_defaults_file_is_read_without_any()
    {
        StageDefaults();
        // The password is spoiled after the server has been given the right one and before the
        // resolver is built, so only the client's side is wrong.
        BackendSettings.i.authPass = "not-the-password";
        Assert.Equal(("ban-d", "int-d", "rew-d"), Resolve());
        Assert.True(Logged("Request data FAILED - request fallback..."));
    }

    [Theory]
    [InlineData("""{"status": 500}""")]
    [InlineData("""{"status": 404}""")]
    [InlineData("""{"malformedBody": true}""")]
    public void Each_staged_backend_failure_ends_in_the_defaults_file(string fault)
    {
        StageDefaults();
        // The fault sits on the user path alone, which is the one taken while the company name is
        // left at its default.
        _server.StageFault(UserPath, fault);
        Assert.Equal(("ban-d", "int-d", "rew-d"), Resolve());
    }

    [Fact]
    public void With_the_defaults_file_failing_too_the_configured_ids_stay()
    {
        // No defaults are staged here, so the fallback fails as well. The lower-case company name
        // sends the request to the games path, where the fault waits.
        _server.StageFault(GamesPath, """{"status": 500}""");
        ((HeadlessApplicationHost)World.Current.Services.App).CompanyName = "norvel";
        Assert.Equal(("ban", "int", "rew"), Resolve());
        Assert.True(Logged("Fallback data retrieve FAILED - Initialize with default ads settings"));
    }
}
