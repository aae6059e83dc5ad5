/*
 * Drives ServicesInitializer through its waits and checks what it calls and logs, and in which
 * order. The constructor points the static hooks of the chain's peers at lambdas over this
 * fixture's fields, so a test sets the fields first, then creates the chain, usually through
 * Start, and steps frames to move it on. Yes-or-no peers read their field at each call, while the
 * consent and identifier peers park callbacks in lists until the test runs them. Results are read
 * from _calls, the social SDK's own record and the log.
 */
using AdNetworks;
using Engine;
using Piecefit.Tests.Platform;
using QzKit;

namespace Piecefit.Tests.Foundation.Startup;

/// <summary>
/// The start-up chain over scripted peers: each requirement is a switch the test turns, each call a record,
/// and any of them can throw.
/// </summary>
public sealed class ServicesInitializerTests : SceneFixture
{
    private readonly ScriptedSocialSdk _social = new();
    private readonly List<string> _calls = new();
    private readonly Dictionary<string, bool> _consentByName = new(StringComparer.Ordinal);
    private readonly List<Action> _consentWaiters = new();
    private readonly List<Action> _idsWaiters = new();
    private Action? _consentChanged;
    /// <summary>
    /// Ads consent and finished identifiers start true and the other switches false, so an
    /// untouched fixture stops at the chain's first wait.
    /// </summary>
    private bool _requirements, _consentSet, _consentAds = true, _vpn, _resolverReady, _idsDone = true;
    private Exception? _askThrows, _resolverThrows, _initThrows;

    /// <summary>
    /// Has to finish before ServicesInitializer.instance is first read, because the chain calls
    /// these hooks and reads these settings once it runs.
    /// </summary>
    public ServicesInitializerTests()
    {
        ConfigScriptable.Add(new QzLoggerSettings { isLog = true });
        ConfigScriptable.Add(new ServicesInitilizerSettings());
        ConfigScriptable.Add(new AdnetworksSettings { IsLog = true });
        ConfigScriptable.Add(new FirebaseInitializerSettings());
        FirebaseSdk.Dependencies = new ScriptedDependencyChecker(DependencyStatus.Available);
        EngagementPlatform.SocialSdk = _social;
        ServicesChainPeers.IsConsentRequirementsReady = () => _requirements;
        ServicesChainPeers.AskConsent = () =>
        {
            // Recorded before the throw, so a failed attempt still shows in _calls.
            _calls.Add("ask consent");
            if (_askThrows is not null) throw _askThrows;
        };
        ServicesChainPeers.IsConsentSet = () => _consentSet;
        ServicesChainPeers.IsConsentAds = () => _consentAds;
        ServicesChainPeers.GetConsentByName = name => _consentByName.GetValueOrDefault(name);
        // Runs the callback at once if consent is known and otherwise parks it for ConsentChanges
        // to run.
        ServicesChainPeers.ExecuteOnConsentReady = a =>
        {
            if (_consentSet) a();
            else _consentWaiters.Add(a);
        };
        ServicesChainPeers.SubscribeConsentChanged = a => _consentChanged += a;
        ServicesChainPeers.UnsubscribeConsentChanged = a => _consentChanged -= a;
        ServicesChainPeers.IsVpnTestPassed = () => _vpn;
        // The check is evaluated at registration, so the record holds the answer of that moment
        // and not a later one.
        ServicesChainPeers.AddAdsAllowChecker = check => _calls.Add("ads allow checker " + check());
        ServicesChainPeers.CreateAdUnitsResolver = () =>
        {
            _calls.Add("resolver");
            if (_resolverThrows is not null) throw _resolverThrows;
            // The pair is a readiness test and a function that receives the ad settings; here it
            // returns them unchanged and only leaves a record.
            return (() => _resolverReady, s => { _calls.Add("apply"); return s; });
        };
        ServicesChainPeers.InitializeAds = (settings, consent) =>
        {
            _calls.Add("initialize ads " + consent);
            if (_initThrows is not null) throw _initThrows;
        };
        ServicesChainPeers.IsGettersDone = () => _idsDone;
        ServicesChainPeers.ExecuteOnAdvertisingId = a =>
        {
            if (_idsDone) a();
            else _idsWaiters.Add(a);
        };
    }

    /// <summary>
    /// Keeps the lines of the two prefixes in log order and cuts the three # signs: "###Facebook:
    /// ActivateApp" becomes "Facebook: ActivateApp".
    /// </summary>
    private List<string> ChainLines() => Lines.Select(l => l.Text)
        .Where(t => t.StartsWith("###QzServicesInit:", StringComparison.Ordinal) || t.StartsWith("###Facebook", StringComparison.Ordinal))
        .Select(t => t[3..]).ToList();

    /// <summary>
    /// Ends with the SDK's Init because it is compared in a test where the SDK reports itself
    /// uninitialised and nothing completes the initialisation.
    /// </summary>
    private static readonly string[] FullChain =
    {
        "QzServicesInit:Ask consent...", "QzServicesInit:Wait Consent", "QzServicesInit:Wait VPN Checker", "QzServicesInit:Wait Remote ad units",
        "QzServicesInit:Wait - OK", "QzServicesInit:Initialize AdnetworksMnager", "QzServicesInit:Fb activate app",
        "Facebook: ActivateApp", "Facebook: Not initialized - Init",
    };

    /// <summary>
    /// Reading instance creates the chain, and two frames are enough for it to pass every wait
    /// already met, so switches must be set before this call.
    /// </summary>
    private ServicesInitializer Start()
    {
        var chain = ServicesInitializer.instance;
        Player.StepFrames(2);
        return chain;
    }

    /// <summary>
    /// Sets the flag before running the waiters, so one that asks again sees the new state. The
    /// loop walks a copy because a callback may touch the list. It does not raise _consentChanged.
    /// </summary>
    private void ConsentChanges(bool set = true)
    {
        _consentSet = set;
        foreach (var a in _consentWaiters.ToList()) a();
        _consentWaiters.Clear();
    }

    /// <summary>
    /// heldBefore is the first line the chain may log only after the held wait ends: with consent
    /// late, "Wait Consent" appears but "Wait VPN Checker" must not.
    /// </summary>
    [Theory]
    [InlineData("requirements", "QzServicesInit:Ask consent...")]
    [InlineData("consent", "QzServicesInit:Wait VPN Checker")]
    [InlineData("vpn", "QzServicesInit:Wait Remote ad units")]
    [InlineData("resolver", "QzServicesInit:Wait - OK")]
    public void Each_requirement_holds_the_chain_until_it_arrives_however_late(string late, string heldBefore)
    {
        _requirements = late != "requirements";
        _consentSet = late != "consent";
        _vpn = late != "vpn";
        _resolverReady = late != "resolver";
        var chain = Start();
        // Six hundred frames without progress show that the wait does not give up within that
        // time.
        Player.StepFrames(600);
        Assert.DoesNotContain(heldBefore, ChainLines());
        Assert.DoesNotContain(_calls, c => c.StartsWith("initialize ads", StringComparison.Ordinal));
        Assert.True(chain.IsWaiting);

        switch (late)
        {
            case "requirements": _requirements = true; break;
            case "consent": ConsentChanges(); break;
            case "vpn": _vpn = true; break;
            case "resolver": _resolverReady = true; break;
        }
        Player.StepFrames(2);
        Assert.Equal(FullChain, ChainLines());
        // The allow checker is registered before the VPN wait ends, so its recorded answer is
        // False in the vpn case and True in the others.
        Assert.Equal(new[] { "ask consent", "ads allow checker " + (late != "vpn"), "resolver", "apply", "initialize ads True" }, _calls);
        Assert.True(chain.IsChainDone);
    }

    [Fact]
    public void Known_requirements_ask_for_consent_in_the_frame_of_the_start()
    {
        _requirements = true;
        _ = ServicesInitializer.instance;
        // One frame only, where Start steps two, because the point is that the question is not put
        // off to the next frame.
        Player.StepFrames(1);
        Assert.Equal("QzServicesInit:Ask consent...", ChainLines().First());
        Assert.Equal("ask consent", _calls.First());
    }

    [Fact]
    public void With_automatic_start_off_nothing_is_asked_or_started_but_the_lifecycle_host_exists()
    {
        ServicesInitilizerSettings.i.isInitializeAutomatically = false;
        // Every requirement is met, so only the setting can be what holds the chain back.
        _requirements = _consentSet = _vpn = _resolverReady = true;
        var chain = Start();
        Player.StepFrames(10);
        Assert.Empty(_calls);
        Assert.Null(chain.firebaseCrashlyticsInitializer);
        Assert.NotNull(SingletonMono<BehaviourEvents>.instance);
    }

    [Fact]
    public void A_resume_before_the_chain_reaches_the_social_sdk_reports_the_activation_first_and_the_chain_adds_none()
    {
        // The resolver stays unready, which parks the chain just before the social SDK while the
        // SDK itself is ready for use.
        _requirements = _consentSet = _vpn = true;
        _social.IsInitialized = true;
        var chain = Start();
        Player.SetPaused(true);
        Player.SetPaused(false);
        Assert.Equal(new[] { "activate" }, _social.Calls);
        _resolverReady = true;
        Player.StepFrames(2);
        Assert.True(chain.IsChainDone);
        // The chain has now passed its own activation step, but the resume already reported this
        // foreground period, so the count stays at one.
        Assert.Equal(new[] { "activate" }, _social.Calls);

        // The next foreground period reports again, once.
        Player.SetPaused(true);
        Player.SetPaused(false);
        // A second resume without a pause between them must not report again.
        Player.SetPaused(false);
        Assert.Equal(new[] { "activate", "activate" }, _social.Calls);
    }

    [Fact]
    public void The_activation_waits_for_consent_and_identifiers_then_initialises_the_sdk_with_the_consent_switches()
    {
        _requirements = _vpn = _resolverReady = true;
        _consentSet = true;
        // Consent is given but the identifiers are not, so the activation is parked in _idsWaiters
        // and the SDK stays untouched.
        _idsDone = false;
        _consentByName["Facebook"] = true;
        Start();
        Assert.Contains("Facebook: Wait for requirements...", ChainLines());
        Assert.Empty(_social.Calls);

        _idsDone = true;
        foreach (var a in _idsWaiters.ToList()) a();
        Assert.Equal(new[] { "init" }, _social.Calls);
        _social.CompleteInit();
        // Consent for "Facebook" is the first true one of the three names.
        Assert.Equal(new[] { "init", "autolog True", "advertiser True", "activate" }, _social.Calls);
        Assert.Contains("Facebook: Activate app after init", ChainLines());
    }

    [Fact]
    public void A_consent_change_after_the_chain_resends_both_switches_with_the_new_value()
    {
        _requirements = _consentSet = _vpn = _resolverReady = true;
        _social.IsInitialized = true;
        Start();
        // Drops the calls made during the start, so that only those caused by the consent change
        // are compared.
        _social.Calls.Clear();
        _consentByName["Facebook SDK"] = true;
        // Works only because the chain has subscribed by now; without a subscriber the delegate
        // would be null and this call would throw.
        _consentChanged!();
        Assert.Equal(new[] { "autolog True", "advertiser True" }, _social.Calls);
        // Withdrawing consent must be sent as well, or the SDK would go on with the earlier True.
        _consentByName["Facebook SDK"] = false;
        _consentChanged!();
        Assert.Equal(new[] { "autolog True", "advertiser True", "autolog False", "advertiser False" }, _social.Calls);
    }

    [Theory]
    [InlineData("ask")]
    [InlineData("resolver")]
    [InlineData("init")]
    [InlineData("social")]
    public void A_call_that_throws_is_logged_and_the_chain_goes_on(string failing)
    {
        var boom = new InvalidOperationException("boom " + failing);
        if (failing == "ask") _askThrows = boom;
        if (failing == "resolver") _resolverThrows = boom;
        if (failing == "init") _initThrows = boom;
        if (failing == "social") _social.ThrowOnActivate = true;
        // An initialised SDK sends the chain straight to ActivateApp, the call that throws in the
        // social case. With every requirement met below, only the exception could stop the chain.
        _social.IsInitialized = true;
        _requirements = _consentSet = _vpn = _resolverReady = true;
        var chain = Start();
        Assert.True(chain.IsChainDone);
        Assert.Contains(_calls, c => c.StartsWith("initialize ads", StringComparison.Ordinal));
        // The error line must carry both the chain's prefix and the exception's message; "sdk
        // broke" is the text ScriptedSocialSdk throws.
        Assert.Contains(Lines, l => l.Level == LogLevel.Error && l.Text.Contains("QzServicesInit:", StringComparison.Ordinal)
            && l.Text.Contains(failing == "social" ? "sdk broke" : "boom " + failing, StringComparison.Ordinal));
        // A resolver that could not be made leaves the configured ids.
        if (failing == "resolver") Assert.DoesNotContain("apply", _calls);
    }

    [Fact]
    public void The_waits_still_hold_ads_back_when_a_call_before_them_throws()
    {
        // Consent is never set here. Going on after the exception must not mean skipping the wait
        // that follows, so after 30 more frames ads are still not initialised.
        _askThrows = new InvalidOperationException("platform down");
        _requirements = true;
        var chain = Start();
        Player.StepFrames(30);
        Assert.DoesNotContain(_calls, c => c.StartsWith("initialize ads", StringComparison.Ordinal));
        Assert.False(chain.IsChainDone);
    }
}
