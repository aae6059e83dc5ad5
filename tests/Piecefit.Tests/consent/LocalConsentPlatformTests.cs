/*
 * Takes the desktop consent platform through whole sessions in temporary directories, one for the
 * ruleset content and one for the player's stored decisions. A typical test builds a
 * `ConsentPlatformWorld`, calls `Init` to load the ruleset and get the status, opens a sheet,
 * drives it with pointer or key events and checks the list given to the close callback. Tests
 * about restarts dispose of the first world and build a second over the same directories, so the
 * decision has to be picked up from the files left there.
 */
using Engine;
using QzKit;
using Xunit;

namespace Piecefit.Tests.Consent;

/// <summary>The desktop's consent platform: the ruleset, the decisions across runs, the US privacy string and the sheet driven by pointer events.</summary>
public class LocalConsentPlatformTests
{
    /// <summary>
    /// Both prefixes end in a slash, so an element's name can be appended directly.
    /// </summary>
    private const string First = "sheet/first_layer/";
    private const string Second = "sheet/second_layer/";

    /// <summary>
    /// Gives the path of a service's switch inside the sheet. `Switches` is keyed by service name
    /// while the path needs the name of the row element, so the row is found as the parent of the
    /// switch. The service must be in the ruleset, or the lookup throws.
    /// </summary>
    private static string SwitchOf(ConsentSheet sheet, string service)
    {
        var world = sheet.Switches[service].Element;
        var row = world.Parent!;
        return Second + "services/services_content/" + row.Name + "/switch";
    }

    /// <summary>
    /// After the version digit come notice, opt-out and LSPA, one letter each. Under the CCPA the
    /// notice letter is Y in all four combinations and the flags set the other two: opted out
    /// without LSPA gives 1YYN. Under the GDPR the flags have no effect and all three places are
    /// dashes.
    /// </summary>
    [Theory]
    [InlineData(ConsentFramework.Gdpr, false, false, "1---")]
    [InlineData(ConsentFramework.Gdpr, true, true, "1---")]
    [InlineData(ConsentFramework.Ccpa, false, false, "1YNN")]
    [InlineData(ConsentFramework.Ccpa, true, false, "1YYN")]
    [InlineData(ConsentFramework.Ccpa, true, true, "1YYY")]
    [InlineData(ConsentFramework.Ccpa, false, true, "1YNY")]
    public void The_us_privacy_string_says_notice_opt_out_and_lspa_only_in_california(ConsentFramework framework, bool optedOut, bool lspa, string expected) =>
        Assert.Equal(expected, CcpaData.UsPrivacy(framework, optedOut, lspa));

    /// <summary>
    /// Each row breaks the ruleset at a later stage of reading: no file, text missing its last
    /// brace, a root that isn't an object, then missing or repeated fields. The second string is a
    /// fragment of the expected error, so a row fails if the ruleset is refused for another reason.
    /// </summary>
    [Theory]
    [InlineData(null, "not found")]
    [InlineData("{\"version\":1,\"services\":[{\"name\":\"A\"}]", "not valid JSON")]
    [InlineData("[1,2]", "not a JSON object")]
    [InlineData("{\"services\":[{\"name\":\"A\"}]}", "no whole-number \"version\"")]
    [InlineData("{\"version\":1,\"services\":[]}", "no \"services\" list")]
    [InlineData("{\"version\":1,\"services\":[{\"templateId\":\"x\"}]}", "has no \"name\"")]
    [InlineData("{\"version\":1,\"services\":[{\"name\":\"A\"},{\"name\":\"A\"}]}", "twice")]
    public void A_missing_or_malformed_ruleset_answers_the_error_callback_with_the_reason(string? text, string reason)
    {
        using var dir = new TempDir();
        var content = ConsentPlatformWorld.Content(dir, text ?? "{}");
        // The null row stands for a missing file. The helper still needs some text to build the
        // directory, so a ruleset is written and then deleted.
        if (text is null) File.Delete(Path.Combine(content, "consent", ConsentPlatformWorld.RulesetId + ".json"));
        using var w = new ConsentPlatformWorld(Path.Combine(dir.Path, "data"), content, ConsentFramework.Gdpr);
        Assert.Null(w.Init(out var error));
        Assert.Contains(reason, error);
        Assert.False(w.Platform.IsInitialized);
    }

    [Fact]
    public void Under_the_gdpr_a_first_choice_through_the_second_layer_is_kept_across_a_restart()
    {
        using var dir = new TempDir();
        var content = ConsentPlatformWorld.Content(dir);
        var data = Path.Combine(dir.Path, "data");
        using (var w = new ConsentPlatformWorld(data, content, ConsentFramework.Gdpr))
        {
            var status = w.Init(out _)!;
            Assert.True(status.ShouldCollectConsent);
            // Before a choice is made under the GDPR, a service is on exactly when it is
            // essential.
            Assert.All(status.Consents, c => Assert.Equal(c.IsEssential, c.Status));

            // Gets one entry for each run of the close callback, so `Assert.Single` further down
            // also proves that the callback ran once.
            var closed = new List<IReadOnlyList<ServiceConsent>>();
            var updates = 0;
            w.Platform.ConsentUpdated += _ => updates++;
            var sheet = w.OpenSheet(closed);
            Assert.False(sheet.CanClose);
            w.PressBackKey();
            Assert.True(sheet.Alive(), "at first collection the back key does not close the sheet");

            w.Click(sheet, First + "more_options");
            Assert.False(sheet.FirstLayer!.ActiveSelf);
            Assert.True(sheet.SecondLayer!.ActiveSelf);
            Assert.True(sheet.Switches["Usercentrics Consent Management Platform"].IsOn);
            Assert.False(sheet.Switches["Firebase"].IsOn);

            // Tries to switch an essential service off. The tap must have no effect, which is
            // checked below after the other service has been switched on.
            w.Flip(ConsentPlatformWorld.Find(sheet, SwitchOf(sheet, "Usercentrics Consent Management Platform")), on: false);
            // The last service sits below the list's visible part: a tap there reaches nothing until the list is scrolled.
            var firebase = ConsentPlatformWorld.Find(sheet, SwitchOf(sheet, "Firebase"));
            w.Flip(firebase, on: true);
            Assert.False(sheet.Switches["Firebase"].IsOn);
            var list = ConsentPlatformWorld.Find(sheet, Second + "services");
            var middle = list.LocalToScreen(list.Rect.Center);
            // Drags from the middle of the list to bring the last row into view, then lets 60
            // frames pass so the scrolling can finish before the next tap.
            w.DragBetween(middle, middle + new System.Numerics.Vector2(0, 900), 12);
            w.Player.StepFrames(60);
            w.Flip(firebase, on: true);
            Assert.True(sheet.Switches["Firebase"].IsOn);
            Assert.True(sheet.Switches["Usercentrics Consent Management Platform"].IsOn, "an essential service stays locked on");

            w.Click(sheet, Second + "save");
            Assert.False(sheet.Alive());
            var chosen = Assert.Single(closed);
            // The saved list mixes three cases: a service switched on by hand, one left at its
            // refused default, and an essential one that couldn't be refused.
            Assert.True(chosen.Single(c => c.DataProcessor == "Firebase").Status);
            Assert.False(chosen.Single(c => c.DataProcessor == "AppLovin Max SDK").Status);
            Assert.True(chosen.Single(c => c.DataProcessor == "Usercentrics Consent Management Platform").Status);
            // One event covers the whole visit to the sheet. Flipping a switch must not raise its
            // own, as that would make the count higher than the single save.
            Assert.Equal(1, updates);
        }

        // The file is read after the first world is disposed. That world was given no clock, so
        // the time expected here is the one the helper supplies by default.
        var file = File.ReadAllText(Path.Combine(data, "consent", "consent.json"));
        Assert.Contains("\"rulesetVersion\": 1", file);
        Assert.Contains("2026-05-01T09:30:00.0000000Z", file);

        using (var w = new ConsentPlatformWorld(data, content, ConsentFramework.Gdpr))
        {
            var status = w.Init(out _)!;
            // The stored decision matches the unchanged ruleset, so there is no new question, and
            // both an accepted and a refused service come back as they were saved.
            Assert.False(status.ShouldCollectConsent);
            Assert.True(status.Consents.Single(c => c.DataProcessor == "Firebase").Status);
            Assert.False(status.Consents.Single(c => c.DataProcessor == "Orbly GmbH").Status);

            // Reopened from a button: back closes it and keeps the stored decision.
            var closed = new List<IReadOnlyList<ServiceConsent>>();
            var sheet = w.OpenSheet(closed);
            Assert.True(sheet.CanClose);
            w.Click(sheet, First + "more_options");
            // The back key goes one level at a time: the first press returns from the second layer
            // to the first, and the next closes the sheet.
            w.PressBackKey();
            Assert.True(sheet.FirstLayer!.ActiveSelf);
            w.PressBackKey();
            w.Player.StepFrames(2);
            Assert.False(sheet.Alive());
            // Closing with the back key still runs the callback, which receives the stored
            // decision: the service accepted in the first run is still on.
            Assert.True(Assert.Single(closed).Single(c => c.DataProcessor == "Firebase").Status);
        }
    }

    [Fact]
    public void Accept_all_and_deny_all_set_every_non_essential_service_and_keep_a_history_of_each_change()
    {
        using var dir = new TempDir();
        var content = ConsentPlatformWorld.Content(dir);
        // The test holds the clock so that it can move time between the two choices and predict
        // the exact time of the second history entry.
        var clock = new Microsoft.Extensions.Time.Testing.FakeTimeProvider(new DateTimeOffset(2026, 5, 1, 9, 30, 0, TimeSpan.Zero));
        using var w = new ConsentPlatformWorld(Path.Combine(dir.Path, "data"), content, ConsentFramework.Gdpr, clock);
        w.Init(out _);
        var closed = new List<IReadOnlyList<ServiceConsent>>();
        w.Click(w.OpenSheet(closed), First + "accept_all");
        Assert.All(closed[0], c => Assert.True(c.Status));

        clock.Advance(TimeSpan.FromDays(2));
        // Both sheets report into the same list, so index 0 holds the result of accepting all and
        // index 1 that of denying all.
        w.Click(w.OpenSheet(closed), First + "deny_all");
        Assert.All(closed[1], c => Assert.Equal(c.IsEssential, c.Status));

        var firebase = w.Platform.Decisions.Current!.services!["Firebase"];
        // History runs from oldest to newest: accepted first, then refused, with the second entry
        // stamped two days after the clock's start.
        Assert.Equal(new[] { true, false }, firebase.history!.Select(h => h.status));
        Assert.Equal(new DateTime(2026, 5, 3, 9, 30, 0, DateTimeKind.Utc), firebase.history![1].at);
        // An essential service is on after both choices, so the second adds nothing to its
        // history. An entry records a change of status, not a visit to the sheet.
        Assert.Single(w.Platform.Decisions.Current!.services!["Usercentrics Consent Management Platform"].history!);
    }

    [Fact]
    public void In_california_services_are_on_until_the_do_not_sell_switch_opts_out_and_back_in()
    {
        using var dir = new TempDir();
        var content = ConsentPlatformWorld.Content(dir);
        var data = Path.Combine(dir.Path, "data");
        using (var w = new ConsentPlatformWorld(data, content, ConsentFramework.Ccpa))
        {
            var status = w.Init(out _)!;
            // California works the other way round from the GDPR: without a stored choice,
            // services start on and the player isn't asked.
            Assert.False(status.ShouldCollectConsent);
            Assert.All(status.Consents, c => Assert.True(c.Status));
            Assert.Equal(new CcpaData(false, "1YNN"), w.Platform.GetCcpaData());

            var closed = new List<IReadOnlyList<ServiceConsent>>();
            var sheet = w.OpenSheet(closed);
            // The framework decides which layers are built. Under the CCPA the sheet has its own
            // layer and `FirstLayer` is null, so paths starting with `First` can't be used here.
            Assert.NotNull(sheet.CcpaLayer);
            Assert.Null(sheet.FirstLayer);
            // This switch is inverted: on means do not sell, so it turns the non-essential
            // services off. The opt-out letter then changes and 1YNN becomes 1YYN.
            w.Flip(ConsentPlatformWorld.Find(sheet, "sheet/ccpa_layer/do_not_sell/switch"), on: true);
            w.Click(sheet, "sheet/ccpa_layer/ok");
            Assert.All(Assert.Single(closed), c => Assert.Equal(c.IsEssential, c.Status));
            Assert.Equal(new CcpaData(true, "1YYN"), w.Platform.GetCcpaData());
        }

        using (var w = new ConsentPlatformWorld(data, content, ConsentFramework.Ccpa))
        {
            w.Init(out _);
            Assert.True(w.Platform.GetCcpaData()!.OptedOut);
            var closed = new List<IReadOnlyList<ServiceConsent>>();
            var sheet = w.OpenSheet(closed);
            // In the second run the switch must open in its stored position. Turning it off opts
            // back in, which sets every service on and brings the string back to 1YNN.
            Assert.True(sheet.DoNotSellSwitch!.IsOn);
            w.Flip(ConsentPlatformWorld.Find(sheet, "sheet/ccpa_layer/do_not_sell/switch"), on: false);
            w.Click(sheet, "sheet/ccpa_layer/ok");
            Assert.All(Assert.Single(closed), c => Assert.True(c.Status));
            Assert.Equal("1YNN", w.Platform.GetCcpaData()!.UsPrivacyString);
        }
    }

    /// <summary>
    /// Each row invalidates an accepted decision in one way. The first two edit the ruleset between
    /// the runs, while the third clears the session during the first run and leaves the ruleset as
    /// it was.
    /// </summary>
    [Theory]
    [InlineData("version")]
    [InlineData("service")]
    [InlineData("cleared")]
    public void Consent_is_asked_again_for_a_new_ruleset_version_a_new_service_or_a_cleared_session(string change)
    {
        using var dir = new TempDir();
        var content = ConsentPlatformWorld.Content(dir);
        var data = Path.Combine(dir.Path, "data");
        using (var w = new ConsentPlatformWorld(data, content, ConsentFramework.Gdpr))
        {
            w.Init(out _);
            w.Click(w.OpenSheet(new()), First + "accept_all");
            if (change == "cleared")
            {
                var done = false;
                // Clearing comes after accepting, so there is a decisions file to delete. Success
                // is reported through the callback, which has to run within the two frames stepped
                // here.
                w.Platform.ClearUserSession(() => done = true, _ => { });
                w.Player.StepFrames(2);
                Assert.True(done);
                Assert.False(File.Exists(w.Platform.Decisions.FilePath));
            }
        }
        var path = Path.Combine(content, "consent", ConsentPlatformWorld.RulesetId + ".json");
        var text = File.ReadAllText(path);
        // Both replacements depend on the exact spacing of the generated ruleset. If the pattern
        // isn't found, the text stays the same, the stored decision remains valid and the last
        // assertion fails.
        if (change == "version") text = text.Replace("\"version\": 1", "\"version\": 2", StringComparison.Ordinal);
        // The version stays at 1 here, so the added service alone has to trigger the new question.
        if (change == "service") text = text.Replace("\"services\": [", "\"services\": [ { \"templateId\": \"new1\", \"name\": \"New Partner\", \"description\": \"\" },", StringComparison.Ordinal);
        File.WriteAllText(path, text);

        using (var w = new ConsentPlatformWorld(data, content, ConsentFramework.Gdpr))
            Assert.True(w.Init(out _)!.ShouldCollectConsent);
    }

    [Fact]
    public void An_unreadable_decisions_file_is_moved_aside_logged_and_consent_is_asked_again()
    {
        using var dir = new TempDir();
        var content = ConsentPlatformWorld.Content(dir);
        var data = Path.Combine(dir.Path, "data");
        Directory.CreateDirectory(Path.Combine(data, "consent"));
        // The JSON stops in the middle of a string, so it can't be parsed, like a file whose
        // writing was cut short.
        File.WriteAllText(Path.Combine(data, "consent", "consent.json"), "{ \"rulesetId\": \"piecefit-def");
        using var w = new ConsentPlatformWorld(data, content, ConsentFramework.Gdpr);
        Assert.True(w.Init(out _)!.ShouldCollectConsent);
        // The damaged file is renamed with a suffix and keeps its content, while the platform goes
        // on as if no decision had been stored.
        var aside = Assert.Single(Directory.GetFiles(Path.Combine(data, "consent"), "consent.json.unreadable-*"));
        Assert.Equal("{ \"rulesetId\": \"piecefit-def", File.ReadAllText(aside));
        Assert.True(w.Logged("cannot be read"));
    }

    [Fact]
    public void The_policy_link_opens_the_configured_address()
    {
        using var dir = new TempDir();
        using var w = new ConsentPlatformWorld(Path.Combine(dir.Path, "data"), ConsentPlatformWorld.Content(dir), ConsentFramework.Gdpr);
        w.Init(out _);
        var sheet = w.OpenSheet(new());
        w.Click(sheet, First + "policy_link");
        Assert.Equal(new[] { "https://policy.test/privacy" }, w.Host.OpenedUrls);
        // Following the link isn't a choice, so the sheet has to stay open.
        Assert.True(sheet.Alive());
    }
}
