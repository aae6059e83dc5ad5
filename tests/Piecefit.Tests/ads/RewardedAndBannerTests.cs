/*
 * Checks the rewarded unit and the banner through the events the scripted service raises. For a
 * rewarded show, answers are collected in a list, so a missing, wrong or repeated answer all fail
 * the comparison. For the banner, the load event is the turning point: it shows a wanted banner,
 * counts it and applies the cap, while a hide made earlier keeps it off screen. The last test
 * follows the banner's height into the overlay and the safe area.
 */
using AdNetworks;
using Engine;

namespace Piecefit.Tests.Ads;

/// <summary>The rewarded unit's one answer per show and the banner's show, cap and hide rules.</summary>
public sealed class RewardedAndBannerTests : AdsFixture
{
    public enum Ending { RewardThenHidden, HiddenOnly, DisplayFailed }

    [Theory]
    [InlineData(Ending.RewardThenHidden, true)]
    [InlineData(Ending.HiddenOnly, false)]
    [InlineData(Ending.DisplayFailed, false)]
    public void A_rewarded_show_answers_once(Ending ending, bool expected)
    {
        var ads = StartAds();
        // The rewarded unit must be loaded first; a press while it is not ready is answered false
        // without reaching the SDK.
        Sdk.Rewarded.RaiseLoaded("rew", ScriptedAdMediation.Ad("rew", "REWARDED"));
        var answers = new List<bool>();
        ads.ShowRewardedVideo(answers.Add, "", false, "", null);
        Assert.Equal(1, Sdk.Count("show rewarded rew"));
        if (ending == Ending.DisplayFailed)
        {
            Sdk.Rewarded.RaiseDisplayFailed("rew", ScriptedAdMediation.Error(), null);
        }
        else
        {
            Sdk.Rewarded.RaiseDisplayed("rew", ScriptedAdMediation.Ad("rew", "REWARDED"));
            if (ending == Ending.RewardThenHidden) Sdk.Rewarded.RaiseReward("rew", new QzKit.AdReward("coins", 1), ScriptedAdMediation.Ad("rew", "REWARDED"));
            Sdk.Rewarded.RaiseHidden("rew", ScriptedAdMediation.Ad("rew", "REWARDED"));
        }
        // One more hidden event follows in all three cases and must not produce a second answer.
        Sdk.Rewarded.RaiseHidden("rew", ScriptedAdMediation.Ad("rew", "REWARDED"));
        Assert.Equal(new[] { expected }, answers);
        // The reward count rises only when the reward event came; closing the ad early leaves it
        // at 0.
        Assert.Equal(expected ? 1 : 0, ads.rewarded!.CounterRewards.ValueSession);
    }

    [Fact]
    public void A_rewarded_press_while_not_ready_answers_false_reloads_and_tells_the_player_even_with_ads_off()
    {
        var ads = StartAds();
        // The switch is turned off before both presses, yet the second one, made once an ad is
        // loaded, still reaches the SDK.
        ads.AdsEnabled = false;
        var loads = Sdk.Count("load rewarded");
        var dialogs = new List<string>();
        AdsPeers.ShowNativePopup = (title, message, button) => dialogs.Add(title + "|" + message + "|" + button);
        var answers = new List<bool>();

        ads.ShowRewardedVideo(answers.Add, "", false, "", null);
        Assert.Equal(new[] { false }, answers);
        // The title is empty, so the text starts with the bar.
        Assert.Equal(new[] { "|Ads are not ready. Please wait and try again.|Ok" }, dialogs);
        // Frames are stepped because the reload need not happen inside the press itself.
        Player.StepFrames(3);
        Assert.True(Sdk.Count("load rewarded") > loads);

        Sdk.Rewarded.RaiseLoaded("rew", ScriptedAdMediation.Ad("rew", "REWARDED"));
        ads.ShowRewardedVideo(answers.Add, "", false, "", null);
        Assert.Equal(1, Sdk.Count("show rewarded"));
    }

    [Fact]
    public void Before_initialisation_a_rewarded_request_does_nothing_and_never_calls_back()
    {
        var ads = AdNetworksManager.instance;
        Player.StepFrames(2);
        var answers = new List<bool>();
        ads.ShowRewardedVideo(answers.Add, "", false, "", null);
        // The list stays empty, so callers get not even a false and must not wait for an answer
        // here.
        Assert.Empty(answers);
        Assert.False(ads.RewardedVideoLoaded());
    }

    [Fact]
    public void A_banner_asked_for_before_its_load_shows_when_it_loads_and_that_load_counts()
    {
        var ads = StartAds();
        // StartAds alone has set the banner loading; the test makes no ShowBanner call of its own.
        Assert.Equal(AdStatus.LOADING, ads.banner!.Status);
        Assert.Equal(0, Sdk.Count("show banner"));

        Sdk.Banner.RaiseLoaded("ban", ScriptedAdMediation.Ad("ban", "BANNER"));

        Assert.Equal(AdStatus.SHOWING, ads.banner.Status);
        Assert.True(ads.IsBannerShowing());
        Assert.Equal(1, Sdk.Count("show banner ban"));
        Assert.Equal(1, ads.banner.CounterShow.ValueSession);
    }

    [Fact]
    public void A_banner_whose_cap_is_reached_at_a_load_is_hidden()
    {
        Remote.Values["adShowCap_ban"] = 1;
        var ads = StartAds();
        Sdk.Banner.RaiseLoaded("ban", ScriptedAdMediation.Ad("ban", "BANNER"));
        // The first load uses up the cap of 1 and shows the banner. The second finds the count at
        // the cap and hides it.
        Sdk.Banner.RaiseLoaded("ban", ScriptedAdMediation.Ad("ban", "BANNER"));
        Assert.Equal(1, Sdk.Count("hide banner"));
        Assert.False(ads.IsBannerShowing());
    }

    [Fact]
    public void A_banner_hidden_while_loading_stays_loading_and_switching_ads_off_hides_a_showing_one()
    {
        var ads = StartAds();
        ads.HideBanner();
        // Hiding keeps the status, as the load is still running; its event then arrives without
        // putting the banner on screen.
        Assert.Equal(AdStatus.LOADING, ads.banner!.Status);
        Sdk.Banner.RaiseLoaded("ban", ScriptedAdMediation.Ad("ban", "BANNER"));
        Assert.Equal(0, Sdk.Count("show banner"));

        // The ad is loaded by now, so Show takes effect at once with no further event.
        ads.banner.Show();
        Assert.True(ads.IsBannerShowing());
        ads.AdsEnabled = false;
        Assert.False(ads.IsBannerShowing());
        Assert.Equal(2, Sdk.Count("hide banner"));
    }

    [Fact]
    public void An_empty_banner_id_leaves_the_unit_off()
    {
        var settings = UnitSettings();
        // The id is cleared before the start; the unit then stays uninitialised and ignores the
        // later show request.
        settings.banner.identifierAndroid = "";
        var ads = StartAds(settings);
        ads.ShowBanner("x", "y", false);
        Assert.Equal(AdStatus.NOT_INITIALIZED, ads.banner!.Status);
        Assert.Equal(0, Sdk.Count("create banner"));
    }

    [Fact]
    public void The_banner_overlay_darkens_the_banner_s_strip_and_keeps_the_screens_above_it()
    {
        var canvas = CreateCanvas();
        canvas.GetComponent<Canvas>()!.ReferenceResolution = new System.Numerics.Vector2(1080, 1920);
        var safe = new Element("safe", canvas);
        safe.AddComponent<QzKit.SafeAreaAdjust>();
        // The canvas and the safe area are laid out before the ads start, so the banner's height
        // has something to be applied to.
        Player.RunLayout();
        StartAds();
        Player.StepFrames(4);

        var overlay = BannerOverlay.Instance!;
        Assert.Equal("[_] BannerOverlay", overlay.Element.Name);
        Assert.True(overlay.Panel!.ActiveSelf);
        var image = overlay.Panel.Find("ImageBannerOverlay")!;
        // 100 is the scripted adaptive height of 50 times the screen density of 2.
        Assert.Equal(100f, image.SizeDelta.Y);
        Assert.Equal(new Color(0, 0, 0, 0.7f), image.GetComponent<Image>()!.Color);
        Assert.Equal(100f, QzKit.SafeAreaAdjust.BannerHeight);
        // The safe element's bottom edge lies at 200, above the 100 high strip; it is compared to
        // one decimal place.
        Assert.Equal(200f, safe.OffsetMin.Y, 1);
    }
}
