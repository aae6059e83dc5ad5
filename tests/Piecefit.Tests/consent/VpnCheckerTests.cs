/*
 * Runs the VPN check against a scripted list of network interfaces, a scripted sanity-check answer
 * and scripted dialogs. The constructor replaces the static links before InitializeService, and
 * the service does its first check only when a test steps frames with Run, so a test can still
 * call VpnUp or change _skip and _sanity first. From there the path is interface test, sanity
 * request, then either a pass or a dialog, with the overlay shown while the check has not passed.
 * Tests read the outcome from Vpn, the requests sent, the current dialog and the overlay panel.
 */
using Engine;
using Piecefit.Tests.Backend;
using QzKit;
using QzUserConsent;
using Xunit;

namespace Piecefit.Tests.Consent;

/// <summary>The VPN check: the interface test, the skip, the sanity check's answers and time-out, the dialogs, focus and the overlay.</summary>
public class VpnCheckerTests : ConsentFixture
{
    /// <summary>
    /// Neither starting interface counts as a tunnel, so no VPN is detected until a test adds one.
    /// </summary>
    private readonly ScriptedNetworkInterfaces _interfaces = new(new NetworkInterfaceInfo("lo", true, true), new NetworkInterfaceInfo("eth0", true, true));
    private bool _skip;
    /// <summary>
    /// Called anew for each request, so a test can change the answer midway. A null answer leaves
    /// the request open, to time out or to be completed by hand.
    /// </summary>
    private Func<WebResponse?> _sanity = () => Body("{\"isValidUser\":false}");

    public VpnCheckerTests()
    {
        NetworkInterfaces.Source = _interfaces;
        // The lambda reads the field at call time, so setting _skip after construction still takes
        // effect.
        VpnCheckLinks.IsSkip = () => _skip;
        VpnCheckLinks.IsGettersDone = static () => true;
        VpnCheckLinks.GetIdentifiers = static () => "&gaid=G-1&user_id=U%261";
        VpnCheckLinks.ExecuteWhenRemoteInited = static a => a();
        Answer(p => p == VpnCheckerController.SanityCheckPath ? _sanity() : ScriptedWebTransport.Status(404));
        // The boot creates the service; it starts on the next frame.
        VpnCheckerController.InitializeService();
    }

    private ScriptedDialogService Dialogs => (ScriptedDialogService)World.Current.Services.Dialogs;

    private static VpnCheckerController Vpn => VpnCheckerController.instance;

    private void VpnUp(string name = "tun0") => _interfaces.Interfaces.Add(new NetworkInterfaceInfo(name, true, true));

    private List<ScriptedWebTransport.Sent> Sanity => SentTo(VpnCheckerController.SanityCheckPath);

    /// <summary>
    /// Needs the panel active and its alpha above 0.99, so a panel still fading in does not count
    /// as shown.
    /// </summary>
    private static bool OverlayShown => VpnCheckerPanel.Instance is { } p && p._panel!.ActiveSelf && p._cg!.Alpha > 0.99f;

    /// <summary>
    /// The name, the up flag and the IPv4 flag must all agree: tun0 fails when either flag is
    /// false, and eth0 fails with both true. UTUN3 shows that letter case does not matter.
    /// </summary>
    [Theory]
    [InlineData("tun0", true, true, true)]
    [InlineData("tun0", true, false, false)]
    [InlineData("tun0", false, true, false)]
    [InlineData("wg0", true, true, true)]
    [InlineData("ppp0", true, true, true)]
    [InlineData("UTUN3", true, true, true)]
    [InlineData("ipsec0", true, true, true)]
    [InlineData("eth0", true, true, false)]
    [InlineData("wlan0", true, true, false)]
    public void A_vpn_is_an_interface_up_with_ipv4_whose_name_holds_a_tunnel_fragment(string name, bool up, bool ipv4, bool expected)
    {
        _interfaces.Interfaces.Add(new NetworkInterfaceInfo(name, up, ipv4));
        Assert.Equal(expected, Vpn.IsVpnDetected());
        Assert.Contains(expected ? $"Vpn interface {name} FOUND!" : "There is no vpn network interface.", KitLines("VpnCheck: "));
    }

    [Fact]
    public void Without_a_vpn_the_check_passes_and_the_overlay_goes()
    {
        var changes = new List<bool>();
        VpnCheckerController.onTestPassedChanged += changes.Add;
        var queued = 0;
        Vpn.ExecuteWhenInited(() => queued++);
        Run(0.2f);
        // At 0.2 s the check has not passed and the overlay is already wanted. The pass comes
        // within the next 1.5 s, and the overlay needs a little longer to fade out.
        Assert.False(Vpn.IsTestPassed());
        Assert.True(VpnCheckerPanel.Instance!._targetState);
        Run(1.5f);
        Assert.True(Vpn.IsTestPassed() && Vpn.GetIsTestPassed() && Vpn.isTestPassed);
        Assert.Equal(1, queued);
        // Exactly one notification: the initial not-passed state is not reported as a change.
        Assert.Equal(new[] { true }, changes);
        Run(0.3f);
        Assert.False(VpnCheckerPanel.Instance!._panel!.ActiveSelf);
        Assert.Contains("VPN not detected. Continue.", KitLines("VpnCheck: "));
        Assert.Null(Dialogs.Current);
    }

    [Fact]
    public void The_remote_skip_passes_at_once_without_a_request_or_an_overlay()
    {
        VpnUp();
        _skip = true;
        Run(3f);
        Assert.True(Vpn.IsTestPassed());
        // tun0 is up here, yet the skip makes the detection itself answer false.
        Assert.False(Vpn.IsVpnDetected());
        Assert.Empty(Sanity);
        // The panel may never have been created under the skip, so a missing panel counts as not
        // shown.
        Assert.False(VpnCheckerPanel.Instance?._panel?.ActiveSelf ?? false);
        Assert.Null(Dialogs.Current);
    }

    [Fact]
    public void The_sanity_check_carries_the_identifiers_the_vd_header_and_the_credentials()
    {
        VpnUp();
        _sanity = () => Body("{\"isValidUser\":true}");
        Run(0.5f);
        var sent = Assert.Single(Sanity).Request;
        // The identifiers arrive already escaped and must go out as they are: escaping again would
        // turn U%261 into U%25261.
        Assert.Equal(GamesHost + "/get/sanityCheck?package=com.vorn.piecefit&gameVersion=1.0.0&gaid=G-1&user_id=U%261", sent.Url);
        Assert.Equal("true", sent.Headers["vd"]);
        Assert.Equal("Basic Y2xpZW50OnMzY3JldA==", sent.Headers["Authorization"]);
        Assert.Equal(10, sent.TimeoutSeconds);
        Assert.True(Vpn.IsTestPassed());
        Assert.Contains("VPN allowed. Continue.", KitLines("VpnCheck: "));
    }

    /// <summary>
    /// Only a JSON object whose isValidUser is the boolean true is an acceptance. The string
    /// "true", an HTML page with a good status, and a failed connection are all refusals. The first
    /// column labels the case in assertion messages.
    /// </summary>
    public static TheoryData<string, WebResponse> Refusals => new()
    {
        { "refused", ScriptedWebTransport.Ok("{\"isValidUser\":false}") },
        { "field missing", ScriptedWebTransport.Ok("{\"valid\":true}") },
        { "not a boolean", ScriptedWebTransport.Ok("{\"isValidUser\":\"true\"}") },
        { "not JSON", ScriptedWebTransport.Ok("<html>ok</html>") },
        { "not an object", ScriptedWebTransport.Ok("[true]") },
        { "401", ScriptedWebTransport.Status(401) },
        { "500", ScriptedWebTransport.Status(500) },
        { "refused connection", ScriptedWebTransport.Refused() },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void On_a_vpn_every_answer_but_an_acceptance_shows_the_warning_and_dismissing_it_quits(string why, WebResponse answer)
    {
        VpnUp();
        _sanity = () => answer;
        Run(2f);
        Assert.False(Vpn.IsTestPassed(), why);
        var warning = Dialogs.Current;
        Assert.NotNull(warning);
        Assert.Equal(("Warning", "In order to play this game you must disable your VPN connection"), (warning!.Title, warning.Message));
        Assert.Equal(new[] { "Try Again" }, warning.Buttons);
        Assert.True(OverlayShown);

        // Three more seconds must not stack a second dialog on the open one.
        Run(3f);
        Assert.Single(Dialogs.Shown);
        Dialogs.Dismiss();
        Assert.True(Host.QuitRequested, why);
    }

    [Fact]
    public void Try_again_forgets_the_refusal_at_once_asks_again_and_passes_on_an_acceptance()
    {
        VpnUp();
        Run(2f);
        Assert.Single(Sanity);
        // Leaves the second request open, so the test can look at the state between the retry and
        // its answer.
        _sanity = () => null;
        Dialogs.Press(0);
        // The frame hook runs once the dialog flag drops, before the delayed check: it must ask anew, not show the old refusal.
        Run(0.45f, 0.05f);
        Assert.Equal(2, Sanity.Count);
        Assert.Null(Dialogs.Current);
        // Index 0 is the request already refused, so index 1 is the one the retry sent.
        Sanity[1].Complete(ScriptedWebTransport.Ok("{\"isValidUser\":true}"));
        Run(0.5f);
        Assert.True(Vpn.IsTestPassed());
        // Still one dialog in the whole run, the first warning: the old refusal was not shown a
        // second time.
        Assert.Single(Dialogs.Shown);
        Run(0.5f);
        Assert.False(VpnCheckerPanel.Instance!._panel!.ActiveSelf);
    }

    [Fact]
    public void No_answer_in_ten_seconds_of_unscaled_time_shows_the_time_out_dialog_even_with_the_game_clock_stopped()
    {
        VpnUp();
        _sanity = () => null;
        Time.TimeScale = 0f;
        // The two runs lie on either side of the ten-second limit: nothing at 9.8 s, the dialog by
        // 10.3 s. With TimeScale at 0 a timer on scaled time would never get there.
        Run(9.8f);
        Assert.Null(Dialogs.Current);
        Run(0.5f);
        var dialog = Assert.IsType<DialogRequest>(Dialogs.Current);
        Assert.Equal(("", "Please check your internet connection and try again", "Ok"), (dialog.Title, dialog.Message, dialog.Buttons[0]));
        Assert.False(Vpn.isDataRetrieved);

        // The new answer has to be in place before the button is pressed, because the press starts
        // the next request.
        _sanity = () => Body("{\"isValidUser\":true}");
        Dialogs.Press(0);
        Run(1f);
        Assert.True(Vpn.IsTestPassed());
    }

    [Fact]
    public void On_a_vpn_without_a_network_the_no_internet_dialog_offers_to_try_again()
    {
        VpnUp();
        Host.Reachability = NetworkReachability.NotReachable;
        // Check is called directly and no frame is stepped, so the dialog must appear within the
        // call.
        Vpn.Check();
        var dialog = Assert.IsType<DialogRequest>(Dialogs.Current);
        Assert.Equal((" ", VpnCheckerController._MSG_NO_INTERNET_TEXT, "Ok"), (dialog.Title, dialog.Message, dialog.Buttons[0]));
        Dialogs.Dismiss();
        // Dismissing this dialog keeps the game running, unlike the VPN warning, whose dismissal
        // quits.
        Assert.False(Host.QuitRequested);
    }

    [Fact]
    public void A_return_of_the_focus_checks_anew_and_once_more_five_seconds_later_while_not_passed()
    {
        VpnUp();
        _sanity = () => Body("{\"isValidUser\":true}");
        Run(2f);
        Assert.True(Vpn.IsTestPassed());

        // With the next answers held open the earlier pass cannot be renewed. Request 2 goes out
        // on the return of focus, and request 3 after the delay, since 0.2 s plus 5 s passes the
        // five-second mark.
        _sanity = () => null;
        Player.LoseFocus();
        Player.RegainFocus();
        Run(0.2f);
        Assert.False(Vpn.IsTestPassed());
        Assert.Equal(2, Sanity.Count);
        Run(5f);
        Assert.Contains("Check by FOCUS_DELAYED - test is not passed", KitLines("VpnCheck: "));
        Assert.Equal(3, Sanity.Count);
    }

    [Fact]
    public void A_tap_on_the_overlay_is_swallowed_and_checks_again()
    {
        VpnUp();
        _sanity = () => null;
        Run(1f);
        Assert.True(OverlayShown);
        // Compared relative to this count, so the test does not depend on how many requests the
        // first second made.
        var sent = Sanity.Count;
        var image = VpnCheckerPanel.Instance!._panel!;
        Assert.Equal(VpnCheckerPanel.SortOrder, image.Parent!.GetComponent<Canvas>()!.SortOrder);
        ClickAt(image.LocalToScreen(image.Rect.Center));
        Run(0.1f);
        Assert.Equal(sent + 1, Sanity.Count);
        Assert.Contains("SET isTestPassed TO False", KitLines("VpnCheck: "));
    }

    [Fact]
    public void The_overlay_fades_in_an_eighth_of_a_second_and_puts_itself_right_within_half_a_second()
    {
        VpnUp();
        _sanity = () => null;
        Run(0.1f, 0.01f);
        var panel = VpnCheckerPanel.Instance!;
        Assert.True(panel._targetState);
        // The fade takes 0.125 s, so 0.14 s in steps of 0.01 s is enough to reach an alpha of
        // exactly 1.
        Run(0.14f, 0.01f);
        Assert.Equal(1f, panel._cg!.Alpha);

        // Told to hide while the check has not passed, it shows itself again at its next look.
        panel.SetPanelState(false);
        Run(0.2f, 0.01f);
        Assert.False(panel._panel!.ActiveSelf);
        Run(0.5f, 0.01f);
        Assert.True(panel._panel!.ActiveSelf);
        Assert.True(panel._targetState);
    }
}
