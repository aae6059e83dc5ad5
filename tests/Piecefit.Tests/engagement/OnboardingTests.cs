/*
 * Checks how a launch is counted, when ads are allowed, and which ad configuration reaches
 * analytics. Constructing an Onboarding object counts as a launch, so tests simulate later
 * launches by constructing another one. Server answers pass through ReadVariant, which gives an
 * empty string for anything unusable, and SetAdvariant treats that empty string as a failed
 * request. Most tests feed these steps directly, without a web request.
 */
using Engine;
using QzKit;

namespace Piecefit.Tests.Engagement;

public sealed class OnboardingTests : EngagementFixture
{
    private Onboarding Make(FirebaseRemoteConfigController? remote) => new(null, remote, null);

    /// <summary>
    /// Gives the value analytics holds now, or an empty string when nothing has been published.
    /// </summary>
    private string Published => FirebaseSdk.Analytics.UserProperties.GetValueOrDefault(Onboarding.AD_CONFIG, "");

    [Fact]
    public void The_first_launch_is_ad_free_for_the_remote_seconds_and_the_second_is_not()
    {
        var remote = Activate(("ad_free_time", "120"));
        var onboarding = Make(remote);
        Assert.False(Onboarding.IsAlreadyLaunched);
        while (Time.RealtimeSinceStartup < 100f) Step(60);
        // Step(60) advances one second, so the two loops stop just past 100 and just past 121
        // seconds, on either side of the 120-second limit.
        Assert.False(onboarding.CanPlayAd);
        while (Time.RealtimeSinceStartup < 121f) Step(60);
        Assert.True(onboarding.CanPlayAd);

        Make(remote);
        Assert.True(Onboarding.IsAlreadyLaunched);
        Assert.True(Make(remote).CanPlayAd);
    }

    [Fact]
    public void A_launch_count_at_its_top_stays_a_later_launch()
    {
        // Adding one to int.MaxValue would wrap to a negative count, which could pass for a first
        // launch, so the stored count must stay put.
        PrefsManager.SetInt(Onboarding.LAUNCHES, int.MaxValue);
        Make(null);
        Assert.True(Onboarding.IsAlreadyLaunched);
        Assert.Equal(int.MaxValue, PrefsManager.GetInt(Onboarding.LAUNCHES));
    }

    [Fact]
    public void Without_remote_configuration_there_is_no_ad_free_time()
    {
        var onboarding = Make(null);
        Step();
        Assert.True(onboarding.CanPlayAd);
    }

    [Fact]
    public void A_variant_then_failures_publish_it_once_then_onboarded_with_it_for_good()
    {
        var onboarding = Make(Activate());
        // An empty variant with none known before publishes NotOnboarded. Variant "b" then gives
        // ad_config_b, the next failure puts OnboardedWith in front of it, and a further failure
        // leaves that value alone instead of adding the prefix twice.
        onboarding.SetAdvariant("");
        Assert.Equal("NotOnboarded", Published);
        onboarding.SetAdvariant(Onboarding.ReadVariant("{\"userId\":\"u\",\"examinationRequired\":false,\"configuration\":{\"adVariant\":\"b\"}}"));
        Assert.Equal("ad_config_b", Published);
        onboarding.SetAdvariant("");
        Assert.Equal("OnboardedWithad_config_b", Published);
        onboarding.SetAdvariant("");
        Assert.Equal("OnboardedWithad_config_b", Published);
        Assert.Equal("OnboardedWithad_config_b", PrefsManager.GetString(Onboarding.AD_CONFIG_PREF));
        // Each publish starts a new fetch.
        Assert.Equal(4, Lines.Count(l => l.Text.Contains("Onboarding: set ad_configuration", StringComparison.Ordinal)));
    }

    /// <summary>
    /// A variant that is missing, not a string, repeated or not valid text gives an empty string,
    /// just as a body that is not JSON does.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("not json", "")]
    [InlineData("{\"configuration\":{}}", "")]
    [InlineData("{\"configuration\":{\"adVariant\":7}}", "")]
    [InlineData("{\"configuration\":{\"adVariant\":\"c\"}}", "c")]
    [InlineData("{\"configuration\":{\"adVariant\":\"c\",\"adVariant\":\"d\"}}", "")]
    [InlineData("{\"configuration\":{\"adVariant\":\"\\ud800\"}}", "")]
    public void Only_the_variant_of_the_answer_is_read(string body, string variant)
    {
        Assert.Equal(variant, Onboarding.ReadVariant(body));
    }

    [Fact]
    public void No_user_id_means_no_request_and_not_onboarded()
    {
        var onboarding = new Onboarding(UserIdController.instance, Activate(), null);
        // No frame is stepped after Run, so the empty id is noticed and NotOnboarded published
        // before it returns.
        onboarding.Run();
        Assert.True(Logged("Onboarding: userId empty"));
        Assert.Empty(Web.OpenTo(Onboarding.BASE_URL_ANDROID));
        Assert.Equal("NotOnboarded", Published);
    }

    /// <summary>
    /// The limit is inclusive: nine minutes is too early, exactly ten is enough.
    /// </summary>
    [Theory]
    [InlineData(9, false)]
    [InlineData(10, true)]
    public void A_resume_asks_again_only_ten_minutes_after_the_last_request(int minutes, bool again)
    {
        var onboarding = Make(Activate());
        // Storing the last check by hand, in UTC, stands for an earlier request.
        PrefsManager.SetDateTime(Onboarding.LASTCHECK, Clock.GetUtcNow().UtcDateTime);
        Clock.Advance(TimeSpan.FromMinutes(minutes));
        // Going into pause must not trigger the check; only the resume below may. Frames are
        // stepped after each so that deferred work gets to run.
        onboarding.OnPause(true);
        Step(2);
        Assert.False(Logged("Onboarding: Check is can send request..."));
        onboarding.OnPause(false);
        Step(2);
        Assert.Equal(again, Logged("Onboarding: Check is can send request..."));
    }

    [Fact]
    public void The_status_address_escapes_every_outside_value()
    {
        BackendSettings.i.gamesApiHost = "http://127.0.0.1:9";
        // Unescaped, the & would add a second parameter and the # would cut off the rest of the
        // address as a fragment.
        var url = Onboarding.AndroidAddress("u&admin=1", "set id", "ad#1");
        Assert.Contains("&userId=u%26admin%3D1&idfv=set%20id&idfa=ad%231", url, StringComparison.Ordinal);
        Assert.StartsWith("http://127.0.0.1:9/android/status?packageId=", url, StringComparison.Ordinal);
        Assert.Contains("&userId=plain1&", Onboarding.AndroidAddress("plain1", "s", "a"), StringComparison.Ordinal);
    }
}
