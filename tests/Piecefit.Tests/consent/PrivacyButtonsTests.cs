/*
 * Checks the small consent components on a bare canvas: the two privacy buttons, the policy link
 * and the text that depends on the maker's name. The button tests stage the server's answers, let
 * the checks or the controller run, and step the player until the panels react. The link and text
 * tests need no answers and look at the host's opened addresses, the text's value or the log.
 */
using Engine;
using QzKit;
using QzUserConsent;
using Xunit;

namespace Piecefit.Tests.Consent;

/// <summary>The privacy buttons appear only for their rule, within 0.3 s of the answers; the links open only web addresses.</summary>
public class PrivacyButtonsTests : ConsentFixture
{
    private readonly ScriptedConsentPlatform _platform = new();

    /// <summary>
    /// The current platform is static state, so it is replaced before the test body runs. xUnit
    /// builds a new instance for each case, which gives each one an empty call list.
    /// </summary>
    public PrivacyButtonsTests() => ConsentPlatform.Current = _platform;

    /// <summary>
    /// Builds the button under an inactive holder, so `panel` is assigned before the component
    /// first becomes active. The component sits on the holder and not on the panel, so hiding the
    /// panel doesn't deactivate the component that has to show it again.
    /// </summary>
    private static (Element Panel, T Button) Make<T>(Element canvas, string name) where T : PrivacyButtonBase, new()
    {
        var holder = new Element(name, canvas);
        holder.SetActive(false);
        var panel = new Element("button", holder);
        panel.AddComponent<Image>();
        panel.AddComponent<Button>();
        var button = holder.AddComponent<T>();
        button.panel = panel;
        holder.SetActive(true);
        return (panel, button);
    }

    /// <summary>
    /// When both answers are true, the GDPR button wins and the other stays hidden. An unreadable
    /// GDPR answer counts as yes, so that row shows the GDPR button too.
    /// </summary>
    [Theory]
    [InlineData("{\"useGdpr\":true}", "{\"isCalifornia\":true}", true, false)]
    [InlineData("{\"useGdpr\":false}", "{\"isCalifornia\":true}", false, true)]
    [InlineData("{\"useGdpr\":false}", "{\"isCalifornia\":false}", false, false)]
    [InlineData("not json", "{\"isCalifornia\":false}", true, false)]
    public void Each_button_shows_once_its_rule_is_known_to_apply(string gdpr, string california, bool gdprShown, bool ccpaShown)
    {
        Answer(p => Body(p == RequestIsGdpr.Path ? gdpr : california));
        var canvas = CreateCanvas();
        var (gdprPanel, _) = Make<GDPRButton>(canvas, "gdpr");
        var (ccpaPanel, _) = Make<CPPAButton>(canvas, "ccpa");
        // No check has been started yet, so both buttons must still be hidden.
        Run(0.05f, 0.01f);
        Assert.False(gdprPanel.ActiveSelf);
        Assert.False(ccpaPanel.ActiveSelf);

        var check = new ConsentRequirements(null);
        Player.StepUntil(() => check.IsFinished, 100, 0.01f);
        // Just over the 0.3 s allowed for the buttons to notice the finished check.
        Run(0.31f, 0.01f);
        Assert.Equal(gdprShown, gdprPanel.ActiveSelf);
        Assert.Equal(ccpaShown, ccpaPanel.ActiveSelf);
    }

    [Fact]
    public void A_press_before_the_platform_is_ready_shows_the_sheet_once_consent_is_asked_for()
    {
        Answer(p => Body(p == RequestIsGdpr.Path ? "{\"useGdpr\":true}" : "{}"));
        UserConsentController.InitializeService();
        var (panel, _) = Make<GDPRButton>(CreateCanvas(), "gdpr");
        Run(1f);
        Assert.True(panel.ActiveSelf);
        ClickAt(panel.LocalToScreen(panel.Rect.Center));
        Assert.True(Logged("CLICK Privacy Button"));
        // The press is logged but can't reach the platform, because consent hasn't been asked for
        // yet. It has to be remembered until then.
        Assert.Empty(_platform.Calls);

        UserConsentController.instance.AskConsent();
        // Marks the first launch as done. A first launch can clear the session, and that would add
        // a call to the exact list compared below.
        World.Current.Services.Preferences.SetInt(UserCentricsController.FirstStartKey, 1);
        // No collection is needed according to this answer, so the sheet opens because of the
        // earlier press.
        _platform.Ready(false, new ServiceConsent("Firebase", true, "", false));
        Assert.Equal(new[] { "Initialize", "ShowFirstLayer" }, _platform.Calls);
    }

    /// <summary>
    /// Surrounding spaces are trimmed before opening. An address without a scheme is refused, as
    /// are schemes other than http and https.
    /// </summary>
    [Theory]
    [InlineData("https://policy.test/privacy", true)]
    [InlineData("  http://policy.test/p?x=1  ", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("www.policy.test", false)]
    [InlineData("", false)]
    public void A_link_opens_only_an_absolute_web_address(string text, bool opened)
    {
        var e = new Element("link", CreateCanvas());
        e.AddComponent<Text>().Value = text;
        var link = e.AddComponent<GdprClickableLink>();
        link.OnClick();
        Assert.Equal(opened ? new[] { text.Trim() } : Array.Empty<string>(), Host.OpenedUrls);
    }

    /// <summary>
    /// The first two rows share a word in different case, so the match must ignore case and allow
    /// more text after the marker.
    /// </summary>
    [Theory]
    [InlineData("Norvel Games", "marked")]
    [InlineData("NORVEL", "marked")]
    [InlineData("Vorn", "other")]
    public void The_company_text_follows_the_marker_in_the_makers_name(string company, string expected)
    {
        Host.CompanyName = company;
        var e = new Element("text", CreateCanvas());
        // Kept inactive until both texts are set, so the setter has them when it first runs.
        e.SetActive(false);
        var text = e.AddComponent<Text>();
        var setter = e.AddComponent<GdprCompanydepTextSetter>();
        setter.textForMarkedCompany = "marked";
        setter.textForOthers = "other";
        e.SetActive(true);
        Player.StepFrames(1);
        Assert.Equal(expected, text.Value);
    }

    [Fact]
    public void The_company_text_without_a_text_element_logs_it()
    {
        new Element("bare", CreateCanvas()).AddComponent<GdprCompanydepTextSetter>();
        Player.StepFrames(1);
        Assert.True(Logged("No Text found"));
    }
}
