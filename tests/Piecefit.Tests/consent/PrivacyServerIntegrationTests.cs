/*
 * Runs the requirement checks and the VPN check over HTTP against a reward server started for the
 * test, so request format, credentials and answers are exercised together. The constructor adds
 * the settings and points all three backend hosts at that server before a check starts. A test
 * then stages the server, starts a check and steps the player in `RunUntil` until the answer has
 * taken effect. The network interfaces are scripted, so the VPN result doesn't depend on the
 * machine.
 */
using Engine;
using Piecefit.Tests.Backend;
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

    private readonly LoopbackRewardServer _server = new("privacy-int-");
    /// <summary>
    /// Starts with one ordinary interface, so no VPN is seen until a test adds a tunnel.
    /// </summary>
    private readonly ScriptedNetworkInterfaces _interfaces = new(new NetworkInterfaceInfo("eth0", true, true));

    public PrivacyServerIntegrationTests()
    {
        ConfigScriptable.Add(new QzLoggerSettings { isLog = true, IsLogSensitiveData = true });
        ConfigScriptable.Add(new UserConsentSettings { IsLog = true });
        ConfigScriptable.Add(new VpnCheckerControllerSettings { isLog = true });
        ConfigScriptable.Add(_server.WithCredentials(new BackendSettings
        {
            gamesApiHost = _server.Origin,
            userApiHost = _server.Origin,
            ipLookupHost = _server.Origin,
            requestTimeoutSeconds = 2,
        }));
        NetworkInterfaces.Source = _interfaces;
    }

    protected override EngineServices Services => new() { Web = new HttpWebTransport(), App = new HeadlessApplicationHost() };

    private ScriptedDialogService Dialogs => (ScriptedDialogService)World.Current.Services.Dialogs;

    /// <summary>
    /// Hides the base method, and because the class lists `IDisposable` again, a call through the
    /// interface reaches this one. The scene goes first, so it is gone before the server it talks
    /// to stops.
    /// </summary>
    public new void Dispose()
    {
        base.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// The last row has both flags on and still expects no CCPA: the GDPR takes precedence over the
    /// Californian answer.
    /// </summary>
    [Theory]
    [InlineData(false, true, false, true)]
    [InlineData(false, false, false, false)]
    [InlineData(true, true, true, false)]
    public void Both_checks_read_the_servers_staged_region(bool useGdpr, bool isCalifornia, bool isGdpr, bool isCcpa)
    {
        _server.Stage(HttpMethod.Put, "/admin/server", $$"""{"useGdpr": {{(useGdpr ? "true" : "false")}}, "isCalifornia": {{(isCalifornia ? "true" : "false")}}}""");
        var check = new ConsentRequirements(null);
        RunUntil(() => check.IsFinished);
        Assert.Equal(isGdpr, ConsentRequirements.IsGdpr);
        Assert.Equal(isCcpa, ConsentRequirements.IsCcpa);
    }

    [Fact]
    public void Wrong_credentials_fail_the_gdpr_check_which_then_assumes_the_gdpr()
    {
        BackendSettings.i.authPass = "not-the-password";
        // Staged as false, so a true `IsGdpr` below can't come from the server and has to be the
        // fallback.
        _server.Stage(HttpMethod.Put, "/admin/server", """{"useGdpr": false, "isCalifornia": false}""");
        var check = new ConsentRequirements(null);
        RunUntil(() => check.IsFinished, 30000);
        Assert.True(ConsentRequirements.IsGdpr);
        Assert.False(ConsentRequirements.IsCcpa);
        Assert.True(Logged("Can't get GDPR from server!"));
    }

    [Fact]
    public void On_a_vpn_the_servers_default_refusal_shows_the_warning_until_the_player_is_staged_as_accepted()
    {
        // The tunnel must be in the list before the service is initialised, as the check starts
        // from there.
        _interfaces.Interfaces.Add(new NetworkInterfaceInfo("tun0", true, true));
        // These links remove the waits: the check isn't skipped, the identifiers count as ready
        // and the remote callback runs at once.
        VpnCheckLinks.IsSkip = static () => false;
        VpnCheckLinks.IsGettersDone = static () => true;
        VpnCheckLinks.GetIdentifiers = static () => "&user_id=" + VpnPlayer;
        VpnCheckLinks.ExecuteWhenRemoteInited = static a => a();
        VpnCheckerController.InitializeService();

        RunUntil(() => Dialogs.Current is not null);
        Assert.Equal(VpnCheckerController._MSG_TEXT, Dialogs.Current!.Message);
        Assert.False(VpnCheckerController.instance.IsTestPassed());
        var reports = _server.Reports("path=/get/sanityCheck");
        var report = Assert.Single(reports)!;
        // The id sent in the `user_id` parameter has to arrive as the player, and the `vd` header
        // has to say that a VPN was seen.
        Assert.Equal(VpnPlayer, report["playerId"]!.GetValue<string>());
        Assert.Equal("true", report["headers"]!["vd"]!.GetValue<string>());

        // The player is accepted before the button is pressed, because the press starts the check
        // again. The second check passes, so the dialog count stays at one.
        _server.Stage(HttpMethod.Put, "/admin/players/" + VpnPlayer, """{"isValidUser": true}""");
        Dialogs.Press(0);
        RunUntil(() => VpnCheckerController.instance.IsTestPassed());
        Assert.Single(Dialogs.Shown);
    }

    private void RunUntil(Func<bool> done, int timeoutMs = 10000) => Player.RunUntil(done, "timed out waiting for the server", timeoutMs);
}
