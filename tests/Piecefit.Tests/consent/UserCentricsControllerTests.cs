/*
 * Tests the controller and its provider against a scripted platform, so each platform answer
 * arrives at a moment the test picks. Service lists enter directly through `UpdateServices` or
 * through the platform's callbacks, and the provider derives its answers from the latest list.
 * Tests of the initialisation paths call `Requirements` first, because the rule decides the path:
 * no rule accepts everything, the GDPR can bring up the sheet, and California goes without one.
 * `_changes` counts the change notices raised on the way.
 */
using Engine;
using Piecefit.Tests.Backend;
using QzKit;
using QzUserConsent;
using Xunit;

namespace Piecefit.Tests.Consent;

/// <summary>The consent platform's controller and provider: classification, derived consents, caches and the initialisation paths.</summary>
public class UserCentricsControllerTests : ConsentFixture
{
    private readonly ScriptedConsentPlatform _platform = new();
    private readonly UserCentricsConsentProvider _provider;
    private int _changes;

    public UserCentricsControllerTests()
    {
        // Set before the provider is created, so that the provider and its controller work with
        // the scripted platform.
        ConsentPlatform.Current = _platform;
        _provider = new UserCentricsConsentProvider();
        _provider.OnConsentChanged += () => _changes++;
    }

    private UserCentricsController Uc => _provider.uc;

    private static ServiceConsent S(string name, bool status, string template = "", bool essential = false) => new(name, status, template, essential);

    private List<string> UcLines => KitLines("[USERCENTRICS]: ");

    /// <summary>Runs the real requirement checks against staged answers.</summary>
    private void Requirements(bool gdpr, bool ccpa)
    {
        // A true GDPR answer normally leaves the Californian result false, so the request is
        // forced when a test wants both.
        Consent.isForceCaliforniaRequest = gdpr && ccpa;
        Answer(p => p == RequestIsGdpr.Path ? Body("{\"useGdpr\":" + (gdpr ? "true" : "false") + "}") : Body("{\"isCalifornia\":" + (ccpa ? "true" : "false") + "}"));
        // The object isn't kept, because the results land in static properties. The two assertions
        // below confirm that the staging worked before the test goes on.
        _ = new ConsentRequirements(null);
        Run(1f);
        Assert.Equal(gdpr, ConsentRequirements.IsGdpr);
        Assert.Equal(ccpa, ConsentRequirements.IsCcpa);
    }

    /// <summary>
    /// Rows follow the order of the lookup. An exact name wins even with an unknown template, then
    /// a known template identifies a renamed service, then a fragment such as Liftoff inside a
    /// longer name matches with a warning. The last three rows have no named entry and get the
    /// default ads provider. An empty `row` marks that case, and a null `line` means that no log
    /// line is checked.
    /// </summary>
    [Theory]
    [InlineData("Admob", "zzz", "Admob", null)]
    [InlineData("Renamed Amazon", "1dArEN3cO", "Amazon Mobile Ads", null)]
    [InlineData("Big Liftoff Network", "", "Liftoff", "Warning: Big Liftoff Network")]
    [InlineData("Google Firebase Crashlytics", "", "Firebase", "Warning: Google Firebase Crashlytics")]
    [InlineData("Ad Network X Monetization", "", "", "Warning: Ad Network X Monetization")]
    [InlineData("Chartboost", "", "", "Warning: Chartboost")]
    [InlineData("Weather Widget", "", "", "Not found Weather Widget")]
    public void A_service_is_classified_by_name_then_template_then_name_fragment_else_as_ads(string name, string template, string row, string? line)
    {
        var provider = Uc.GetDataProvider(S(name, true, template));
        Assert.Equal(row, provider.name);
        // Compared by reference: the shared default has to be returned, not a copy with an empty
        // name.
        if (row.Length == 0) Assert.Same(UserCentricsController.defaultProviderAds, provider);
        if (line is not null) Assert.Contains(line, UcLines);
    }

    /// <summary>
    /// An unknown service counts as ads, so refusing Weather Widget alone makes ads consent false.
    /// Refusing the analytics, reward platform and consent management entries leaves it true.
    /// </summary>
    [Theory]
    [InlineData(new string[0], true)]
    [InlineData(new[] { "Firebase" }, true)]
    [InlineData(new[] { "Orbly GmbH", "Usercentrics Consent Management Platform", "Flurry Analytics" }, true)]
    [InlineData(new[] { "AppLovin Max SDK" }, false)]
    [InlineData(new[] { "Ad Network X Monetization" }, false)]
    [InlineData(new[] { "Weather Widget" }, false)]
    public void Ads_consent_fails_when_any_service_classified_as_ads_is_refused(string[] refused, bool expected)
    {
        var names = new[] { "AppLovin Max SDK", "Firebase", "Orbly GmbH", "Usercentrics Consent Management Platform", "Flurry Analytics", "Ad Network X Monetization", "Weather Widget" };
        // `acceptAll` is false so that the statuses in the list decide the result.
        Uc.UpdateServices(names.Select(n => S(n, !refused.Contains(n))).ToList(), acceptAll: false);
        Assert.Equal(expected, _provider.IsConsentAds);
    }

    [Fact]
    public void Named_consents_read_their_service_and_a_missing_one_is_refused()
    {
        // Without a service list, consent is unset and the answers are false, with a log line
        // saying so.
        Assert.False(_provider.IsConsentAds);
        Assert.False(_provider.IsConsentOrbly);
        Assert.False(_provider.IsConsentSet);
        Assert.True(Logged("Trying to get IsConsentAds when contesnts is not updated! - Use FALSE value"));

        // The list has no Firebase entry, so asking for it by name is refused and logged. The
        // Amazon answer comes from a service whose name contains that word.
        Uc.UpdateServices(new[] { S("Orbly GmbH", true), S("Facebook SDK", false), S("Amazon Publisher Services", true), S("Facebook Audience Network", true) }, acceptAll: false);
        Assert.True(_provider.IsConsentSet);
        Assert.True(_provider.IsConsentOrbly);
        Assert.False(_provider.IsConsentFacebook);
        Assert.True(_provider.IsConsentAmazon);
        Assert.True(_provider.GetAteFlagValue());
        Assert.False(_provider.IsConsentAnalytics);
        Assert.False(_provider.GetConsentByName("Firebase"));
        Assert.Contains("OrblyGmbHGAID: True", UcLines);
        Assert.Contains("Facebook: False", UcLines);
        Assert.Contains("Amazon: found in consents by 'amazon': True", UcLines);
        Assert.Contains("Not found: Firebase", UcLines);
        Assert.Contains("Facebook SDK : False : ", UcLines);

        // A new list replaces the old one and isn't merged with it, so services accepted a moment
        // ago are now missing and count as refused.
        Uc.UpdateServices(new[] { S("Firebase", true) }, acceptAll: false);
        Assert.False(_provider.IsConsentFacebook);
        Assert.Contains("Not found: Facebook", UcLines);
        Assert.False(_provider.IsConsentAmazon);
    }

    [Fact]
    public void A_new_service_list_recomputes_the_cached_ads_and_reward_platform_answers()
    {
        Uc.UpdateServices(new[] { S("AppLovin Max SDK", true), S("Orbly GmbH", true) }, acceptAll: false);
        // Reading the answers here fills the caches. Without these reads, the second pair couldn't
        // show that a new list discards cached values.
        Assert.True(_provider.IsConsentAds);
        Assert.True(_provider.IsConsentOrbly);
        Uc.UpdateServices(new[] { S("AppLovin Max SDK", false), S("Orbly GmbH", false) }, acceptAll: false);
        Assert.False(_provider.IsConsentAds);
        Assert.False(_provider.IsConsentOrbly);
        // One notice for each of the two updates; reading the answers raises none.
        Assert.Equal(2, _changes);
    }

    [Fact]
    public void Outside_both_rules_everything_is_accepted_at_once_without_the_platform()
    {
        Requirements(gdpr: false, ccpa: false);
        _provider.Initialize();
        // With no rule in force the platform isn't called at all, and even a name that no list
        // contains counts as accepted.
        Assert.Empty(_platform.Calls);
        Assert.True(_provider.IsConsentSet);
        Assert.True(_provider.IsConsentAds && _provider.IsConsentOrbly && _provider.IsConsentFacebook && _provider.IsConsentAmazon && _provider.GetAteFlagValue());
        Assert.True(_provider.GetConsentByName("anything"));
        Assert.False(_provider.IsCPPAOptedOut);
        Assert.Equal(1, _changes);
        Assert.Contains(">>>>>>> UpdateServices: True", UcLines);
    }

    [Fact]
    public void Under_the_gdpr_the_first_launch_clears_the_session_and_shows_the_sheet_a_fifth_of_a_second_later()
    {
        Requirements(gdpr: true, ccpa: false);
        Assert.Equal("piecefit-default", _platform.RulesetId);
        Assert.True(_platform.Mediation);
        _provider.Initialize();
        // On a first launch this answer stores the flag and clears the session. The scripted
        // platform confirms the clearing at once, so the delay before the sheet starts here.
        _platform.Ready(true);
        Assert.Equal(1, Engine.World.Current.Services.Preferences.GetInt(UserCentricsController.FirstStartKey));
        Assert.Equal(new[] { "Initialize", "ClearUserSession" }, _platform.Calls);
        // The two runs bracket the delay: nothing is shown after 0.15 s, and the sheet is there
        // after 0.25 s in total.
        Run(0.15f, 0.01f);
        Assert.Null(_platform.OpenSheet);
        Run(0.1f, 0.01f);
        Assert.NotNull(_platform.OpenSheet);
        // The platform being ready doesn't set consent while a choice is still due. Closing the
        // sheet does, with the list it hands back.
        Assert.False(_provider.IsConsentSet);

        _platform.CloseSheet(S("AppLovin Max SDK", false));
        Assert.True(_provider.IsConsentSet);
        Assert.False(_provider.IsConsentAds);
        Assert.Equal(1, _changes);
        Assert.Contains("Show first layer (after reset)", UcLines);

        // A later launch shows the sheet at once, without clearing anything.
        _platform.Calls.Clear();
        // The same provider initialises again with the first-launch flag now stored. Consent goes
        // back to unset until the new answer is dealt with.
        _provider.Initialize();
        Assert.False(_provider.IsConsentSet);
        _platform.Ready(true);
        Assert.Equal(new[] { "Initialize", "ShowFirstLayer" }, _platform.Calls);
    }

    [Fact]
    public void Under_the_californian_rules_the_platform_is_initialised_but_no_sheet_is_shown_and_updates_follow_the_event()
    {
        Requirements(gdpr: false, ccpa: true);
        _provider.Initialize();
        // Set before the platform answers, so the opt-out and the privacy string can be read when
        // it does.
        _platform.Ccpa = new CcpaData(true, "1YYN");
        // No choice is due, so the services in this answer become the consent straight away. That
        // is the first of the two changes counted below.
        _platform.Ready(false, S("AppLovin Max SDK", true));
        Assert.DoesNotContain("ShowFirstLayer", _platform.Calls);
        Assert.True(_provider.IsConsentSet);
        Assert.True(_provider.IsConsentAds);
        Assert.True(_provider.IsCPPAOptedOut);
        Assert.Contains("USP_string: 1YYN", UcLines);

        // A later event replaces the list without a sheet, which turns ads consent off and counts
        // as the second change.
        _platform.RaiseUpdate(S("AppLovin Max SDK", false));
        Assert.False(_provider.IsConsentAds);
        Assert.Equal(2, _changes);
        Assert.True(Logged("[USERCENTRICS] OnConsentUpdated "));
    }

    [Fact]
    public void Initialisation_errors_are_retried_every_second_without_limit_and_consent_stays_unset()
    {
        Requirements(gdpr: true, ccpa: false);
        _provider.Initialize();
        // In each round, no retry may happen within 0.9 s of the failure, and one must have
        // happened by 1.1 s. Four failures after the first attempt make the five calls counted
        // below.
        for (var k = 0; k < 4; k++)
        {
            _platform.Fail("ruleset not found");
            Run(0.9f);
            Assert.Null(_platform.PendingInit);
            Run(0.2f);
            Assert.NotNull(_platform.PendingInit);
        }
        Assert.Equal(5, _platform.Calls.Count(c => c == "Initialize"));
        Assert.False(_provider.IsConsentSet);
        Assert.True(Logged("[USERCENTRICS] AutoInitialize is ruleset not found"));
    }

    [Fact]
    public void A_privacy_press_before_the_platform_is_ready_shows_the_sheet_once_it_is()
    {
        Requirements(gdpr: true, ccpa: false);
        _provider.OnClickPrivacyButton();
        // The press can't show a sheet yet, so the controller keeps it as pending.
        Assert.True(Uc.IsShowPending);
        Assert.DoesNotContain("ShowFirstLayer", _platform.Calls);

        _provider.Initialize();
        // No collection is asked for, so the pending press is what brings up the sheet, and
        // showing it clears the mark.
        _platform.Ready(false, S("Firebase", true));
        Assert.Contains("ShowFirstLayer", _platform.Calls);
        Assert.False(Uc.IsShowPending);
    }

    [Fact]
    public void One_controller_lives_across_scenes_and_a_second_one_removes_itself()
    {
        var first = UserCentricsController.instance;
        Assert.Equal("Usercentrics", first.Element.Name);
        // A second controller on another element is gone after one frame, while the static
        // instance and the provider's reference still point to the first.
        var second = new Engine.Element("Another").AddComponent<UserCentricsController>();
        Player.StepFrames(1);
        Assert.False(second.Alive());
        Assert.Same(first, UserCentricsController.instance);
        Assert.Same(first, _provider.uc);
    }
}
