/*
 * Drives UserConsentController through scripted web answers and a scripted consent platform, and
 * checks what the ad manager and ConsentAccess see afterwards. The constructor installs the
 * platform and the settings before it calls InitializeService, so the controller starts with both
 * in place. A test then scripts the requirement answers, steps time with Run until
 * ConsentRequirements is ready, and asks. The platform's own events, Ready and CloseSheet, are
 * raised by hand, which lets a test look at the state between them.
 */
using AdNetworks;
using QzKit;
using QzUserConsent;
using Xunit;

namespace Piecefit.Tests.Consent;

/// <summary>The consent controller over the real provider and a scripted platform: asking, readiness, the query parameter and the change road.</summary>
public class UserConsentControllerTests : ConsentFixture
{
    private readonly ScriptedConsentPlatform _platform = new();

    public UserConsentControllerTests()
    {
        ConsentPlatform.Current = _platform;
        ConfigScriptable.Add(new AdnetworksSettings { IsLog = true });
        UserConsentController.InitializeService();
    }

    /// <summary>
    /// Picks the body by path: the GDPR path gets useGdpr, and any other path gets isCalifornia.
    /// </summary>
    private void Answers(bool gdpr, bool ccpa) =>
        Answer(p => p == RequestIsGdpr.Path ? Body("{\"useGdpr\":" + (gdpr ? "true" : "false") + "}") : Body("{\"isCalifornia\":" + (ccpa ? "true" : "false") + "}"));

    [Fact]
    public void Consent_set_runs_the_waiting_actions_once_and_hands_the_flags_to_the_ad_manager_and_the_consent_door()
    {
        Answers(gdpr: true, ccpa: false);
        var ran = 0;
        var changes = 0;
        UserConsentController.ExecuteOnReady(() => ran++);
        UserConsentController.OnConsentChanged += () => changes++;
        Assert.Equal(string.Empty, UserConsentController.GetConsentDataParamsUrl(true));
        Assert.True(Logged("CONSENT NOT SET - CAN'T GET PARAMETERS FOR URL"));
        Run(1f);
        Assert.True(ConsentRequirements.IsReady);
        Assert.True(Logged("Consent requiremets check OK. Ready to ask consent."));

        UserConsentController.instance.AskConsent();
        _platform.Ready(true);
        Run(0.5f);
        // A platform that is ready with its sheet still open is not consent yet, so the queued
        // action must still be waiting.
        Assert.Equal(0, ran);
        _platform.CloseSheet(new ServiceConsent("AppLovin Max SDK", true, "v324c3_9o", false), new ServiceConsent("Orbly GmbH", true, "", false));
        Run(0.1f);

        Assert.True(UserConsentController.IsReady());
        Assert.Equal(1, ran);
        Assert.Equal(1, changes);
        // The argument decides only the leading ampersand: true gives "&c_adv=true", false gives
        // "c_adv=true".
        Assert.Equal("&c_adv=true", UserConsentController.GetConsentDataParamsUrl(true));
        Assert.Equal("c_adv=true", UserConsentController.GetConsentDataParamsUrl(false));
        Assert.Equal("&c_adv=true", ConsentAccess.GetConsentDataParamsUrl(true));
        Assert.True(ConsentAccess.IsConsentOrbly);
        Assert.True(AdNetworksManager.instance.HasUserConsent);
        Assert.False(AdNetworksManager.instance.DoNotSell);
        Assert.True(Logged("[ADS]: Set Max HasUserConsent: True DoNotSell: False"));
        Assert.Equal(ConsentProviderType.Usercentrics, UserConsentController.instance.provider);

        // Once consent is set the action runs inside the call, so ran goes from 1 to 2 without
        // another Run.
        UserConsentController.ExecuteOnReady(() => ran++);
        Assert.Equal(2, ran);
    }

    [Fact]
    public void Asking_before_the_requirements_are_known_checks_them_again_instead()
    {
        Answers(gdpr: false, ccpa: true);
        // Five frames of 0.01 s are too few for the requirements to be settled, which is the state
        // AskConsent has to meet here.
        Run(0.05f, 0.01f);
        Assert.False(ConsentRequirements.IsReady);
        UserConsentController.instance.AskConsent();
        Assert.Empty(_platform.Calls);
        Run(1f);
        Assert.True(ConsentRequirements.IsCcpa);
        // The early ask must not double the traffic: one GDPR request goes out in all, and the log
        // tells how the repeated check was handled.
        Assert.Single(SentTo(RequestIsGdpr.Path));
        Assert.Contains(KitLines("ConsentRequirementsRequests: "), l => l.StartsWith("Dropped", StringComparison.Ordinal) || l.StartsWith("A new requirement check", StringComparison.Ordinal));

        UserConsentController.instance.AskConsent();
        // The same call now reaches the platform. It stops at Initialize because this test never
        // raises Ready.
        Assert.Equal(new[] { "Initialize" }, _platform.Calls);
    }
}
