/*
 * Covers the less common paths of the bundle, pack, popup and board screens: very long lists,
 * locked packs, cancelled questions, presses during animations, coin rewards, rewarded videos and
 * a resized board. Each test builds its own driver on its own folder and so starts from a fresh
 * save with 100 coins. Input goes mostly through the pointer, and the checks read both the screen
 * and the managers behind it. Where an animation matters, the test waits in game time and looks at
 * the state during the animation as well as after it.
 */
using Engine;
using Vorn;
using Vorn.Piecefit;
using Xunit;

namespace Piecefit.Tests.Game.Scene;

public class SceneEdgeCaseTests
{
    /// <summary>
    /// Leaves the scene settled on the bundles screen. Options replace the built-in bundles when
    /// given; with null the tests below rely on the default ones, such as a third pack locked by
    /// stars. The caller disposes the driver.
    /// </summary>
    private static GameSceneDriver AtBundles(TempDir dir, GameSceneOptions? options = null)
    {
        var s = new GameSceneDriver(dir.Path, options);
        s.ClickAndSettle(s.Parts.Main!.Element.Find("play_button")!);
        return s;
    }

    [Fact]
    public void A_bundle_of_thousands_of_packs_makes_only_the_cards_in_view_and_they_follow_the_scroll()
    {
        // The smallest useful level: one 2 by 2 square made of two triangles. The packs differ
        // only in id and name, which is what the test looks for later.
        const string level = "{\"timestamp\":1,\"grid_size\":2,\"polygons\":[{\"bounds\":[0,0,2,2],\"triangle_points\":[0,0,0,2,2,0,0,2,2,2,2,0]}]}";
        var bundle = new BundleInfo { bundleName = "many" };
        for (var i = 0; i < 3000; i++)
        {
            var pack = new PackInfo { packId = "many_" + i, packName = "Pack " + i };
            pack.levelFiles.Add(new TextAsset("l", level));
            bundle.packInfos.Add(pack);
        }
        using var dir = new TempDir();
        using var s = AtBundles(dir, new GameSceneOptions { Bundles = new List<BundleInfo> { bundle } });

        // Inactive cards are counted too, so a list that built all 3000 and merely hid those out
        // of view would fail.
        int Cards() => s.Parts.Bundles!.Element.GetComponentsInChildren<PackListItem>(includeInactive: true).Count;
        Assert.InRange(Cards(), 1, 20);
        Assert.Equal("Pack 0", s.PackItems()[0].nameText!.Value);
        foreach (var card in s.PackItems())
        {
            // Each card covers its place in the list, not a corner of it.
            var place = card.Element.Parent!;
            // Compares the two centres on screen and allows half a unit for rounding; a card
            // anchored to a corner of its place would be off by much more.
            var centre = card.Element.LocalToScreen(card.Element.Rect.Center) - place.LocalToScreen(place.Rect.Center);
            Assert.True(centre.Length() < 0.5f, $"{card.nameText!.Value} sits {centre} off its place");
        }

        var list = s.Parts.Bundles!.ActivePackListContainer!;
        // One card's height plus 34 is the step from one card to the next, so 2000 steps bring the
        // card with index 2000 to the top of the view.
        list.AnchoredPosition = new System.Numerics.Vector2(list.AnchoredPosition.X, 2000 * (BundleScreenBuilder.ItemHeight + 34));
        // The list was moved from code and not by a drag, so the scroll event is raised by hand to
        // let the screen choose its cards again.
        s.Parts.Bundles!.packListScrollRect!.OnValueChanged.Invoke(System.Numerics.Vector2.Zero);
        s.Wait(0.1f);
        Assert.InRange(Cards(), 1, 20);
        Assert.Contains(s.PackItems(), item => item.nameText!.Value == "Pack 2000");

        // The cards are read again because those in view have changed. The tap must open the pack
        // the card shows now, which the id many_2000 confirms.
        s.ClickAndSettle(s.PackItems().First(item => item.nameText!.Value == "Pack 2000").Element);
        Assert.Equal(ScreenManager.LEVELS_SCREEN, s.Screens.CurrentScreenId);
        Assert.Equal("many_2000", s.Parts.Levels!.CurrentPackInfo!.packId);
    }

    [Fact]
    public void A_locked_stars_pack_shows_only_the_not_enough_stars_popup()
    {
        using var dir = new TempDir();
        using var s = AtBundles(dir);
        var medium = s.PackItems()[2];
        Assert.Equal(PackUnlockType.Stars, ((PackInfo)medium.Data!).unlockType);
        Assert.True(medium.lockedContainer!.ActiveSelf);
        Assert.True(medium.starsLockedContainer!.ActiveSelf);
        Assert.False(medium.coinsLockedContainer!.ActiveSelf);
        Assert.Equal("15", medium.starsUnlockAmountText!.Value);

        s.ClickAndSettle(medium.Element);
        Assert.True(s.IsOpen(s.Parts.NotEnoughStars));
        // Exactly one popup: a pack locked by stars must not bring up the coin purchase as well.
        Assert.Single(s.Parts.Popups!.activePopups);
        Assert.Equal("Medium needs 15 ★\nYou have 0 ★", ((NotEnoughStarsPopup)s.Parts.NotEnoughStars!).needText!.Value);
        Assert.Equal(ScreenManager.BUNDLES_SCREEN, s.Screens.CurrentScreenId);

        s.ClickAndSettle(GameSceneDriver.ButtonOf(s.Parts.NotEnoughStars!, "ok_button"));
        Assert.Empty(s.Parts.Popups.activePopups);
        Assert.True(s.Game.IsPackLocked((PackInfo)medium.Data!));
    }

    /// <summary>
    /// The game starts with 100 coins and the pack costs 500. With 0 extra the player is 400 short;
    /// with 450 extra the balance is 550 and 50 are left after paying.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(450, true)]
    public void A_locked_coins_pack_asks_for_its_price_and_opens_only_when_paid(int extraCoins, bool opens)
    {
        using var dir = new TempDir();
        using var s = AtBundles(dir);
        s.Parts.Currency!.Give(CurrencyManager.Coins, extraCoins);
        s.ClickAndSettle(s.Parts.Bundles!.rightBundleButton!.Element);
        Assert.Equal("Extra", s.Parts.Bundles.bundleText!.Value);
        var large = s.PackItems()[0];
        var pack = (PackInfo)large.Data!;
        Assert.Equal(PackUnlockType.Coins, pack.unlockType);
        Assert.True(large.coinsLockedContainer!.ActiveSelf);
        Assert.Equal("500", large.coinsUnlockAmountText!.Value);

        s.ClickAndSettle(large.Element);
        var purchase = s.Parts.PurchasePack!;
        Assert.True(s.IsOpen(purchase));
        Assert.Equal("Unlock pack Extra - Large for:", purchase.messageText!.Value);
        Assert.Equal("x 500", purchase.amountText!.Value);
        Assert.Equal(opens ? "You have 550 coins" : "You have 100 coins: 400 more needed", purchase.walletText!.Value);
        // Short of coins the button looks disabled, yet answers: pressing it says why.
        Assert.Equal(!opens, purchase.unlockButton!.Dimmed);

        // The purchase popup closes either way. With enough coins the pack opens and its levels
        // are shown; without, the not-enough-coins popup takes its place and the balance stays at
        // 100.
        s.ClickAndSettle(GameSceneDriver.ButtonOf(purchase, "unlock_button"));
        Assert.False(s.IsOpen(purchase));
        Assert.Equal(!opens, s.Game.IsPackLocked(pack));
        Assert.Equal(opens, !s.IsOpen(s.Parts.NotEnoughCoins));
        Assert.Equal(opens ? ScreenManager.LEVELS_SCREEN : ScreenManager.BUNDLES_SCREEN, s.Screens.CurrentScreenId);
        Assert.Equal(opens ? 50 : 100, s.Parts.Currency.GetAmount(CurrencyManager.Coins));
        if (opens) Assert.Equal("Large", s.Parts.Levels!.packNameText!.Value);
    }

    /// <summary>
    /// Two pieces are placed before the question: cancelling keeps both, confirming takes both off.
    /// </summary>
    [Theory]
    [InlineData("reset_cancel_button", 2)]
    [InlineData("reset_confirm_button", 0)]
    public void Reset_asks_first_and_clears_the_board_only_when_confirmed(string answer, int placedAfter)
    {
        using var dir = new TempDir();
        using var s = new GameSceneDriver(dir.Path);
        s.StartFirstLevel();
        s.DragToSolution(0);
        s.DragToSolution(1);
        Assert.Equal(2, s.Area.PolygonObjects.Count(p => p.isOnBoard));

        s.ClickAndSettle(s.Parts.ResetButton!.Element);
        Assert.True(s.IsOpen(s.Parts.ResetConfirm));
        // Opening the question must not touch the board; only the answer may.
        Assert.Equal(2, s.Area.PolygonObjects.Count(p => p.isOnBoard));

        s.ClickAndSettle(GameSceneDriver.ButtonOf(s.Parts.ResetConfirm!, answer));
        Assert.False(s.IsOpen(s.Parts.ResetConfirm));
        Assert.Equal(placedAfter, s.Area.PolygonObjects.Count(p => p.isOnBoard));
        // The saved positions have to agree with the pieces on the board, or the level would come
        // back in a different state from the one the player left.
        Assert.Equal(placedAfter, s.Game.ActiveLevelSaveData!.placedPositions.Count);
    }

    [Fact]
    public void Closing_the_unlock_popup_with_its_cross_buys_nothing()
    {
        using var dir = new TempDir();
        using var s = AtBundles(dir);
        // Brings the balance to 1000, twice the price of 500, so the purchase could go through. An
        // unchanged balance then shows that the cross itself bought nothing, not that the coins
        // were short.
        s.Parts.Currency!.Give(CurrencyManager.Coins, 900);
        s.ClickAndSettle(s.Parts.Bundles!.rightBundleButton!.Element);
        s.ClickAndSettle(s.PackItems()[0].Element);
        s.ClickAndSettle(GameSceneDriver.ButtonOf(s.Parts.PurchasePack!, "close_button"));
        Assert.Empty(s.Parts.Popups!.activePopups);
        Assert.Equal(1000, s.Parts.Currency.GetAmount(CurrencyManager.Coins));
        Assert.Equal(ScreenManager.BUNDLES_SCREEN, s.Screens.CurrentScreenId);
    }

    [Fact]
    public void Bundle_arrows_are_ignored_while_the_lists_slide()
    {
        using var dir = new TempDir();
        using var s = AtBundles(dir);
        var bundles = s.Parts.Bundles!;
        // The first bundle has nothing to its left. The right arrow is tested the same way on the
        // last bundle further down.
        Assert.False(bundles.leftBundleButton!.Interactable);

        s.Click(bundles.rightBundleButton!.Element);
        Assert.True(bundles.IsAnimatingContainers);
        Assert.Equal(1, bundles.CurrentBundleIndex);
        // Index 1 is already current while the lists slide, so a left press that got through would
        // show at once as index 0.
        s.Click(bundles.leftBundleButton.Element);
        Assert.Equal(1, bundles.CurrentBundleIndex);
        // Calls the handler directly, past the button and its state, so the handler has to refuse
        // by itself while the lists are moving.
        bundles.OnLeftButtonClicked();
        Assert.Equal(1, bundles.CurrentBundleIndex);

        s.Wait(0.6f);
        Assert.False(bundles.IsAnimatingContainers);
        Assert.Equal("extra_large", ((PackInfo)s.PackItems()[0].Data!).packId);
        // Once the slide ends, the list shown must rest exactly at x = 0 and the other must be
        // inactive, ready for the next slide.
        Assert.Equal(0f, bundles.ActivePackListContainer!.AnchoredPosition.X, 2);
        Assert.False(bundles.NonActivePackListContainer!.ActiveSelf);
        Assert.False(bundles.rightBundleButton.Interactable);

        // The same arrow works again after the slide, so the block was temporary.
        s.ClickAndSettle(bundles.leftBundleButton.Element);
        Assert.Equal(0, bundles.CurrentBundleIndex);
        Assert.Equal("basic_beginner", ((PackInfo)s.PackItems()[0].Data!).packId);
    }

    [Fact]
    public void The_tenth_first_completion_flies_the_coins_in_and_blocks_the_popup_until_the_last_lands()
    {
        using var dir = new TempDir();
        // Twelve levels allow ten completions for the reward, an eleventh to see the count start
        // again, and one to spare as a next level.
        var levels = Enumerable.Range(0, 12).Select(i => Levels.Text(2, (i + 1).ToString(), (0, 0, 2, 2))).ToArray();
        var bundle = new BundleInfo { bundleName = "test" };
        bundle.packInfos.Add(Levels.Pack("basic_easy", levels));
        using var s = new GameSceneDriver(dir.Path, new GameSceneOptions { Bundles = new List<BundleInfo> { bundle } });
        var popup = s.Parts.LevelComplete!;
        var pack = bundle.packInfos[0];

        s.Game.StartLevel(pack, pack.LevelDatas[0]);
        s.Wait(0.5f);
        // Solves indexes 0 to 8 and moves on after each, which leaves index 9 open for the tenth
        // completion. Each popup must accept input along the way, since no coins fly yet.
        for (var i = 0; i < 9; i++)
        {
            s.SolveLevel();
            s.Wait(0.2f);
            Assert.True(s.IsOpen(popup));
            Assert.True(popup.CG.Interactable);
            s.ClickAndSettle(popup.nextLevelButton!);
        }
        Assert.Equal(9, s.Game.ActiveLevelData!.LevelIndex);

        s.SolveLevel();
        Assert.True(s.IsOpen(popup));
        Assert.Equal("10 / 10", popup.rewardProgressText!.Value);
        // The coins are credited at once, 100 + 100 = 200, while the label still says 100 because
        // it only follows when the flying coins land. Leaving during the animation therefore costs
        // the player nothing.
        Assert.Equal(200, s.Parts.Currency!.GetAmount(CurrencyManager.Coins));
        Assert.Equal("100", s.Parts.CoinsText!.Value);
        Assert.False(popup.CG.Interactable);

        // Until the last coin lands the popup's buttons do nothing. The coins start after the entrance,
        // a quarter second, the star's second and the bar's three quarters.
        s.Wait(LevelCompletePopupBuilder.LevelCompleteEntrance + 0.25f + 1f + 0.75f + 0.35f);
        // Makes sure the press below really falls within the flight; otherwise an ignored button
        // would prove nothing.
        Assert.NotEmpty(popup.coinAnimationController!.CoinsInFlight);
        s.Click(popup.nextLevelButton!);
        Assert.True(s.IsOpen(popup));
        Assert.Equal(9, s.Game.ActiveLevelData!.LevelIndex);

        var waited = 0f;
        // Polls in tenths of a second for at most five, so an animation that never ends fails the
        // next check and does not hang the run.
        while (popup.IsPlayingCoinReward && waited < 5f)
        {
            s.Wait(0.1f);
            waited += 0.1f;
        }
        Assert.False(popup.IsPlayingCoinReward);
        Assert.Empty(popup.coinAnimationController.CoinsInFlight);
        // Every coin sent out must have been counted as landed, as the popup opens up to input
        // only after the last one.
        Assert.Equal(popup.coinAnimationController.amountOfCoinsGiven, popup.coinAnimationController.numCoinsFinished);
        Assert.Equal("200", s.Parts.CoinsText.Value);
        Assert.False(popup.coinRewardObject!.ActiveSelf);
        Assert.True(popup.CG.Interactable);

        s.ClickAndSettle(popup.nextLevelButton!);
        Assert.False(s.IsOpen(popup));
        Assert.Equal(10, s.Game.ActiveLevelData!.LevelIndex);

        // The eleventh completion starts the count again: no coins fly.
        s.SolveLevel();
        Assert.False(popup.IsPlayingCoinReward);
        // Checked both right after solving and three seconds later, by which time a coin flight
        // started by mistake would have shown in the label, the reward object or the balance.
        s.Wait(3f);
        Assert.Equal("1 / 10", popup.rewardProgressText.Value);
        Assert.True(popup.coinRewardObject.ActiveSelf);
        Assert.Empty(popup.coinAnimationController.CoinsInFlight);
        Assert.Equal(200, s.Parts.Currency.GetAmount(CurrencyManager.Coins));
        Assert.True(popup.CG.Interactable);
    }

    [Fact]
    public void The_reward_button_without_a_video_says_so_and_gives_nothing()
    {
        using var dir = new TempDir();
        using var s = new GameSceneDriver(dir.Path);
        s.Parts.Popups!.Show("not_enough_coins");
        s.Wait(0.6f);
        var button = s.Parts.RewardButton!;
        // With no video loaded the button has to say so before it is pressed, and the popup shows
        // its own no_video note as well.
        Assert.Equal(button.unavailableText, button.statusText!.Value);
        Assert.True(s.Parts.NotEnoughCoins!.Element.Find("panel")!.Find("no_video")!.ActiveSelf);
        s.Click(button.Element);
        s.Wait(0.5f);
        Assert.Equal(100, s.Parts.Currency!.GetAmount(CurrencyManager.Coins));
        // The press is answered without a reward: no coins, no reward counted, and the popup stays
        // open for the player to close.
        Assert.Equal(0, button.RewardsGiven);
        Assert.True(s.IsOpen(s.Parts.NotEnoughCoins));
    }

    [Fact]
    public void A_watched_video_gives_its_coins_and_the_granted_popup_flies_them_in()
    {
        using var dir = new TempDir();
        using var s = new GameSceneDriver(dir.Path);
        var videos = new ScriptedVideos { Loaded = true };
        // Set before the popup is shown, so that the button already finds a loaded video when its
        // text is checked.
        RewardedVideos.Provider = videos;
        s.Parts.Popups!.Show("not_enough_coins");
        s.Wait(0.6f);
        var button = s.Parts.RewardButton!;
        Assert.Equal(button.availableText, button.statusText!.Value);
        Assert.False(s.Parts.NotEnoughCoins!.Element.Find("panel")!.Find("no_video")!.ActiveSelf);

        s.Click(button.Element);
        Assert.Equal(1, videos.Shown);
        // The scripted provider reports success inside the click, so the balance is 100 + 50 = 150
        // before another frame passes. The label is checked only after the collect button, when
        // the coins have flown in.
        Assert.Equal(150, s.Parts.Currency!.GetAmount(CurrencyManager.Coins));
        s.Wait(0.6f);
        var granted = s.Parts.RewardGranted!;
        Assert.True(s.IsOpen(granted));
        Assert.Equal("x 50", granted.amountText!.Value);
        s.ClickAndSettle(GameSceneDriver.ButtonOf(granted, "collect_button"));
        s.Wait(2f);
        Assert.Equal("150", s.Parts.CoinsText!.Value);
    }

    /// <summary>
    /// Plays nothing: it counts the request and reports a fully watched video before returning,
    /// which keeps the reward path free of timing. Loaded decides whether the button offers a video
    /// at all.
    /// </summary>
    private sealed class ScriptedVideos : IRewardedVideoProvider
    {
        public bool Loaded { get; set; }
        public int Shown { get; private set; }
        public bool RewardedVideoLoaded => Loaded;

        public void ShowRewardedVideo(Action<bool> onResult)
        {
            Shown++;
            onResult(true);
        }
    }

    [Fact]
    public void A_solved_board_resized_under_its_popup_is_laid_out_again_inside_the_board()
    {
        using var dir = new TempDir();
        using var s = new GameSceneDriver(dir.Path);
        s.StartFirstLevel();
        s.SolveLevel();
        Assert.True(s.IsOpen(s.Parts.LevelComplete));

        // The screen loses room at its foot, as it does when a banner comes in.
        var screen = s.Parts.GameScreen!.Element;
        var before = s.Area.boardContainer!.WorldBounds;
        // Raising the lower edge by 600 takes the room away from the foot of the screen only. The
        // half second that follows gives the layout time to notice.
        screen.OffsetMin = new System.Numerics.Vector2(screen.OffsetMin.X, screen.OffsetMin.Y + 600f);
        s.Wait(0.5f);

        var board = s.Area.boardContainer!.WorldBounds;
        // Guards the checks below: had the board kept its size, the pieces would lie inside it
        // without having been laid out again.
        Assert.True(board.Width < before.Width - 10f, $"the board did not shrink: {before} then {board}");
        Assert.All(s.Area.PolygonObjects, p =>
        {
            Assert.True(p.isOnBoard);
            var box = p.polygonImage.Element.WorldBounds;
            // Each side may stick out by one unit, to allow for rounding in the piece's bounds.
            Assert.True(box.XMin >= board.XMin - 1f && box.XMax <= board.XMax + 1f && box.YMin >= board.YMin - 1f && box.YMax <= board.YMax + 1f,
                $"piece {p.index} at {box} leaves the board {board}");
        });
        // The new layout must not turn the solved board back into a playable one.
        Assert.False(s.Area.AcceptsMoves);
    }
}
