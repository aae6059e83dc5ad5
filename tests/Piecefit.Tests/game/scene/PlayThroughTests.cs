/*
 * Plays from the home screen through the first level and back home, then opens a second game on
 * the same folder to see what was kept. All steps of the first session share one driver and run in
 * order, each starting on the screen where the one before ended. Disposing that driver ends the
 * session, so the save file is looked for only after its block and before the second driver reads
 * it. Screen texts are checked beside the game's own state, so a stale label fails as well as a
 * wrong value.
 */
using Engine;
using Vorn;
using Vorn.Piecefit;
using Xunit;

namespace Piecefit.Tests.Game.Scene;

public class PlayThroughTests
{
    [Fact]
    public void A_player_solves_the_first_level_by_pointer_and_the_progress_survives_a_restart()
    {
        using var dir = new TempDir();
        // Declared outside both sessions: the first fills it when the level opens, and the second
        // compares its id with the level loaded after the restart.
        LevelData? firstLevel = null;
        using (var s = new GameSceneDriver(dir.Path))
        {
            Steps.Run("the home screen opens with the starting coins and no stars", () =>
            {
                Assert.Equal(ScreenManager.HOME_SCREEN, s.Screens.CurrentScreenId);
                Assert.Equal("100", s.Parts.CoinsText!.Value);
                Assert.Equal("0", s.Parts.StarsText!.Value);
            });

            Steps.Run("play leads to the bundles and their packs", () =>
            {
                s.ClickAndSettle(s.Parts.Main!.Element.Find("play_button")!);
                Assert.Equal(ScreenManager.BUNDLES_SCREEN, s.Screens.CurrentScreenId);
                Assert.Equal("BUNDLES", s.Parts.TopBar!.headerText!.Value);
                Assert.Equal("Basic", s.Parts.Bundles!.bundleText!.Value);
                Assert.Equal(SceneStyle.Bold, s.Parts.Bundles.bundleText.Font);
                var packs = s.PackItems();
                // The number of cards is compared with the game's own bundle data, so adding a
                // pack to the bundle does not break this step, while the 30 levels of the first
                // pack are fixed in the next check.
                Assert.Equal(s.Game.BundleInfos[0].packInfos.Count, packs.Count);
                Assert.Equal("0 / 30", packs[0].progressText!.Value);
            });

            Steps.Run("the first pack lists its levels, all but the first locked", () =>
            {
                s.ClickAndSettle(s.PackItems()[0].Element);
                Assert.Equal(ScreenManager.LEVELS_SCREEN, s.Screens.CurrentScreenId);
                Assert.Equal("Beginner", s.Parts.Levels!.packNameText!.Value);
                Assert.Equal("LVL 1", s.LevelItem(0).levelNumberText!.Value);
                Assert.True(s.LevelItem(0).playIcon!.ActiveSelf);
                Assert.True(s.LevelItem(1).lockedIcon!.ActiveSelf);
            });

            Steps.Run("the first level opens on the board", () =>
            {
                s.ClickAndSettle(s.LevelItem(0).Element);
                Assert.Equal(ScreenManager.GAME_SCREEN, s.Screens.CurrentScreenId);
                Assert.Equal("LEVEL 1", s.Parts.TopBar!.headerText!.Value);
                firstLevel = s.Game.ActiveLevelData!;
                Assert.Equal(0, firstLevel.LevelIndex);
                Assert.Equal(firstLevel.PolygonDatas.Count, s.Area.PolygonObjects.Count);
            });

            Steps.Run("dragging every piece to its place completes the level", () =>
            {
                s.SolveLevel();
                Assert.All(s.Area.PolygonObjects, p => Assert.True(p.isOnBoard));
                var popup = s.Parts.LevelComplete!;
                Assert.True(s.IsOpen(popup));
                // The popup's star and reward bar are animated; only after this wait are the
                // star's full alpha and scale and the final texts due.
                s.Wait(2.5f);
                Assert.Equal(1f, popup.starImage!.GetComponent<CanvasGroup>()!.Alpha, 3);
                Assert.Equal(1f, popup.starImage.LocalScale.X, 3);
                // One completion of the ten that earn the x100 reward. The star is given at once,
                // but the coins stay at the starting 100 until the tenth.
                Assert.Equal("1 / 10", popup.rewardProgressText!.Value);
                Assert.Equal("x100", popup.rewardCoinAmountText!.Value);
                Assert.Equal("1", s.Parts.StarsText!.Value);
                Assert.Equal("100", s.Parts.CoinsText!.Value);
                Assert.True(popup.nextLevelButton!.ActiveSelf);
            });

            Steps.Run("next level closes the popup and lays out the second level", () =>
            {
                var popup = s.Parts.LevelComplete!;
                s.ClickAndSettle(popup.nextLevelButton!);
                Assert.False(s.IsOpen(popup));
                Assert.Equal(1, s.Game.ActiveLevelData!.LevelIndex);
                Assert.Equal("LEVEL 2", s.Parts.TopBar!.headerText!.Value);
                // The area must hold the second level's own pieces by now; pieces left over from
                // the solved level would still be on the board.
                Assert.All(s.Area.PolygonObjects, p => Assert.False(p.isOnBoard));
            });

            Steps.Run("the back key walks home, each screen showing the progress", () =>
            {
                s.Back();
                Assert.Equal(ScreenManager.LEVELS_SCREEN, s.Screens.CurrentScreenId);
                // Solving level 1 moves the play icon on to level 2, which showed the lock when
                // the list was first opened. The list must therefore be refreshed on the way back.
                Assert.True(s.LevelItem(0).completeIcon!.ActiveSelf);
                Assert.True(s.LevelItem(1).playIcon!.ActiveSelf);
                s.Back();
                Assert.Equal(ScreenManager.BUNDLES_SCREEN, s.Screens.CurrentScreenId);
                Assert.Equal("1 / 30", s.PackItems()[0].progressText!.Value);
                s.Back();
                Assert.Equal(ScreenManager.HOME_SCREEN, s.Screens.CurrentScreenId);
                // Home is the root: with the stack empty there is nothing to go back to, so the
                // arrow must be faded out as well.
                Assert.Empty(s.Screens.backStack);
                Assert.Equal(0f, s.Parts.TopBar!.backButton!.Alpha, 3);
            });
        }

        Steps.Run("closing the game writes the save file", () =>
            Assert.True(File.Exists(Path.Combine(dir.Path, SaveManager.SaveFileName))));

        using (var s = new GameSceneDriver(dir.Path))
        {
            Steps.Run("after a restart the level is complete, the next unlocked and the star kept", () =>
            {
                var level = s.Game.BundleInfos[0].packInfos[0].LevelDatas[0];
                // The progress is only worth checking if the restarted game lists the same level
                // in first place, so its id is compared first.
                Assert.Equal(firstLevel!.Id, level.Id);
                Assert.True(s.Game.IsLevelCompleted(level));
                Assert.False(s.Game.IsLevelLocked(s.Game.BundleInfos[0].packInfos[0].LevelDatas[1]));
                // Read from the currency manager and again from the label, since the label has to
                // be filled from the save at start without any star being won in this session.
                Assert.Equal(1, s.Parts.Currency!.GetAmount(CurrencyManager.Stars));
                Assert.Equal("1", s.Parts.StarsText!.Value);
                Assert.Equal(1, s.Game.NumLevelsCompleted);
            });
        }
    }
}
