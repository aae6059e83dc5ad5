/*
 * Plays one player's consent story through the running game scene as a chain of steps, each
 * starting from the state the previous one left, so they can't be reordered or run alone. The
 * local `sheet` carries the open sheet between steps: the first step fills it and the settings
 * step replaces it. Clicks and waits go through the scene driver, and the outcome is read from the
 * static `UserConsentController` and, at the end, from the ad networks manager.
 */
using Engine;
using Piecefit.Tests.Game.Scene;
using QzKit;
using QzUserConsent;
using Vorn.Piecefit;
using Xunit;

namespace Piecefit.Tests.Consent;

/// <summary>The consent sheet in the real game scene as a new player meets it, and reopened from the settings popup.</summary>
public class ConsentSceneTests
{
    [Fact]
    public void A_new_player_under_the_gdpr_chooses_on_the_sheet_then_reopens_it_from_the_settings_popup()
    {
        using var dir = new TempDir();
        using var s = new GameSceneDriver(dir.Path, new GameSceneOptions { DevView = DevViewKind.Consent });
        var platform = (LocalConsentPlatform)ConsentPlatform.Current;

        ConsentSheet sheet = null!;
        Steps.Run("the sheet comes by itself at first start", () =>
        {
            // Nothing is clicked here: the sheet has to open by itself during this wait, or the
            // next line throws.
            s.Wait(1.5f);
            sheet = platform.Sheet ?? throw new InvalidOperationException("no sheet");
            Assert.False(UserConsentController.IsConsentSet);
            Assert.False(sheet.CanClose);
        });

        Steps.Run("the back key on the home screen neither closes the sheet nor quits the game", () =>
        {
            s.PressBackKey();
            s.Wait(0.2f);
            Assert.True(sheet.Alive());
            Assert.False(s.Host.QuitRequested);
        });

        Steps.Run("deny all sets consent and refuses ads", () =>
        {
            s.Click(sheet.Element.Find("sheet")!.Find("first_layer")!.Find("deny_all")!);
            s.Wait(0.2f);
            Assert.False(sheet.Alive());
            Assert.True(UserConsentController.IsConsentSet);
            Assert.False(UserConsentController.IsConsentAds);
            // The refusal also has to reach the parameters added to URLs, not just the flags.
            Assert.Equal("&c_adv=false", UserConsentController.GetConsentDataParamsUrl(true));
        });

        Steps.Run("the settings popup shows the privacy button but not the do-not-sell one", () =>
        {
            s.ClickAndSettle(s.Parts.SettingsButton!.Element);
            var panel = s.Parts.Settings!.Element.Find("panel")!;
            Assert.True(panel.Find("privacy_settings")!.Find("button")!.ActiveSelf);
            Assert.False(panel.Find("do_not_sell")!.Find("button")!.ActiveSelf);
            s.Click(panel.Find("privacy_settings")!.Find("button")!);
            s.Wait(0.2f);
            // The first sheet died with the deny-all click, so the new one is fetched from the
            // platform. It may be closed without choosing, because a decision now exists.
            sheet = platform.Sheet ?? throw new InvalidOperationException("the sheet did not reopen");
            Assert.True(sheet.CanClose);
        });

        Steps.Run("accept all from the reopened sheet turns ads consent on", () =>
        {
            s.Click(sheet.Element.Find("sheet")!.Find("first_layer")!.Find("accept_all")!);
            s.Wait(0.2f);
            Assert.True(UserConsentController.IsConsentAds);
            Assert.True(AdNetworks.AdNetworksManager.instance.HasUserConsent);
        });
    }
}
