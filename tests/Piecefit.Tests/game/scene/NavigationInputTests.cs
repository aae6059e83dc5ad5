/*
 * Presses buttons and the back key in a headless game scene while a transition is still running.
 * The tests hang on the driver's two ways of pressing: ClickAndSettle to reach a resting screen,
 * then Click or BackKeyOnly, which return with the transition under way, so that the next input
 * meets two screens at once. A wait of about a second then lets any late effect show before the
 * state is checked. The last test uses the same route to time the interstitial request after
 * leaving a level.
 */
using Engine;
using Vorn;
using Vorn.Piecefit;
using Xunit;

namespace Piecefit.Tests.Game.Scene;

/// <summary>Taps and back presses that come while screens are still sliding or headers still changing.</summary>
public class NavigationInputTests
{
    /// <summary>
    /// Settles after each press, so the back stack holds the home and bundles screens by the time
    /// the caller gets the driver. The caller owns the driver and must dispose it before the
    /// folder, which the order of its using lines does.
    /// </summary>
    private static GameSceneDriver AtLevels(TempDir dir)
    {
        var s = new GameSceneDriver(dir.Path);
        s.ClickAndSettle(s.Parts.Main!.Element.Find("play_button")!);
        s.ClickAndSettle(s.PackItems()[0].Element);
        return s;
    }

    [Fact]
    public void A_second_tap_on_the_leaving_level_list_starts_no_second_level()
    {
        using var dir = new TempDir();
        using var s = AtLevels(dir);
        var starts = 0;
        s.Parts.Events!.RegisterEventHandler(GameEventManager.LevelStartedEventId, (_, _) => starts++);
        var levelsTillAd = s.Game.NumLevelsTillAd;
        var tile = s.LevelItem(0).Element;

        s.Click(tile);
        Assert.Equal(ScreenManager.GAME_SCREEN, s.Screens.CurrentScreenId);
        // Proves that the tap below meets a list still partly visible; on a hidden list the test
        // would pass without testing anything.
        Assert.True(s.Parts.Levels!.CG.Alpha > 0f, "the level list is still sliding out");
        s.Tap(tile);
        s.Wait(1f);

        Assert.Equal(1, starts);
        Assert.Equal(levelsTillAd - 1, s.Game.NumLevelsTillAd);
        Assert.Equal(new[] { ScreenManager.HOME_SCREEN, ScreenManager.BUNDLES_SCREEN, ScreenManager.LEVELS_SCREEN }, s.Screens.backStack);
    }

    [Fact]
    public void A_tap_on_the_leaving_game_screen_buys_no_hint()
    {
        using var dir = new TempDir();
        using var s = AtLevels(dir);
        s.ClickAndSettle(s.LevelItem(0).Element);
        var coins = s.Parts.Currency!.GetAmount(CurrencyManager.Coins);

        s.BackKeyOnly();
        Assert.Equal(ScreenManager.LEVELS_SCREEN, s.Screens.CurrentScreenId);
        // The game screen is no longer current but still leaving, so its hint button is pressed in
        // the short time when it could wrongly answer.
        s.Tap(s.Parts.HintButton!.Element);
        s.Wait(1f);

        Assert.Equal(coins, s.Parts.Currency.GetAmount(CurrencyManager.Coins));
        Assert.Empty(s.Game.ActiveLevelSaveData!.hintsDisplayed);
        Assert.Empty(s.Parts.Popups!.activePopups);
    }

    [Fact]
    public void Going_back_while_the_header_still_fades_out_ends_on_the_header_of_the_screen_shown()
    {
        using var dir = new TempDir();
        using var s = new GameSceneDriver(dir.Path);
        var header = s.Parts.TopBar!.headerText!;

        s.Click(s.Parts.Main!.Element.Find("play_button")!);
        s.BackKeyOnly();
        s.Wait(1f);
        Assert.Equal(ScreenManager.HOME_SCREEN, s.Screens.CurrentScreenId);
        Assert.Equal(string.Empty, header.Value);

        s.ClickAndSettle(s.Parts.Main.Element.Find("play_button")!);
        s.ClickAndSettle(s.PackItems()[0].Element);
        Assert.Equal("Basic", header.Value);
        // The second round has text on both sides of the change, and the colour's alpha is checked
        // too: a fade cut short could leave the right words transparent.
        s.Click(s.LevelItem(0).Element);
        s.BackKeyOnly();
        s.Wait(1f);
        Assert.Equal(ScreenManager.LEVELS_SCREEN, s.Screens.CurrentScreenId);
        Assert.Equal("Basic", header.Value);
        Assert.Equal(1f, header.Color.A, 3);
    }

    [Theory]
    [InlineData("back_arrow", 1)]
    [InlineData("more_packs", 0)]
    public void Leaving_the_game_for_the_level_list_asks_the_ad_manager_for_an_interstitial_a_second_later(string way, int expected)
    {
        using var dir = new TempDir();
        using var s = AtLevels(dir);
        s.ClickAndSettle(s.LevelItem(0).Element);
        var requests = new List<string>();
        AdNetworks.AdNetworksManager.instance.InterstitialRequested += requests.Add;

        if (way == "back_arrow") s.Click(s.Parts.TopBar!.backButton!.Element);
        else s.Screens.BackTo(ScreenManager.BUNDLES_SCREEN);
        // The two waits stand on either side of the one-second mark: nothing at 0.8 s, the request
        // by 1.2 s.
        s.Wait(0.8f);
        Assert.Empty(requests);
        s.Wait(0.4f);

        Assert.Equal(expected, requests.Count);
        Assert.All(requests, unit => Assert.Equal(string.Empty, unit));
    }
}
