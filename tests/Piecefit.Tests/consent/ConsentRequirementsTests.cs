/*
 * Checks how the GDPR and California rules are decided from server answers, failures, forced
 * settings and network state. A test scripts the transport, constructs a ConsentRequirements,
 * which starts the check by itself, and steps time with Run before reading the static IsGdpr and
 * IsCcpa. Both stay null until decided, and the GDPR answer comes first because it determines
 * whether California is asked about at all. Request counts and send times are checked as well,
 * since the retry limits are part of the behaviour.
 */
using Engine;
using Piecefit.Tests.Backend;
using QzUserConsent;
using Xunit;

namespace Piecefit.Tests.Consent;

/// <summary>Which privacy rules apply: the answers, the failures and their budgets, the forced settings, the waits and a second check.</summary>
public class ConsentRequirementsTests : ConsentFixture
{
    /// <summary>
    /// Counts completed checks. xUnit creates a new instance for each test, so it starts at zero.
    /// </summary>
    private int _callbacks;

    /// <summary>
    /// The object need not be kept, because the results are read from static properties.
    /// </summary>
    private void StartCheck() => _ = new ConsentRequirements(() => _callbacks++);

    /// <summary>
    /// A null body means a server error here, not a hanging request as in Body, so that retries are
    /// triggered.
    /// </summary>
    private WebResponse? Script(string path, string? gdpr, string? california) => path switch
    {
        RequestIsGdpr.Path => gdpr is null ? ScriptedWebTransport.Status(500) : Body(gdpr),
        RequestIsCalifornia.Path => california is null ? ScriptedWebTransport.Status(500) : Body(california),
        _ => ScriptedWebTransport.Status(404),
    };

    [Theory]
    // A GDPR user is not asked about California.
    [InlineData("{\"useGdpr\":true}", "{\"isCalifornia\":true}", true, false, 1, 0)]
    [InlineData("{\"useGdpr\":false}", "{\"isCalifornia\":false}", false, false, 1, 1)]
    [InlineData("{\"useGdpr\":false}", "{\"isCalifornia\":true}", false, true, 1, 1)]
    // Anything but a JSON boolean in a JSON object fails the GDPR check at once, which assumes the GDPR.
    [InlineData("{\"useGdpr\":null}", "{\"isCalifornia\":false}", true, false, 1, 1)]
    [InlineData("{\"useGdpr\":\"yes\"}", "{\"isCalifornia\":false}", true, false, 1, 1)]
    [InlineData("{\"useGdpr\":tr", "{\"isCalifornia\":false}", true, false, 1, 1)]
    [InlineData("{\"error\":\"useGdpr unknown\"}", "{\"isCalifornia\":false}", true, false, 1, 1)]
    [InlineData("[{\"useGdpr\":false}]", "{\"isCalifornia\":false}", true, false, 1, 1)]
    // A California answer without a boolean is retried as a failed request, three times, then assumes California.
    [InlineData("{\"useGdpr\":false}", "{\"isCalifornia\":\"no\"}", false, true, 1, 3)]
    [InlineData("{\"useGdpr\":false}", "{}", false, true, 1, 3)]
    public void Answers_decide_both_rules_and_a_broken_answer_takes_the_stricter_one(string gdpr, string california, bool isGdpr, bool isCcpa, int gdprSent, int californiaSent)
    {
        Answer(p => Script(p, gdpr, california));
        StartCheck();
        // Eight seconds cover the slowest rows, where California is asked three times with a one
        // second pause between requests.
        Run(8f);

        Assert.Equal(isGdpr, ConsentRequirements.IsGdpr);
        Assert.Equal(isCcpa, ConsentRequirements.IsCcpa);
        // The callback comes once, even when an answer was broken or retried.
        Assert.Equal(1, _callbacks);
        Assert.Equal(gdprSent, SentTo(RequestIsGdpr.Path).Count);
        Assert.Equal(californiaSent, SentTo(RequestIsCalifornia.Path).Count);
        Assert.Contains($"SET isGdpr={isGdpr}  isCcpa={isCcpa}", KitLines("ConsentRequirementsRequests: "));
    }

    [Fact]
    public void The_checks_start_a_tenth_of_a_second_after_construction_and_only_the_gdpr_request_carries_the_credentials()
    {
        Answer(p => Script(p, "{\"useGdpr\":false}", "{\"isCalifornia\":false}"));
        StartCheck();
        // Construction alone decides nothing; the value is null and not false.
        Assert.Null(ConsentRequirements.IsGdpr);
        // Half of the tenth of a second has passed, so no request may have left yet.
        Run(0.05f, 0.01f);
        Assert.Empty(Transport.Requests);
        Run(1f);

        var gdpr = Assert.Single(SentTo(RequestIsGdpr.Path));
        Assert.InRange(gdpr.At, 0.09f, 0.2f);
        Assert.Equal("Basic Y2xpZW50OnMzY3JldA==", gdpr.Request.Headers["Authorization"]);
        Assert.Equal(ConsentFixture.UserHost + RequestIsGdpr.Path, gdpr.Request.Url);
        var california = Assert.Single(SentTo(RequestIsCalifornia.Path));
        // The credentials belong to the GDPR request only and must not leak into the California
        // lookup.
        Assert.False(california.Request.Headers.ContainsKey("Authorization"));
        Assert.True(ConsentRequirements.IsReady);
    }

    [Fact]
    public void Servers_down_assume_both_rules_after_three_failed_requests_of_five_tries_each_one_second_apart()
    {
        Answer(p => Script(p, null, null));
        StartCheck();
        Run(10f);
        // Three requests of five tries each make 15 sends. They use up most of the first 10 s, and
        // California must still be undecided then because its lookup starts only after the GDPR
        // check has given up.
        Assert.Equal(15, SentTo(RequestIsGdpr.Path).Count);
        Assert.True(ConsentRequirements.IsGdpr);
        Assert.Null(ConsentRequirements.IsCcpa);

        Run(10f);
        // California has the same limit of 15 sends and ends in the same strict assumption. The
        // callback waits for both.
        Assert.Equal(15, SentTo(RequestIsCalifornia.Path).Count);
        Assert.True(ConsentRequirements.IsCcpa);
        Assert.Equal(1, _callbacks);

        var lines = KitLines("[Request]:");
        Assert.Equal(3, lines.Count(l => l == "Check is GDPR applyable failed"));
        // Three requests have two pauses between them, and the two checks together give four such
        // lines.
        Assert.Equal(4, lines.Count(l => l == "Retry in 1 sec..."));
        Assert.Contains("Can't get GDPR from server!", lines);
        Assert.Contains("Can't get data from server!", lines);
        // The GDPR server's first retry comes a second after its first request gave up.
        var sends = SentTo(RequestIsGdpr.Path);
        // Index 4 is the fifth and last try of the first request, and index 5 opens the second
        // request, so this gap is the pause between requests and not the one between tries.
        Assert.InRange(sends[5].At - sends[4].At, 0.99f, 1.2f);
    }

    [Theory]
    [InlineData(false, false, false, false, 0)]
    [InlineData(false, true, false, false, 1)]
    [InlineData(true, false, true, false, 0)]
    [InlineData(true, true, true, true, 0)]
    public void Forced_settings_stage_the_answers_without_asking_the_gdpr_server(bool gdprValue, bool askCalifornia, bool californiaSet, bool expectedCcpa, int californiaSent)
    {
        // With the GDPR answer forced, California follows askCalifornia. The last two rows differ
        // only in that flag: the forced value of true is ignored without it and applied with it,
        // in both cases without a lookup. The second row asks the server because no value is
        // forced.
        Consent.isForceGdprSet = true;
        Consent.isForceGdprValue = gdprValue;
        Consent.isForceCaliforniaRequest = askCalifornia;
        Consent.isForceCaliforniaSet = californiaSet;
        Consent.isForceCaliforniaValue = true;
        // The server would answer false to both questions, so any true result can only come from
        // the settings.
        Answer(p => Script(p, "{\"useGdpr\":false}", "{\"isCalifornia\":false}"));
        StartCheck();
        Run(0.35f, 0.01f);
        // Forced answers are not applied at once: after 0.35 s the GDPR value is still undecided.
        Assert.Null(ConsentRequirements.IsGdpr);
        Run(2f);

        Assert.Empty(SentTo(RequestIsGdpr.Path));
        Assert.Equal(gdprValue, ConsentRequirements.IsGdpr);
        Assert.Equal(expectedCcpa, ConsentRequirements.IsCcpa);
        Assert.Equal(californiaSent, SentTo(RequestIsCalifornia.Path).Count);
    }

    [Fact]
    public void A_forced_california_answer_is_applied_after_a_real_one_and_no_lookup_is_made()
    {
        // Only California is forced, so the GDPR question still goes to the server. Here the
        // forced value applies without isForceCaliforniaRequest, unlike when the GDPR answer is
        // forced too.
        Consent.isForceCaliforniaSet = true;
        Consent.isForceCaliforniaValue = true;
        Answer(p => Script(p, "{\"useGdpr\":false}", "{\"isCalifornia\":false}"));
        StartCheck();
        Run(2f);
        Assert.False(ConsentRequirements.IsGdpr);
        Assert.True(ConsentRequirements.IsCcpa);
        Assert.Empty(SentTo(RequestIsCalifornia.Path));
        Assert.Contains("california: True", KitLines("[Request]:"));
    }

    [Fact]
    public void Without_a_network_the_checks_wait_for_it_without_limit()
    {
        Host.Reachability = NetworkReachability.NotReachable;
        Answer(p => Script(p, "{\"useGdpr\":true}", "{\"isCalifornia\":false}"));
        StartCheck();
        // Thirty seconds is longer than both checks need to give up on failing servers, so waiting
        // for a network does not count against those limits or lead to an assumed answer.
        Run(30f);
        Assert.Empty(Transport.Requests);
        Assert.False(ConsentRequirements.IsReady);

        Host.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        // Leaves time for the check to notice the network and finish. The single GDPR request
        // shows that no tries piled up while offline.
        Run(6f);
        Assert.Single(SentTo(RequestIsGdpr.Path));
        Assert.True(ConsentRequirements.IsGdpr);
        Assert.False(ConsentRequirements.IsCcpa);
    }

    [Fact]
    public void A_new_check_supersedes_the_running_one_whose_late_answer_is_dropped()
    {
        // Each request hangs, so the test decides when and in which order answers arrive.
        Answer(_ => null);
        var first = 0;
        var second = 0;
        var old = new ConsentRequirements(() => first++);
        Run(0.5f);
        var hanging = Assert.Single(SentTo(RequestIsGdpr.Path));

        var fresh = new ConsentRequirements(() => second++);
        Assert.True(old.IsSuperseded);
        // Starting the second check leaves the shared result undecided.
        Assert.Null(ConsentRequirements.IsGdpr);
        // This answer belongs to the superseded check. If it were accepted, IsGdpr would turn true
        // and the first callback could run.
        hanging.Complete(ScriptedWebTransport.Ok("{\"useGdpr\":true}"));
        Run(0.5f);
        Assert.Null(ConsentRequirements.IsGdpr);
        Assert.Equal(0, first);

        // Index 0 is the old check's request, so index 1 is the one sent by the new check.
        var current = SentTo(RequestIsGdpr.Path)[1];
        current.Complete(ScriptedWebTransport.Ok("{\"useGdpr\":false}"));
        Run(0.5f);
        // Index 0 is right here because the old check never got as far as asking about California.
        // The question follows only from the new check's GDPR answer of false.
        SentTo(RequestIsCalifornia.Path)[0].Complete(ScriptedWebTransport.Ok("{\"isCalifornia\":true}"));
        Run(0.5f);

        Assert.Equal(0, first);
        Assert.Equal(1, second);
        Assert.True(fresh.IsFinished);
        Assert.False(ConsentRequirements.IsGdpr);
        Assert.True(ConsentRequirements.IsCcpa);
        Assert.Contains(KitLines("ConsentRequirementsRequests: "), l => l.StartsWith("A new requirement check supersedes", StringComparison.Ordinal));
    }
}
