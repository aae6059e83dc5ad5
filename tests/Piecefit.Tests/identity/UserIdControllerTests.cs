/*
 * Checks how UserIdController gathers the advertising id, app set id and user id, and how
 * GetIdentifiers turns them into a query string. The fixture's scripted plugin, consent, remote
 * values and referrer supply the answers. Collection waits until remote configuration is updated
 * and consent is set, and each source then answers with a value or an error. Answers need frames,
 * so tests call Run before they look.
 */
using Engine;
using QzKit;

namespace Piecefit.Tests.Identity;

public sealed class UserIdControllerTests : IdentityFixture
{
    /// <summary>
    /// The first flag swaps gaid for googleAdId, the second adds the leading ampersand, and the
    /// third picks user_id over userId. The idfv and c_adv names stay the same in all three cases.
    /// </summary>
    [Theory]
    [InlineData(false, true, true, "&gaid=G&user_id=U&idfv=A&c_adv=true")]
    [InlineData(true, false, false, "googleAdId=G&userId=U&idfv=A&c_adv=true")]
    [InlineData(true, true, false, "&googleAdId=G&userId=U&idfv=A&c_adv=true")]
    public void Identifiers_take_the_names_and_prefix_the_caller_asks_for(bool oldGaid, bool prefix, bool underscore, string expected)
    {
        var ids = CollectedIds();
        Assert.Equal(expected, ids.GetIdentifiers(oldGaid, prefix, underscore));
    }

    [Theory]
    [InlineData("00000000-0000-0000-0000-000000000000", "U", "", "&user_id=U&c_adv=true")]
    [InlineData("- 0 -", "", "A", "&idfv=A&c_adv=true")]
    [InlineData("G&x=1", "u ser/é", "", "&gaid=G%26x%3D1&user_id=u%20ser%2F%C3%A9&c_adv=true")]
    public void Invalid_or_absent_ids_are_left_out_and_values_are_escaped(string gaid, string userId, string appSet, string expected)
    {
        Plugin.Script["GetGaid"] = () => ("SubmitGaid", gaid);
        // An empty value in the data row is sent as the error message, so the source still answers
        // and the collection can finish.
        Plugin.Script["GetValue"] = () => userId.Length > 0 ? ("SubmitOrblyData", userId) : ("SubmitOrblyError", "none");
        Plugin.Script["GetAppSetId"] = () => appSet.Length > 0 ? ("SubmitAppSetId", appSet) : ("SubmitAppSetIdError", "none");
        var ids = CollectedIds();
        Assert.Equal(expected, ids.GetIdentifiers(false, true, true));
    }

    [Fact]
    public void Before_consent_is_set_no_gaid_and_no_consent_part_even_with_the_gaid_known()
    {
        var ids = UserIdController.instance;
        Remote.IsUpdated = true;
        Consent.IsConsentSet = false;
        // Collect through a consent change that leaves consent unset: the services are not ready, so nothing is asked.
        Run(0.3f);
        Assert.Empty(Plugin.Calls);
        // No change event is raised here, so the ids arriving below show that the waiting routine
        // checks the flag by itself.
        Consent.IsConsentSet = true;
        Run(0.3f);
        Assert.True(ids.IsAdvertisingIdentifierSet);
        // Consent is read when the string is built: the gaid already collected is left out, and so
        // is c_adv.
        Consent.IsConsentSet = false;
        Assert.Equal("userId=U&idfv=A", ids.GetIdentifiers(true, false, false));
        Consent.IsConsentSet = true;
        // Refusing this consent drops only the gaid from the string. c_adv stays, and the stored
        // value is kept, as the last assertion shows.
        Consent.IsConsentOrbly = false;
        Assert.Equal("userId=U&idfv=A&c_adv=true", ids.GetIdentifiers(true, false, false));
        Assert.Equal("G", ids.gaidUserId.Value);
    }

    [Fact]
    public void A_task_queued_before_the_ids_runs_once_every_source_has_answered()
    {
        // Null means the plugin never answers, unlike an error, which would count as an answer and
        // let the queue run.
        Plugin.Script["GetAppSetId"] = () => null;
        var ran = new List<string>();
        UserIdController.ExecuteOnAdvertisingId(() => ran.Add(UserIdController.instance.UserId));
        Ready();
        Run(1f);
        Assert.Empty(ran);
        Assert.False(UserIdController.instance.IsGettersDone);

        // The late answer is delivered by hand to the receiver, addressed by its element's name.
        PlatformMessages.Deliver(UserIdAndroidPluginManager.instance.Element.Name, "SubmitAppSetId", "A");
        Run(0.2f);
        Assert.Equal(new[] { "U" }, ran);
        // With the collection done the action runs inside the call; no frame passes before the
        // next assertion.
        UserIdController.ExecuteOnAdvertisingId(() => ran.Add("at once"));
        Assert.Equal(new[] { "U", "at once" }, ran);
    }

    [Fact]
    public void Without_the_content_reader_the_user_id_comes_from_the_link_then_the_referrer()
    {
        Remote.Values[UserIdController.ContentProviderEnabledKey] = false;
        Referrer.Referrer = "utm_source=x&user_id=R";
        var ids = CollectedIds();
        Assert.Equal("R", ids.UserId);
        Assert.DoesNotContain(Plugin.Calls, c => c.Method == "GetValue");

        // The link now takes precedence over the referrer's R, and its %40 is decoded to @. Losing
        // and regaining focus makes the controller look at the activity again.
        PlatformServices.CurrentActivity = new PlatformActivity(new Dictionary<string, string> { ["installationLink"] = "https://p.example/i?a=1&user_id=L%40x&b=2" });
        Player.LoseFocus();
        Player.RegainFocus();
        Run(0.3f);
        Assert.Equal("L@x", ids.UserId);
    }

    [Fact]
    public void A_content_provider_failure_after_an_earlier_success_keeps_the_cached_id_and_asks_again_next_time()
    {
        // The earlier run's success left its id in the store.
        Preferences.SetString(ContentReaderUserid.PREFS_KEY_USERIDCONTENT, "U0");
        Plugin.Script["GetValue"] = () => ("SubmitOrblyError", "provider gone");
        var ids = CollectedIds();
        Assert.Equal("U0", ids.UserId);
        Consent.Change();
        Run(0.3f);
        // The failed request is repeated on the consent change, while the gaid, which did arrive,
        // is not asked for again.
        Assert.Equal(2, Plugin.Calls.Count(c => c.Method == "GetValue"));
        Assert.Equal(1, Plugin.Calls.Count(c => c.Method == "GetGaid"));

        Plugin.Script["GetValue"] = () => ("SubmitOrblyData", "U1");
        Consent.Change();
        Run(0.3f);
        Assert.Equal("U1", ids.UserId);
        Assert.Equal("U1", Preferences.GetString(ContentReaderUserid.PREFS_KEY_USERIDCONTENT, ""));
        Consent.Change();
        Run(0.3f);
        // Two failures and one success make three calls. After the success a further consent
        // change adds none.
        Assert.Equal(3, Plugin.Calls.Count(c => c.Method == "GetValue"));
    }

    [Fact]
    public void Consent_changes_while_services_are_not_ready_start_one_waiting_routine()
    {
        _ = UserIdController.instance;
        Run(0.1f);
        // None of these changes may start a second routine, since each one would send its own
        // requests once the services become ready.
        for (var k = 0; k < 20; k++) Consent.Change();
        Run(0.1f);
        Remote.IsUpdated = true;
        Consent.IsConsentSet = true;
        Run(0.3f);
        Assert.Equal(1, Plugin.Calls.Count(c => c.Method == "GetGaid"));
        Assert.Single(Lines, l => l.Text.Contains("### _Retrieve: GaidUserId", StringComparison.Ordinal));
    }

    [Fact]
    public void A_plugin_call_that_throws_is_answered_as_that_requests_error()
    {
        // The exception becomes an error answer for the gaid alone, so the collection still
        // completes and the queued action runs without that id.
        Plugin.Script["GetGaid"] = () => throw new PlatformCallException("plugin crashed");
        var ran = false;
        UserIdController.ExecuteOnAdvertisingId(() => ran = true);
        Ready();
        Run(0.5f);
        Assert.True(ran);
        Assert.False(UserIdController.instance.IsAdvertisingIdentifierSet);
        Assert.Contains(KitLines("UserIdGetter : "), l => l == "Error retrieving gaid: plugin crashed");
    }

    [Fact]
    public void Without_an_activity_every_plugin_request_ends_in_its_error()
    {
        PlatformServices.CurrentActivity = null;
        // CollectedIds also asserts that the collection finished, so the errors count as answers
        // even when no source yields an id.
        var ids = CollectedIds();
        Assert.Equal("", ids.UserId);
        Assert.Equal("", ids.AppSetId);
        Assert.Contains(KitLines("UserIdGetter : "), l => l == "Error retrieving gaid: No parent activity specified");
    }

    /// <summary>
    /// An id made up only of zeros, dashes and spaces is as invalid as an empty one; a single other
    /// character, as in "0a", makes it valid.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("  - 0 ", false)]
    [InlineData("00000000-0000-0000-0000-000000000000", false)]
    [InlineData("0a", true)]
    public void Id_validity(string id, bool valid) => Assert.Equal(valid, UserIdController.IsIdValid(id));
}
