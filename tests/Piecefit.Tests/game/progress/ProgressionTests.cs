/*
 * Plays small levels through GameManager in a GameSceneFixture and reads back what a completion
 * changes: stars, coins, locks, popup data and queued report amounts. Solve starts a level and
 * places both pieces at their solution, which is what triggers the completion. Each test builds
 * its own fixture, which holds 100 coins unless told otherwise. The report queue is reached
 * through a static instance, so the exact comparisons need it to hold only the current test's
 * requests.
 */
using System.Numerics;
using QzScoreSender;
using Vorn;
using Xunit;

namespace Piecefit.Tests.Game.Progress;

public class ProgressionTests
{
    /// <summary>
    /// Two 1 by 2 pieces side by side on a 2 by 2 board, given as x, y, width and height. The stamp
    /// marks the version of the level, and a saved record is tied to it.
    /// </summary>
    private static string TwoPieces(string stamp = "1") => Levels.Text(2, stamp, (0, 0, 1, 2), (1, 0, 1, 2));

    /// <summary>
    /// The level has to be started first, because placements act on the active level. The positions
    /// equal the corners of the pieces' bounds, so the second call completes the level.
    /// </summary>
    private static void Solve(GameSceneFixture f, PackInfo pack, int index)
    {
        f.Start(pack, index);
        f.Game.PolygonPlacedOnBoard(0, new Vector2(0, 0));
        f.Game.PolygonPlacedOnBoard(1, new Vector2(1, 0));
    }

    private static int?[] QueuedAmounts() => NetworkStatsSender.instance.QueuedRequests.Select(r => r.Amount).ToArray();

    [Fact]
    public void A_first_completion_gives_a_star_and_a_repeat_gives_none()
    {
        using var f = new GameSceneFixture();
        var pack = Levels.Pack("basic_medium", TwoPieces(), TwoPieces());
        Solve(f, pack, 0);
        Assert.Equal(1, f.Currency.GetAmount("stars"));
        Assert.Equal(1, f.Game.NumLevelsCompleted);
        // The values are, in order: first completion, reward paid, count before, count after,
        // levels per reward and coins per reward.
        Assert.Equal(new object[] { true, false, 0, 1, 10, 100 }, f.LevelComplete.Shown.Single()!);
        Assert.Null(f.Area.ActiveLevelData);
        Assert.Equal(new int?[] { 102 }, QueuedAmounts());

        f.LevelComplete.Hide(false);
        f.Player.StepFrames(3);
        Solve(f, pack, 0);
        Assert.Equal(1, f.Currency.GetAmount("stars"));
        Assert.Equal(1, f.Game.NumLevelsCompleted);
        // A replay leaves the count alone, so before and after are both 1.
        Assert.Equal(new object[] { false, false, 1, 1, 10, 100 }, f.LevelComplete.Shown[1]!);
        // A replay earns no star but is still reported, with the same pack code.
        Assert.Equal(new int?[] { 102, 102 }, QueuedAmounts());
    }

    [Fact]
    public void The_tenth_first_time_completion_pays_the_reward_and_reports_801_then_the_pack_code()
    {
        using var f = new GameSceneFixture(startingCoins: 0);
        // The mixed-case id must still map to code 103.
        var pack = Levels.Pack("Basic_Hard", Enumerable.Range(0, 10).Select(_ => TwoPieces()).ToArray());
        for (var i = 0; i < 10; i++)
        {
            Solve(f, pack, i);
            f.LevelComplete.Hide(false);
            f.Player.StepFrames(3);
        }
        // The fixture started with no coins, so the 100 can only be the reward.
        Assert.Equal(100, f.Currency.GetAmount("coins"));
        Assert.Equal(10, f.Currency.GetAmount("stars"));
        // The tenth completion fills the bar and the count starts over, although the popup at
        // index 9 still shows it going from 9 to 10.
        Assert.Equal(0, f.Game.NumLevelsCompleted);
        Assert.Equal(new object[] { true, true, 9, 10, 10, 100 }, f.LevelComplete.Shown[9]!);
        // Nine plain completions report 103 each. The tenth reports the reward code 801 ahead of
        // its own 103, so eleven amounts are queued.
        Assert.Equal(Enumerable.Repeat<int?>(103, 9).Append(801).Append(103), QueuedAmounts());
    }

    /// <summary>
    /// Matching ignores case and accepts a word inside the id, as in my_EXTRA_pack. Beginner and
    /// easy share 101, and an id with none of the words gives 0.
    /// </summary>
    [Theory]
    [InlineData("basic_beginner", 101)]
    [InlineData("Basic_Easy", 101)]
    [InlineData("basic_medium", 102)]
    [InlineData("BASIC_HARD", 103)]
    [InlineData("basic_expert", 104)]
    [InlineData("my_EXTRA_pack", 105)]
    [InlineData("special", 0)]
    public void Pack_codes(string packId, int code) => Assert.Equal(code, GameManager.PackCode(packId));

    [Fact]
    public void Completion_steps_go_to_the_next_level_from_the_popup()
    {
        using var f = new GameSceneFixture();
        var pack = Levels.Pack("basic_easy", TwoPieces(), TwoPieces());
        Solve(f, pack, 0);
        f.LevelComplete.HideWithAction("next_level");
        f.Player.StepFrames(2);
        Assert.Same(pack.LevelDatas[1], f.Game.ActiveLevelData);
    }

    [Fact]
    public void A_hint_costs_coins_and_picks_a_piece_not_yet_hinted_or_solved()
    {
        // A hint costs 50, so 120 coins leave 70, still enough for a second hint. The later
        // refusal is therefore not about money.
        using var f = new GameSceneFixture(startingCoins: 120);
        var pack = Levels.Pack("basic_easy", TwoPieces());
        f.Start(pack, 0);
        f.Game.PolygonPlacedOnBoard(0, new Vector2(0, 0));

        Assert.True(f.Game.TryUseHint(out var index));
        Assert.Equal(1, index);
        Assert.Equal(70, f.Currency.GetAmount("coins"));
        // The recorded index is what keeps the same piece from being picked again.
        Assert.Contains(1, f.Game.ActiveLevelSaveData!.hintsDisplayed);

        // Piece 0 lies at its solution and piece 1 is hinted: nothing left, nothing charged.
        Assert.False(f.Game.TryUseHint(out index));
        Assert.Equal(-1, index);
        Assert.Equal(70, f.Currency.GetAmount("coins"));
        // Running out of pieces to hint must not be presented as a lack of coins.
        Assert.Empty(f.NotEnoughCoins.Shown);
    }

    [Fact]
    public void A_hint_without_enough_coins_shows_the_popup_and_records_nothing()
    {
        // One coin short of the price of 50.
        using var f = new GameSceneFixture(startingCoins: 49);
        f.Start(Levels.Pack("basic_easy", TwoPieces()), 0);
        Assert.False(f.Game.TryUseHint(out var index));
        Assert.Equal(-1, index);
        Assert.Single(f.NotEnoughCoins.Shown);
        Assert.Empty(f.Game.ActiveLevelSaveData!.hintsDisplayed);
        Assert.Equal(49, f.Currency.GetAmount("coins"));
    }

    [Fact]
    public void Levels_open_one_by_one_and_packs_by_stars_or_coins()
    {
        using var f = new GameSceneFixture(startingCoins: 150);
        var pack = Levels.Pack("basic_easy", TwoPieces(), TwoPieces(), TwoPieces(), TwoPieces());
        // The first level is open from the start, and each later one opens once the level before
        // it is completed. After two solves, level 2 is open and level 3 is still locked.
        Assert.False(f.Game.IsLevelLocked(pack.LevelDatas[0]));
        Assert.True(f.Game.IsLevelLocked(pack.LevelDatas[1]));
        Solve(f, pack, 0);
        Solve(f, pack, 1);
        Assert.False(f.Game.IsLevelLocked(pack.LevelDatas[2]));
        Assert.True(f.Game.IsLevelLocked(pack.LevelDatas[3]));
        Assert.Equal(2, f.Game.GetNumCompletedLevels(pack));
        Assert.Equal(0.5f, f.Game.GetPackProgress(pack));

        var starPack = new PackInfo { packId = "extra_stars", unlockType = PackUnlockType.Stars, unlockAmount = 3 };
        Assert.True(f.Game.IsPackLocked(starPack));
        // The two solves gave two stars, so this one reaches the required three. Stars open the
        // pack by being held, with no unlock call.
        f.Currency.Give("stars", 1);
        Assert.False(f.Game.IsPackLocked(starPack));

        var coinPack = new PackInfo { packId = "extra_coins", unlockType = PackUnlockType.Coins, unlockAmount = 100 };
        // Holding 150 coins does not open the pack; it has to be paid for. Paying 100 leaves 50,
        // which is too little for the second coin pack below.
        Assert.True(f.Game.IsPackLocked(coinPack));
        Assert.True(f.Game.TryUnlockPackWithCoins(coinPack));
        Assert.False(f.Game.IsPackLocked(coinPack));
        Assert.Equal(50, f.Currency.GetAmount("coins"));
        Assert.False(f.Game.TryUnlockPackWithCoins(new PackInfo { packId = "x", unlockType = PackUnlockType.Coins, unlockAmount = 100 }));
        Assert.False(f.Game.IsPackLocked(new PackInfo { packId = "free" }));
    }

    [Fact]
    public void Level_operations_without_an_active_level_log_and_do_nothing()
    {
        // No level is started, so each call has to log and return without throwing.
        using var f = new GameSceneFixture();
        f.Game.PolygonPlacedOnBoard(0, Vector2.Zero);
        f.Game.ResetActiveLevel();
        f.Game.NextLevel();
        Assert.False(f.Game.TryUseHint(out _));
        Assert.Contains("[GameManager] PolygonPlacedOnBoard | Data is null", f.Logs);
        Assert.Contains("[GameManager] ResetActiveLevel | Data is null", f.Logs);
        Assert.Contains("[GameManager] NextLevel | Data is null", f.Logs);
        Assert.Contains("[GameManager] TryUseHint | Data is null", f.Logs);
    }

    [Fact]
    public void A_changed_level_file_discards_the_unfinished_record()
    {
        using var f = new GameSceneFixture();
        var old = Levels.Pack("basic_easy", TwoPieces("1")).LevelDatas[0];
        // Writes straight into the returned record. The next lookup uses a freshly built pack and
        // still finds the position, so the record is kept under the level's id and not per level
        // object. A different stamp yields an empty record.
        f.Game.GetLevelSaveData(old).placedPositions[0] = Vector2.Zero;
        Assert.Single(f.Game.GetLevelSaveData(Levels.Pack("basic_easy", TwoPieces("1")).LevelDatas[0]).placedPositions);
        Assert.Empty(f.Game.GetLevelSaveData(Levels.Pack("basic_easy", TwoPieces("2")).LevelDatas[0]).placedPositions);
    }

    /// <summary>
    /// The format is id;amount, and outer spaces are ignored. A bad amount, a missing amount or an
    /// unknown id leaves the coins at 100.
    /// </summary>
    [Theory]
    [InlineData("coins;25", 125)]
    [InlineData(" coins;5 ", 105)]
    [InlineData("coins;x", 100)]
    [InlineData("coins", 100)]
    [InlineData("gems;5", 100)]
    public void Currency_given_from_text(string data, int coins)
    {
        using var f = new GameSceneFixture();
        f.Currency.Give(data);
        Assert.Equal(coins, f.Currency.GetAmount("coins"));
    }

    [Fact]
    public void Currency_spend_refuses_more_than_held_and_unknown_ids()
    {
        using var f = new GameSceneFixture();
        var changed = new List<string>();
        f.Currency.OnCurrencyChanged = changed.Add;
        // Refused outright at one coin too many: nothing is taken, so the next line can still
        // spend all 100.
        Assert.False(f.Currency.TrySpend("coins", 101));
        Assert.True(f.Currency.TrySpend("coins", 100));
        Assert.False(f.Currency.TrySpend("gems", 1));
        Assert.Equal(0, f.Currency.GetAmount("gems"));
        // Only the successful spend notifies; the two refusals do not.
        Assert.Equal(new[] { "coins" }, changed);
        Assert.Contains("[CurrencyManager] CheckCurrencyExists : The given currencyId \"gems\" does not exist", f.Logs);
    }
}
