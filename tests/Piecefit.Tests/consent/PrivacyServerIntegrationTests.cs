using System.Diagnostics;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Engine;
using Piecefit.RewardServer.Hosting;
using Piecefit.Tests.Foundation;
using QzKit;
using QzUserConsent;
using Xunit;

namespace Piecefit.Tests.Consent;

/// <summary>
/// The requirement checks and the VPN check against the real reward server on a loopback port, over
/// HTTP, with the server staged through its admin API as a tester would.
/// </summary>
public sealed class PrivacyServerIntegrationTests : SceneFixture, IDisposable
{
    private const string VpnPlayer = "U-vpn-1";

    // Field initialisers run before the base constructor, which asks for the services.
    private readonly string _folder = Directory.CreateTempSubdirectory("privacy-int-").FullName;
    private readonly EmbeddedRewardServer _server;
    private readonly HttpClient _admin;
    private readonly ScriptedNetworkInterfaces _interfaces = new(new NetworkInterfaceInfo("eth0", true, true));

    public PrivacyServerIntegrationTests()
    {
        _server = EmbeddedRewardServer.StartAsync(_folder, (_, _) => { }).GetAwaiter().GetResult();
        _admin = new HttpClient { BaseAddress = _server.BaseAddress };
        _admin.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", _server.Credentials.AdminToken);
        ConfigScriptable.Add(new QzLoggerSettings { isLog = true, IsLogSensitiveData = true });
        ConfigScriptable.Add(new UserConsentSettings { IsLog = true });
        ConfigScriptable.Add(new VpnCheckerControllerSettings { isLog = true });
        ConfigScriptable.Add(new BackendSettings
        {
            gamesApiHost = Origin,
            userApiHost = Origin,
            ipLookupHost = Origin,
            authName = _server.Credentials.AuthName,
            authPass = _server.Credentials.AuthPass,
            requestTimeoutSeconds = 2,
        });
        NetworkInterfaces.Source = _interfaces;
    }

    protected override EngineServices Services => new() { Web = new HttpWebTransport(), App = new HeadlessApplicationHost() };

    private ScriptedDialogService Dialogs => (ScriptedDialogService)World.Current.Services.Dialogs;

    private string Origin => _server.BaseAddress.GetLeftPart(UriPartial.Authority);

    public new void Dispose()
    {
        base.Dispose();
        _admin.Dispose();
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(_folder, recursive: true);
    }

    [Theory]
    [InlineData(false, true, false, true)]
    [InlineData(false, false, false, false)]
    [InlineData(true, true, true, false)]
    public void Both_checks_read_the_servers_staged_region(bool useGdpr, bool isCalifornia, bool isGdpr, bool isCcpa)
    {
        Stage(HttpMethod.Put, "/admin/server", $$"""{"useGdpr": {{(useGdpr ? "true" : "false")}}, "isCalifornia": {{(isCalifornia ? "true" : "false")}}}""");
        var check = new ConsentRequirements(null);
        RunUntil(() => check.IsFinished);
        Assert.Equal(isGdpr, ConsentRequirements.IsGdpr);
        Assert.Equal(isCcpa, ConsentRequirements.IsCcpa);
    }

    [Fact]
    public void Wrong_credentials_fail_the_gdpr_check_which_then_assumes_the_gdpr()
    {
        BackendSettings.i.authPass = "not-the-password";
        Stage(HttpMethod.Put, "/admin/server", """{"useGdpr": false, "isCalifornia": false}""");
        var check = new ConsentRequirements(null);
        RunUntil(() => check.IsFinished, 30000);
        Assert.True(ConsentRequirements.IsGdpr);
        Assert.False(ConsentRequirements.IsCcpa);
        Assert.True(Logged("Can't get GDPR from server!"));
    }

    [Fact]
    public void On_a_vpn_the_servers_default_refusal_shows_the_warning_until_the_player_is_staged_as_accepted()
    {
        _interfaces.Interfaces.Add(new NetworkInterfaceInfo("tun0", true, true));
        VpnCheckLinks.IsSkip = static () => false;
        VpnCheckLinks.IsGettersDone = static () => true;
        VpnCheckLinks.GetIdentifiers = static () => "&user_id=" + VpnPlayer;
        VpnCheckLinks.ExecuteWhenRemoteInited = static a => a();
        VpnCheckerController.InitializeService();

        RunUntil(() => Dialogs.Current is not null);
        Assert.Equal(VpnCheckerController._MSG_TEXT, Dialogs.Current!.Message);
        Assert.False(VpnCheckerController.instance.IsTestPassed());
        var reports = JsonNode.Parse(Stage(HttpMethod.Get, "/admin/reports?path=/get/sanityCheck"))!["reports"]!.AsArray();
        var report = Assert.Single(reports)!;
        Assert.Equal(VpnPlayer, report["playerId"]!.GetValue<string>());
        Assert.Equal("true", report["headers"]!["vd"]!.GetValue<string>());

        Stage(HttpMethod.Put, "/admin/players/" + VpnPlayer, """{"isValidUser": true}""");
        Dialogs.Press(0);
        RunUntil(() => VpnCheckerController.instance.IsTestPassed());
        Assert.Single(Dialogs.Shown);
    }

    private string Stage(HttpMethod method, string url, string? json = null)
    {
        using var request = new HttpRequestMessage(method, url);
        if (json is not null) request.Content = new StringContent(json, Encoding.UTF8, "application/json");
        using var response = _admin.Send(request);
        var text = response.Content.ReadAsStringAsync().GetAwaiter().GetResult();
        Assert.True(response.IsSuccessStatusCode, $"{url}: {(int)response.StatusCode} {text}");
        return text;
    }

    private void RunUntil(Func<bool> done, int timeoutMs = 10000)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(watch.ElapsedMilliseconds < timeoutMs, "timed out waiting for the server");
            Player.Step(1f / 60f);
#pragma warning disable RS0030 // the test's idle time between frames while the real server answers, not a wait inside a frame
            Thread.Sleep(2);
#pragma warning restore RS0030
        }
    }
}
