/*
 * Walks the menus with Tab and Enter and checks which buttons can take the focus on a screen, in a
 * popup and under an overlay. TabTo moves the focus to a wanted element through repeated Press
 * calls, and Menus.Candidates and Menus.Focused show what the keys can reach and where they are.
 * In both tests the steps run in one scene, so each goes on from the screen or sheet the last one
 * left.
 */
using Engine;
using QzKit;
using QzUserConsent;
using Vorn;
using Vorn.Piecefit;
using Xunit;

namespace Piecefit.Tests.Game.Scene;

public class MenuFocusTests
{
    private static void Press(GameSceneDriver s, Key key, KeyModifiers modifiers = KeyModifiers.None)
    {
        s.Player.KeyDown(key, modifiers);
        s.Player.Step(GameSceneDriver.Frame);
    }

    /// <summary>
    /// Presses nothing if the target already has the focus. The limit of 40 turns a target that Tab
    /// cannot reach into a failed assertion instead of an endless loop.
    /// </summary>
    private static void TabTo(GameSceneDriver s, Element target)
    {
        for (var i = 0; i < 40 && s.Parts.Menus!.Focused?.Element != target; i++) Press(s, Key.Tab);
        Assert.Same(target, s.Parts.Menus!.Focused?.Element);
    }

    [Fact]
    public void Home_bundles_levels_and_a_popup_are_reached_with_Tab_and_Enter_alone()
    {
        using var dir = new TempDir();
        using var s = new GameSceneDriver(dir.Path);

        Steps.Run("on the home screen Tab reaches play and the settings, nothing hidden", () =>
        {
            // Names are compared because Candidates lists the buttons Tab may visit, which shows
            // that back_button is left out without pressing through them all.
            var names = s.Parts.Menus!.Candidates(null).Select(b => b.Element.Name).ToList();
            Assert.Contains("play_button", names);
            Assert.Contains("settings_button", names);
            Assert.DoesNotContain("back_button", names);
            TabTo(s, s.Parts.Main!.Element.Find("play_button")!);
            Assert.True(s.Parts.Main.Element.Find("play_button")!.Find("focus_ring")!.ActiveSelf);
            Press(s, Key.Enter);
            s.Wait(0.8f);
            Assert.Equal(ScreenManager.BUNDLES_SCREEN, s.Screens.CurrentScreenId);
        });

        Steps.Run("the first pack card and then the first level open by Tab and Enter", () =>
        {
            // Changing the screen drops the focus, so no button of the home screen keeps it.
            Assert.Null(s.Parts.Menus!.Focused);
            TabTo(s, s.PackItems()[0].Element);
            Press(s, Key.Enter);
            s.Wait(0.8f);
            Assert.Equal(ScreenManager.LEVELS_SCREEN, s.Screens.CurrentScreenId);
            TabTo(s, s.LevelItem(0).Element);
            Press(s, Key.Enter);
            s.Wait(0.8f);
            Assert.Equal(ScreenManager.GAME_SCREEN, s.Screens.CurrentScreenId);
        });

        Steps.Run("on the board Tab goes to the pieces; in a popup it stays among the popup's buttons", () =>
        {
            Press(s, Key.Tab);
            // On the game screen Tab is the board's: the menu focus stays empty and the first
            // piece is focused instead.
            Assert.Null(s.Parts.Menus!.Focused);
            Assert.Equal(0, s.Area.FocusedIndex);
            s.ClickAndSettle(s.Parts.ResetButton!.Element);
            var popup = s.Parts.ResetConfirm!;
            // Repeated presses check that the focus does not leave the popup for the screen behind
            // it.
            for (var i = 0; i < 5; i++)
            {
                Press(s, Key.Tab);
                // A popup's buttons sit in its panel, so two parents up from the button is the
                // popup itself.
                Assert.Same(popup.Element, s.Parts.Menus.Focused!.Element.Parent!.Parent);
            }
            TabTo(s, GameSceneDriver.ButtonOf(popup, "reset_cancel_button"));
            Press(s, Key.Enter);
            s.Wait(0.8f);
            Assert.False(s.IsOpen(popup));
        });
    }

    [Fact]
    public void An_overlay_over_the_game_takes_the_keys_while_it_is_up()
    {
        using var dir = new TempDir();
        using var s = new GameSceneDriver(dir.Path, new GameSceneOptions { DevView = DevViewKind.Consent });
        s.Wait(1.5f);
        // Stops with a clear message if the view opened no sheet, since every later step needs
        // one.
        var sheet = ((LocalConsentPlatform)ConsentPlatform.Current).Sheet ?? throw new InvalidOperationException("no sheet");
        var layer = sheet.Element.Find("sheet")!.Find("first_layer")!;

        Steps.Run("Tab goes over the sheet's buttons only, not the home screen's under it", () =>
        {
            var names = s.Parts.Menus!.Candidates(null).Select(b => b.Element.Name).ToList();
            Assert.Contains("accept_all", names);
            Assert.DoesNotContain("play_button", names);
            Assert.DoesNotContain("settings_button", names);
            for (var i = 0; i < 6; i++)
            {
                Press(s, Key.Tab);
                // RootOf climbs from the focused button to the overlay that holds it, so the check
                // works at whatever depth the button sits.
                Assert.Same(sheet.Element, KeyboardCover.RootOf(s.Parts.Menus.Focused!.Element));
            }
        });

        Steps.Run("Enter presses the chosen button of the sheet, and then the keys are the game's again", () =>
        {
            TabTo(s, layer.Find("accept_all")!);
            Press(s, Key.Enter);
            s.Wait(0.2f);
            // One press both closes the sheet and records the consent checked next.
            Assert.False(sheet.Alive());
            Assert.True(UserConsentController.IsConsentAds);
            // The same Enter must not also press a button under the sheet, such as play, which
            // would have changed the screen.
            Assert.Equal(ScreenManager.HOME_SCREEN, s.Screens.CurrentScreenId);
            // Play was no candidate while the sheet was up; reaching it now shows the keys were
            // handed back.
            TabTo(s, s.Parts.Main!.Element.Find("play_button")!);
        });
    }
}
