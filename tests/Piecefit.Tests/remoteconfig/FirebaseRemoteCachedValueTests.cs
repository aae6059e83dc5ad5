/*
 * Checks how a remote value keeps its last known result in Preferences under the key plus
 * "_cached", so that a later run without network can still use it. Tests build the values first
 * and then call Activate, because a refresh routine in each value writes the copy some frames
 * after activation; IsSet tells that this refresh has happened in the current run. Restart stands
 * for the next launch and keeps the preferences. The last test covers the wrapper that chooses
 * between a local value and a remote one.
 */
using Engine;
using QzKit;

namespace Piecefit.Tests.RemoteConfig;

public sealed class FirebaseRemoteCachedValueTests : RemoteConfigFixture
{
    [Fact]
    public void Runs_without_network_then_with_an_activation_then_without_keep_the_saved_copy()
    {
        // Run 1: nothing activates; the default is read and nothing is written.
        var first = new FirebaseRemoteCachedValue<int>("score_sender", 4);
        // Long enough for a refresh to show, if one could run without an activation.
        Player.StepFrames(30);
        Assert.Equal(4, first.Value);
        Assert.False(first.IsDataSaved);
        Assert.False(first.IsSet);

        // Run 2: the service gives 3; the refresh routine saves it unread, as an int under key + "_cached".
        Restart();
        var second = new FirebaseRemoteCachedValue<int>("score_sender", 4);
        Activate(("score_sender", "3"));
        StepUntil(() => second.IsSet, "the refresh after activation");
        // The fallback of -1 tells a missing entry from a saved one. No read of second.Value comes
        // before this, so the refresh alone wrote the copy.
        Assert.Equal(3, Preferences.GetInt("score_sender_cached", -1));
        Assert.False(second.IsDefault);

        // Run 3: offline again; the copy answers before any fetch.
        Restart();
        var third = new FirebaseRemoteCachedValue<int>("score_sender", 4);
        Player.StepFrames(5);
        // The saved 3 wins over the default 4, while IsSet stays false because no refresh has run
        // since the restart.
        Assert.Equal(3, third.Value);
        Assert.False(third.IsSet);
    }

    [Fact]
    public void Stored_forms_by_type_and_bool_false_as_0()
    {
        var flag = new FirebaseRemoteCachedValue<bool>("vpn_check_skip", true);
        var text = new FirebaseRemoteCachedValue<string>("max_placement", "none");
        var number = new FirebaseRemoteCachedValue<float>("inter_delay", 60f);
        var other = new FirebaseRemoteCachedValue<long>("big", 7L);
        // The float uses a decimal comma on purpose: "0,5" must be stored as 0.5 and not as 5 or
        // 0.
        Activate(("vpn_check_skip", "false"), ("max_placement", "home"), ("inter_delay", "0,5"), ("big", "9"));
        StepUntil(() => flag.IsSet && text.IsSet && number.IsSet && other.IsSet, "every refresh");

        // False is stored as the int 0, so the fallback of -1 is needed to tell it from a key that
        // was never written.
        Assert.Equal(0, Preferences.GetInt("vpn_check_skip_cached", -1));
        Assert.Equal("home", Preferences.GetString("max_placement_cached"));
        Assert.Equal(0.5f, Preferences.GetFloat("inter_delay_cached"));
        Assert.False(Preferences.HasKey("big_cached")); // other types are not written
        Assert.Equal(9L, other.Value);

        Restart();
        Assert.False(new FirebaseRemoteCachedValue<bool>("vpn_check_skip", true).Value);
        // Nothing was stored for the long, so DataSaved gives 0 and not the default of 7. A caller
        // cannot tell this from a saved zero.
        Assert.Equal(0L, new FirebaseRemoteCachedValue<long>("big", 7L).DataSaved); // read back as the zero value
    }

    [Fact]
    public void A_key_absent_remotely_saves_its_default_and_counts_as_default()
    {
        var cap = new FirebaseRemoteCachedValue<int>("adShowCap_house-banner", 999999);
        Activate(("other", "1"));
        // IsSet says that the refresh ran, not that the service has the key; IsDefault carries
        // that second fact.
        StepUntil(() => cap.IsSet, "the refresh");
        Assert.True(cap.IsDefault);
        Assert.Equal(999999, Preferences.GetInt("adShowCap_house-banner_cached"));
    }

    [Fact]
    public void A_real_time_change_is_seen_by_the_next_read_and_an_unread_value_keeps_its_old_copy()
    {
        var read = new FirebaseRemoteCachedValue<int>("a", 0);
        // Left unread for the whole test, to show that a real-time change alone does not rewrite a
        // copy.
        var unread = new FirebaseRemoteCachedValue<int>("b", 0);
        Activate(("a", "1"), ("b", "1"));
        StepUntil(() => read.IsSet && unread.IsSet, "the refreshes");
        Assert.Equal(1, read.Value);

        Clock.Advance(TimeSpan.FromMinutes(1));
        StepUntil(() => Web.OpenTo("/updates").Count > 0, "the long poll");
        Web.Answer("/updates", Platform.ScriptedWebTransport.Response(200, "{\"templateVersion\":2}"));
        StepUntil(() => Web.OpenTo("/fetch").Count > 0, "the refetch");
        AnswerFetch(2, "\"v2\"", ("a", "2"), ("b", "2"));
        StepUntil(() => Logged("[FirebaseRemote]: activated"), "the real-time activation");

        // This read fetches the new 2 and also rewrites the copy checked next. The refresh of b
        // already ran at the first activation, so its copy stays at 1 although the service now
        // gives 2.
        Assert.Equal(2, read.Value);
        Assert.Equal(2, Preferences.GetInt("a_cached"));
        Assert.Equal(1, Preferences.GetInt("b_cached"));
    }

    [Fact]
    public void Two_values_on_one_key_share_one_copy_and_the_last_refresh_wins()
    {
        var one = new FirebaseRemoteCachedValue<string>("shared", "first default");
        var two = new FirebaseRemoteCachedValue<string>("shared", "second default");
        // The shared key is absent from the template, so each value saves its own default to the
        // same entry; the second value refreshes last and its text remains.
        Activate(("other", "x"));
        StepUntil(() => one.IsSet && two.IsSet, "both refreshes");
        Assert.Equal("second default", Preferences.GetString("shared_cached"));
        // The overwritten copy does not leak into the first value, which still reads as its own
        // default.
        Assert.Equal("first default", one.Value);
    }

    [Fact]
    public void A_remote_gettable_without_a_key_logs_on_every_read_and_a_local_one_never_asks()
    {
        var noKey = new ValueRemoteGettable<float>(2f, isRemote: true, keyRemote: "");
        // The value falls back to the local 2 and logs an error per read, so two reads must give
        // two lines.
        Assert.Equal(2f, noKey.Value);
        Assert.Equal(2f, noKey.Value);
        Assert.Equal(2, Lines.Count(l => l.Level == LogLevel.Error && l.Text == "No remote key!"));

        var local = new ValueRemoteGettable<int>(3, isRemote: false, keyRemote: "starting_count");
        var remote = new ValueRemoteGettable<float>(2f, isRemote: true, keyRemote: "ads_break_time");
        Activate(("starting_count", "9"), ("ads_break_time", "4.5"));
        // The service offers 9 for this key, but isRemote is false, so the local 3 stands.
        Assert.Equal(3, local.Value);
        Assert.Equal(4.5f, remote.Value);
        // The remote wrapper leaves a saved copy as well, in the same form as a cached value of
        // the same type.
        Assert.Equal(4.5f, Preferences.GetFloat("ads_break_time_cached"));
    }
}
