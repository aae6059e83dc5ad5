using System.Net.Http.Headers;
using System.Text;
using AdNetworks;
using Engine;
using Piecefit.RewardServer.Hosting;
using QzKit;

namespace Piecefit.Tests.Ads;

/// <summary>The ad-unit id resolver against the real reward server on a loopback port: staged ids, checked credentials, and each staged failure ending in the next fallback.</summary>
public sealed class AdUnitIdsServerTests : AdsFixture
{
    private const string PlayerId = "U-ads-1";
    private const string GamesPath = "/get/adUnitIds";
    private const string UserPath = "/loomtime/users/adUnitIdsByGoogleAdId";
    private readonly string _folder = Directory.CreateTempSubdirectory("reward-ads-").FullName;
    private readonly EmbeddedRewardServer _server;
    private readonly HttpClient _admin;

    public AdUnitIdsServerTests()
    {
        _server = EmbeddedRewardServer.StartAsync(_folder, (_, _) => { }).GetAwaiter().GetResult();
        _admin = new HttpClient { BaseAddress = _server.BaseAddress };
        _admin.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", _server.Credentials.AdminToken);
        var origin = _server.BaseAddress.GetLeftPart(UriPartial.Authority);
        ConfigScriptable.Add(new BackendSettings
        {
            gamesApiHost = origin,
            userApiHost = origin,
            publicStorageHost = origin,
            authName = _server.Credentials.AuthName,
            authPass = _server.Credentials.AuthPass,
            requestTimeoutSeconds = 2,
        });
        AdsPeers.IdentifierParameters = () => "&userId=" + PlayerId;
        Stage("/admin/players/" + PlayerId, """{"adUnitIds": {"banner": "ban-p", "rewarded": "rew-p", "interstitial": "int-p"}}""");
    }

    public override void Dispose()
    {
        base.Dispose();
        _admin.Dispose();
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(_folder, recursive: true);
    }

    private void Stage(string url, string json)
    {
        using var request = new HttpRequestMessage(HttpMethod.Put, url) { Content = new StringContent(json, Encoding.UTF8, "application/json") };
        using var response = _admin.Send(request);
        Assert.True(response.IsSuccessStatusCode, url + ": " + (int)response.StatusCode);
    }

    private void StageFault(string path, string json) => Stage("/admin/faults?path=" + Uri.EscapeDataString(path), json);

    private void StageDefaults() => Stage("/admin/applications/com.vorn.piecefit", """{"banner": "ban-d", "rewarded": "rew-d", "interstitial": "int-d"}""");

    private (string Banner, string Interstitial, string Rewarded) Resolve()
    {
        var resolver = new RemoteAdUnitsInitializer();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!resolver.IsReady)
        {
            Assert.True(watch.ElapsedMilliseconds < 30000, "the resolver never became ready");
            Player.Step(1f / 60f);
#pragma warning disable RS0030 // idle time between frames while the reward server answers on its own threads
            Thread.Sleep(2);
#pragma warning restore RS0030
        }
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
        StageFault(UserPath, fault);
        Assert.Equal(("ban-d", "int-d", "rew-d"), Resolve());
    }

    [Fact]
    public void With_the_defaults_file_failing_too_the_configured_ids_stay()
    {
        StageFault(GamesPath, """{"status": 500}""");
        ((HeadlessApplicationHost)World.Current.Services.App).CompanyName = "norvel";
        Assert.Equal(("ban", "int", "rew"), Resolve());
        Assert.True(Logged("Fallback data retrieve FAILED - Initialize with default ads settings"));
    }
}
